using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Levels;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Enemies;

/// <summary>
/// Watches the boss of a boss arena: at its start it makes the boss as strong as the arena's
/// rate, pays it in a fixed experience and no gold, and two seconds after the boss falls freezes
/// the game under the "CongratsBoss" window showing the experience won.
/// </summary>
public sealed class BossController : Component
{
    public const string CongratsTag = "CongratsBoss";
    public const int BossExperience = 1200;
    public const float WindowDelaySeconds = 2f;

    public EnemyContext? boss;
    public LevelController? _levelController;
    public SceneObject? _level;

    /// <summary>The window is up: the arena is won.</summary>
    public bool IsFinished { get; private set; }

    protected override void Start()
    {
        _level = World.FindWithTag(LevelController.LevelTag);
        _levelController = _level?.GetComponent<LevelController>();
        if (boss == null)
        {
            Log.Error($"Boss arena '{Owner.Name}' has no boss to watch");
            return;
        }
        boss.OnDied.AddListener(OnBossDied);
        float rate = Rate;
        boss.pAttack = GameMath.RoundToInt(rate * boss.pAttack);
        boss.maxHealth = GameMath.RoundToInt(rate * boss.health);
        boss.exp = BossExperience;
        boss.gold = 0;
        boss.health = boss.maxHealth;
    }

    public float Rate => _levelController?.rate ?? 1f;

    public void OnBossDied(EnemyContext enemy) => Invoke(OpenFinishWindow, WindowDelaySeconds);

    /// <summary>What the window shows: the boss's experience times the whole part of the rate.</summary>
    public long ShownExperience => (long)(boss?.exp ?? BossExperience) * (long)MathF.Truncate(Rate);

    public void OpenFinishWindow()
    {
        World.Time.TimeScale = 0f;
        IsFinished = true;
        var o = World.FindWithTag(CongratsTag);
        if (o == null)
        {
            Log.Error("The boss arena has no window tagged \"" + CongratsTag + "\"");
            return;
        }
        o.GetComponent<UIWindow>()?.ShowAlternative();
        var label = o.GetComponentInChildren<UILabel>(includeInactive: true);
        if (label != null) label.Text = AllStrings.GetShortValue(ShownExperience);
    }
}
