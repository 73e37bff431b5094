using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Dev;

/// <summary>
/// Scenes that show the windows of a location's end and of the harder round by themselves, to
/// look at them (and take their screenshots): "location-end" (the way on to an open location),
/// "location-end-priced" (buying the next one), "location-end-last" (the congratulations of the
/// last location) and "map-hard" (the map offering the harder round). They only show the
/// windows: nothing is bought, opened or given, whatever is pressed.
/// </summary>
public static class OfferDemoScenes
{
    public const string End = "location-end";
    public const string EndPriced = "location-end-priced";
    public const string EndLast = "location-end-last";
    public const string MapHard = "map-hard";

    public static void Register(World world)
    {
        world.Scenes.Register(End, w => Location(w, 4, o => o.Travel.Window));
        world.Scenes.Register(EndPriced, w => Location(w, 4, o =>
        {
            o.Price.Text = AllStrings.GetGroupedValue(MyLocationDatabase.Instance().GetByLvl(5)?.cost ?? 0);
            return o.Buy.Window;
        }));
        world.Scenes.Register(EndLast, w => Location(w, LocationBuilder.LocationCount, o => o.LastLocation.Window));
        world.Scenes.Register(MapHard, w =>
        {
            var map = MapScene.Build(w);
            w.CreateObject("Shows").AddComponent<ShowsLater>(s => s.window = map.HardModeOffer.Window);
        });
    }

    private static void Location(World world, int level, Func<BuiltLocationOffer, UIWindow> pick)
    {
        LocationData data;
        try
        {
            data = LocationFile.Load(LocationFile.PathOf(world.DataDirectory, level));
        }
        catch (DataFileException e)
        {
            Log.Error($"The scene needs location {level}: " + e.Message);
            return;
        }
        var scene = LocationBuilder.Build(world, data);
        // Nothing is subscribed to the confirmations (the offer never opened them), so their buttons only close them.
        world.CreateObject("Shows").AddComponent<ShowsLater>(s => { s.window = pick(scene.Offer); s.pause = true; });
    }

    /// <summary>Shows a window a moment after the scene starts (the HUD and the room drawn behind it).</summary>
    private sealed class ShowsLater : Component
    {
        public UIWindow? window;
        public bool pause;
        private float wait = 0.5f;

        protected override void Update()
        {
            if (wait < 0f) return;
            wait -= World.Time.UnscaledDeltaTime;
            if (wait >= 0f) return;
            window?.ShowAlternative();
            if (pause) World.Time.TimeScale = 0f;
        }
    }
}
