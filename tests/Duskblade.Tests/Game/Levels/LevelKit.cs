using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Templates;

namespace Duskblade.Tests.Game.Levels;

/// <summary>
/// A small location built the way a location scene is: the level object first (named by its
/// number), the rooms, the heroine as the game builds her, a camera and a stick, then whatever
/// the test adds; everything wakes together when <see cref="Build{T}"/> returns.
/// </summary>
public sealed class LevelKit : IDisposable
{
    public const float Dt = 1f / 60f;

    public LevelKit()
    {
        Game = new GameFixture();
        FightTemplates.Register(World);
        LevelTemplates.Register(World);
        var floor = World.CreateObject("Floor", new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        World.GetOrAddSystem<NavigationSystem>().Build(new Bounds(new Vector3(0, 1, 0), new Vector3(25, 2, 25)));
    }

    public GameFixture Game { get; }
    public Duskblade.Engine.Storage.MemorySettingsStore Store => Game.Store;
    public World World => Game.World;
    public PlayerController Heroine { get; private set; } = null!;
    public SceneObject? StartRoom { get; private set; }
    public SceneObject? FinishRoom { get; private set; }
    public UIJoystick Stick { get; private set; } = null!;
    public PlayerCharacteristics Stats => PlayerCharacteristics.Instance(Game.Services);

    /// <summary>Builds the location with a level of kind T; <paramref name="more"/> adds the scene's other objects after the heroine.</summary>
    public T Build<T>(string name = "1", Action<T>? setUp = null, Action<LevelKit, T>? more = null,
        Vector3? start = null, Vector3? finish = null, bool gameUI = false) where T : LevelController, new()
    {
        T level;
        using (World.BeginBuild())
        {
            var levelObject = World.CreateObject(name);
            levelObject.Tag = "Level";
            level = levelObject.AddComponent<T>(l =>
            {
                if (!gameUI) l.gameUITemplate = null;
                setUp?.Invoke(l);
            });
            StartRoom = Room("Start Room", "StartRoom", start ?? new Vector3(-6, 0, -6));
            if (finish.HasValue) FinishRoom = Room("Finish Room", "FinishRoom", finish.Value);
            var camera = World.CreateObject("Main Camera", new Vector3(0, 8, -10));
            camera.Tag = "MainCamera";
            Stick = World.CreateObject("Stick").AddComponent<UIJoystick>();
            var heroine = HeroineTemplate.Build(World);
            Heroine = heroine.GetComponent<PlayerController>()!;
            if (!gameUI) Heroine.joystick = Stick;
            more?.Invoke(this, level);
        }
        return level;
    }

    private SceneObject Room(string name, string tag, Vector3 at)
    {
        var room = World.CreateObject(name, at);
        room.Tag = tag;
        return room;
    }

    /// <summary>A trigger volume on its own object, stored inactive, carrying a step.</summary>
    public T StepObject<T>(string name, Vector3 at, Action<T>? setUp = null, bool active = false) where T : BaseLevelScript, new()
    {
        var o = World.CreateObject(name, at);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2, 2, 2); b.Center = new Vector3(0, 1, 0); });
        var step = o.AddComponent<T>(setUp);
        o.SetActive(active);
        return step;
    }

    /// <summary>A body on a layer that can be pushed around by hand (an ally, an enemy, something on the heroine's layer).</summary>
    public SceneObject Walker(string name, Vector3 at, int layer)
    {
        var o = World.CreateObject(name, at);
        o.Layer = layer;
        o.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.6f; c.Radius = 0.3f; });
        return o;
    }

    public EnemyContext Zombie(Vector3 at, string template = FightTemplates.Zombie1) =>
        World.Spawn(template, at)!.GetComponent<EnemyContext>()!;

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);
    public void Seconds(float s) => World.StepSeconds(s, Dt);

    /// <summary>Teleports the heroine (her body follows at the next physics step).</summary>
    public void Put(SceneObject o, Vector3 at) => o.Position = at;

    public void Dispose() => Game.Dispose();
}

/// <summary>A level with no kind of its own: nothing prepared for the heroine, steps started by the test.</summary>
public sealed class PlainLevel : LevelController
{
    public int preparations, respawns;
    public override void InitPlayer() => preparations++;
    public override void RespawnLevel() => respawns++;
}

/// <summary>A step that stays running until the test completes it.</summary>
public sealed class HeldStep : BaseLevelScript
{
    public int inits;
    public override void Init() => inits++;
    public void Finish() => OnScriptComplited.Invoke();
}
