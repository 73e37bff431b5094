using Duskblade.Engine.Logging;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// A step that plays the colour tween of its own object (stored switched off) and is done when
/// the tween has finished; the tween is then removed. The step listens to the tween itself.
/// </summary>
public sealed class LevelTween : BaseLevelScript
{
    private TweenColor? tween;
    private bool playing;

    protected override void Start() => FindTween();

    private void FindTween()
    {
        if (tween != null) return;
        tween = GetComponent<TweenColor>();
        tween?.OnFinished.AddListener(OnTweenFinished);
    }

    public override void Init()
    {
        FindTween();
        if (tween == null)
        {
            Log.Error($"Tween step '{Owner.Name}' has no colour tween; the step is skipped");
            OnScriptComplited.Invoke();
            return;
        }
        playing = true;
        tween.Enabled = true;
    }

    public void OnTweenFinished()
    {
        // A finish before the step's turn (a tween stored playing) must not move the level on.
        if (!playing) return;
        playing = false;
        OnScriptComplited.Invoke();
        if (tween != null) World.Destroy(tween);
    }
}
