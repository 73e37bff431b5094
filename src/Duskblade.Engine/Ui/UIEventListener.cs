using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>
/// Press, click and drag notifications of a pressable widget's object, for code that listens
/// from outside (<see cref="Get"/> adds one when the object has none).
/// </summary>
public sealed class UIEventListener : Component, IUiPointerHandler
{
    public SceneEvent<bool> OnPress { get; } = new();
    public SceneEvent OnClick { get; } = new();
    public SceneEvent<Vector2> OnDrag { get; } = new();

    public static UIEventListener Get(SceneObject obj) => obj.GetComponent<UIEventListener>() ?? obj.AddComponent<UIEventListener>();

    void IUiPointerHandler.OnUiPress(bool pressed, Vector2 point) => OnPress.Invoke(pressed);
    void IUiPointerHandler.OnUiClick() => OnClick.Invoke();
    void IUiPointerHandler.OnUiDrag(Vector2 delta, Vector2 point) => OnDrag.Invoke(delta);
}
