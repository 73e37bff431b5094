/*
 * Turns the JSON bytes of the location list into a list of MyLocationInfo records, or throws a
 * DataFileException naming the path and the fault. Load reads the bytes and hands them to Parse,
 * which checks the outer shape, then each record in turn, then one rule over the whole list.
 * Field, Int, Text and Type fetch and check single values for Parse. No state is kept between
 * calls, so each call builds new records.
 */
using System.Text.Json;
using Duskblade.Game.Core;

namespace Duskblade.Game.Locations;

/// <summary>
/// The authored location catalogue (data/locations.json): an object with a "locations" array
/// of records with the fields of <see cref="MyLocationInfo"/>. The file is checked as a whole
/// before any record is used, so a broken file never gives a half-loaded catalogue.
/// </summary>
public static class LocationCatalogue
{
    public const string FileName = "locations.json";
    /// <summary>
    /// Must stay in step with the reads in Parse: a field read there but absent here is refused as
    /// unknown. Matching is case-sensitive.
    /// </summary>
    private static readonly string[] Fields = ["id", "lvl_num", "current_upgrade", "cost", "locationType", "scene"];

    public static List<MyLocationInfo> Load(string path)
    {
        return Parse(DataFileException.ReadBytes(path), path);
    }

    public static List<MyLocationInfo> Parse(byte[] json, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DataFileException(path, "is not valid JSON: " + e.Message);
        }
        // The elements are readable only until the document is disposed; the records hold plain
        // numbers and strings, so the list outlives it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("locations", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new DataFileException(path, "needs an object with a \"locations\" array");

            var result = new List<MyLocationInfo>();
            var ids = new HashSet<int>();
            int index = 0;
            foreach (var e in array.EnumerateArray())
            {
                // Counts from 0, so the first record is "location #0"; the id joins the text once
                // it has been read.
                string where = $"location #{index}";
                if (e.ValueKind != JsonValueKind.Object) throw new DataFileException(path, where + " is not an object");
                // Refusing unknown names catches a misspelt field; extra properties beside
                // "locations" in the root pass unchecked.
                foreach (var p in e.EnumerateObject())
                    if (Array.IndexOf(Fields, p.Name) < 0) throw new DataFileException(path, $"{where} has an unknown field \"{p.Name}\"");
                var info = new MyLocationInfo
                {
                    id = Int(e, "id", where, path),
                    lvl_num = Int(e, "lvl_num", where, path),
                    current_upgrade = Int(e, "current_upgrade", where, path),
                    cost = Int(e, "cost", where, path),
                    locationType = Type(e, where, path),
                    scene = Text(e, "scene", where, path),
                };
                where = $"location #{index} (id {info.id})";
                if (!ids.Add(info.id)) throw new DataFileException(path, $"{where}: id {info.id} appears twice");
                if (info.lvl_num < 1) throw new DataFileException(path, $"{where}: \"lvl_num\" must be 1 or more");
                if (info.cost < 0) throw new DataFileException(path, $"{where}: \"cost\" must not be negative");
                result.Add(info);
                index++;
            }
            // A catalogue without FarmZone records passes; with some, at least one needs
            // current_upgrade above 0, so values 0, 0 fail and 1, 0 pass.
            var farm = result.Where(r => r.locationType == LocationType.FarmZone).ToList();
            if (farm.Count > 0 && !farm.Any(r => r.current_upgrade > 0))
                throw new DataFileException(path, "no FarmZone location is unlocked from the start");
            return result;
        }
    }

    private static JsonElement Field(JsonElement e, string name, string where, string path) =>
        e.TryGetProperty(name, out var v) ? v : throw new DataFileException(path, $"{where} has no \"{name}\"");

    private static int Int(JsonElement e, string name, string where, string path)
    {
        var v = Field(e, name, where, path);
        // The kind is tested first because TryGetInt32 throws on a non-number; 1.5 and 3000000000
        // both return false and are refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new DataFileException(path, $"{where}: \"{name}\" must be a whole number");
        return i;
    }

    private static string Text(JsonElement e, string name, string where, string path)
    {
        var v = Field(e, name, where, path);
        // Blank text such as "  " is refused, but accepted text keeps its surrounding spaces.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new DataFileException(path, $"{where}: \"{name}\" must be a non-empty text");
        return v.GetString()!;
    }

    private static LocationType Type(JsonElement e, string where, string path)
    {
        string s = Text(e, "locationType", where, path);
        // Comparing names exactly refuses "farmzone" and numeric text such as "1", which
        // Enum.TryParse could accept.
        foreach (var t in Enum.GetValues<LocationType>())
            if (t.ToString() == s) return t;
        throw new DataFileException(path, $"{where}: unknown \"locationType\" \"{s}\"");
    }
}
