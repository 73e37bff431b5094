using System.Numerics;
using Duskblade.Engine.Events;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Ui;

public enum UiTweenCurve { Linear, EaseInOut }

public enum UiTweenStyle
{
    /// <summary>Plays to the end, stops (the component disables itself) and raises OnFinished.</summary>
    Once,

    /// <summary>Starts over at the end, forever.</summary>
    Loop,

    /// <summary>Goes back and forth, forever.</summary>
    PingPong,
}

/// <summary>
/// Moves a value from <see cref="UITweener{T}.From"/> to <see cref="UITweener{T}.To"/> over
/// <see cref="Duration"/> seconds, in Update. A tween plays while it is enabled: adding one plays
/// it at once unless it is added disabled. <see cref="PlayForward"/> and <see cref="PlayReverse"/>
/// go on from where it stands; <see cref="ResetToBeginning"/> goes back to the start of the current
/// direction. At the end (0 when playing backward) a <see cref="UiTweenStyle.Once"/> tween
/// disables itself and raises <see cref="OnFinished"/> once. With <see cref="IgnoreTimeScale"/>
/// (the default, as for all UI) it runs on real time, so it moves while the game is paused;
/// otherwise on game time, or on the fixed steps with <see cref="OnFixedSteps"/>.
/// </summary>
public abstract class UITweener : Component
{
    private float factor;
    private float delayLeft;
    private bool forward = true;
    private bool begun;

    public SceneEvent OnFinished { get; } = new();

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public UiTweenCurve Curve { get; set; } = UiTweenCurve.Linear;
    public UiTweenStyle Style { get; set; } = UiTweenStyle.Once;
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>How far along the tween is, 0..1 (before the curve).</summary>
    public float Factor => factor;

    public bool IsPlayingForward => forward;

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool playForward)
    {
        if (forward != playForward || !Enabled) begun = false;
        forward = playForward;
        Enabled = true;
    }

    private bool AtStart(bool playForward) => playForward ? factor <= 0f : factor >= 1f;

    /// <summary>Back to the beginning of the current direction, shown at once.</summary>
    public void ResetToBeginning()
    {
        factor = forward ? 0f : 1f;
        begun = false;
        Sample(factor);
    }

    /// <summary>Jumps to a point 0..1 and shows it.</summary>
    public void Sample(float at)
    {
        factor = MathUtil.Clamp01(at);
        float t = Curve == UiTweenCurve.EaseInOut ? factor * factor * (3f - 2f * factor) : factor;
        Apply(t);
    }

    /// <summary>
    /// Steps in FixedUpdate by the fixed step (game time) instead of in Update: for a tween that
    /// moves what the physics meets, such as a sliding door, so it stands in the same place in
    /// each step at any frame rate.
    /// </summary>
    public bool OnFixedSteps { get; set; }

    protected internal override void Update()
    {
        if (!OnFixedSteps) Advance(IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.FrameDeltaTime);
    }

    protected internal override void FixedUpdate()
    {
        if (OnFixedSteps) Advance(World.Time.FixedDeltaTime);
    }

    private void Advance(float dt)
    {
        if (!begun)
        {
            // The delay holds back a run that starts from its beginning, not one picked up halfway.
            begun = true;
            delayLeft = AtStart(forward) ? Delay : 0f;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float step = Duration > 0f ? dt / Duration : 1f;
        float next = factor + (forward ? step : -step);
        bool ended = forward ? next >= 1f : next <= 0f;
        if (!ended)
        {
            Sample(next);
            return;
        }
        switch (Style)
        {
            case UiTweenStyle.Loop:
                Sample(forward ? next - MathF.Floor(next) : next - MathF.Floor(next));
                return;
            case UiTweenStyle.PingPong:
                forward = !forward;
                Sample(forward ? -next : 2f - next);
                return;
            default:
                Sample(forward ? 1f : 0f);
                begun = false;
                Enabled = false;
                OnFinished.Invoke();
                return;
        }
    }

    /// <summary>Shows the value at <paramref name="t"/> (0 = From, 1 = To, after the curve).</summary>
    protected abstract void Apply(float t);
}

/// <summary>A tween of one kind of value.</summary>
public abstract class UITweener<T> : UITweener
{
    public T From { get; set; } = default!;
    public T To { get; set; } = default!;

    /// <summary>The value shown now.</summary>
    public abstract T Value { get; set; }

    protected sealed override void Apply(float t) => Value = Lerp(From, To, t);
    protected abstract T Lerp(T a, T b, float t);
}

/// <summary>Fades the panel on its object, or else its widget. From 0 to 1 unless told.</summary>
public sealed class TweenAlpha : UITweener<float>
{
    public TweenAlpha() { From = 0f; To = 1f; }

    public override float Value
    {
        get => GetComponent<UIPanel>()?.Alpha ?? GetComponent<UiWidget>()?.Alpha ?? 1f;
        set
        {
            var p = GetComponent<UIPanel>();
            if (p != null) { p.Alpha = value; return; }
            var w = GetComponent<UiWidget>();
            if (w != null) w.Alpha = value;
        }
    }

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Changes the colour of the widget on its object.</summary>
public sealed class TweenColor : UITweener<Rgba>
{
    public TweenColor() { From = Rgba.White; To = Rgba.White; }

    public override Rgba Value
    {
        get => GetComponent<UiWidget>()?.Color ?? Rgba.White;
        set { var w = GetComponent<UiWidget>(); if (w != null) w.Color = value; }
    }

    protected override Rgba Lerp(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);
}

/// <summary>
/// Moves a UI rectangle's position (X, Y in reference pixels) or, on an object without one (a
/// camera), the object's local position.
/// </summary>
public sealed class TweenPosition : UITweener<Vector3>
{
    public override Vector3 Value
    {
        get
        {
            var r = GetComponent<UIRect>();
            return r != null ? new Vector3(r.Position, 0) : Owner.LocalPosition;
        }
        set
        {
            var r = GetComponent<UIRect>();
            if (r != null) r.Position = new Vector2(value.X, value.Y);
            else Owner.LocalPosition = value;
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>
/// Turns by Euler angles in degrees, each angle moving straight from From to To (so 350 → 370
/// turns 20 degrees). A UI rectangle takes the Z angle as its drawing rotation; any other object
/// its local rotation.
/// </summary>
public sealed class TweenRotation : UITweener<Vector3>
{
    public override Vector3 Value
    {
        get
        {
            var r = GetComponent<UIRect>();
            return r != null ? new Vector3(0, 0, r.Rotation) : Owner.LocalEulerAngles;
        }
        set
        {
            var r = GetComponent<UIRect>();
            if (r != null) r.Rotation = value.Z;
            else Owner.LocalRotation = MathUtil.Euler(value);
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>Scales a UI rectangle (X, Y) or, on an object without one, the object's local scale.</summary>
public sealed class TweenScale : UITweener<Vector3>
{
    public TweenScale() { From = Vector3.One; To = Vector3.One; }

    public override Vector3 Value
    {
        get
        {
            var r = GetComponent<UIRect>();
            return r != null ? new Vector3(r.Scale, 1) : Owner.LocalScale;
        }
        set
        {
            var r = GetComponent<UIRect>();
            if (r != null) r.Scale = new Vector2(value.X, value.Y);
            else Owner.LocalScale = value;
        }
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
