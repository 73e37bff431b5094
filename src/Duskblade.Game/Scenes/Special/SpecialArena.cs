using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Templates;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Special;

/// <summary>The colours of a special location.</summary>
public sealed record ArenaLook(Rgba Floor, Rgba Wall, Rgba Light);

/// <summary>What <see cref="SpecialArena.Build"/> made.</summary>
public sealed class BuiltArena
{
    public required SceneObject UiRoot { get; init; }
    public required BuiltHud Hud { get; init; }
    public required SceneObject Heroine { get; init; }
    public required SpecialLevel Level { get; init; }
    public required CameraNew Camera { get; init; }
}

/// <summary>
/// The shell of a special location (the gold mine, a boss arena): a walled square floor with its
/// navigation grid, the UI root with the HUD, the death windows and the ads, the orbit camera, the
/// heroine, and the level object named by the level whose rate the place takes. What lives in it
/// comes after, so the level has published the heroine before any enemy starts.
/// </summary>
public static class SpecialArena
{
    public static BuiltArena Build(World world, int level, float halfSize, ArenaLook look, Vector3 start, bool autoplay)
    {
        var sun = world.CreateObject("Sun", new Vector3(0, 15, 0));
        sun.LocalEulerAngles = new Vector3(55, 35, 0);
        sun.AddComponent<Light>(l => { l.Color = look.Light; l.Intensity = 1.05f; });

        float h = halfSize;
        var floorMaterial = new Material(look.Floor) { Name = "Floor" };
        var floor = world.CreateObject("Floor");
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(h * 2 + 2, 0.2f, h * 2 + 2); c.Center = new Vector3(0, -0.1f, 0); });
        floor.AddComponent<Renderer>(r => { r.Size = new Vector3(h * 2 + 2, 0.2f, h * 2 + 2); r.Offset = new Vector3(0, -0.1f, 0); r.SharedMaterial = floorMaterial; });
        var wallMaterial = new Material(look.Wall) { Name = "Wall" };
        void Wall(string name, Vector3 at, Vector3 size)
        {
            var w = world.CreateObject(name, at);
            w.AddComponent<BoxCollider>(c => c.Size = size);
            w.AddComponent<Renderer>(r => { r.Size = size; r.SharedMaterial = wallMaterial; });
        }
        Wall("Wall North", new Vector3(0, 1.5f, h + 0.5f), new Vector3(h * 2 + 2, 3, 1));
        Wall("Wall South", new Vector3(0, 1.5f, -h - 0.5f), new Vector3(h * 2 + 2, 3, 1));
        Wall("Wall East", new Vector3(h + 0.5f, 1.5f, 0), new Vector3(1, 3, h * 2));
        Wall("Wall West", new Vector3(-h - 0.5f, 1.5f, 0), new Vector3(1, 3, h * 2));
        var navigation = world.GetOrAddSystem<NavigationSystem>();
        navigation.BuildMask = LayerMask.Of(Layers.Default);
        navigation.Build(new Bounds(new Vector3(0, 1.5f, 0), new Vector3(h + 1, 1.6f, h + 1)));

        var uiRoot = world.CreateObject("UI Root");
        uiRoot.Layer = Layers.Ui;
        var hud = HudBuilder.Build(world, uiRoot);
        DeathWindowBuilder.Build(world, uiRoot);
        AdsBuilder.Build(world, uiRoot);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var orbit = camera.AddComponent<CameraNew>(c =>
        {
            c.Distance = 6f;
            c.RayTrace = new TraceInfo { Thickness = 0.2f, CollisionMask = LayerMask.Of(Layers.Default) };
        });

        var room = world.CreateObject("Start Room", start);
        room.Tag = LevelController.StartRoomTag;
        var heroine = HeroineTemplate.Build(world);
        heroine.Position = start;
        var eye = world.CreateObject("CameraTarget", new Vector3(0, 1.6f, 0), heroine);
        orbit.Target = eye;
        camera.Position = eye.Position - Vector3.UnitZ * orbit.Distance;
        if (autoplay)
        {
            heroine.AddComponent<AutoPlayer>();
            heroine.AddComponent<SpecialAutoPlayer>();
        }
        HudBuilder.Wire(hud, heroine.GetComponent<PlayerController>()!, orbit);
        DragonTemplate.SpawnIfOwned(world, start);

        var levelObject = world.CreateObject(LevelNames.Of(level));
        levelObject.Tag = LevelController.LevelTag;
        var controller = levelObject.AddComponent<SpecialLevel>();
        return new BuiltArena { UiRoot = uiRoot, Hud = hud, Heroine = heroine, Level = controller, Camera = orbit };
    }

    /// <summary>A congratulations window under the UI root, tagged <paramref name="tag"/>, whose button sends her back.</summary>
    public static BuiltWindow CongratsWindow(World world, SceneObject uiRoot, string tag, string title, string caption)
    {
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = "Window " + tag,
            Title = title,
            Message = "",
            Size = new Vector2(640, 340),
            Fading = false,
            IsDepth100 = true,
            Buttons = [new WindowButton("Back", "Menu")],
        });
        built.Object.Tag = tag;
        built.Message.FontSize = 64;
        built.Message.Color = new Rgba(1f, 0.85f, 0.3f);
        var note = world.CreateObject("Caption", built.Background.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(Duskblade.Engine.Ui.UiAnchor.Bottom);
            l.Position = new Vector2(0, -WindowBuilder.ButtonHeight - 40);
            l.Size = new Vector2(560, 36);
            l.FontSize = 24;
            l.Text = caption;
            l.Depth = 2;
        });
        built.Button("Back").OnClick.AddSceneListener(() => SpecialExit.Leave(world));
        return built;
    }
}

/// <summary>Level object names are the level number.</summary>
public static class LevelNames
{
    public static string Of(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The level object of a special location: its name is the level whose rate the place takes; it
/// places and publishes the heroine, and has no steps, no portal and nothing to reset on a revive.
/// </summary>
public sealed class SpecialLevel : LevelController
{
    public SpecialLevel() => gameUITemplate = null;

    public override void InitPlayer() { }

    public override void RespawnLevel() { }
}
