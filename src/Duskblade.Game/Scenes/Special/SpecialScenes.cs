using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Game.Art;
using Duskblade.Game.Core;
using Duskblade.Game.Levels;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Game.Scenes.Special;

/// <summary>
/// Registers the special locations: the gold mine ("GoldMine") and the five boss arenas
/// ("Boss1" … "Boss5"), with the templates of their monsters ("PackedMobs/…", "Bosses/…") and
/// of the pet dragon.
/// </summary>
public static class SpecialScenes
{
    public const string GoldMineScene = "GoldMine";
    public const string BossScenePrefix = "Boss";
    public const int BossCount = LocationBuilder.LocationCount / BossArenas.ChapterLength;

    public static string BossScene(int chapter) => BossScenePrefix + LevelNames.Of(chapter);

    public static void Register(World world)
    {
        FightTemplates.Register(world);
        foreach (var look in FigureLooks.PackedMobs)
            FightTemplates.RegisterEnemy(world, GoldenRoomController.MobFolder + PackedMobName(look), look.Id, look, pooled: true); // each one slain comes back
        for (int i = 0; i < FigureLooks.Bosses.Count; i++)
            FightTemplates.RegisterEnemy(world, BossScenes.Template(i + 1), FigureLooks.Bosses[i].Id, FigureLooks.Bosses[i]);
        DragonTemplate.Register(world);
        world.Scenes.Register(GoldMineScene, w => GoldMineBuilder.Build(w, GameServices.Current.Autoplay));
        for (int chapter = 1; chapter <= BossCount; chapter++)
        {
            int c = chapter;
            world.Scenes.Register(BossScene(c), w => BossScenes.Build(w, c, GameServices.Current.Autoplay));
        }
    }

    /// <summary>"goldminer1" → "GoldMiner1".</summary>
    public static string PackedMobName(FigureLook look) => "GoldMiner" + look.Id["goldminer".Length..];

    /// <summary>
    /// The chain's zombie strength at <paramref name="level"/> (before the rate), from its location
    /// file; the templates' own when the file is missing or gives none.
    /// </summary>
    public static ZombieStatsData ZombieStrengthAt(World world, int level)
    {
        try
        {
            var data = LocationFile.Load(LocationFile.PathOf(world.DataDirectory, level));
            if (data.ZombieStats is { } z) return z;
        }
        catch (DataFileException e)
        {
            Log.Warning("Special location: " + e.Message + "; using the monsters' own strength");
        }
        return new ZombieStatsData { PAttack = 20, Health = 100 };
    }

    /// <summary>
    /// A chain zombie's blow and health as it fights at <paramref name="level"/>: its location's
    /// strength after the attack level's scaling (in the running hard-mode round).
    /// </summary>
    public static (int Attack, int Health, float? Swing) ZombieAsItFights(World world, int level)
    {
        var z = ZombieStrengthAt(world, level);
        float rate = LevelController.RateOf(level);
        int hard = MyLocationDatabase.Instance().GetCurrentHardMode();
        return (AttackLevelController.ScaledAttack(z.PAttack, rate, hard), AttackLevelController.ScaledHealth(z.Health, rate, hard), z.ASpeed);
    }

    /// <summary>
    /// The strength before a scaling by <paramref name="rate"/> × <paramref name="factor"/> that
    /// ends at <paramref name="wanted"/> (1 at least).
    /// </summary>
    public static int Unscaled(float wanted, float rate, float factor) => Math.Max(1, (int)MathF.Round(wanted / (rate * factor)));

    /// <summary>The furthest location opened, the level whose strength the gold mine takes (1 at least).</summary>
    public static int FurthestLevel()
    {
        var last = MyLocationDatabase.Instance().GetListLocations(LocationType.FarmZone)
            .Select(l => MyLocationDatabase.Instance().GetByID(l.id)!)
            .Where(l => l.IsUnlocked).Select(l => l.lvl_num).DefaultIfEmpty(1).Max();
        return Math.Clamp(last, 1, LocationBuilder.LocationCount);
    }
}
