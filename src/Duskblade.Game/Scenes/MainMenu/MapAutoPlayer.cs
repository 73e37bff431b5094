using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.MainMenu;

/// <summary>
/// The automatic player on the location map. Once the last location is done she opens the map
/// and begins the harder round. With <see cref="travelFromMap"/> (a game whose map is the way
/// into the world) she then travels to the furthest open location from its tile.
/// </summary>
public sealed class MapAutoPlayer : Component
{
    public BuiltLocationMap? map;
    public bool travelFromMap;
    /// <summary>Real seconds between her presses, so each window has shown first.</summary>
    public float pressSeconds = 0.3f;

    private float wait;

    /// <summary>Harder rounds she began and travels she made from the map.</summary>
    public int RoundsBegun { get; private set; }
    public int Travels { get; private set; }

    protected override void Update()
    {
        if (map == null || Travels > 0) return;
        wait -= World.Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = pressSeconds;
        if (map.HardModeOffer.Window.IsOpen)
        {
            RoundsBegun++;
            map.HardModeOffer.Button("Ok").Press();
            return;
        }
        if (map.Travel.Window.IsOpen)
        {
            Travels++;
            map.Travel.Button("Ok").Press();
            return;
        }
        bool chainDone = World.Settings.GetInt(SaveKeys.AllLocationsCompleted) == 1;
        if (!travelFromMap && !chainDone) return;
        // The map's parts start when it is first shown.
        if (!map.Window.IsOpen)
        {
            map.Window.ShowAlternative();
            return;
        }
        if (chainDone)
        {
            if (map.HardMode.IsOffering) map.HardModeButton.Press();
            return;
        }
        var furthest = map.Tiles.LastOrDefault(t => t.IsAccessible());
        if (furthest == null) return;
        map.Window.ShowAlternative();
        furthest.GetComponent<UIButton>()?.Press();
    }
}
