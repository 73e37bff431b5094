/*
 * Keeps the crystal balance in memory and mirrors it to the settings store. Start reads the stored
 * balance, raises the event so displays can fill in, then subscribes to the cloud save, whose
 * handler overwrites the balance. MinusCrystals gives no sign when it refuses, so EnoughCrystals
 * is the method that reports a shortfall.
 */
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Services;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Economy;

/// <summary>The crystal wallet on the UI root; stored after every change.</summary>
public sealed class CrystalsManager : Component
{
    public UIWindow? windowCongrats;
    public UIWindow? windowNotEnough;
    public UILabel? labelReceived;
    public UILabel? labelNotEnough;

    /// <summary>Raised after every change of the balance and once at start.</summary>
    public event Action? OnCrystalsChanged;

    private int _crystals;
    public ICloudDataLoaded? playServices;
    private readonly CloudListener cloud = new();

    protected override void Start()
    {
        _crystals = LoadFromSaves();
        OnCrystalsChanged?.Invoke();
        playServices = cloud.Subscribe(World, PlayServices_OnDataLoaded);
    }

    protected override void OnDestroy() => cloud.Unsubscribe();

    public int GetCrystals() => _crystals;

    /// <summary>
    /// Plain read, so an absent key gives a balance of 0.
    /// </summary>
    public int LoadFromSaves() => World.Settings.GetInt(SaveKeys.Crystals);

    public void SaveCrystals() => World.Settings.SetInt(SaveKeys.Crystals, _crystals);

    public void PlusCrystals(int crystals)
    {
        _crystals = GameMath.AddClamped(_crystals, crystals);
        // Raised before the store is written, so a listener must read GetCrystals; the saved key
        // still holds the old balance.
        OnCrystalsChanged?.Invoke();
        SaveCrystals();
        windowCongrats?.ShowAlternative();
        if (labelReceived != null) labelReceived.Text = AllStrings.GetGroupedValue(crystals);
    }

    public void MinusCrystals(int crystals)
    {
        if (_crystals < crystals) return;
        // Subtracting as long keeps the difference from wrapping: a balance of 5 less -2147483648
        // is 2147483653, which is held at 2147483647.
        _crystals = GameMath.ClampToInt((long)_crystals - crystals);
        OnCrystalsChanged?.Invoke();
        SaveCrystals();
    }

    public bool EnoughCrystals(int crystals)
    {
        if (_crystals >= crystals) return true;
        if (labelNotEnough != null) labelNotEnough.Text = AllStrings.GetGroupedValue(crystals);
        windowNotEnough?.ShowAlternative();
        return false;
    }

    public void PlayServices_OnDataLoaded(SaveData save)
    {
        _crystals = save.crystals;
        SaveCrystals();
        OnCrystalsChanged?.Invoke();
    }
}
