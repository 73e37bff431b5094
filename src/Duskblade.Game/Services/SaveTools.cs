using System.Text;
using System.Text.Json;
using Duskblade.Game.Economy;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>
/// Command-line helpers for players who move progress by hand and for support: print a cloud
/// blob as JSON, or write the device's snapshot as a blob. Each returns the process exit code.
/// </summary>
public static class SaveTools
{
    /// <summary>
    /// Prints every member of the blob in <paramref name="file"/> (a blob, or a saved game of the
    /// cloud folder) as JSON: maps as arrays of [key, value] pairs in stored order, item kinds by
    /// name. Not a blob: one line on <paramref name="error"/> (or the output) and exit code 1.
    /// Only a regular file is read, and never more than a saved game can be.
    /// </summary>
    public static int Inspect(string file, TextWriter output, TextWriter? error = null)
    {
        error ??= output;
        byte[] bytes;
        try
        {
            var read = BlobFile.Read(file, FolderCloudSave.MaxBlobBytes, followLinks: true, out var unread);
            if (read == null) return Fail(error, file, unread!);
            // A pipe or a device has no size and is not opened: it reads as empty.
            if (read.Length == 0) return Fail(error, file, "empty, or not a regular file");
            bytes = read;
            if (SavedGameFile.IsPacked(bytes))
            {
                if (!SavedGameFile.TryUnpack(bytes, Path.GetFileName(file), DateTime.Now, out _, out var blob, out var head))
                    return Fail(error, file, "a saved game with a damaged head: " + head);
                bytes = blob.ToArray();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(error, file, e.Message);
        }
        if (!HelpSerialize.TryDecode(bytes, out var save, out var problem)) return Fail(error, file, "not a cloud save: " + problem);
        output.WriteLine(ToJson(save!));
        return 0;
    }

    /// <summary>Writes the snapshot as a blob to <paramref name="file"/> (replaced as a whole).</summary>
    public static int Export(string file, Func<SaveData> snapshot, TextWriter? error = null)
    {
        error ??= Console.Error;
        try
        {
            var blob = HelpSerialize.ObjectToByteArray(snapshot());
            AtomicFile.Write(file, blob);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(error, file, "cannot be written: " + e.Message);
        }
    }

    private static int Fail(TextWriter error, string file, string problem)
    {
        error.WriteLine($"{file}: {problem.ReplaceLineEndings(" ")}");
        return 1;
    }

    public static string ToJson(SaveData save)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("dictItems");
            foreach (var (k, v) in save.dictItems)
            {
                w.WriteStartArray();
                w.WriteNumberValue(k);
                w.WriteNumberValue(v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("dictItemsSelectedByType");
            foreach (var (k, v) in save.dictItemsSelectedByType)
            {
                w.WriteStartArray();
                if (Enum.IsDefined(k)) w.WriteStringValue(k.ToString());
                else w.WriteNumberValue((int)k);
                w.WriteNumberValue(v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("lastLocatinID", save.lastLocatinID);
            w.WriteNumber("coins", save.coins);
            w.WriteNumber("crystals", save.crystals);
            w.WriteNumber("potions", save.potions);
            w.WriteNumber("exp", save.exp);
            w.WriteNumber("currentHardMode", save.currentHardMode);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
