using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Player;

/// <summary>What the character display offers the stats: putting an item on the heroine.</summary>
public interface ICharacterDisplay
{
    void DressItem(MyItemInfo itemInfo);
}

/// <summary>
/// The heroine's combat stats, derived from fixed bases, her level and the five worn items.
/// One per process (<see cref="Instance"/>). Buffs change the current values until the next
/// <see cref="Init"/> recomputes them.
/// </summary>
public sealed class PlayerCharacteristics
{
    private readonly ExperienceManager experienceManager;

    public int baseDmage = 20;
    public int basePdef = 12;
    public int baseHP = 300;
    public float baseAtkSpd = 1f;
    public int dmage = 50;
    /// <summary>Movement speed factor; set by the level kinds, never reset otherwise.</summary>
    public int speed = 7;
    public int pdef = 30;
    public int maxHealth = 300;
    public float atk_spd = 1f;
    public float healing;

    public MyItemInfo? swordInfo, helmetInfo, suitInfo, petInfo, hairInfo;
    /// <summary>Copy of the experience level (0-based).</summary>
    public int level;

    public event Action? OnChange;

    /// <summary>The main-menu character that wears the items, when one is shown.</summary>
    public ICharacterDisplay? characterDisplay;

    private PlayerCharacteristics(GameServices services)
    {
        experienceManager = ExperienceManager.GetInstance(services);
        experienceManager.OnLevelUp += GetLevel;
    }

    public static PlayerCharacteristics Instance() => Instance(GameServices.Current);

    public static PlayerCharacteristics Instance(GameServices services) => services.Single(s => new PlayerCharacteristics(s));

    /// <summary>Recomputes every stat from the level and the worn items (buffs are dropped), then raises <see cref="OnChange"/>.</summary>
    public void Init()
    {
        GetLevel();
        maxHealth = GetMaxHealth();
        pdef = GetPdef();
        dmage = GetDamage();
        atk_spd = GetAtkSpd();
        healing = GetHealing();
        OnChange?.Invoke();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Dmage: {dmage}    Pdef: {pdef}    MaxHP: {maxHealth}    AtkSpd: {atk_spd}    Healing: {healing}"));
    }

    /// <summary>
    /// Copies the experience level. Answering a level-up, this is still the previous level.
    /// Before the experience was first calculated (-1) the stats use level 0, not a level below it.
    /// </summary>
    public void GetLevel() => level = Math.Max(0, experienceManager.level);

    public int GetMaxHealth() => baseHP + GameMath.MulDiv(baseHP, level, 10);

    public int GetDamage() => GameMath.AddClamped(baseDmage + GameMath.MulDiv(baseDmage, level, 10), ValueOf(swordInfo));

    public int GetPdef() =>
        GameMath.ClampToInt((long)basePdef + GameMath.MulDiv(basePdef, level, 10)
                            + ValueOf(suitInfo) + ValueOf(hairInfo) + ValueOf(helmetInfo));

    public float GetAtkSpd() => baseAtkSpd + (petInfo?.GetCurrentSpd() ?? 0f);

    public float GetHealing() => petInfo == null ? 0f : petInfo.GetCurrentValue() / 100f;

    // An empty slot adds nothing; the shop's default selections fill sword, suit and hair before play.
    private static int ValueOf(MyItemInfo? item) => item?.GetCurrentValue() ?? 0;

    public void SetMaxHealth(int value) => maxHealth = value;
    public void SetPdef(int value) => pdef = value;
    public void SetDamage(int value) => dmage = value;
    public void SetAtkSpd(float value) => atk_spd = value;
    public void SetHealing(float value) => healing = value;

    /// <summary>Puts an item on: into the slot of its kind, onto the shown character, then recomputes.</summary>
    public void Change(MyItemInfo itemInfo)
    {
        switch (itemInfo.itemType)
        {
            case ItemType.Sword: swordInfo = itemInfo; break;
            case ItemType.Helmet: helmetInfo = itemInfo; break;
            case ItemType.Pet: petInfo = itemInfo; break;
            case ItemType.Suit: suitInfo = itemInfo; break;
            case ItemType.Hair: hairInfo = itemInfo; break;
        }
        characterDisplay?.DressItem(itemInfo);
        Init();
    }
}
