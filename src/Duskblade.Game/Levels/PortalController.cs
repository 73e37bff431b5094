using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Locations;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The portal at the end of a location. When the heroine steps into its trigger it opens the
/// end-of-location offer on the object tagged "LevelComplete"; in a scene without that window it
/// takes her straight on to the next location.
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

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(LevelController.PlayerTag)) return;
        HeroineEntered = true;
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

    /// <summary>
    /// Without the end-of-location offer the portal itself opens the location it leads to, so the
    /// way on is remembered and the game starts there next time.
    /// </summary>
    private static void OpenLocation(string scene)
    {
        var db = MyLocationDatabase.Instance();
        var info = db.GetByScene(scene);
        if (info == null || info.IsUnlocked) return;
        info.current_upgrade = 1;
        db.Store.SetInt(info.LevelKey, 1);
        Log.Info($"Location {info.lvl_num} opened");
    }

    /// <summary>Saves the heroine's progress, opens the next location and loads it (once).</summary>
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
        OpenLocation(scene);
        World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>()?.Save();
        SceneChange.Load(World, scene);
    }
}
