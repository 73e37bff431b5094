/*
 * Stands in for the analytics SDK in tests, keeping events as text in call order.
 */
using Duskblade.Engine.Sequences;
using Duskblade.Game.Platform;

namespace Duskblade.Tests.Game;

/// <summary>Keeps each event as "name param=value …".</summary>
public sealed class RecordingAnalytics : IAnalyticsSdk
{
    public List<string> Events { get; } = new();
    public bool Enabled;
    public IAsyncOperation CheckAndFixDependencies() => new AsyncFlag { IsDone = true };
    public void SetAnalyticsCollectionEnabled(bool enabled) => Enabled = enabled;
    /// <summary>
    /// Records whether or not Enabled is set, so tests check that flag separately.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        Events.Add(string.Join(" ", parameters.Select(p => $"{p.Name}={p.Value}").Prepend(name)));
}
