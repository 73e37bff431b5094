/*
 * Keeps a label showing the crystal balance: it writes the number once at start and again whenever
 * the manager found on the tagged UI root object reports a change.
 */
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui;

/// <summary>The crystal counter: grouped ("1,500"), or "0" for none.</summary>
public sealed class CrystalsVisibility : Component
{
    public UILabel? label;
    private CrystalsManager? crystals;

    protected override void Start()
    {
        label ??= GetComponent<UILabel>();
        crystals = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<CrystalsManager>();
        if (crystals == null) return;
        crystals.OnCrystalsChanged += CrystalsManager_OnCrystalsChanged;
        // The event reports only later changes, so this direct call puts the current balance on
        // the label at once.
        CrystalsManager_OnCrystalsChanged();
    }

    protected override void OnDestroy()
    {
        if (crystals != null) crystals.OnCrystalsChanged -= CrystalsManager_OnCrystalsChanged;
    }

    private void CrystalsManager_OnCrystalsChanged()
    {
        if (label == null || crystals == null) return;
        label.Text = NumberDisplay.Grouped(crystals.GetCrystals());
    }
}
