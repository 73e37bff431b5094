using System.Text.Json;
using Duskblade.Engine.Logging;

namespace Duskblade.Engine.Ui;

/// <summary>
/// The table of the game's texts by key, read from a flat JSON object (key → text) such as
/// data/strings.en.json. A key that is missing reads as the key itself (with one warning line per
/// key); a file that is missing or malformed leaves the table empty with one clear line, and the
/// game goes on showing keys.
/// </summary>
public sealed class Localization
{
    public const string DefaultFileName = "strings.en.json";

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedMissing = new(StringComparer.Ordinal);

    public int Count => texts.Count;

    /// <summary>Where the table came from, for messages.</summary>
    public string Source { get; private set; } = "(empty)";

    public static Localization Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Localisation file '{path}' couldn't be read ({e.Message}); texts will show their keys");
            return new Localization { Source = path };
        }
        return Parse(json, path);
    }

    /// <summary>Reads a table from JSON text; <paramref name="source"/> names it in messages.</summary>
    public static Localization Parse(string json, string source = "(text)")
    {
        var table = new Localization { Source = source };
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Localisation file '{source}' is malformed: the top level must be an object of key → text, found {doc.RootElement.ValueKind}");
                return table;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) table.texts[entry.Name] = entry.Value.GetString()!;
                else Log.Warning($"Localisation file '{source}': the value of '{entry.Name}' is not a text; the key is left out");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Localisation file '{source}' is malformed: {e.Message}");
            table.texts.Clear();
        }
        return table;
    }

    public bool Has(string key) => texts.ContainsKey(key);

    /// <summary>The text for <paramref name="key"/>, or the key itself when the table lacks it.</summary>
    public string Get(string key)
    {
        if (texts.TryGetValue(key, out var text)) return text;
        if (warnedMissing.Add(key)) Log.Warning($"Localisation: no text for key '{key}'");
        return key;
    }

    public void Set(string key, string text) => texts[key] = text;
}
