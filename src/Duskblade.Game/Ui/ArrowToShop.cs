using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;

namespace Duskblade.Game.Ui;

/// <summary>
/// The arrow that points to the shop once per installation, after the first location was
/// completed: it slides 150 units to the left and stays until the player follows it.
/// </summary>
public sealed class ArrowToShop : Component
{
    public const string LevelCompleteTag = "LevelComplete";
    public const float Slide = 150f;

    public TweenPosition? tween;
    public SceneObject? child;
    private ILocationCompletedSource? source;

    protected override void Start()
    {
        tween ??= GetComponent<TweenPosition>();
        if (World.Settings.HasKey(SaveKeys.ArrayWasShown)) return;
        source = World.FindWithTag(LevelCompleteTag)?.GetComponent<ILocationCompletedSource>();
        source?.LocationCompleted.AddListener(ShowArrow);
    }

    protected override void OnDestroy() => source?.LocationCompleted.RemoveListener(ShowArrow);

    public void ShowArrow()
    {
        World.Settings.SetInt(SaveKeys.ArrayWasShown, 1);
        // Shown once: a second completion in the same scene does not start the slide again.
        source?.LocationCompleted.RemoveListener(ShowArrow);
        source = null;
        child = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        child?.SetActive(true);
        if (tween == null) return;
        var here = tween.Value;
        tween.From = here;
        tween.To = here - new Vector3(Slide, 0, 0);
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    public void HideArrow()
    {
        if (tween != null) tween.Enabled = false;
        child?.SetActive(false);
    }
}
