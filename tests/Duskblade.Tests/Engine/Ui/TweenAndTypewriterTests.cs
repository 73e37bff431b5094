/*
 * Checks tweens and the typewriter effect as the world's time moves on. Two helpers build a scene
 * and return it with a counter of OnFinished calls; the tests then advance time in steps of 0.05
 * seconds and compare the value reached with elapsed time over duration. Ranges are used halfway,
 * where a frame more or less may count, and exact values at the ends. Setting TimeScale to zero
 * separates effects that run on real time from those that follow game time.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

public class TweenAndTypewriterTests
{
    private static (UiTestKit Kit, TweenAlpha Tween, UIPanel Panel, Func<int> Finished) Fade(bool ignoreTimeScale)
    {
        var kit = new UiTestKit();
        var panel = kit.Panel("fader", alpha: 0f);
        var tween = panel.AddComponent<TweenAlpha>(t =>
        {
            t.Duration = 0.5f;
            t.IgnoreTimeScale = ignoreTimeScale;
            // Kept off so that the step below does not start the fade; each test starts it with
            // PlayForward.
            t.Enabled = false;
        });
        int finished = 0;
        tween.OnFinished.AddListener(() => finished++);
        kit.World.Step(1f / 60f);
        // The counter is handed out as a function because the tests need its value at the time
        // they ask, not a copy from now.
        return (kit, tween, panel.GetComponent<UIPanel>()!, () => finished);
    }

    [Fact]
    public void A_real_time_tween_reaches_its_end_while_game_time_is_stopped_and_finishes_once()
    {
        var (kit, tween, panel, finished) = Fade(ignoreTimeScale: true);
        kit.World.Time.TimeScale = 0f;
        tween.PlayForward();

        // 0.25 of 0.5 seconds is half the way, although the time scale is zero.
        kit.World.StepSeconds(0.25f, 0.05f);
        Assert.InRange(panel.Alpha, 0.45f, 0.55f);
        Assert.Equal(0, finished());

        // Runs past the end on purpose: the value has to stop at exactly 1, and the tween switches
        // itself off so that it cannot finish again.
        kit.World.StepSeconds(0.5f, 0.05f);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(1, finished());
        Assert.False(tween.Enabled);

        kit.World.StepFrames(10);
        Assert.Equal(1, finished());
    }

    [Fact]
    public void A_game_time_tween_stands_still_while_the_time_scale_is_zero()
    {
        var (kit, tween, panel, finished) = Fade(ignoreTimeScale: false);
        tween.PlayForward();
        kit.World.StepSeconds(0.2f, 0.05f);
        float reached = panel.Alpha;
        Assert.InRange(reached, 0.35f, 0.45f);

        kit.World.Time.TimeScale = 0f;
        kit.World.StepSeconds(2f, 0.05f);
        // Exactly equal, with no tolerance: two seconds of stopped game time must not move the
        // value at all.
        Assert.Equal(reached, panel.Alpha);
        Assert.Equal(0, finished());

        kit.World.Time.TimeScale = 1f;
        kit.World.StepSeconds(0.5f, 0.05f);
        Assert.Equal((1f, 1), (panel.Alpha, finished()));
    }

    [Fact]
    public void PlayReverse_goes_back_from_where_it_stands_and_finishes_at_the_start()
    {
        var (kit, tween, panel, finished) = Fade(ignoreTimeScale: true);
        tween.PlayForward();
        kit.World.StepSeconds(0.5f, 0.05f);
        Assert.Equal(1, finished());

        tween.PlayReverse();
        kit.World.StepSeconds(0.1f, 0.05f);
        // Going back from 1 for 0.1 of 0.5 seconds gives 1 - 0.2 = 0.8.
        Assert.InRange(panel.Alpha, 0.75f, 0.85f);
        kit.World.StepSeconds(0.5f, 0.05f);
        // The count is 2 because reaching the start in reverse also raises OnFinished.
        Assert.Equal((0f, 2), (panel.Alpha, finished()));

        tween.PlayForward();
        kit.World.StepSeconds(0.1f, 0.05f);
        // Takes effect at once, without a step, and also while the tween is running.
        tween.ResetToBeginning();
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void Delay_and_ease_in_out_shape_the_run()
    {
        var kit = new UiTestKit();
        var o = kit.World.CreateObject("box", kit.Root);
        var sprite = o.AddComponent<UISprite>();
        var tween = o.AddComponent<TweenPosition>(t =>
        {
            t.From = Vector3.Zero;
            t.To = new Vector3(100, 0, 0);
            t.Duration = 1f;
            t.Delay = 0.5f;
            t.Curve = UiTweenCurve.EaseInOut;
        });
        // Uses up just the delay, so the sprite must still be at its start.
        kit.World.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0f, sprite.Position.X, 3);
        kit.World.StepSeconds(0.25f, 0.05f); // a quarter of the way: eased well below 25
        Assert.InRange(sprite.Position.X, 10f, 20f);
        kit.World.StepSeconds(0.25f, 0.05f);
        // Half of the duration has passed after the delay. The ease is symmetrical, so the middle
        // is again exactly half of 100.
        Assert.Equal(50f, sprite.Position.X, 1);
    }

    [Fact]
    public void Colour_scale_and_rotation_tweens_reach_their_targets()
    {
        var kit = new UiTestKit();
        var o = kit.World.CreateObject("star", kit.Root);
        var sprite = o.AddComponent<UISprite>();
        o.AddComponent<TweenColor>(t => { t.From = Rgba.White; t.To = Rgba.Red; t.Duration = 0.2f; });
        o.AddComponent<TweenScale>(t => { t.From = Vector3.Zero; t.To = new Vector3(2, 2, 1); t.Duration = 0.2f; });
        o.AddComponent<TweenRotation>(t => { t.To = new Vector3(0, 0, 90); t.Duration = 0.2f; });
        // This object has no widget, so the position tween moves its LocalPosition; on an object
        // with a widget it moves the widget's Position.
        var camera = kit.World.CreateObject("camera");
        camera.AddComponent<TweenPosition>(t => { t.To = new Vector3(1, 2, 3); t.Duration = 0.2f; });
        kit.World.StepSeconds(0.3f, 0.05f);

        Assert.Equal(Rgba.Red, sprite.Color);
        Assert.Equal(new Vector2(2, 2), sprite.Scale);
        Assert.Equal(90f, sprite.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), camera.LocalPosition);
    }

    private static (UiTestKit, UILabel, TypewriterEffect, Func<int>) Typewriter(string text)
    {
        var kit = new UiTestKit();
        var o = kit.World.CreateObject("phrase", kit.Root);
        var label = o.AddComponent<UILabel>(l => l.Text = text);
        // At 10 characters per second each takes 0.1 seconds. The label already has its text when
        // the effect is added.
        var tw = o.AddComponent<TypewriterEffect>(t => t.CharactersPerSecond = 10);
        int finished = 0;
        tw.OnFinished.AddListener(() => finished++);
        return (kit, label, tw, () => finished);
    }

    [Fact]
    public void Typewriter_reveals_letters_on_real_time_and_finishes_once()
    {
        var (kit, label, tw, finished) = Typewriter("Hello there");
        kit.World.Time.TimeScale = 0f;
        // Nothing has been stepped yet: adding the effect is enough to hide the text, so it never
        // shows in full for a frame.
        Assert.Equal("", label.ShownText);
        kit.World.StepSeconds(0.5f, 0.05f);
        Assert.Equal("Hello", label.ShownText);
        Assert.True(tw.IsActive);

        // "Hello there" has 11 characters and needs 1.1 seconds; 1.5 have now passed.
        kit.World.StepSeconds(1f, 0.05f);
        Assert.Equal("Hello there", label.ShownText);
        Assert.False(tw.IsActive);
        Assert.Equal(1, finished());
        kit.World.StepFrames(5);
        Assert.Equal(1, finished());
    }

    [Fact]
    public void Typewriter_Finish_shows_everything_at_once_and_a_new_text_starts_over()
    {
        var (kit, label, tw, finished) = Typewriter("A long phrase");
        kit.World.StepSeconds(0.2f, 0.05f);
        tw.Finish();
        Assert.Equal(("A long phrase", false, 1), (label.ShownText, tw.IsActive, finished()));
        // Finishing again is harmless: with nothing left to reveal, OnFinished is not raised a
        // second time.
        tw.Finish();
        Assert.Equal(1, finished());

        label.Text = "Next";
        // The effect notices the changed text during a step. 0.05 seconds is only half a
        // character, so nothing shows yet.
        kit.World.Step(0.05f);
        Assert.True(tw.IsActive);
        Assert.Equal("", label.ShownText);
        kit.World.StepSeconds(0.5f, 0.05f);
        Assert.Equal(("Next", 2), (label.ShownText, finished()));
    }
}
