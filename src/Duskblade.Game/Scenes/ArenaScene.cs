using System.Numerics;
using Duskblade.Engine;
using Duskblade.Game.Core;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Templates;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes;

/// <summary>How the arena is set up.</summary>
public sealed class ArenaOptions
{
    public int Zombies { get; set; } = 12;
    /// <summary>The heroine plays by herself (<see cref="AutoPlayer"/>).</summary>
    public bool Autoplay { get; set; }
    /// <summary>Half the side of the square floor.</summary>
    public float HalfSize { get; set; } = 15f;
}

/// <summary>
/// The first fight ("arena"): a walled floor with a few inner walls, the heroine, zombies placed
/// around, the level object "1" (rate 3) that publishes her to them, the UI root with the wallets
/// and potions and the game's HUD, and the orbit camera.
/// </summary>
public static class ArenaScene
{
    public const string Name = "arena";

    /// <summary>Registers "arena"; the heroine plays by herself when the game context says so (--autoplay).</summary>
    public static void Register(World world)
    {
        FightTemplates.Register(world);
        HeroineTemplate.Register(world);
        world.Scenes.Register(Name, w => Build(w, new ArenaOptions { Autoplay = GameServices.Current.Autoplay }));
    }

    public static void Build(World world, ArenaOptions options)
    {
        if (!world.Templates.Contains(FightTemplates.Zombie1)) FightTemplates.Register(world);
        float h = options.HalfSize;

        var sun = world.CreateObject("Sun", new Vector3(0, 12, 0));
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>(l => { l.Color = new Rgba(0.95f, 0.9f, 0.85f); l.Intensity = 1f; });

        var floor = world.CreateObject("Floor");
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(h * 2 + 2, 0.2f, h * 2 + 2); c.Center = new Vector3(0, -0.1f, 0); });
        floor.AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Box; r.Size = new Vector3(h * 2 + 2, 0.2f, h * 2 + 2); r.Offset = new Vector3(0, -0.1f, 0);
            r.Color = new Rgba(0.3f, 0.33f, 0.28f);
        });
        var walls = new List<Bounds>();
        var stone = new Material(new Rgba(0.45f, 0.42f, 0.4f)) { Name = "Stone" };
        Wall(world, walls, "Wall North", new Vector3(0, 1.25f, h + 0.5f), new Vector3(h * 2 + 2, 2.5f, 1), stone);
        Wall(world, walls, "Wall South", new Vector3(0, 1.25f, -h - 0.5f), new Vector3(h * 2 + 2, 2.5f, 1), stone);
        Wall(world, walls, "Wall East", new Vector3(h + 0.5f, 1.25f, 0), new Vector3(1, 2.5f, h * 2), stone);
        Wall(world, walls, "Wall West", new Vector3(-h - 0.5f, 1.25f, 0), new Vector3(1, 2.5f, h * 2), stone);
        Wall(world, walls, "Wall Inner 1", new Vector3(-h * 0.4f, 1.25f, h * 0.35f), new Vector3(h * 0.8f, 2.5f, 0.8f), stone);
        Wall(world, walls, "Wall Inner 2", new Vector3(h * 0.45f, 1.25f, -h * 0.3f), new Vector3(0.8f, 2.5f, h * 0.7f), stone);
        Wall(world, walls, "Wall Inner 3", new Vector3(h * 0.2f, 1.25f, h * 0.6f), new Vector3(h * 0.5f, 2.5f, 0.8f), stone);
        world.GetOrAddSystem<NavigationSystem>().Build(new Bounds(new Vector3(0, 1.5f, 0), new Vector3(h + 1, 1.6f, h + 1)));

        // The level first: it publishes the heroine before any enemy starts.
        var level = world.CreateObject("1");
        level.Tag = "Level";
        level.AddComponent<ArenaLevel>();

        var start = world.CreateObject("Start Room", new Vector3(0, 0, -h * 0.6f));
        start.Tag = "StartRoom";

        var heroine = HeroineTemplate.Build(world);
        heroine.Position = start.Position;
        if (options.Autoplay) heroine.AddComponent<AutoPlayer>();

        // The camera orbits a point at the heroine's chest and comes in front of the walls.
        var pivot = world.CreateObject("CameraTarget", new Vector3(0, CameraHeight, 0), heroine);
        var camera = world.CreateObject("Main Camera", pivot.Position - Vector3.UnitZ * CameraDistance);
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var orbit = camera.AddComponent<CameraNew>(c =>
        {
            c.Target = pivot;
            c.Distance = CameraDistance;
            c.RayTrace = new TraceInfo { CollisionMask = LayerMask.Of(Layers.Default) };
        });

        BuildUi(world, heroine, orbit);

        var rnd = world.Random;
        for (int i = 0; i < options.Zombies; i++)
        {
            Vector3 at = default;
            for (int tries = 0; tries < 50; tries++)
            {
                at = new Vector3((rnd.NextSingle() * 2 - 1) * (h - 1.5f), 0, (rnd.NextSingle() * 2 - 1) * (h - 1.5f));
                if (Vector3.Distance(at, heroine.Position) > 6f && Clear(walls, at)) break;
            }
            var z = world.Spawn(FightTemplates.Zombies[i % FightTemplates.Zombies.Length], at);
            if (z != null) z.Rotation = MathUtil.Euler(0, rnd.NextSingle() * 360f, 0);
        }
    }

    /// <summary>No wall stands within a metre of where a zombie would be put.</summary>
    private static bool Clear(List<Bounds> walls, Vector3 at)
    {
        foreach (var b in walls)
            if (b.Expanded(1f).Contains(new Vector3(at.X, b.Center.Y, at.Z))) return false;
        return true;
    }

    private static void Wall(World world, List<Bounds> walls, string name, Vector3 at, Vector3 size, Material material)
    {
        walls.Add(new Bounds(at, size * 0.5f));
        var w = world.CreateObject(name, at);
        w.AddComponent<BoxCollider>(c => c.Size = size);
        w.AddComponent<Renderer>(r => { r.Shape = PrimitiveShape.Box; r.Size = size; r.SharedMaterial = material; });
    }

    /// <summary>Height above the heroine's feet of the point the camera orbits.</summary>
    public const float CameraHeight = 1.3f;
    public const float CameraDistance = 4f;

    /// <summary>The UI root with the wallets, the potions and the game's HUD, handed to the heroine and the camera.</summary>
    private static BuiltHud BuildUi(World world, SceneObject heroine, CameraNew orbit)
    {
        var root = world.CreateObject("UI Root");
        root.Layer = Layers.Ui;
        // Stats before the heroine loads her health (the UI manager dresses her a frame later).
        root.AddComponent<ArenaStart>();
        var hud = HudBuilder.Build(world, root);
        root.AddComponent<ArenaHud>();
        var player = heroine.GetComponent<PlayerController>();
        if (player != null) HudBuilder.Wire(hud, player, orbit);
        return hud;
    }
}
