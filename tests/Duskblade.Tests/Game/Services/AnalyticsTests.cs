/*
 * Checks which events the game's static report calls produce and how the file-backed SDK writes
 * them. The SDK is set on the game's services, then an AnalyticsEvents component gets one step to
 * run the dependency check and switch collection on; reports made before that are dropped. One
 * test compares recorded event texts, the others read the JSON lines on disk or make the write
 * fail.
 */
using System.Text.Json;
using Duskblade.Engine.Logging;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Game.Services;

public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests apart. The folder isn't created here, and
    /// not each test writes to it, so Dispose checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dusk-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Reports_go_as_standard_events_once_collection_is_on()
    {
        using var game = new GameFixture();
        var sdk = new RecordingAnalytics();
        game.Services.Analytics = sdk;
        game.World.CreateObject("Analytics").AddComponent<AnalyticsEvents>();
        game.World.Step(1 / 60f);
        Assert.True(sdk.Enabled);

        AnalyticsEvents.BuyItem("12 item_sword_iron", 500);
        AnalyticsEvents.UseAds("PotionsForAds");
        // HardModeText(2) supplies the suffix with its leading blanks, while HardModeText(1) adds
        // nothing, as the two expected level texts show.
        AnalyticsEvents.LevelCompleted(7, AnalyticsEvents.HardModeText(2));
        AnalyticsEvents.LevelCompleted(3, AnalyticsEvents.HardModeText(1));
        AnalyticsEvents.LevelUp(4);
        AnalyticsEvents.ClickShare();
        Assert.Equal(
        [
            "spend_virtual_currency item_name=12 item_sword_iron value=500",
            "earn_virtual_currency item_name=PotionsForAds value=1",
            "select_content content_type=Completed Level 7   HARD MODE 2",
            "select_content content_type=Completed Level 3",
            "level_up level=4",
            "share",
        ], sdk.Events);
    }

    [Fact]
    public void The_file_stand_in_appends_json_lines_even_after_a_failed_dependency_check()
    {
        using var game = new GameFixture();
        var sdk = new FileAnalyticsSdk(dir) { FailDependencyCheck = true, UtcNow = () => new DateTime(2025, 1, 31, 18, 4, 5, DateTimeKind.Utc) };
        game.Services.Analytics = sdk;
        AnalyticsEvents.ClickShare(); // before collection is on: dropped
        game.World.CreateObject("Analytics").AddComponent<AnalyticsEvents>();
        game.World.Step(1 / 60f);
        // The check has failed, yet the two events below are still written: the component switches
        // collection on whatever the outcome.
        Assert.False(sdk.LastCheckSucceeded);

        // The quotes must be escaped in the file for the line to parse; reading the value back
        // gives the same name.
        AnalyticsEvents.BuyItem("3 \"quoted\" name", 70);
        AnalyticsEvents.ClickShare();
        var lines = File.ReadAllLines(sdk.FilePath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2025-01-31T18:04:05Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("spend_virtual_currency", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("3 \"quoted\" name", first.RootElement.GetProperty("params").GetProperty("item_name").GetString());
        Assert.Equal(70, first.RootElement.GetProperty("params").GetProperty("value").GetInt32());
    }

    [Fact]
    public void A_failed_write_costs_one_warning_and_nothing_else()
    {
        using var game = new GameFixture();
        var sdk = new FileAnalyticsSdk(dir) { FailWrites = true };
        // Switched on directly, without the component, so that the report gets as far as the
        // write.
        sdk.SetAnalyticsCollectionEnabled(true);
        game.Services.Analytics = sdk;
        using var log = Log.Capture();
        AnalyticsEvents.UseAds("CoinsForAds");
        // The failed write doesn't reach the caller as an exception; the warning is the only line
        // logged.
        Assert.Equal(LogKind.Warning, Assert.Single(log.Lines).Kind);
        Assert.False(File.Exists(sdk.FilePath));
    }
}
