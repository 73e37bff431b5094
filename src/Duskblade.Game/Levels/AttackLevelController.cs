using System.Collections;
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Game.Enemies;
using Duskblade.Game.Locations;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;

namespace Duskblade.Game.Levels;

/// <summary>
/// A level the heroine fights through at full speed: zombies keep coming at the spawn points
/// (the objects tagged "Spawn") in waves of at most <see cref="maxZombieOnScene"/>, made stronger
/// by the location's rate and the hard-mode round, until <see cref="maxZombie"/> of them, the
/// placed ones included, are dead; then the level's steps begin. Some of the waves go for the
/// allies, and an ally's death loses the level.
/// </summary>
public class AttackLevelController : LevelController
{
    public const string ZombieFolder = "Zombies";
    public const string SpawnTag = "Spawn";
    public const float FirstTickSeconds = 2f;
    public const float TickSeconds = 4f;
    public const int HeroineSpeed = 7;

    public int maxZombie;
    public int maxZombieOnScene;
    public int currentZombies;
    public int killedZombies;
    public SceneObject?[] instaZombies = [];
    public SceneObject?[] instaAlly = [];
    public List<SceneObject> spawnPoints = new();
    public List<string> zombies = new();
    public SceneObject? tmpSpawnPoint, tmpZombie;
    public EnemyContext? tmpZombieContex;

    /// <summary>The location's zombie strength, given to every zombie before it is scaled; null keeps the templates' own.</summary>
    public ZombieBaseStats? zombieBase;

    /// <summary>Zombies spawned by the waves so far.</summary>
    public int spawnedZombies;

    /// <summary>
    /// Every this-many-th zombie of the waves goes for a frightened ally still standing instead of
    /// the heroine, so the allies need her. It comes from the spawn point farthest from that ally,
    /// which gives her the time to head it off, keeps its eyes open on the way and turns on her
    /// when she comes into its sight. 0: all go for her. At most <see cref="maxAllyHunters"/> are sent.
    /// </summary>
    public int allyHunterEvery = 3;

    /// <summary>Share of its chase speed a zombie sent after an ally goes at (she runs about as fast as a chasing zombie: one she only follows she would never catch).</summary>
    public float allyHunterPace = 0.6f;

    /// <summary>At most this many of a level's zombies go for the allies.</summary>
    public int maxAllyHunters = 3;

    /// <summary>Zombies sent after allies so far.</summary>
    public int allyHunters;

    private TimedSequence? ticking;
    private readonly List<IAlly> allies = new();
    private bool warnedNothingToSpawn;
    private Action<EnemyContext>? dieZombie;

    public override void InitPlayer() => PlayerCharacteristics.Instance().speed = HeroineSpeed;

    protected override void Start()
    {
        base.Start();
        AddListnerDieZombies();
        AddListnerDieAlly();
        zombies = World.Templates.InFolder(ZombieFolder);
        spawnPoints = World.FindAllWithTag(SpawnTag);
        ticking = StartSequence(Ticking());
        StartSequence(FillPools());
    }

    /// <summary>Copies of each zombie template (and of the dust of their deaths) kept ready in their pools.</summary>
    public int pooledZombies = 3;

    // A copy a frame from the second frame on (the first is the location's loading), so the
    // waves and their deaths later take copies from the pools instead of building new ones in
    // the middle of the fight.
    private IEnumerator FillPools()
    {
        yield return null;
        for (int n = 1; n <= pooledZombies; n++)
        {
            foreach (var template in zombies)
            {
                World.Prewarm(template, n);
                yield return null;
            }
            World.Prewarm(FightTemplates.DeathEffect, n);
            yield return null;
        }
    }

    // Counted in fixed steps: a wave comes in the same step at any frame rate.
    private static readonly WaitFixedSeconds FirstTickWait = new(FirstTickSeconds), TickWait = new(TickSeconds);

    private IEnumerator Ticking()
    {
        yield return FirstTickWait;
        while (true)
        {
            Tick();
            yield return TickWait;
        }
    }

    public bool IsSpawning => ticking is { IsRunning: true };

    public void AddListnerDieZombies()
    {
        currentZombies = 0;
        foreach (var z in instaZombies)
        {
            var enemy = z == null || z.IsDestroyed ? null : z.GetComponent<EnemyContext>();
            if (enemy == null)
            {
                Log.Error($"Attack level '{Owner.Name}': a placed zombie is missing or has no enemy context");
                continue;
            }
            currentZombies++;
            SetSettingsZombie(enemy);
        }
    }

    public void AddListnerDieAlly()
    {
        allies.Clear();
        foreach (var a in instaAlly)
        {
            var ally = a == null || a.IsDestroyed ? null : a.GetComponent<IAlly>();
            if (ally == null)
            {
                Log.Error($"Attack level '{Owner.Name}': a listed ally is missing or has no ally controller");
                continue;
            }
            allies.Add(ally);
            ally.OnAllyDied += DieAlly;
        }
    }

