using Duskblade.Engine.Logging;

namespace Duskblade.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        try
        {
            using var host = new GameHost(options);
            return host.Run();
        }
        catch (HostException e)
        {
            Log.Error(e.Message);
            Console.Error.WriteLine("Duskblade: " + e.Message);
            return 1;
        }
    }
}

/// <summary>A failure the host reports in one line and exits on (no window, a screenshot that could not be written…).</summary>
public sealed class HostException(string message) : Exception(message);
