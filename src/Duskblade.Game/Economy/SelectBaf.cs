/*
 * Finds the bar on its own object and the enclosing window once at start, then polls the bar on
 * every update.
 */
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Economy;

/// <summary>Closes the buff window once the running buff's bar has emptied.</summary>
public sealed class SelectBaf : Component
{
    public UIProgressBar? activeBafSlider;
    public UIWindow? uIWindow;

    protected override void Start()
    {
        activeBafSlider = GetComponent<UIProgressBar>();
        // Inactive parents count too, so a window still hidden is found.
        uIWindow = GetComponentInParent<UIWindow>(includeInactive: true);
    }

    protected override void Update()
    {
        // Negated so that a NaN value also closes the window; at zero the hide call repeats on
        // each update.
        if (activeBafSlider != null && !(activeBafSlider.Value > 0f)) uIWindow?.HideAlternative();
    }
}
