/*
 * Sets up a small fight for a test: a world with a floor, a navigation grid, the spawn templates
 * and, if asked for, a level and a coin wallet. The constructor prepares the ground; a test then
 * places a heroine, allies or zombies and moves time on with Step or Seconds, in frames of a
 * sixtieth of a second. What is placed lives in the one World of the GameFixture, and the heroine
 * is published there for the zombies to find. Dispose closes the fixture's scope, so tests hold
 * the kit in a using.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;

namespace Duskblade.Tests.Game.Enemies;

/// <summary>A floor with a navigation grid, the fight's templates, and helpers to place a heroine, allies and zombies.</summary>
public sealed class FightKit : IDisposable
{
    public const float Dt = 1f / 60f;

    public FightKit(bool withLevel = true, bool withWallet = true)
    {
        Game = new GameFixture();
        FightTemplates.Register(World);
        var floor = World.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0, the height at which
        // the tests place characters.
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        World.GetOrAddSystem<NavigationSystem>().Build(new Bounds(new Vector3(0, 1, 0), new Vector3(20, 2, 20)));
        if (withLevel) Level = Game.AddLevel(3f);
        if (withWallet)
        {
            var ui = World.CreateObject("UI Root");
            ui.Tag = "UIManager";
            Wallet = ui.AddComponent<CoinsGoldManager>();
        }
    }

    public GameFixture Game { get; }
    public World World => Game.World;
    public TestLevel? Level { get; }
    public CoinsGoldManager? Wallet { get; }
    /// <summary>
    /// Null until AddHeroine has run; a further call replaces the reference but leaves the earlier
    /// object in the world.
    /// </summary>
    public PlayerController? Heroine { get; private set; }

    /// <summary>The heroine: tagged "Player" on her layer, a body and a capsule, published to the enemies.</summary>
    public PlayerController AddHeroine(Vector3 at)
    {
        var o = World.CreateObject("Heroine", at);
        o.Tag = "Player";
        o.Layer = Layers.Player;
        o.AddComponent<Rigidbody>(r => r.Constraints = RigidbodyConstraints.FreezeRotation);
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.3f; });
        Heroine = o.AddComponent<PlayerController>();
        EnemyContext.SetPlayer(World, o);
        return Heroine;
    }

    /// <summary>A character on the layer "Ally" (or any layer given), moved by hand.</summary>
    public Character AddCharacter(Vector3 at, int layer = Layers.Ally, string name = "Ally")
    {
        var o = World.CreateObject(name, at);
        o.Layer = layer;
        o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.6f; c.Radius = 0.3f; });
        return o.AddComponent<Character>();
    }

    public EnemyContext AddZombie(Vector3 at, Action<EnemyContext>? setUp = null, string template = FightTemplates.Zombie1)
    {
        var z = World.Spawn(template, at)!;
        var enemy = z.GetComponent<EnemyContext>()!;
        // Runs after the spawn but before another frame is stepped, so the changes are in place
        // when the zombie starts.
        setUp?.Invoke(enemy);
        return enemy;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);
    public void Seconds(float s) => World.StepSeconds(s, Dt);

    public void Dispose() => Game.Dispose();
}

/// <summary>A stand-in ally: counts the blows it takes.</summary>
public sealed class Character : Component, IAllyTarget
{
    public readonly List<int> blows = new();
    public void ApplayDamage(int damage) => blows.Add(damage);
}
