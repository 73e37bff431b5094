using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>The ad kinds, as the mediation service's type flags.</summary>
public static class AdType
{
    public const int Interstitial = 3;
    public const int RewardedVideo = 128;
}

/// <summary>
/// Receives what happens to rewarded videos. Only the close matters to the game; the other
/// notifications exist because the service sends them.
/// </summary>
public interface IRewardedVideoCallbacks
{
    void onRewardedVideoLoaded(bool precache);
    void onRewardedVideoFailedToLoad();
    void onRewardedVideoShowFailed();
    void onRewardedVideoShown();
    void onRewardedVideoFinished(double amount, string name);
    void onRewardedVideoClosed(bool finished);
    void onRewardedVideoExpired();
    void onRewardedVideoClicked();
}

/// <summary>
/// What the game asks of the ad-mediation service. Answers and notifications arrive on the
/// frame loop.
/// </summary>
public interface IAdMediation
{
    void Initialize(string appKey, int adTypes, bool consent);
    void MuteVideosWhenCallsMuted(bool mute);

    /// <summary>Adds a receiver of rewarded-video notifications; every registered receiver hears every video.</summary>
    void SetRewardedVideoCallbacks(IRewardedVideoCallbacks receiver);

    /// <summary>Takes a receiver off again (a component going away must not be called back).</summary>
    void RemoveRewardedVideoCallbacks(IRewardedVideoCallbacks receiver);

    bool IsLoaded(int adType);
    bool CanShow(int adType);

    /// <summary>Shows an ad of the kind; false when none could be shown.</summary>
    bool Show(int adType);
}

/// <summary>How the desktop stand-in serves its videos.</summary>
public enum AdsMode
{
    /// <summary>A sponsored break overlay with a countdown, loaded a little after start-up and after each show.</summary>
    Normal,

    /// <summary>Every video completes, watched, at the end of the frame it was shown in (autoplay, demos, tests).</summary>
    Instant,

    /// <summary>No video ever loads.</summary>
    None,
}

public static class AdMediation
{
    /// <summary>Store key of the player's choice of <see cref="AdsMode"/> ("normal", "instant" or "none").</summary>
    public static readonly string ModeSetting = SaveKeys.Platform("ads.mode");

    /// <summary>
    /// The mode to serve videos in: the command line's, else the stored setting, else instant for
    /// a headless run and normal in the window. A stored value that is not a mode is reported and passed over.
    /// </summary>
    public static AdsMode ResolveMode(AdsMode? commandLine, ISettingsStore store, bool headless)
    {
        if (commandLine is { } chosen) return chosen;
        if (store.HasKey(ModeSetting))
        {
            string stored = store.GetString(ModeSetting);
            if (TryParseMode(stored, out var mode)) return mode;
            Log.Warning($"The stored advertisement mode '{stored}' is not normal, instant or none; using the default");
        }
        return headless ? AdsMode.Instant : AdsMode.Normal;
    }

    /// <summary>Adds the desktop ad stand-in to the world in the resolved mode; returns it.</summary>
    public static SponsoredBreakAds Install(World world, AdsMode? commandLine, bool headless)
    {
        var mode = ResolveMode(commandLine, world.Settings, headless);
        Log.Info("Advertisements: " + Name(mode));
        return world.AddSystem(new SponsoredBreakAds(mode));
    }

    /// <summary>The running game's ad service, or null when the world has none.</summary>
    public static IAdMediation? Of(World? world) => world?.GetSystem<SponsoredBreakAds>();

    public static bool TryParseMode(string? text, out AdsMode mode)
    {
        switch (text)
        {
            case "normal": mode = AdsMode.Normal; return true;
            case "instant": mode = AdsMode.Instant; return true;
            case "none": mode = AdsMode.None; return true;
            default: mode = AdsMode.Normal; return false;
        }
    }

    public static string Name(AdsMode mode) => mode switch
    {
        AdsMode.Instant => "instant",
        AdsMode.None => "none",
        _ => "normal",
    };
}
