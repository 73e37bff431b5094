using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>The templates every level spawns: the game UI and the portal to the next location.</summary>
public static class LevelTemplates
{
    /// <summary>Radius of the portal's trigger, on the floor of the finish room.</summary>
    public const float PortalRadius = 1.2f;

    public static void Register(World world)
    {
        world.Templates.Register(LevelController.DefaultGameUITemplate, BuildGameUI);
        world.Templates.Register(LevelController.PortalTemplate, BuildPortal);
    }

    /// <summary>The UI root of a location with its HUD and the dialogue window; it hands the controls to the heroine when it starts.</summary>
    public static SceneObject BuildGameUI(World world)
    {
        var root = world.CreateObject("ObjectUI");
        var hud = HudBuilder.Build(world, root);
        DialogWindowBuilder.Build(world, root);
        root.AddComponent<GameUIWiring>(w => w.hud = hud);
        return root;
    }

    public static SceneObject BuildPortal(World world)
    {
        var portal = world.CreateObject(LevelController.PortalTemplate);
        portal.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = PortalRadius; s.Center = new Vector3(0, 1f, 0); });
        portal.AddComponent<PortalController>();
        var glow = new Material(new Rgba(0.55f, 0.35f, 1f, 0.85f)) { Name = "Portal", Emission = new Rgba(0.45f, 0.3f, 1f) };
        portal.AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Size = new Vector3(PortalRadius * 2f, 0.08f, PortalRadius * 2f);
            r.Offset = new Vector3(0, 0.04f, 0);
            r.SharedMaterial = glow;
        });
        var column = world.CreateObject("Light Column", portal);
        column.AddComponent<Renderer>(r =>
        {
            r.Shape = PrimitiveShape.Cylinder;
            r.Size = new Vector3(PortalRadius * 1.4f, 2.6f, PortalRadius * 1.4f);
            r.Offset = new Vector3(0, 1.3f, 0);
            r.SharedMaterial = new Material(new Rgba(0.6f, 0.45f, 1f, 0.3f)) { Name = "Portal Light", Emission = new Rgba(0.3f, 0.2f, 0.8f) };
        });
        return portal;
    }
}

/// <summary>
/// Hands the HUD's stick and buttons to the heroine of the scene and its drag turning to the
/// main camera's orbit, at the start of the game UI (before the heroine starts).
/// </summary>
public sealed class GameUIWiring : Component
{
    public BuiltHud? hud;

    protected override void Start()
    {
        if (hud == null) return;
        var heroine = World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();
        if (heroine == null) return;
        var camera = World.FindWithTag("MainCamera")?.GetComponent<CameraNew>();
        HudBuilder.Wire(hud, heroine, camera);
    }
}
