using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Ui;

/// <summary>
/// Hides the HUD while a talk runs (from the camera's glide to the speaker until it is back), so
/// nothing of it shows over or through the dialogue window; it comes back as it was.
/// </summary>
public sealed class HudDialogCover : Component
{
    /// <summary>The HUD's panel.</summary>
    public UIPanel? panel;

    private DialogWindowController? dialog;
    private bool covered;

    public bool Covered => covered;

    protected override void Start()
    {
        panel ??= GetComponent<UIPanel>();
        dialog = World.FindWithTag(DialogWindowController.ControllerTag)?.GetComponent<DialogWindowController>();
    }

    protected override void LateUpdate()
    {
        bool talk = dialog is { IsDestroyed: false } && (dialog.IsTalking || dialog._dialogWindow is { ActiveInHierarchy: true });
        if (talk == covered || panel == null) return;
        covered = talk;
        panel.Alpha = talk ? 0f : 1f;
    }
}
