using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Templates;

namespace Duskblade.Tests.Game.Player;

/// <summary>
/// The heroine as the game builds her, standing on a floor, with a stick, a camera and
/// (optionally) the UI root's potion stock, in a game context of the test's own.
/// </summary>
internal sealed class HeroineRig : IDisposable
{
    public GameFixture Game { get; }
    public World World => Game.World;
    public PlayerController Player { get; }
    public SceneObject Heroine { get; }
    public SceneObject Camera { get; }
    public UIJoystick Stick { get; }
    public PotionsManager? Potions { get; }
    public PlayerCharacteristics Stats => PlayerCharacteristics.Instance(Game.Services);

    public HeroineRig(MemorySettingsStore? store = null, bool potions = false, Action<PlayerController>? setUp = null)
    {
        Game = new GameFixture(store);
        var floor = World.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        if (potions)
        {
            var ui = World.CreateObject("UI Root");
            ui.Tag = "UIManager";
            Potions = ui.AddComponent<PotionsManager>();
        }
        Camera = World.CreateObject("Main Camera", new Vector3(0, 6, -8));
        Camera.Tag = "MainCamera";
        Stick = World.CreateObject("Stick").AddComponent<UIJoystick>();
        Heroine = HeroineTemplate.Build(World);
        Player = Heroine.GetComponent<PlayerController>()!;
        Player.joystick = Stick;
        setUp?.Invoke(Player);
        // Start-up, then the load sequence's short wait.
        World.StepFrames(2);
    }

    /// <summary>Turns the camera to a yaw (0 looks along +Z, 90 along +X), tilted down by <paramref name="pitch"/>.</summary>
    public void TurnCamera(float yaw, float pitch = 30f) => Camera.Rotation = MathUtil.Euler(pitch, yaw, 0);

    public void Hold(Vector2 stick) => World.Input.Stick = stick;

    /// <summary>An enemy standing at a point: a capsule on the enemy layer.</summary>
    public TestEnemy Enemy(Vector3 feet, int health = 50, string name = "Zombie", bool twoVolumes = false)
    {
        var o = World.CreateObject(name, feet);
        o.Layer = Layers.Enemy;
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.35f; });
        if (twoVolumes) o.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0, 1.6f, 0); c.Radius = 0.25f; });
        return o.AddComponent<TestEnemy>(e => { e.maxHealth = health; e.health = health; e.icon = name + "_portrait"; });
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// A bare enemy: takes the heroine's damage, dies at 0 (switching itself off, so later blows are
/// ignored) and raises its death once.
/// </summary>
internal sealed class TestEnemy : EnemyContext
{
    public int hitsTaken;
    public int deaths;

    public override void ApplayDamage()
    {
        if (IsDestroyed || !Enabled) return;
        hitsTaken++;
        health -= PlayerCharacteristics.Instance().dmage;
        if (health > 0) return;
        deaths++;
        Enabled = false;
        OnDied.Invoke(this);
    }
}
