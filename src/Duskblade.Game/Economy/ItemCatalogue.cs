/*
 * Turns the catalogue's JSON into MyItemInfo records in two stages. Load fetches the text and
 * Parse deserialises it into private record classes that can still show which fields were absent.
 * Parse then checks and copies the records one by one in file order, and last looks for the
 * required ids in the finished list. The first problem throws, so a caller gets either the
 * complete list or nothing; MyItemDatabase.Load relies on this to register only a usable
 * catalogue.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Duskblade.Engine.Math;
using Duskblade.Game.Core;

namespace Duskblade.Game.Economy;

/// <summary>
/// Reads the authored equipment catalogue (data/items.json). The file is checked whole before
/// any record is handed out: unknown fields, missing fields, bad kinds or colours, a step below
/// 1, a duplicate id or a missing starting item all stop the load with a
/// <see cref="DataFileException"/> that names the file and the problem.
/// </summary>
public static class ItemCatalogue
{
    public const string FileName = "items.json";

    /// <summary>
    /// Names match by exact case, so "icon" in place of "Icon" is refused as an unknown field. Enum
    /// values must be written as names: "Sword" is read, the number 1 is not.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Ids the game itself names, with the kind each must be.</summary>
    public static readonly IReadOnlyList<(int Id, ItemType Type)> RequiredItems =
    [
        (MyItemDatabase.DefaultSwordId, ItemType.Sword),
        (MyItemDatabase.DefaultSuitId, ItemType.Suit),
        (MyItemDatabase.DefaultPetId, ItemType.Pet),
        (MyItemDatabase.DefaultHairId, ItemType.Hair),
    ];

    public static List<MyItemInfo> Load(string path)
    {
        return Parse(DataFileException.ReadText(path), path);
    }

    /// <summary>
    /// The path only labels error messages here; nothing is opened. Records keep their file order,
    /// which matters because MyItemDatabase.GetByCanSelected scans from the end and so prefers
    /// later entries.
    /// </summary>
    public static List<MyItemInfo> Parse(string json, string path)
    {
        CatalogueFile? file;
        try { file = JsonSerializer.Deserialize<CatalogueFile>(json, Options); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            throw new DataFileException(path, $"not a valid catalogue{where}: {e.Message}", e);
        }
        // Covers a bare null document as well as an absent or null list. An empty list gets past
        // this and fails at the required items.
        if (file?.items == null) throw new DataFileException(path, "has no \"items\" list");

        var seen = new HashSet<int>();
        var result = new List<MyItemInfo>(file.items.Count);
        for (int i = 0; i < file.items.Count; i++)
        {
            var r = file.items[i] ?? throw new DataFileException(path, $"item {i + 1} is empty");
            // A local function, so the text is built only when a check fails.
            string Where() => $"item {i + 1} (id {r.id})";
            if (r.id is not int id) throw new DataFileException(path, $"item {i + 1} has no id");
            if (!seen.Add(id)) throw new DataFileException(path, $"{Where()}: the id is used twice");
            // Null means the field was absent; None needs its own test because it is a valid enum
            // name and would deserialise.
            if (r.itemType is not ItemType type || type == ItemType.None) throw new DataFileException(path, $"{Where()}: \"itemType\" must be Sword, Helmet, Pet, Suit or Hair");
            if (string.IsNullOrWhiteSpace(r.key_name)) throw new DataFileException(path, $"{Where()}: \"key_name\" is missing");
            if (r.step_upgrade < 1) throw new DataFileException(path, $"{Where()}: \"step_upgrade\" must be 1 or more");
            if (r.cost_start < 0 || r.cost_upgrade < 0) throw new DataFileException(path, $"{Where()}: prices must not be negative");
            // 0 is owned at the starting level, so -1 is the lowest meaningful value.
            if (r.current_upgrade < -1) throw new DataFileException(path, $"{Where()}: \"current_upgrade\" must be -1 (not owned) or more");
            var look = r.look ?? throw new DataFileException(path, $"{Where()}: \"look\" is missing");
            if (!IsColour(look.primary) || !IsColour(look.secondary)) throw new DataFileException(path, $"{Where()}: look colours must be \"#RRGGBB\"");
            if (string.IsNullOrWhiteSpace(look.shape)) throw new DataFileException(path, $"{Where()}: look \"shape\" is missing");
            if (look.glow < 0 || look.glow > ItemLook.MaxGlow) throw new DataFileException(path, $"{Where()}: look \"glow\" must be 0 to {ItemLook.MaxGlow}");

            // The look texts are known to be non-null by now, as IsColour and the shape test
            // reject null. The model, icon and suit names are copied unchecked and may be null.
            result.Add(new MyItemInfo
            {
                id = id,
                modelTemplate = r.modelTemplate,
                Icon = r.Icon,
                key_name = r.key_name,
                value_start = r.value_start,
                value_upgrade = r.value_upgrade,
                current_upgrade = r.current_upgrade,
                cost_start = r.cost_start,
                cost_upgrade = r.cost_upgrade,
                itemType = type,
                itemProperty = r.itemProperty,
                step_upgrade = r.step_upgrade,
                suit = r.suit,
                isForCoins = r.isForCoins,
                value_start_attk_spd = r.value_start_attk_spd,
                test_id = r.test_id,
                look = new ItemLook { primary = look.primary!, secondary = look.secondary!, shape = look.shape!, glow = look.glow },
            });
        }

        foreach (var (id, type) in RequiredItems)
        {
            // Ids are unique by this point, so the first match is the only one.
            var item = result.Find(x => x.id == id);
            if (item == null) throw new DataFileException(path, $"the required item id {id} ({type}) is missing");
            if (item.itemType != type) throw new DataFileException(path, $"item id {id} must be a {type}, not a {item.itemType}");
        }
        return result;
    }

    /// <summary>
    /// The length pattern also rules out null, which makes the index that follows valid. "#1A2B3C"
    /// goes on to the hex parse, while "#FFF" stops at its length of 4.
    /// </summary>
    private static bool IsColour(string? text) =>
        text is { Length: 7 } && text[0] == '#' && Rgba.TryParseHex(text, out _);

    private sealed class CatalogueFile
    {
        public List<Record?>? items { get; set; }
    }

    /// <summary>
    /// Property names are the JSON field names, so renaming one changes the file format. Nullable
    /// types mark fields whose absence must be noticed; the others fall back to their initial
    /// value.
    /// </summary>
    private sealed class Record
    {
        /// <summary>
        /// Nullable because 0 is a real id, the default sword's, and a plain int would make a
        /// missing id look like it.
        /// </summary>
        public int? id { get; set; }
        public string? modelTemplate { get; set; }
        public string? Icon { get; set; }
        public string? key_name { get; set; }
        public int value_start { get; set; }
        public int value_upgrade { get; set; }
        /// <summary>
        /// An omitted level means not owned; the int default of 0 would hand the item to the
        /// player.
        /// </summary>
        public int current_upgrade { get; set; } = -1;
        public int cost_start { get; set; }
        public int cost_upgrade { get; set; }
        public ItemType? itemType { get; set; }
        public ItemProperty itemProperty { get; set; }
        public int step_upgrade { get; set; } = 1;
        public string? suit { get; set; }
        public bool isForCoins { get; set; } = true;
        public int value_start_attk_spd { get; set; }
        public int test_id { get; set; }
        public LookRecord? look { get; set; }
    }

    private sealed class LookRecord
    {
        public string? primary { get; set; }
        public string? secondary { get; set; }
        public string? shape { get; set; }
        /// <summary>
        /// Left out, it reads as 0, which passes the range check.
        /// </summary>
        public int glow { get; set; }
    }
}
