using System.Globalization;

namespace Duskblade.Engine.Logging;

public enum LogKind { Plain, Warning, Error }

public readonly record struct LogLine(LogKind Kind, string Text);

public interface ILogSink
{
    void Write(LogKind kind, string text);

    /// <summary>A line written from characters the caller holds; a sink that can keeps them as they are.</summary>
    void Write(LogKind kind, ReadOnlySpan<char> text) => Write(kind, text.ToString());
}

/// <summary>
/// The platform log: plain, warning and error lines. Lines go to every installed sink (the
/// console and the log file of the data folder in the desktop game) and to any capture open on
/// the current flow of execution, which is how tests read what was logged.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>
    /// Whether a line written now goes anywhere (a sink or a capture). Lines written on every
    /// kill or credit are built only then, so a run with no log reading them builds no strings.
    /// </summary>
    public static bool IsListening => sinks.Length > 0 || CurrentCapture.Value != null;

    public static void Info(string text) => Write(LogKind.Plain, text);

    /// <summary>
    /// A plain line from characters the caller wrote on the stack (the lines of every kill and
    /// credit): the console and the log file take them without a string being made.
    /// </summary>
    public static void Info(ReadOnlySpan<char> text) => Write(LogKind.Plain, text);
    public static void Warning(string text) => Write(LogKind.Warning, text);
    public static void Error(string text) => Write(LogKind.Error, text);
    public static void Error(Exception e) => Write(LogKind.Error, e.ToString());

    public static void Write(LogKind kind, string text)
    {
        text ??= "";
        CurrentCapture.Value?.Add(new LogLine(kind, text));
        var s = sinks;
        foreach (var sink in s)
        {
            try { sink.Write(kind, text); }
            catch (Exception) { /* a broken sink must never take the game down */ }
        }
    }

    public static void Write(LogKind kind, ReadOnlySpan<char> text)
    {
        CurrentCapture.Value?.Add(new LogLine(kind, text.ToString()));
        var s = sinks;
        foreach (var sink in s)
        {
            try { sink.Write(kind, text); }
            catch (Exception) { /* a broken sink must never take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects every line logged on this flow of execution until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (CurrentCapture.Value == c) CurrentCapture.Value = c.Previous;
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();
    internal LogCapture(LogCapture? previous) => Previous = previous;
    internal LogCapture? Previous { get; }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);
    public int Count(string text) => Lines.Count(l => l.Text == text);

    internal void Add(LogLine line)
    {
        lock (lines) lines.Add(line);
        Previous?.Add(line);
    }

    public void Dispose() => Log.EndCapture(this);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogKind kind, string text)
    {
        text = LogText.OneLine(text);
        switch (kind)
        {
            case LogKind.Error: Console.Error.WriteLine(text); break;
            case LogKind.Warning: Console.Error.WriteLine("warning: " + text); break;
            default: Console.WriteLine(text); break;
        }
    }

    public void Write(LogKind kind, ReadOnlySpan<char> text)
    {
        if (kind != LogKind.Plain || LogText.NeedsEscape(text)) { Write(kind, text.ToString()); return; }
        Console.Out.WriteLine(text);
    }
}

/// <summary>
/// Appends timestamped lines to a file; the file is opened once and flushed per line. A write
/// that fails (a full disk, a removed drive) turns the file off for the rest of the run with
/// one line on the console: the log is never a reason for the game to stop.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private bool broken;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>A write has failed; nothing more goes to the file.</summary>
    public bool Broken
    {
        get { lock (gate) return broken; }
    }

    public void Write(LogKind kind, string text) => Write(kind, text.AsSpan());

    public void Write(LogKind kind, ReadOnlySpan<char> text)
    {
        if (LogText.NeedsEscape(text)) text = LogText.OneLine(text.ToString());
        string prefix = kind switch { LogKind.Warning => "WARN ", LogKind.Error => "ERROR", _ => "     " };
        // The whole line is put together first, so the file gets it in one write and one flush;
        // a long one (an exception's text) is put together on the heap instead.
        int length = StampLength + 1 + prefix.Length + 1 + text.Length;
        char[]? rented = length > 512 ? System.Buffers.ArrayPool<char>.Shared.Rent(length) : null;
        Span<char> line = rented != null ? rented : stackalloc char[512];
        DateTime.Now.TryFormat(line, out int at, StampFormat, CultureInfo.InvariantCulture);
        line[at++] = ' ';
        prefix.CopyTo(line[at..]);
        at += prefix.Length;
        line[at++] = ' ';
        text.CopyTo(line[at..]);
        at += text.Length;
        Exception? failure = null;
        lock (gate)
        {
            if (!broken)
            {
                try { writer.WriteLine(line[..at]); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    broken = true;
                    failure = e;
                }
            }
        }
        if (rented != null) System.Buffers.ArrayPool<char>.Shared.Return(rented);
        if (failure != null)
        {
            try { Console.Error.WriteLine($"warning: log file '{FilePath}' cannot be written any more ({LogText.OneLine(failure.Message)}); logging to the console only"); }
            catch (IOException) { }
        }
    }

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const int StampLength = 23;

    public void Dispose()
    {
        lock (gate)
        {
            // Closing flushes what a failed write left in the buffers, which fails the same way.
            try { writer.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { broken = true; }
        }
    }
}
