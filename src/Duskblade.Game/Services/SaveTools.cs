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
    /// Prints every member of the blob in <paramref name="file"/> as JSON: maps as arrays of
    /// [key, value] pairs in stored order, item kinds by name. Not a blob: one line on
    /// <paramref name="error"/> (or the output) and exit code 1.
    /// </summary>
    public static int Inspect(string file, TextWriter output, TextWriter? error = null)
    {
        error ??= output;
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return Fail(error, file, "no such file");
            if (info.Length > FolderCloudSave.MaxBlobBytes) return Fail(error, file, "too large to be a cloud save");
            bytes = File.ReadAllBytes(file);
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