    /// <summary>One wave step: spawns a zombie while there is room and zombies are still to come; starts the steps once enough are dead.</summary>
    public void Tick()
    {
        // At or above the wave size nothing happens, not even the check of the kill goal.
        if (currentZombies >= maxZombieOnScene) return;
        if (killedZombies >= maxZombie)
        {
            StopSequence(ticking);
            ticking = null;
            NextScript();
            return;
        }
        if (currentZombies + killedZombies >= maxZombie) return;
        if (zombies.Count == 0 || spawnPoints.Count == 0)
        {
            if (!warnedNothingToSpawn)
                Log.Error($"Attack level '{Owner.Name}' cannot spawn: {zombies.Count} zombie templates in \"{ZombieFolder}\", {spawnPoints.Count} spawn points tagged \"{SpawnTag}\"");
            warnedNothingToSpawn = true;
            return;
        }

        var rnd = World.Random;
        string template = zombies[rnd.Next(zombies.Count)];
        tmpSpawnPoint = spawnPoints[rnd.Next(spawnPoints.Count)];
        var prey = allyHunterEvery > 0 && (spawnedZombies + 1) % allyHunterEvery == 0 && allyHunters < maxAllyHunters ? NextPrey() : null;
        if (prey != null) tmpSpawnPoint = FarthestSpawnPoint(prey.Position);
        tmpZombie = World.Spawn(template, tmpSpawnPoint.Position, tmpSpawnPoint.Rotation);
        tmpZombieContex = tmpZombie?.GetComponent<EnemyContext>();
        if (tmpZombieContex == null)
        {
            Log.Error($"Attack level '{Owner.Name}': template '{template}' gave no zombie");
            if (tmpZombie != null) World.Destroy(tmpZombie);
            return;
        }
        if (prey != null)
        {
            tmpZombieContex.SetGoal(prey);
            if (tmpZombieContex.run is EnemyRunState chase) chase.allyPace = allyHunterPace;
            allyHunters++;
        }
        else tmpZombieContex.SetGoalPlayer();
        SetSettingsZombie(tmpZombieContex);
        currentZombies++;
        spawnedZombies++;
    }

    /// <summary>
    /// The ally the next hunter goes for: the frightened allies still standing (on the layer
    /// "Ally") in turn; null when none is. One at ease from the start (the senpai) is not hunted.
    /// </summary>
    // Counted, then picked, in two passes over the array: a wave's spawn makes no list.
    private SceneObject? NextPrey()
    {
        int standing = 0;
        foreach (var a in instaAlly) if (IsPrey(a)) standing++;
        if (standing == 0) return null;
        int pick = allyHunters % standing;
        foreach (var a in instaAlly)
            if (IsPrey(a) && pick-- == 0) return a;
        return null;
    }

    private static bool IsPrey(SceneObject? a) => a is { IsDestroyed: false, ActiveInHierarchy: true, Layer: Layers.Ally }
        && a.GetComponent<AllyController>() is not { needFear: false };

    private SceneObject FarthestSpawnPoint(Vector3 from)
    {
        var best = spawnPoints[0];
        foreach (var p in spawnPoints)
            if (Vector3.DistanceSquared(p.Position, from) > Vector3.DistanceSquared(best.Position, from)) best = p;
        return best;
    }

    /// <summary>Listens to the zombie's death, gives it the location's strength and scales its attack and health by the rate and the hard-mode round.</summary>
    public void SetSettingsZombie(EnemyContext enemy)
    {
        enemy.OnDied.AddListener(dieZombie ??= DieZombie);
        zombieBase?.ApplyTo(enemy);
        int hard = MyLocationDatabase.Instance().GetCurrentHardMode();
        enemy.pAttack = ScaledAttack(enemy.pAttack, rate, hard);
        enemy.maxHealth = enemy.health = ScaledHealth(enemy.health, rate, hard);
    }

    /// <summary>k × round(rate^1.7 × attack × 0.65), k = 2 × hard − 1; held within the integers.</summary>
    public static int ScaledAttack(int pAttack, float rate, int hard) =>
        Times(HardFactor(hard), MathF.Round(MathF.Pow(rate, 1.7f) * pAttack * 0.65f, MidpointRounding.ToEven));

    /// <summary>k × round(rate × health × 0.5), k = 2 × hard − 1; held within the integers.</summary>
    public static int ScaledHealth(int health, float rate, int hard) =>
        Times(HardFactor(hard), MathF.Round(rate * health * 0.5f, MidpointRounding.ToEven));

    public static long HardFactor(int hard) => 2L * Math.Max(1, hard) - 1;

    private static int Times(long k, float rounded)
    {
        double v = (double)k * rounded;
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    public void DieZombie(EnemyContext enemy)
    {
        currentZombies--;
        killedZombies++;
    }

    public void DieAlly() => OnLevelFailed.Invoke();

    /// <summary>After the heroine's revival: the placed zombies that are left come for her again and the allies stand up.</summary>
    public override void RespawnLevel()
    {
        foreach (var z in instaZombies)
        {
            var enemy = z == null || z.IsDestroyed ? null : z.GetComponent<EnemyContext>();
            if (enemy != null && !enemy.IsDead) enemy.SetGoalPlayer();
        }
        foreach (var ally in allies) ally.Respawn();
    }

    protected override void OnDestroy()
    {
        foreach (var ally in allies) ally.OnAllyDied -= DieAlly;
        base.OnDestroy();
    }
}
