using Duskblade.Engine.Objects;

namespace Duskblade.Game.Ui;

// The few things the economy needs of windows and widgets. The window system and the widget kit
// provide them; tests use plain stand-ins. Each is found on the scene's objects by an ordinary
// component search, so a window's first label is the first ITextLabel in its object tree.

/// <summary>A window the game can open and close with the window system's fades.</summary>
public interface IWindow
{
    SceneObject Owner { get; }
    void ShowAlternative();
    void HideAlternative();
}

/// <summary>A text label.</summary>
public interface ITextLabel
{
    SceneObject Owner { get; }
    string Text { get; set; }
}

/// <summary>A button that calls its click handlers when pressed.</summary>
public interface IClickable
{
    SceneObject Owner { get; }
    bool IsActiveAndEnabled { get; }
    void AddClickListener(Action handler);
}

/// <summary>A progress bar's value, 0 to 1.</summary>
public interface IProgressValue
{
    float Value { get; }
}
