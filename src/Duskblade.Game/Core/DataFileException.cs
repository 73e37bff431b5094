namespace Duskblade.Game.Core;

/// <summary>
/// An authored data file (a catalogue, a location, a string table) that cannot be used. The game
/// does not start on half a catalogue: the host shows <see cref="Exception.Message"/> and exits.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string filePath, string problem, Exception? inner = null)
        : base($"{Path.GetFileName(filePath)}: {problem} ({filePath})", inner)
    {
        FilePath = filePath;
        Problem = problem;
    }

    public string FilePath { get; }
    public string Problem { get; }

    /// <summary>The file's bytes; a file that cannot be read is a <see cref="DataFileException"/>.</summary>
    public static byte[] ReadBytes(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>The file's text; a file that cannot be read is a <see cref="DataFileException"/>.</summary>
    public static string ReadText(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "cannot be read: " + e.Message, e);
        }
    }
}
