using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Services;

/// <summary>
/// The game's front end to advertisements, on the object tagged "Ads". It initialises the ad
/// service, answers whether a rewarded video can be shown (telling the player in
/// <see cref="windowAdsNotAvailable"/> when asked to), shows rewarded videos and interstitials,
/// and turns the service's close notification into <see cref="RewardedSuccess"/> (watched to the
/// end) or <see cref="RewardedFail"/> (closed early). What a video grants is the caller's affair:
/// each offer subscribes for one video and unsubscribes on its outcome.
/// </summary>
public sealed class Ads : Component, IRewardedAds, IRewardedVideoCallbacks
{
    public const string AdsTag = "Ads";

    /// <summary>Store key of the ad network's application key (a setting of the build; the desktop stand-in needs none).</summary>
    public static readonly string AppKeySetting = SaveKeys.Platform("ads.appKey");

    public event Action? RewardedSuccess;
    public event Action? RewardedFail;

    public UIWindow? windowAdsNotAvailable;

    /// <summary>The ad service; the running game's when not set.</summary>
    public IAdMediation? sdk;

    protected override void Start()
    {
        sdk ??= AdMediation.Of(World);
        if (sdk == null)
        {
            Log.Warning("No advertisement service in this game; no video will be available");
            return;
        }
        sdk.Initialize(World.Settings.GetString(AppKeySetting), AdType.RewardedVideo | AdType.Interstitial, consent: true);
        sdk.MuteVideosWhenCallsMuted(true);
        sdk.SetRewardedVideoCallbacks(this);
    }

    protected override void OnDestroy() => sdk?.RemoveRewardedVideoCallbacks(this);

    /// <summary>Whether a rewarded video may be shown now; when not and <paramref name="needShowWindowAdsNotAvailable"/>, the player is told so.</summary>
    public bool IsRewardedLoad(bool needShowWindowAdsNotAvailable)
    {
        bool r;
        try
        {
            r = sdk != null && sdk.IsLoaded(AdType.RewardedVideo) && sdk.CanShow(AdType.RewardedVideo);
        }
        catch (Exception e)
        {
            Log.Warning("Asking for a rewarded video failed: " + e.Message);
            r = false;
        }
        if (r || !needShowWindowAdsNotAvailable) return r;
        windowAdsNotAvailable?.ShowAlternative();
        return false;
    }

    public void ShowRewarded() => sdk?.Show(AdType.RewardedVideo);

    /// <summary>Shows an interstitial when one is loaded; otherwise nothing.</summary>
    public static void ShowInterstitial()
    {
        var service = AdMediation.Of(GameServices.Current.World);
        if (service != null && service.IsLoaded(AdType.Interstitial)) service.Show(AdType.Interstitial);
    }

    /// <summary>Game time runs again (the not-available window's button).</summary>
    public void Unfreeze() => World.Time.TimeScale = 1f;

    public void onRewardedVideoClosed(bool finished)
    {
        if (finished) RewardedSuccess?.Invoke();
        else RewardedFail?.Invoke();
    }

    /// <summary>Handlers subscribed to the two outcomes now (an offer waiting for its video).</summary>
    public int SubscriberCount =>
        (RewardedSuccess?.GetInvocationList().Length ?? 0) + (RewardedFail?.GetInvocationList().Length ?? 0);

    public void onRewardedVideoLoaded(bool precache) { }
    public void onRewardedVideoFailedToLoad() { }
    public void onRewardedVideoShowFailed() { }
    public void onRewardedVideoShown() { }
    public void onRewardedVideoFinished(double amount, string name) { }
    public void onRewardedVideoExpired() { }
    public void onRewardedVideoClicked() { }
}
