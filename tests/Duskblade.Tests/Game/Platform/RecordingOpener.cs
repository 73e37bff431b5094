using Duskblade.Game.Platform;

namespace Duskblade.Tests.Game.Platform;

/// <summary>An opener that records each program and argument list it is asked to start, and starts nothing.</summary>
public sealed class RecordingOpener : IOpener
{
    public List<(string Program, string[] Arguments)> Started { get; } = new();
    public bool Succeeds = true;

    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        Started.Add((program, arguments.ToArray()));
        return Succeeds;
    }

    /// <summary>The links opened, in order (the last argument of each start).</summary>
    public IEnumerable<string> Links => Started.Select(s => s.Arguments[^1]);
}
