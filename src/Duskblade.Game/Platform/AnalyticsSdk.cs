using System.Globalization;
using System.Text;
using System.Text.Json;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Sequences;

namespace Duskblade.Game.Platform;

/// <summary>One named parameter of an analytics event: a text or a whole number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
}

/// <summary>The standard events and parameters of the analytics service.</summary>
public static class AnalyticsNames
{
    public const string Share = "share";
    public const string SpendVirtualCurrency = "spend_virtual_currency";
    public const string EarnVirtualCurrency = "earn_virtual_currency";
    public const string LevelUp = "level_up";
    public const string SelectContent = "select_content";

    public const string ItemName = "item_name";
    public const string Value = "value";
    public const string Level = "level";
    public const string ContentType = "content_type";
}

/// <summary>What the game needs of an analytics service.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and repairs) what the service depends on; done when the check has finished, whatever its outcome.</summary>
    IAsyncOperation CheckAndFixDependencies();
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>Records an event; never throws, nothing comes back.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>Records nothing; the context's service until the host installs the real stand-in.</summary>
public sealed class NullAnalyticsSdk : IAnalyticsSdk
{
    public IAsyncOperation CheckAndFixDependencies() => new AsyncFlag { IsDone = true };
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
}

/// <summary>
/// The desktop's analytics service: every event, once collection is on, is appended as one JSON
/// line to analytics.jsonl in the data folder:
/// <c>{"time":"2025-01-31T18:04:05Z","event":"spend_virtual_currency","params":{"item_name":"12 sword","value":500}}</c>.
/// A line that cannot be written costs a warning line and nothing else. Tests can make the
/// dependency check or the writes fail.
/// </summary>
public sealed class FileAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    public FileAnalyticsSdk(string dataDirectory) => FilePath = Path.Combine(dataDirectory, FileName);

    public string FilePath { get; }
    public bool CollectionEnabled { get; private set; }

    /// <summary>The dependency check reports a failure (collection is switched on all the same).</summary>
    public bool FailDependencyCheck { get; set; }
    /// <summary>Every write fails as a full disk would.</summary>
    public bool FailWrites { get; set; }
    public bool LastCheckSucceeded { get; private set; }
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public IAsyncOperation CheckAndFixDependencies()
    {
        LastCheckSucceeded = !FailDependencyCheck;
        return new AsyncFlag { IsDone = true };
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        try
        {
            if (FailWrites) throw new IOException("writes are switched off");
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, ToLine(name, parameters) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event \"{name}\" not recorded: {e.Message}");
        }
    }

    private string ToLine(string name, AnalyticsParameter[] parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", UtcNow().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case long l: w.WriteNumber(p.Name, l); break;
                    case int i: w.WriteNumber(p.Name, i); break;
                    default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
