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
}
