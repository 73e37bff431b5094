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
/// and potions, a following camera and a minimal HUD.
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

        var heroine = HeroineTemplate.Build(world);
        heroine.Position = new Vector3(0, 0, -h * 0.6f);
        if (heroine.GetComponent<FigureRenderer>() == null)
        {
            heroine.AddComponent<FigureRenderer>(f =>
            {
                f.HasSword = true; f.Hair = HairStyle.Ponytail;
                f.SuitMaterial.Color = new Rgba(0.62f, 0.16f, 0.22f);
                f.HairMaterial.Color = new Rgba(0.95f, 0.8f, 0.35f);
            });
            heroine.AddComponent<FigureAnimator>();
        }
        if (options.Autoplay) heroine.AddComponent<AutoPlayer>();

        var camera = world.CreateObject("Main Camera", heroine.Position + FollowCamera.Offset);
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.AddComponent<FollowCamera>(f => f.target = heroine);
        camera.LookAt(heroine.Position);

        BuildUi(world);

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

    private static void BuildUi(World world)
    {
        var root = world.CreateObject("UI Root");
        root.Tag = "UIManager";
        root.Layer = Layers.Ui;
        root.AddComponent<UiRoot>();
        root.AddComponent<ArenaStart>();
        root.AddComponent<CoinsGoldManager>();
        root.AddComponent<CrystalsManager>();
        root.AddComponent<PotionsManager>();

        UILabel Label(string name, float y)
        {
            var o = world.CreateObject(name, root);
            o.Layer = Layers.Ui;
            return o.AddComponent<UILabel>(l =>
            {
                l.SetAnchor(UiAnchor.TopLeft);
                l.Position = new Vector2(24, y);
                l.Size = new Vector2(420, 36);
                l.Alignment = UiTextAlign.Left;
                l.FontSize = 26;
            });
        }
        var health = Label("Health", 20);
        var coins = Label("Coins", 56);
        var level = Label("Experience Level", 92);
        root.AddComponent<ArenaHud>(hud => { hud.health = health; hud.coins = coins; hud.level = level; });

        var stick = world.CreateObject("Joystick", root);
        stick.Layer = Layers.Ui;
        stick.AddComponent<UIJoystick>();
    }
}

/// <summary>Keeps the camera behind and above its target, looking down at her.</summary>
public sealed class FollowCamera : Component
{
    public static readonly Vector3 Offset = new(0, 9f, -7f);
    public SceneObject? target;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        Owner.Position = target.Position + Offset;
        Owner.LookAt(target.Position + new Vector3(0, 1f, 0));
    }
}
