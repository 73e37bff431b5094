namespace Duskblade.Game.Platform;

/// <summary>
/// Reads a save file without trusting what the path names: only a file with a size is opened
/// (a pipe, a device or a kernel file reports none and would hang or never end), never more
/// than the limit is read, and the buffer is never larger than the file said it was.
/// </summary>
public static class BlobFile
{
    /// <summary>The file's bytes, or null with <paramref name="problem"/> saying why it was not read.</summary>
    /// <param name="followLinks">False inside the cloud folder: a link there is never read through.</param>
    public static byte[]? Read(string path, long maxBytes, bool followLinks, out string? problem)
    {
        problem = null;
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            if (!followLinks)
            {
                problem = "it is a link, which is not followed";
                return null;
            }
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        }
        if (Directory.Exists(info.FullName))
        {
            problem = "it is a folder";
            return null;
        }
        if (info is not FileInfo file || !file.Exists)
        {
            problem = "no such file";
            return null;
        }
        long length = file.Length;
        if (length == 0) return [];
        if (length > maxBytes)
        {
            problem = $"it is {length} bytes, more than a saved game can be ({maxBytes})";
            return null;
        }
        using var handle = File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        long now = RandomAccess.GetLength(handle);
        if (now > maxBytes)
        {
            problem = $"it is {now} bytes, more than a saved game can be ({maxBytes})";
            return null;
        }
        var buffer = new byte[Math.Min(length, now)];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
            if (n <= 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>Whether the entry at <paramref name="path"/> is a symbolic link (dangling or not).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
