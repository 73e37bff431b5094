using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// The camera of the menu's character view: it shows its character (<see cref="player"/>) in the
/// place of <see cref="frame"/> on the screen, over the scene and under the UI. With a
/// <see cref="characterToggle"/> the character is shown only while the toggle is on; without
/// one she is always shown.
/// </summary>
public sealed class CameraCharacter : Component
{
    public SceneObject? player;
    public UIToggle? characterToggle;
    /// <summary>The UI widget whose rectangle the view fills.</summary>
    public UIRect? frame;
    private Camera? camera;
    private UIToggle? subscribed;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        player?.SetActive(false);
        if (characterToggle != null)
        {
            subscribed = characterToggle;
            characterToggle.OnChange.AddListener(Toggled);
        }
        ShowHide();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnChange.RemoveListener(Toggled);
    }

    private void Toggled(bool _) => ShowHide();

    public void ShowHide()
    {
        bool shown = characterToggle == null || characterToggle.Value;
        player?.SetActive(shown);
    }

    protected override void LateUpdate()
    {
        if (camera == null) return;
        // The view follows its frame (and hides with it).
        if (frame == null || !frame.Owner.ActiveInHierarchy) { camera.Viewport = null; return; }
        var r = frame.Rect;
        var size = UiSystem.For(World).ReferenceSize;
        if (size.X <= 0 || size.Y <= 0) return;
        camera.Viewport = new Vector4(r.X / size.X, r.Y / size.Y, r.Width / size.X, r.Height / size.Y);
    }
}
