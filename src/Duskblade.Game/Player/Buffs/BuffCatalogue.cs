using System.Text.Json;
using System.Text.Json.Serialization;
using Duskblade.Game.Core;

namespace Duskblade.Game.Player;

/// <summary>
/// Reads the authored buff catalogue (data/buffs.json). The file is checked whole before a
/// record is handed out: unknown fields, a missing name or icon, a duration that is not above 0,
/// negative or non-finite attributes, a duplicate id or a missing buff of the four the HUD
/// shows all stop the load with a <see cref="DataFileException"/> naming the file and the problem.
/// </summary>
public static class BuffCatalogue
{
    public const string FileName = "buffs.json";

    /// <summary>The buffs the heroine knows: health, protection, attack speed, double experience.</summary>
    public static readonly IReadOnlyList<int> RequiredIds = [1, 2, 3, 4];

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static List<UISpellInfo> Load(string path)
    {
        return Parse(DataFileException.ReadText(path), path);
    }

    public static List<UISpellInfo> Parse(string json, string path)
    {
        CatalogueFile? file;
        try { file = JsonSerializer.Deserialize<CatalogueFile>(json, Options); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            throw new DataFileException(path, $"not a valid buff catalogue{where}: {e.Message}", e);
        }
        if (file?.spells == null) throw new DataFileException(path, "has no \"spells\" list");

        var result = new List<UISpellInfo>(file.spells.Count);
        for (int i = 0; i < file.spells.Count; i++)
        {
            var r = file.spells[i] ?? throw new DataFileException(path, $"buff {i + 1} is empty");
            if (r.ID is not int id) throw new DataFileException(path, $"buff {i + 1} has no \"ID\"");
            string where = $"buff {i + 1} (ID {id})";
            if (result.Exists(s => s.ID == id)) throw new DataFileException(path, $"{where}: the ID is used twice");
            if (string.IsNullOrWhiteSpace(r.Name)) throw new DataFileException(path, $"{where}: \"Name\" is missing");
            if (string.IsNullOrWhiteSpace(r.Icon)) throw new DataFileException(path, $"{where}: \"Icon\" is missing");
            if (r.Cooldown is not float cooldown || !float.IsFinite(cooldown) || cooldown <= 0f)
                throw new DataFileException(path, $"{where}: \"Cooldown\" (the duration in seconds) must be above 0");
            foreach (var (name, value) in new[] { ("Range", r.Range), ("CastTime", r.CastTime), ("PowerCost", r.PowerCost) })
                if (!float.IsFinite(value) || value < 0f) throw new DataFileException(path, $"{where}: \"{name}\" must be 0 or more");
            result.Add(new UISpellInfo
            {
                ID = id,
                Name = r.Name!,
                Description = r.Description ?? "",
                Icon = r.Icon!,
                Cooldown = cooldown,
                Range = r.Range,
                CastTime = r.CastTime,
                PowerCost = r.PowerCost,
                Flags = r.Flags,
            });
        }
        foreach (int id in RequiredIds)
            if (!result.Exists(s => s.ID == id)) throw new DataFileException(path, $"the buff with ID {id} is missing");
        return result;
    }

    private sealed class CatalogueFile
    {
        public List<Record?>? spells { get; set; }
    }

    private sealed class Record
    {
        public int? ID { get; set; }
        public string? Name { get; set; }
        public string? Description { get; set; }
        public string? Icon { get; set; }
        public float? Cooldown { get; set; }
        public float Range { get; set; }
        public float CastTime { get; set; }
        public float PowerCost { get; set; }
        public UISpellInfo_Flags Flags { get; set; }
    }
}
