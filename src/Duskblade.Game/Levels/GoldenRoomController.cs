using System.Collections;
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Enemies;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The gold mine's room: it keeps a gold-carrying monster on every point under its child
/// "Points", each one killed replaced at the same point after <see cref="delayRespawn"/>
/// seconds, and counts the gold they carried. When the tally reaches <see cref="goldGoal"/> the
/// replacing stops (even of monsters already on their way), the chests open, and three seconds
/// later the game freezes under the "CongratsGoldMining" window with the gold collected. The
/// monsters' own gold goes to the wallet as any enemy's; the tally is only shown.
/// </summary>
public sealed class GoldenRoomController : Component
{
    public const string MobFolder = "PackedMobs/";
    public const string PointsName = "Points";
    public const string ChestTag = "Chest";
    public const string CongratsTag = "CongratsGoldMining";
    public const int MobGold = 300;
    public const float CongratsDelaySeconds = 3f;
    public static readonly Vector3 HeroineStart = new(-9, 0, 0);

    public float delayRespawn = 2f;
    public int goldGoal = 30;
    public string[] _numMobs = [];
    public int _random;
    public int gold;
    public bool spawn = true;
    public SceneObject? player, mainCamera;
    public SceneObject? _level;
    public LevelController? _levelController;
    public EnemyContext? enemyContex;

    /// <summary>The monsters' strength before the room scales it; null keeps the templates' own.</summary>
    public ZombieBaseStats? mobBase;

    /// <summary>The window is up: the room is done.</summary>
    public bool IsFinished { get; private set; }

    public float Rate => _levelController?.rate ?? 1f;

    protected override void Start()
    {
        _level = World.FindWithTag(LevelController.LevelTag);
        _levelController = _level?.GetComponent<LevelController>();
        InitPlayer();
        var points = Owner.FindChild(PointsName);
        if (points == null)
        {
            Log.Error($"Golden room '{Owner.Name}' has no \"{PointsName}\" child; no monster comes");
            return;
        }
        foreach (var point in points.Children.ToList()) SpawnMob(point);
    }

    public void InitPlayer()
    {
        player = World.FindWithTag(LevelController.PlayerTag);
        mainCamera = World.FindWithTag("MainCamera");
        var turn = MathUtil.Euler(0, 90, 0);
        if (player != null)
        {
            player.Position = HeroineStart;
            player.Rotation = turn;
        }
        if (mainCamera != null) mainCamera.Rotation = turn;
    }

    public void SpawnMob(SceneObject point)
    {
        if (_numMobs.Length == 0)
        {
            Log.Error($"Golden room '{Owner.Name}' has no monster templates");
            return;
        }
        _random = World.Random.Next(_numMobs.Length);
        var mob = World.Spawn(MobFolder + _numMobs[_random], parent: point);
        if (mob == null) return;
        var agent = mob.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = false;
        mob.LocalPosition = Vector3.Zero;
        mob.LocalRotation = MathUtil.Euler(0, World.Random.Next(0, 360), 0);
        if (agent != null) agent.Enabled = true;
        enemyContex = mob.GetComponent<EnemyContext>();
        if (enemyContex == null) return;
        enemyContex.OnDied.AddListener(OnMobDied);
        mobBase?.ApplyTo(enemyContex);
        float rate = Rate;
        enemyContex.pAttack = GameMath.RoundToInt(rate * enemyContex.pAttack * 2f);
        enemyContex.maxHealth = GameMath.RoundToInt(rate * enemyContex.health * 1.5f);
        enemyContex.health = enemyContex.maxHealth;
        enemyContex.gold = MobGold;
    }

    public void OnMobDied(EnemyContext enemy)
    {
        if (!spawn) return;
        var point = enemy.Owner.Parent;
        if (point != null) StartSequence(Spawn(point));
        gold = GameMath.AddClamped(gold, GameMath.RoundToInt(Rate * enemy.gold));
        if (Log.IsListening)
        {
            var line = new LineWriter(stackalloc char[48]);
            line.Add(gold);
            line.Add(" from ");
            line.Add(goldGoal);
            Log.Info(line.Text);
        }
        if (gold >= goldGoal) FinishLevel();
    }

    /// <summary>The delayed replacement at <paramref name="point"/>; none once the room is done.</summary>
    public IEnumerator Spawn(SceneObject point)
    {
        yield return new WaitGameSeconds(delayRespawn);
        if (spawn && !point.IsDestroyed) SpawnMob(point);
    }

    public void FinishLevel()
    {
        spawn = false;
        OpenChests();
        StartSequence(ShowCongrats());
    }

    /// <summary>Every chest throws its sparkle and plays its lid's opening.</summary>
    public void OpenChests()
    {
        foreach (var chest in World.FindAllWithTag(ChestTag))
        {
            chest.GetComponentInChildren<ParticleLoop>()?.Play();
            chest.GetComponentInChildren<UITweener>()?.PlayForward();
        }
    }

    public IEnumerator ShowCongrats()
    {
        yield return new WaitGameSeconds(CongratsDelaySeconds);
        World.Time.TimeScale = 0f;
        IsFinished = true;
        var o = World.FindWithTag(CongratsTag);
        if (o == null)
        {
            Log.Error("The golden room has no window tagged \"" + CongratsTag + "\"");
            yield break;
        }
        o.GetComponent<UIWindow>()?.ShowAlternative();
        var label = o.GetComponentInChildren<UILabel>(includeInactive: true);
        if (label != null) label.Text = AllStrings.GetShortValue(gold);
    }
}
