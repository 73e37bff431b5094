using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskblade.Game.Platform;

/// <summary>
/// One version of a saved game in one file: a first line naming the layout, a second line with
/// the metadata as JSON (played time, description, last modified), then the blob's bytes. Bytes
/// and metadata are replaced together by one rename, so a version never pairs a new blob with
/// an old played time. Files without the first line are the older layout: the bytes alone, with
/// the metadata in a "….meta.json" file beside them.
/// </summary>
public static class SavedGameFile
{
    public const string FirstLine = "DUSKBLADE SAVED GAME 1";
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes(FirstLine + "\n");
    public const int MaxMetadataBytes = 64 * 1024;

    public static bool IsPacked(ReadOnlySpan<byte> file) => file.StartsWith(Magic);

    public static byte[] Pack(SavedGame game, ReadOnlySpan<byte> blob)
    {
        var meta = MetadataJson(game);
        var file = new byte[Magic.Length + meta.Length + 1 + blob.Length];
        Magic.CopyTo(file, 0);
        meta.CopyTo(file, Magic.Length);
        file[Magic.Length + meta.Length] = (byte)'\n';
        blob.CopyTo(file.AsSpan(Magic.Length + meta.Length + 1));
        return file;
    }

    /// <summary>The metadata and blob of a packed file; false with <paramref name="problem"/> when its head is damaged.</summary>
    public static bool TryUnpack(byte[] file, string name, DateTime fileTime, out SavedGame game, out ArraySegment<byte> blob, out string? problem)
    {
        game = new SavedGame(name, fileTime, TimeSpan.Zero, "");
        blob = ArraySegment<byte>.Empty;
        int start = Magic.Length;
        int end = Array.IndexOf(file, (byte)'\n', start, Math.Min(file.Length - start, MaxMetadataBytes));
        if (end < 0)
        {
            problem = "its metadata line is missing or too long";
            return false;
        }
        if (!TryParseMetadata(file.AsSpan(start, end - start).ToArray(), name, fileTime, out game, out problem)) return false;
        blob = new ArraySegment<byte>(file, end + 1, file.Length - end - 1);
        return true;
    }

    public static byte[] MetadataJson(SavedGame game, bool indented = false)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteNumber("playedTimeMs", (long)game.PlayedTime.TotalMilliseconds);
            w.WriteString("description", game.Description);
            w.WriteString("lastModified", game.LastModified.ToString("o", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads metadata JSON; a malformed one gives false, <paramref name="game"/> then carries played time 0.</summary>
    public static bool TryParseMetadata(byte[] json, string name, DateTime fileTime, out SavedGame game, out string? problem)
    {
        game = new SavedGame(name, fileTime, TimeSpan.Zero, "");
        problem = null;
        try
        {
            if (json.Length > MaxMetadataBytes) throw new FormatException("the metadata is too large");
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            long ms = root.GetProperty("playedTimeMs").GetInt64();
            if (ms < 0 || ms > (long)TimeSpan.MaxValue.TotalMilliseconds / 2) throw new FormatException("played time out of range");
            string description = root.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
            DateTime modified = fileTime;
            if (root.TryGetProperty("lastModified", out var m) && m.ValueKind == JsonValueKind.String &&
                DateTime.TryParse(m.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
                modified = parsed;
            game = new SavedGame(name, modified, TimeSpan.FromMilliseconds(ms), description);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }
}
