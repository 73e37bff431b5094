using Duskblade.Game.Core;

namespace Duskblade.Game.Player;

/// <summary>
/// The buff catalogue (data/buffs.json), held for the whole process. Loading one registers it
/// in the game context; <see cref="Instance"/> returns the registered one (an empty one when
/// none was loaded, so slots stay unassigned rather than failing).
/// </summary>
public sealed class NewUI_SpellDatabase
{
    public readonly List<UISpellInfo> spells;

    public NewUI_SpellDatabase(IEnumerable<UISpellInfo>? spells = null) => this.spells = spells?.ToList() ?? new List<UISpellInfo>();

    public static NewUI_SpellDatabase Instance() => GameServices.Current.Single(_ => new NewUI_SpellDatabase());

    /// <summary>Loads and registers the catalogue; <see cref="DataFileException"/> when the file is unusable.</summary>
    public static NewUI_SpellDatabase Load(string path, GameServices? services = null)
    {
        var db = new NewUI_SpellDatabase(BuffCatalogue.Load(path));
        (services ?? GameServices.Current).Register(db);
        return db;
    }

    /// <summary>The buff with the id, or null.</summary>
    public UISpellInfo? GetByID(int ID)
    {
        foreach (var s in spells)
            if (s.ID == ID) return s;
        return null;
    }
}
