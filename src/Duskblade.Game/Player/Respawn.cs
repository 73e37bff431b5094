using System.Collections;
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// A death window of a location. The heroine's window opens when she dies; the one whose object
/// name contains "Friends" opens when the level is lost because an ally died. Either stops game
/// time. Its revive button follows advertisement availability every frame while the window
/// shows; a video watched to the end revives her at full health where she fell and puts the
/// level's enemies and allies back into play. The handlers are subscribed to the advertisement
/// front end only between a press and the video's outcome.
/// </summary>
public sealed class Respawn : Component
{
    public const string FriendsMarker = "Friends";

    public PlayerController? playerController;
    public UIWindow? _windowDeath;
    public UIButton? buttonRespawn;
    public TweenAlpha? _alpha;
    public TweenScale? _scale;
    public IRewardedAds? ads;
    public LevelController? _levelController;
    public bool _isLoaded;
    public bool isLoaded;

    private bool subscribed;

    public static readonly Vector3 ReadyScale = new(1.05f, 1.05f, 1.05f);

    public bool IsFriendsWindow => Owner.Name.Contains(FriendsMarker, StringComparison.Ordinal);

    /// <summary>The two outcome handlers are on the advertisement front end now.</summary>
    public bool IsWaitingForVideo => subscribed;

    protected override void Start()
    {
        playerController = World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();
        if (!IsFriendsWindow && playerController != null) playerController.OnDeath += OnDeath;
        _windowDeath = GetComponent<UIWindow>();
        if (buttonRespawn != null)
        {
            _alpha ??= buttonRespawn.GetComponent<TweenAlpha>();
            _scale ??= buttonRespawn.GetComponent<TweenScale>();
            buttonRespawn.IsEnabled = false;
        }
        ads = World.FindWithTag(Ads.AdsTag)?.GetComponent<IRewardedAds>();
        _levelController = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        if (IsFriendsWindow) _levelController?.OnLevelFailed.AddListener(OnAllyDeath);
    }

    protected override void OnDestroy()
    {
        if (playerController != null) playerController.OnDeath -= OnDeath;
        _levelController?.OnLevelFailed.RemoveListener(OnAllyDeath);
        OnRewardedFail();
    }

    public void OnDeath()
    {
        _windowDeath?.ShowAlternative();
        World.Time.TimeScale = 0f;
    }

    public void OnAllyDeath()
    {
        _windowDeath?.ShowAlternative();
        World.Time.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (_windowDeath == null || !_windowDeath.IsVisible) return;
        isLoaded = ads != null && ads.IsRewardedLoad(false);
        if (isLoaded == _isLoaded) return;
        if (buttonRespawn != null) buttonRespawn.IsEnabled = isLoaded;
        if (isLoaded)
        {
            _alpha?.PlayReverse();
            if (_scale != null) _scale.To = ReadyScale;
        }
        else
        {
            _alpha?.PlayForward();
            if (_scale != null) _scale.To = Vector3.One;
        }
        _isLoaded = isLoaded;
    }

    /// <summary>The revive button: a rewarded video, and the outcome handlers until it closes.</summary>
    public void OnClickRespawn()
    {
        if (ads == null || subscribed) return;
        ads.ShowRewarded();
        ads.RewardedSuccess += OnRewardedSucceess;
        ads.RewardedFail += OnRewardedFail;
        subscribed = true;
    }

    public void OnRewardedSucceess()
    {
        OnRewardedFail();
        if (IsDestroyed) return;
        StartSequence(Revive());
    }

    public void OnRewardedFail()
    {
        if (ads == null) return;
        ads.RewardedSuccess -= OnRewardedSucceess;
        ads.RewardedFail -= OnRewardedFail;
        subscribed = false;
    }

    private IEnumerator Revive()
    {
        yield return WaitEndOfFrame.Instance;
        Log.Info("OnClickRespawn()");
        World.Time.TimeScale = 1f;
        _windowDeath?.HideAlternative();
        playerController?.Respawn();
        _levelController?.RespawnLevel();
    }
}
