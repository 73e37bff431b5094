using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Economy;

/// <summary>
/// Switches a buff slot between its use button (idle) and its running-time labels (running).
/// The slot's countdown writes the remaining time into the second label and "-1" when the
/// buff ends, which brings the button back.
/// </summary>
public sealed class BafTimeLeft : Component
{
    public const string EndedText = "-1";

    public UILabel? labelText;
    public UILabel? labelTimeLeft;
    public SceneObject? buttonUseBaf;
    public bool isActiveBaf;

    protected override void Start()
    {
        FindLabels();
        SetLabelsShown(false);
    }

    private void FindLabels()
    {
        var labels = Owner.GetComponentsInChildren<UILabel>(includeInactive: true);
        labelText = labels.Count > 0 ? labels[0] : null;
        labelTimeLeft = labels.Count > 1 ? labels[1] : null;
    }

    /// <summary>A buff of this slot started.</summary>
    public void OnClickStartBaf()
    {
        buttonUseBaf?.SetActive(false);
        if (labelText == null) FindLabels();
        SetLabelsShown(true);
        isActiveBaf = true;
    }

    protected override void Update()
    {
        if (isActiveBaf && labelText != null && !labelText.Owner.ActiveSelf) OnClickStartBaf();
        if (isActiveBaf && labelTimeLeft?.Text != EndedText) return;
        buttonUseBaf?.SetActive(true);
        SetLabelsShown(false);
        isActiveBaf = false;
    }

    private void SetLabelsShown(bool shown)
    {
        labelText?.Owner.SetActive(shown);
        labelTimeLeft?.Owner.SetActive(shown);
    }
}
