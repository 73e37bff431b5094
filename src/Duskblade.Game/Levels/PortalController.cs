using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The portal at the end of a location. When the heroine steps into its trigger it opens the
/// end-of-location offer on the object tagged "LevelComplete" (which decides whether and how she
/// travels on); in a test yard without that offer it takes her straight on to the next scene.
/// </summary>
public sealed class PortalController : Component
{
    public const string LevelCompleteTag = "LevelComplete";

    private bool travelling;

    /// <summary>
    /// The heroine has stepped into the portal: she has finished the location, even the last one,
    /// whose portal leads to no further location.
    /// </summary>
    public bool HeroineEntered { get; private set; }

    /// <summary>Game time at which she stepped in (the fixed step's time: trigger contacts come from the physics step).</summary>
    public double EnteredAt { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(LevelController.PlayerTag)) return;
        HeroineEntered = true;
        EnteredAt = World.Time.Time;
        var offer = World.FindWithTag(LevelCompleteTag)?.GetComponent<ILevelCompleteOffer>();
        if (offer != null) offer.OnClickItem();
        else LoadNextLocation();
    }

    /// <summary>The scene of the location after this one: the catalogue's scene for the next number, else the number itself.</summary>
    public string NextLocationScene()
    {
        int level = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>()?.level ?? 0;
        int next = level + 1;
        return MyLocationDatabase.Instance().GetByLvl(next)?.scene is { Length: > 0 } scene
            ? scene
            : next.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Saves the heroine's progress and loads the next scene (once); opens nothing, that is the offer's affair.</summary>
    public void LoadNextLocation()
    {
        if (travelling) return;
        string scene = NextLocationScene();
        if (!World.Scenes.Contains(scene))
        {
            Log.Warning($"Portal: there is no location '{scene}' to travel on to");
            return;
        }
        travelling = true;
        Log.Info($"Portal: travelling on to location {scene}");
        World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.Save();
        SceneChange.Load(World, scene);
    }
}
