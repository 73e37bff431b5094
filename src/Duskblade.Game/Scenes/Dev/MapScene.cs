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
        var root = DemoStage.Build(world, new Rgba(0.25f, 0.22f, 0.3f));
        root.Tag = UIManager.UiRootTag;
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
