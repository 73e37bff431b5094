using System.Globalization;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>
/// The stat screen: maximum health, damage and protection as whole numbers, attack speed and
/// healing as percentages in the device's number format ("115%", "2.5%").
/// </summary>
public sealed class CharacteristicsVisibility : Component
{
    public List<UILabel> labelValues = new();
    private PlayerCharacteristics? stats;

    protected override void Start()
    {
        stats = PlayerCharacteristics.Instance();
        stats.OnChange += PlayerCharacteristics_OnChange;
    }

    protected override void OnDestroy()
    {
        if (stats != null) stats.OnChange -= PlayerCharacteristics_OnChange;
    }

    private void PlayerCharacteristics_OnChange()
    {
        if (stats == null || IsDestroyed) return;
        Set(0, stats.GetMaxHealth().ToString(CultureInfo.InvariantCulture));
        Set(1, stats.GetDamage().ToString(CultureInfo.InvariantCulture));
        Set(2, stats.GetPdef().ToString(CultureInfo.InvariantCulture));
        Set(3, Percent(stats.GetAtkSpd()));
        Set(4, Percent(stats.GetHealing()));
    }

    /// <summary>A fraction as a percentage: up to 7 significant digits, no trailing zeros, then "%".</summary>
    public static string Percent(float fraction) => (fraction * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";

    private void Set(int index, string text)
    {
        if (index < labelValues.Count && labelValues[index] != null) labelValues[index].Text = text;
    }
}
