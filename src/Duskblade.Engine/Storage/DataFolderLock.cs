namespace Duskblade.Engine.Storage;

/// <summary>
/// Keeps a data folder to one running game. The lock is an exclusive lock on
/// <see cref="FileName"/> held open for the life of the process; the system lets go of it when
/// the process ends in any way (a crash or kill -9 included), so a stale lock never blocks a
/// start. The file itself is left in place: removing it would let a third start lock a new file
/// while the second still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "duskblade.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>False when the folder could not hold a lock file (a read-only folder); nothing there can be saved then anyway.</summary>
    public bool Held => file != null;

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another
    /// process holds it; writes nothing in that case.
    /// </summary>
    public static DataFolderLock Acquire(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            // A folder or lock file we may not write: lock it for reading when the file exists.
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new DataFolderInUseException(dataFolder, path);
        }
        if (!File.Exists(path)) return new DataFolderLock(null);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            throw new DataFolderInUseException(dataFolder, path);
        }
    }

    public void Dispose() => file?.Dispose();
}

/// <summary>Another process runs the game on the same data folder.</summary>
public sealed class DataFolderInUseException(string folder, string lockFile)
    : Exception($"the game is already running on the data folder '{folder}' (another process holds '{lockFile}'); close it first, or start with another --data-dir")
{
    public string Folder { get; } = folder;
}
