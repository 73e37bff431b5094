using Duskblade.Engine.Logging;

namespace Duskblade.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Duskblade: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.InspectSave != null)
            return Game.Services.SaveTools.Inspect(options.InspectSave, Console.Out, Console.Error);
        GameHost host;
        try
        {
            host = new GameHost(options);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine("Duskblade: " + e.Message);
            return 1;
        }
        using (host)
        {
            try
            {
                if (options.ExportSave != null) return host.ExportSave(options.ExportSave);
                return host.Run();
            }
            catch (HostException e)
            {
                // The log is installed by now: the line reaches the console and the log file.
                Log.Error(e.Message);
                return 1;
            }
        }
    }
}

/// <summary>A failure the host reports in one line and exits on (no window, a screenshot that could not be written…).</summary>
public sealed class HostException(string message) : Exception(message);
