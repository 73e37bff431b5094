using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

/// <summary>How the 1280×720 reference layout is fitted to the window.</summary>
public enum UiScaleMode
{
    /// <summary>
    /// The whole 1280×720 area always fits: the scale is the smaller of width/1280 and height/720,
    /// and the reference space grows in the other direction (a wide window is wider than 1280,
    /// a tall one taller than 720), so edge anchors stay on the window's edges.
    /// </summary>
    Expand,

    /// <summary>The scale is height/720 and the reference width follows the window's shape.</summary>
    MatchHeight,
}

/// <summary>
/// The canvas a screen's UI hangs from. Objects under it lay out against the whole window in
/// reference pixels. The first enabled root decides the <see cref="UiSystem.ScaleMode"/>.
/// </summary>
public sealed class UiRoot : Component
{
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.Expand;

    protected internal override void OnEnable() => UiSystem.For(World).RegisterRoot(this);
    protected internal override void OnDisable() => UiSystem.For(World).UnregisterRoot(this);
}
