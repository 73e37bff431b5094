/*
 * Sets up a world for the UI tests and plays the part of the host that feeds it pointer input. The
 * constructor attaches the UI system and creates the root under which Panel and Button place their
 * objects by default. Tap and the Pointer methods write the input first and then step one frame,
 * since the UI handles it only during a step.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

/// <summary>A world with a UI root and quick builders of pressable things.</summary>
internal sealed class UiTestKit
{
    /// <summary>
    /// A failing component throws into the test here, so an error cannot pass unnoticed.
    /// </summary>
    public World World { get; } = new() { ThrowOnComponentError = true };
    public UiSystem Ui { get; }
    public SceneObject Root { get; }

    public UiTestKit()
    {
        Ui = UiSystem.For(World);
        Root = World.CreateObject("UI Root");
        Root.AddComponent<UiRoot>();
    }

    public SceneObject Panel(string name, SceneObject? parent = null, float alpha = 1f, int depth = 0)
    {
        var o = World.CreateObject(name, parent ?? Root);
        o.AddComponent<UIPanel>(p => { p.Alpha = alpha; p.Depth = depth; });
        return o;
    }

    /// <summary>A 200×100 button centred at <paramref name="center"/> (reference pixels); counts its clicks.</summary>
    public (UIButton Button, Func<int> Clicks) Button(string name, Vector2 center, SceneObject? parent = null, int depth = 0)
    {
        var o = World.CreateObject(name, parent ?? Root);
        o.AddComponent<UISprite>(s =>
        {
            // The anchor goes to the top left but the pivot stays in the middle, which is why
            // Position is the button's centre and not its corner.
            s.SetAnchor(UiAnchor.TopLeft, movePivot: false);
            s.Position = center;
            s.Size = new Vector2(200, 100);
            s.Depth = depth;
        });
        var b = o.AddComponent<UIButton>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Returns a function over the shared counter, so each call gives the clicks up to that
        // moment.
        return (b, () => clicks);
    }

    /// <summary>Presses in one frame and releases in the next, through the host's input.</summary>
    public void Tap(Vector2 screenPoint)
    {
        var input = World.Input;
        input.PointerPosition = screenPoint;
        input.PointerPressed = true;
        input.PointerHeld = true;
        World.Step(1f / 60f);
        // The position stays as it was, so press and release hit the same point. PointerPressed is
        // not reset here; the kit relies on the step to consume it.
        input.PointerReleased = true;
        input.PointerHeld = false;
        World.Step(1f / 60f);
    }

    public void PointerDown(Vector2 screenPoint)
    {
        World.Input.PointerPosition = screenPoint;
        World.Input.PointerPressed = true;
        World.Input.PointerHeld = true;
        World.Step(1f / 60f);
    }

    /// <summary>
    /// Leaves the button state alone, so between PointerDown and PointerUp this is a drag.
    /// </summary>
    public void PointerMove(Vector2 screenPoint)
    {
        World.Input.PointerPosition = screenPoint;
        World.Step(1f / 60f);
    }

    /// <summary>
    /// Releases at the last position set; call PointerMove first to release elsewhere.
    /// </summary>
    public void PointerUp()
    {
        World.Input.PointerReleased = true;
        World.Input.PointerHeld = false;
        World.Step(1f / 60f);
    }
}
