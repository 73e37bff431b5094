using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>
/// Shows one rewarded video by itself as soon as one is loaded, with its own application key and
/// itself as the (silent) receiver of the notifications. At most one video per component.
/// </summary>
public sealed class RunAd : Component, IRewardedVideoCallbacks
{
    /// <summary>Store key of this component's own application key.</summary>
    public static readonly string AppKeySetting = SaveKeys.Platform("ads.runAdAppKey");

    /// <summary>The video has been shown.</summary>
    public bool b;
    public bool needPopup;

    public IAdMediation? sdk;

    protected override void Start()
    {
        sdk ??= AdMediation.Of(World);
        if (sdk == null)
        {
            Log.Warning("No advertisement service in this game; the automatic video does not show");
            return;
        }
        sdk.Initialize(World.Settings.GetString(AppKeySetting), AdType.RewardedVideo | AdType.Interstitial, consent: true);
        sdk.MuteVideosWhenCallsMuted(true);
        sdk.SetRewardedVideoCallbacks(this);
    }

    protected override void OnDestroy() => sdk?.RemoveRewardedVideoCallbacks(this);

    protected override void Update()
    {
        if (b || sdk == null || !sdk.IsLoaded(AdType.RewardedVideo)) return;
        if (sdk.Show(AdType.RewardedVideo)) b = true;
    }

    /// <summary>Whether a rewarded video is loaded (without asking whether it may be shown now).</summary>
    public static bool IsRewardedLoad() => AdMediation.Of(GameServices.Current.World)?.IsLoaded(AdType.RewardedVideo) ?? false;

    public static void ShowRewarded() => AdMediation.Of(GameServices.Current.World)?.Show(AdType.RewardedVideo);

    public static void ShowInterstitial() => Ads.ShowInterstitial();

    public void onRewardedVideoLoaded(bool precache) { }
    public void onRewardedVideoFailedToLoad() { }
    public void onRewardedVideoShowFailed() { }
    public void onRewardedVideoShown() { }
    public void onRewardedVideoFinished(double amount, string name) { }
    public void onRewardedVideoClosed(bool finished) { }
    public void onRewardedVideoExpired() { }
    public void onRewardedVideoClicked() { }
}
