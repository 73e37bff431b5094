using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// A slot of the UI kit that shows an icon sprite. The kit's drag-and-drop and hover looks are
/// cosmetic; what a slot holds is up to the kind of slot deriving from this.
/// </summary>
public abstract class VesperUI_IconSlot : Component
{
    /// <summary>The picture of what the slot holds: scene-set, else the first sprite named "Icon" below the slot.</summary>
    public UISprite? iconSprite;

    protected override void Awake()
    {
        iconSprite ??= Owner.GetComponentsInChildren<UISprite>(includeInactive: true).Find(s => s.Owner != Owner && s.Owner.Name == "Icon");
    }

    /// <summary>Shows the named sprite; false when the slot has no icon widget or the name is empty.</summary>
    public bool SetIcon(string? sprite)
    {
        if (iconSprite == null || string.IsNullOrWhiteSpace(sprite)) return false;
        iconSprite.Sprite = sprite;
        iconSprite.Enabled = true;
        return true;
    }

    public void ClearIcon()
    {
        if (iconSprite == null) return;
        iconSprite.Sprite = null;
        iconSprite.Enabled = false;
    }

    public string? GetIcon() => iconSprite is { Enabled: true } ? iconSprite.Sprite : null;
}
