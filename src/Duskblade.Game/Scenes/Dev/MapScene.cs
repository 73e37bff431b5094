using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes.MainMenu;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// The location map on a UI root of its own (`--scene map`), open from the start, so it can be
/// tried and looked at before the main menu holds it. With the automatic player it is the way
/// into the world: she travels to the furthest open location, and after the last one she comes
/// back here for the harder round.
/// </summary>
public static class MapScene
{
    public const string Name = "map";

    public static void Register(World world) => world.Scenes.Register(Name, w => Build(w, GameServices.Current.Autoplay));

    public static BuiltLocationMap Build(World world, bool autoplay = false)
    {
        using var _ = world.BeginBuild();
        var camera = world.CreateObject("Main Camera", new Vector3(0, 3, -8));
        camera.AddComponent<Camera>(c => c.IsMain = true);
        camera.LookAt(Vector3.Zero);
        world.CreateObject("Floor", new Vector3(0, -0.5f, 0)).AddComponent<Renderer>(r =>
        {
            r.Size = new Vector3(30, 1, 30);
            r.SharedMaterial = new Material { Color = new Rgba(0.25f, 0.22f, 0.3f) };
        });
        var root = world.CreateObject("UI Root");
        root.Layer = Layers.Ui;
        root.Tag = UIManager.UiRootTag;
        root.AddComponent<UiRoot>();
        root.AddComponent<UIManager>(m => { m.isMainMenu = true; m.isGame = false; });
        root.AddComponent<CoinsGoldManager>();
        root.AddComponent<CrystalsManager>();
        root.AddComponent<PotionsManager>();
        AdsBuilder.Build(world, root);
        var map = LocationMapBuilder.BuildWithSpecialScenes(world, root, Name);
        map.Window.startHidden = false;
        if (autoplay)
            world.CreateObject("Map Auto Player").AddComponent<MapAutoPlayer>(a => { a.map = map; a.travelFromMap = true; });
        return map;
    }
}
