using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui;

/// <summary>
/// The potion stock as a plain counter, for players on keys or a gamepad, who drink with a key
/// and do not see the potion button (and its count) then.
/// </summary>
public sealed class PotionsCountVisibility : Component
{
    public UILabel? label;
    private PotionsManager? potions;

    protected override void Start()
    {
        label ??= GetComponent<UILabel>();
        potions = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<PotionsManager>();
        if (potions == null) return;
        potions.OnPotionsChanged += Show;
        potions.OnPotionsEnabled += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (potions == null) return;
        potions.OnPotionsChanged -= Show;
        potions.OnPotionsEnabled -= Show;
    }

    private void Show()
    {
        if (label != null && potions != null) NumberDisplay.ShowPlain(label, Math.Max(0, potions.GetPotions()));
    }
}
