/*
 * Plays one timed animation off a single clock, age: the experience manager's level-up event
 * writes the label and zeroes the clock, then LateUpdate advances it to Duration and switches both
 * widgets off; a level-up midway restarts it.
 */
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>A gold flash over the screen and "Level N!" in its middle when she reaches a new level.</summary>
public sealed class LevelUpFlash : Component
{
    public const float Duration = 1.4f;
    public const float FontSize = 64f;

    public UISprite? flash;
    public UILabel? label;

    private ExperienceManager? experience;
    /// <summary>
    /// Starts at Duration, which counts as finished, so nothing shows before the first level-up.
    /// </summary>
    private float age = Duration;

    public bool Showing => age < Duration;

    protected override void Awake()
    {
        if (flash != null) flash.Enabled = false;
        if (label != null) label.Enabled = false;
        label?.Reserve(24); // "Level N!", written in place at the level-up
        experience = ExperienceManager.GetInstance();
        experience.OnLevelUp += Show;
    }

    protected override void OnDestroy()
    {
        // Otherwise the manager's event would keep this destroyed component referenced and go on
        // calling it.
        if (experience != null) experience.OnLevelUp -= Show;
    }

    private void Show()
    {
        if (IsDestroyed || experience == null) return;
        age = 0f;
        // The manager still holds the old level while it tells of the new one.
        if (label != null)
        {
            Span<char> chars = stackalloc char[24];
            "Level ".CopyTo(chars);
            (experience.tmpLvl + 1).TryFormat(chars[6..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
            // With tmpLvl 4, digits is 1: '!' lands at index 7 and the slice holds 8 characters,
            // "Level 5!".
            chars[6 + digits] = '!';
            label.SetText(chars[..(7 + digits)]);
            label.Enabled = true;
        }
        if (flash != null) flash.Enabled = true;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (!Showing) return;
        // Unscaled, so slowed or stopped game time does not stretch the animation.
        age += World.Time.UnscaledDeltaTime;
        if (Showing) Apply();
        else
        {
            if (flash != null) flash.Enabled = false;
            if (label != null) label.Enabled = false;
        }
    }

    private void Apply()
    {
        float t = age / Duration;
        // Falls from 0.45 to 0 at t = 0.4 (0.56 s).
        if (flash != null) flash.Alpha = 0.45f * MathF.Max(0f, 1f - t * 2.5f);
        if (label != null)
        {
            // Opaque until t = 0.7 (0.98 s), then fades linearly towards 0.
            label.Alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
            // Shrinks from 80 to 64 by t = 0.25 (0.35 s).
            label.FontSize = FontSize * (1f + 0.25f * MathF.Max(0f, 1f - t * 4f));
        }
    }
}
