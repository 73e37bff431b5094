using System.Collections;
using System.Globalization;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>
/// The game's one front end to the analytics service. In a scene it switches collection on
/// once the service's dependency check has finished (whatever the outcome); the reports are
/// static, fire-and-forget, and go to the analytics service of the game context.
/// </summary>
public sealed class AnalyticsEvents : Component
{
    protected override void Start() => StartSequence(EnableWhenChecked());

    private static IEnumerator EnableWhenChecked()
    {
        var sdk = GameServices.Current.Analytics;
        var check = sdk.CheckAndFixDependencies();
        if (!check.IsDone) yield return check;
        sdk.SetAnalyticsCollectionEnabled(true);
    }

    private static IAnalyticsSdk Sdk => GameServices.Current.Analytics;

    public static void ClickShare() => Sdk.LogEvent(AnalyticsNames.Share);

    /// <summary>An item bought or upgraded: "id name-key" and the price.</summary>
    public static void BuyItem(string itemName, int cost) =>
        Sdk.LogEvent(AnalyticsNames.SpendVirtualCurrency,
            new AnalyticsParameter(AnalyticsNames.ItemName, itemName),
            new AnalyticsParameter(AnalyticsNames.Value, cost));

    /// <summary>A reward for a watched advertisement ("CoinsForAds", "PotionsForAds", a buff name…).</summary>
    public static void UseAds(string itemName) =>
        Sdk.LogEvent(AnalyticsNames.EarnVirtualCurrency,
            new AnalyticsParameter(AnalyticsNames.ItemName, itemName),
            new AnalyticsParameter(AnalyticsNames.Value, 1));

    public static void LevelUp(int level) =>
        Sdk.LogEvent(AnalyticsNames.LevelUp, new AnalyticsParameter(AnalyticsNames.Level, level));

    /// <summary>A location completed; <paramref name="hard_mode"/> is empty in the normal game, else "   HARD MODE " and the level.</summary>
    public static void LevelCompleted(int level, string hard_mode) =>
        Sdk.LogEvent(AnalyticsNames.SelectContent,
            new AnalyticsParameter(AnalyticsNames.ContentType,
                string.Create(CultureInfo.InvariantCulture, $"Completed Level {level}{hard_mode}")));

    /// <summary>The hard_mode text for a hard-mode level: empty at level 1.</summary>
    public static string HardModeText(int hardModeLevel) =>
        hardModeLevel <= 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"   HARD MODE {hardModeLevel}");
}
