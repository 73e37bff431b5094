using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Services;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Economy;

/// <summary>
/// The heroine's potion stock on the UI root. A single potion used is not stored at once (the
/// UI manager's next save does it); every other change is.
/// </summary>
public sealed class PotionsManager : Component
{
    public UIWindow? windowCongrats;
    public UILabel? labelReceived;

    /// <summary>Raised when the stock falls.</summary>
    public event Action? OnPotionsChanged;
    /// <summary>Raised when the stock is set (start, cloud load) or rises.</summary>
    public event Action? OnPotionsEnabled;
    /// <summary>Raised after one potion was used: the heroine heals.</summary>
    public event Action? OnPotionsUsed;

    private int _potions;
    public ICloudDataLoaded? playServices;
    private readonly CloudListener cloud = new();

    protected override void Start()
    {
        _potions = LoadFromSaves();
        OnPotionsEnabled?.Invoke();
        playServices = cloud.Subscribe(World, PlayServices_OnDataLoaded);
    }

    protected override void OnDestroy() => cloud.Unsubscribe();

    public int GetPotions() => _potions;

    /// <summary>The stored stock, 5 on a first run.</summary>
    public int LoadFromSaves() => SavedState.ReadPotions(World.Settings);

    public void SavePotions() => World.Settings.SetInt(SaveKeys.Potions, _potions);

    public void PlusPotions(int potions)
    {
        _potions = GameMath.AddClamped(_potions, potions);
        OnPotionsEnabled?.Invoke();
        SavePotions();
        windowCongrats?.ShowAlternative();
        if (labelReceived != null) labelReceived.Text = AllStrings.GetGroupedValue(potions);
    }

    /// <summary>Uses one potion (a button of the scene); nothing when the stock is empty.</summary>
    public void MinusOnePotion()
    {
        if (_potions < 1) return;
        _potions--;
        OnPotionsChanged?.Invoke();
        OnPotionsUsed?.Invoke();
    }

    public void MinusPotions(int potions)
    {
        if (_potions < potions) return;
        _potions = GameMath.ClampToInt((long)_potions - potions);
        OnPotionsChanged?.Invoke();
        SavePotions();
    }

    public bool EnoughPotions(int potions) => _potions >= potions;

    public void PlayServices_OnDataLoaded(SaveData save)
    {
        _potions = save.potions;
        SavePotions();
        OnPotionsEnabled?.Invoke();
    }
}
