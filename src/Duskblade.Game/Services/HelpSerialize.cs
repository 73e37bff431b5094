using Duskblade.Engine.Logging;

namespace Duskblade.Game.Services;

/// <summary>
/// Turns the cloud record into the stored blob and back. Reading never creates an instance of
/// a type the blob names and never throws: a blob that is not a readable record gives none,
/// with a log line saying why.
/// </summary>
public static class HelpSerialize
{
    /// <summary>The blob of a <see cref="SaveData"/>; no bytes for no object (or, with an error line, for anything else).</summary>
    public static byte[] ObjectToByteArray(object? obj)
    {
        if (obj == null) return [];
        if (obj is not SaveData save)
        {
            Log.Error($"Only the cloud record can be saved, not a {obj.GetType().Name}");
            return [];
        }
        return SaveBlobWriter.Write(save.ToContent());
    }

    /// <summary>The <see cref="SaveData"/> the blob holds, or null (with a log line) when it holds none.</summary>
    public static object? ByteArrayToObject(byte[]? bytes)
    {
        if (TryDecode(bytes, out var save, out var problem)) return save;
        if (bytes == null || bytes.Length == 0) Log.Info("Cloud save is empty");
        else Log.Warning("Cloud save could not be read: " + problem);
        return null;
    }

    /// <summary>Decodes without logging; <paramref name="problem"/> says why when it fails.</summary>
    public static bool TryDecode(byte[]? bytes, out SaveData? save, out string? problem)
    {
        save = null;
        problem = null;
        if (bytes == null || bytes.Length == 0)
        {
            problem = "the blob is empty";
            return false;
        }
        try
        {
            save = SaveData.FromContent(SaveBlobReader.Read(bytes));
            return true;
        }
        catch (NrbfFormatException e)
        {
            problem = e.Message;
        }
        catch (Exception e)
        {
            // Any other failure is still a blob we cannot use; it must not stop the game.
            problem = "unexpected " + e.GetType().Name + ": " + e.Message;
        }
        return false;
    }
}
