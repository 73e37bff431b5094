using System.Collections;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Game.Core;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Services;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Economy;

/// <summary>
/// The gold coin wallet on the UI root (tagged "UIManager"). The balance is 64-bit everywhere;
/// it is stored after every gain or spending that goes through here, while enemy rewards wait
/// for the UI manager's next save. Sums never wrap: they stop at the ends of the 64-bit range.
/// </summary>
public sealed class CoinsGoldManager : Component
{
    public UIWindow? windowCongrats;
    public UIWindow? windowNotEnough;
    public UILabel? labelReceived;
    public UILabel? labelNotEnough;

    /// <summary>Raised after every change of the balance and once at start.</summary>
    public event Action? OnCoinsGoldChanged;

    /// <summary>Coins for one watched rewarded advertisement at the current player level.</summary>
    public long coins_ads = 200;
    public long coins_ads_start = 200;
    private long _coins;
    private SceneObject? _level;
    private LevelController? _levelController;
    public IRewardedAds? ads;
    public ICloudDataLoaded? playServices;
    private readonly CloudListener cloud = new();

    protected override void Start()
    {
        _coins = LoadFromSaves();
        _level = World.FindWithTag("Level");
        if (_level != null) _levelController = _level.GetComponent<LevelController>();
        // The reward depends on the player level, so the stored experience is loaded first.
        var experience = ExperienceManager.GetInstance();
        if (experience.level == -1) experience.Load();
        coins_ads = AdsReward(experience.level);
        OnCoinsGoldChanged?.Invoke();
        ads = World.FindWithTag("Ads")?.GetComponent<IRewardedAds>();
        playServices = cloud.Subscribe(World, PlayServices_OnDataLoaded);
    }

    protected override void OnDestroy() => cloud.Unsubscribe();

    /// <summary>coins_ads_start · (level + 1)², the square taken in single precision and truncated.</summary>
    private long AdsReward(int playerLevel)
    {
        float q = MathF.Pow(playerLevel + 1, 2);
        return GameMath.MultiplyClamped(coins_ads_start, GameMath.TruncateToInt(q));
    }

    public long GetCoins() => _coins;

    public long LoadFromSaves() => SavedState.ReadCoins(World.Settings);

    public void SaveCoins() => SavedState.WriteCoins(World.Settings, _coins);

    /// <summary>Adds coins (a negative amount lowers the balance) and shows the congratulations window.</summary>
    public void PlusCoins(long coins)
    {
        _coins = GameMath.AddClamped(_coins, coins);
        OnCoinsGoldChanged?.Invoke();
        SaveCoins();
        windowCongrats?.ShowAlternative();
        if (labelReceived != null) labelReceived.Text = AllStrings.GetGroupedValue(coins);
    }

    /// <summary>Spends coins when the balance suffices; otherwise does nothing at all.</summary>
    public void MinusCoins(long coins)
    {
        if (_coins < coins) return;
        _coins = GameMath.AddClamped(_coins, coins == long.MinValue ? long.MaxValue : -coins);
        OnCoinsGoldChanged?.Invoke();
        SaveCoins();
    }

    /// <summary>Whether the balance pays <paramref name="coins"/>; when not, the not-enough window shows the price and the advertisement reward.</summary>
    public bool EnoughCoins(long coins)
    {
        if (_coins >= coins) return true;
        if (labelNotEnough != null) labelNotEnough.Text = AllStrings.GetGroupedValue(coins);
        if (windowNotEnough != null)
        {
            windowNotEnough.ShowAlternative();
            var first = windowNotEnough.Owner.GetComponentInChildren<UILabel>(includeInactive: true);
            if (first != null) first.Text = "+" + AllStrings.GetShortValue(coins_ads);
        }
        return false;
    }

    /// <summary>As <see cref="EnoughCoins"/>; on a shortfall every button of the not-enough window also restores game speed.</summary>
    public bool EnoughCoinsUnfreeze(long coins)
    {
        if (EnoughCoins(coins)) return true;
        if (windowNotEnough != null) AddUnfreezeToButtons(windowNotEnough);
        return false;
    }

    /// <summary>
    /// A defeated enemy's gold: rate·coins·2 in single precision, rounded (halves to even) into
    /// the 32-bit range. Not stored here; the UI manager's next save stores it.
    /// </summary>
    public void PlusCoinsMobs(long coins)
    {
        if (_levelController != null)
        {
            float v = _levelController.rate * coins * 2;
            if (Log.IsListening)
            {
                var line = new LineWriter(stackalloc char[48]);
                line.Add("FOR MOB: ");
                line.Add(v);
                Log.Info(line.Text);
            }
            _coins = GameMath.AddClamped(_coins, GameMath.RoundToInt(v));
        }
        OnCoinsGoldChanged?.Invoke();
    }

    /// <summary>Starts a rewarded advertisement paying <see cref="coins_ads"/> (a button of the scene).</summary>
    public void PlusCoinsAds()
    {
        if (ads == null)
        {
            Log.Warning("No advertisements in this scene; the coin offer is not available");
            return;
        }
        if (!ads.IsRewardedLoad(true)) return;
        ads.ShowRewarded();
        ads.RewardedSuccess += OnRewardedSucceess;
        ads.RewardedFail += OnRewardedFail;
    }

    public void OnRewardedFail()
    {
        if (ads == null) return;
        ads.RewardedSuccess -= OnRewardedSucceess;
        ads.RewardedFail -= OnRewardedFail;
    }

    public void OnRewardedSucceess()
    {
        OnRewardedFail();
        if (IsDestroyed || !Owner.ActiveInHierarchy) return;
        StartSequence(GrantAdsReward());
    }

    private IEnumerator GrantAdsReward()
    {
        yield return WaitEndOfFrame.Instance;
        _coins = GameMath.AddClamped(_coins, coins_ads);
        OnCoinsGoldChanged?.Invoke();
        SaveCoins();
        windowCongrats?.ShowAlternative();
        if (labelReceived != null) labelReceived.Text = AllStrings.GetGroupedValue(coins_ads);
        AnalyticsEvents.UseAds("CoinsForAds");
    }

    /// <summary>Makes every button active in the window restore game speed when clicked (copies add up; all do the same).</summary>
    public void AddUnfreezeToButtons(UIWindow window)
    {
        foreach (var button in window.Owner.GetComponentsInChildren<UIButton>())
            if (button.IsActiveAndEnabled) button.OnClick.AddListener(Unfreeze);
    }

    public void Unfreeze() => World.Time.TimeScale = 1f;

    /// <summary>A newer cloud copy replaces the balance outright.</summary>
    public void PlayServices_OnDataLoaded(SaveData save)
    {
        _coins = save.coins;
        SaveCoins();
        OnCoinsGoldChanged?.Invoke();
        coins_ads = AdsReward(ExperienceManager.GetInstance().level);
    }
}
