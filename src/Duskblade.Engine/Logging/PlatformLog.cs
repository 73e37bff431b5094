namespace Duskblade.Engine.Logging;

/// <summary>
/// Sets up the desktop game's log: every line to the console and to duskblade.log in the data
/// folder. The host calls <see cref="InstallDesktop"/> once at start; disposing what it returns
/// takes the sinks away again and closes the file.
/// </summary>
public static class PlatformLog
{
    public const string FileName = "duskblade.log";

    public static IDisposable InstallDesktop(string dataFolder)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            file = new FileLogSink(path);
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Log file '{path}' cannot be written ({e.Message}); logging to the console only");
        }
        return new Installed(console, file);
    }

    private sealed class Installed(ConsoleLogSink console, FileLogSink? file) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            Log.RemoveSink(console);
            if (file == null) return;
            Log.RemoveSink(file);
            file.Dispose();
        }
    }
}
