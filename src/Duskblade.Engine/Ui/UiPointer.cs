using System.Numerics;

namespace Duskblade.Engine.Ui;

/// <summary>
/// Pointer notifications the UI system delivers to the components of the object that was
/// pressed (the topmost widget's object, or its nearest ancestor with a handler). Points and
/// deltas are in reference pixels.
/// </summary>
public interface IUiPointerHandler
{
    void OnUiPress(bool pressed, Vector2 point) { }
    void OnUiClick() { }
    void OnUiDrag(Vector2 delta, Vector2 point) { }
    void OnUiHover(bool over) { }
}

/// <summary>Receives the drags that start on anything inside it (scroll views).</summary>
public interface IUiScrollHandler
{
    void OnUiScroll(Vector2 delta);

    /// <summary>The mouse wheel turned over it, in notches (positive away from the player).</summary>
    void OnUiWheel(float notches) => OnUiScroll(new Vector2(notches, notches) * UiSystem.WheelStep);
}
