using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>
/// The experience bar, in a child the level label (the level shown counts from 1) and, when
/// given, the experience numbers of the level ("45 / 120"). It listens from its creation to its
/// destruction, so it also hears the load the UI manager makes when the scene starts.
/// </summary>
public sealed class ExperienceVisibility : Component
{
    private UIProgressBar? bar;
    /// <summary>The level label; the first label among the children when left empty.</summary>
    public UILabel? levelLabel;
    /// <summary>Experience into the level and the experience the level needs.</summary>
    public BarNumbers? numbers;
    private ExperienceManager? experience;

    protected override void Awake()
    {
        bar = GetComponent<UIProgressBar>();
        experience = ExperienceManager.GetInstance();
        experience.OnExperienceChanged += ExperienceManager_OnExperienceChanged;
    }

    protected override void Start() => levelLabel ??= FindLevelLabel();

    protected override void OnDestroy()
    {
        if (experience != null) experience.OnExperienceChanged -= ExperienceManager_OnExperienceChanged;
    }

    private UILabel? FindLevelLabel()
    {
        foreach (var label in GetComponentsInChildren<UILabel>(includeInactive: true))
            if (label.Owner != Owner && label.Owner.Parent != numbers?.Owner) return label;
        return null;
    }

    private void ExperienceManager_OnExperienceChanged()
    {
        if (IsDestroyed || experience == null) return;
        bar ??= GetComponent<UIProgressBar>();
        if (bar != null) bar.Value = (float)experience.sexp / experience.maxExperience;
        // A change that comes before this display started (the scene's first load) still shows the level.
        levelLabel ??= FindLevelLabel();
        if (levelLabel != null) NumberDisplay.ShowPlain(levelLabel, experience.level + 1);
        numbers?.Show(Math.Max(0, experience.sexp), experience.maxExperience);
    }
}
