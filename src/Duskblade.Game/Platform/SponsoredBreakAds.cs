using Duskblade.Engine;
using Duskblade.Engine.Logging;

namespace Duskblade.Game.Platform;

/// <summary>
/// The desktop stand-in of the ad-mediation service. A "video" is the sponsored-break overlay
/// (<see cref="SponsoredBreakOverlay"/>), drawn by the game's own UI: a countdown of
/// <see cref="CountdownSeconds"/> of real time and a close button. Closing after the countdown
/// counts as watched, closing before it as closed early; an interstitial can only be closed once
/// its countdown is over. While the overlay shows, game time stands still (on a phone the game
/// is in the background), and it runs again as it was when the break ends.
///
/// A video of each kind is loaded <see cref="LoadDelaySeconds"/> of real time after the first
/// initialisation and again after each show, so availability really changes. In
/// <see cref="AdsMode.Instant"/> no overlay shows: a video completes, watched, at the end of the
/// frame it was shown in. In <see cref="AdsMode.None"/> nothing ever loads. Nothing leaves the
/// machine and nothing identifies the player.
/// </summary>
public sealed class SponsoredBreakAds : WorldSystem, IAdMediation
{
    private readonly List<IRewardedVideoCallbacks> receivers = new();
    private readonly Dictionary<int, double> loadedAt = new();
    private readonly HashSet<int> announced = new();
    private bool initialized;
    private int? showing;
    private bool instantClosePending;
    private float scaleBeforeBreak = 1f;
    private SponsoredBreakOverlay? overlay;

    public SponsoredBreakAds(AdsMode mode = AdsMode.Normal) => Mode = mode;

    public AdsMode Mode { get; }

    /// <summary>Real seconds from start-up, or from the end of a show, until the next video of a kind is loaded.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Real seconds a sponsored break counts down before it counts as watched.</summary>
    public float CountdownSeconds { get; set; } = 5f;

    public bool IsInitialized => initialized;

    /// <summary>The kind on screen now (<see cref="AdType"/>), or null.</summary>
    public int? Showing => showing;

    /// <summary>The overlay, once a first break has been shown in the window.</summary>
    public SponsoredBreakOverlay? Overlay => overlay;

    public int ReceiverCount => receivers.Count;

    /// <summary>Breaks shown so far (of both kinds).</summary>
    public int Shows { get; private set; }

    public void Initialize(string appKey, int adTypes, bool consent)
    {
        if (initialized)
        {
            Log.Info("Advertisements already initialised; a second application key is served by the same stand-in");
            return;
        }
        initialized = true;
        Log.Info($"Advertisements initialised ({AdMediation.Name(Mode)}; kinds {adTypes})");
        if ((adTypes & AdType.RewardedVideo) != 0) ScheduleLoad(AdType.RewardedVideo);
        if ((adTypes & AdType.Interstitial) == AdType.Interstitial) ScheduleLoad(AdType.Interstitial);
    }

    public void MuteVideosWhenCallsMuted(bool mute) { }

    public void SetRewardedVideoCallbacks(IRewardedVideoCallbacks receiver)
    {
        if (!receivers.Contains(receiver)) receivers.Add(receiver);
    }

    public void RemoveRewardedVideoCallbacks(IRewardedVideoCallbacks receiver) => receivers.Remove(receiver);

    public bool IsLoaded(int adType) =>
        initialized && Mode != AdsMode.None && loadedAt.TryGetValue(adType, out var at) && at <= Now + 1e-9;

    public bool CanShow(int adType) => showing == null && IsLoaded(adType);

    public bool Show(int adType)
    {
        if (!CanShow(adType))
        {
            if (adType == AdType.RewardedVideo) Each(r => r.onRewardedVideoShowFailed());
            return false;
        }
        loadedAt.Remove(adType);
        announced.Remove(adType);
        showing = adType;
        Shows++;
        if (adType == AdType.RewardedVideo) Each(r => r.onRewardedVideoShown());
        if (Mode == AdsMode.Instant)
        {
            instantClosePending = true;
            return true;
        }
        scaleBeforeBreak = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        overlay ??= SponsoredBreakOverlay.Build(World, this);
        overlay.Begin(rewarded: adType == AdType.RewardedVideo, CountdownSeconds);
        return true;
    }

    /// <summary>Ends the break on screen: watched when its countdown was over. The overlay's close button calls this.</summary>
    public void Close(bool finished)
    {
        if (showing is not int kind) return;
        showing = null;
        overlay?.End();
        if (Mode != AdsMode.Instant && World.Time.TimeScale == 0f) World.Time.TimeScale = scaleBeforeBreak;
        ScheduleLoad(kind);
        Log.Info($"Sponsored break closed ({(finished ? "watched" : "closed early")})");
        if (kind != AdType.RewardedVideo) return;
        if (finished) Each(r => r.onRewardedVideoFinished(1, "reward"));
        Each(r => r.onRewardedVideoClosed(finished));
    }

    public override void BeginFrame()
    {
        if (announced.Count == loadedAt.Count) return;
        int? due = null;
        foreach (var (kind, at) in loadedAt)
            if (at <= Now + 1e-9 && !announced.Contains(kind)) { due = kind; break; }
        if (due is not int k) return;
        // Outside the loop: a receiver may show the video it is told about, which changes the table.
        announced.Add(k);
        if (k == AdType.RewardedVideo) Each(r => r.onRewardedVideoLoaded(false));
    }

    public override void EndFrame()
    {
        if (!instantClosePending) return;
        instantClosePending = false;
        Close(finished: true);
    }

    private double Now => World?.Time.RealSeconds ?? 0;

    private void ScheduleLoad(int kind)
    {
        if (Mode == AdsMode.None) return;
        loadedAt[kind] = Now + Math.Max(0f, LoadDelaySeconds);
    }

    private void Each(Action<IRewardedVideoCallbacks> call)
    {
        foreach (var r in receivers.ToArray())
        {
            try { call(r); }
            catch (Exception e) { Log.Error("An advertisement receiver failed: " + e); }
        }
    }
}
