using Duskblade.Game.Core;

namespace Duskblade.Game.Economy;

/// <summary>How an item is drawn: two colours ("#RRGGBB"), the shape of its model and a glow band.</summary>
public sealed class ItemLook
{
    public string primary = "#FFFFFF";
    public string secondary = "#FFFFFF";
    public string shape = "";
    /// <summary>0 none, 1 faint, 2 bright, 3 blazing.</summary>
    public int glow;

    public const int MaxGlow = 3;
}

/// <summary>
/// One record of the equipment catalogue: its fixed data and the player's level of it
/// (-1 not owned, 0 or more owned at that level), which the database keeps in step with the
/// settings store.
/// </summary>
public sealed class MyItemInfo
{
    public int id;
    /// <summary>Template spawned on the heroine (or as the pet) when worn.</summary>
    public string? modelTemplate;
    public string? Icon;
    public string? key_name;
    public int value_start;
    public int value_upgrade;
    public int current_upgrade;
    public int cost_start;
    public int cost_upgrade;
    public ItemType itemType;
    public ItemProperty itemProperty;
    /// <summary>Levels one purchase adds; divisor of the price and value formulas (at least 1).</summary>
    public int step_upgrade = 1;
    /// <summary>Texture put on the outfit or hair when a suit or hair item is worn.</summary>
    public string? suit;
    public bool isForCoins = true;
    /// <summary>A pet's attack-speed bonus in hundredths.</summary>
    public int value_start_attk_spd;
    public int test_id;
    public ItemLook look = new();

    /// <summary>
    /// Price of the next purchase: buying costs <see cref="cost_start"/>; an upgrade with coins
    /// costs cost_upgrade·(level + 1) ÷ step, with crystals cost_upgrade at every level.
    /// </summary>
    public int GetCostUpgrade()
    {
        if (current_upgrade < 0) return cost_start;
        if (!isForCoins) return cost_upgrade;
        return GameMath.MulDiv(cost_upgrade, GameMath.AddClamped(current_upgrade, 1), step_upgrade);
    }

    /// <summary>value_start + value_upgrade · ⌊level ÷ step⌋.</summary>
    public int GetCurrentValue() =>
        GameMath.ClampToInt(value_start + (long)value_upgrade * GameMath.FloorDiv(current_upgrade, step_upgrade));

    /// <summary>A pet's attack-speed bonus as a fraction; it does not grow with upgrades.</summary>
    public float GetCurrentSpd() => value_start_attk_spd / 100f;

    /// <summary>Stars shown for the item.</summary>
    public int Stars => current_upgrade + 1;

    public MyItemInfo Clone()
    {
        var c = (MyItemInfo)MemberwiseClone();
        c.look = new ItemLook { primary = look.primary, secondary = look.secondary, shape = look.shape, glow = look.glow };
        return c;
    }

    public override string ToString() => $"{itemType} {id} ({key_name}) level {current_upgrade}";
}
