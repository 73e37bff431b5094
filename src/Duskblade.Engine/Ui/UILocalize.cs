using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// Keeps the label on its object showing the localisation table's text for <see cref="Key"/>;
/// the text is looked up again each time the component is enabled, so disabling and enabling it
/// after changing the key shows the new text.
/// </summary>
public sealed class UILocalize : Component
{
    public string Key { get; set; } = "";

    protected internal override void OnEnable()
    {
        var label = GetComponent<UILabel>();
        if (label != null && Key.Length > 0) label.Text = UiSystem.For(World).Localization.Get(Key);
    }
}
