using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;
using Duskblade.Game.Services;

namespace Duskblade.Game.Scenes;

/// <summary>
/// What the game sets up once per process before its first scene: the game context over the
/// device's store, the item and location catalogues, the cloud folder and the kept service
/// objects ("IAPManager" with the cloud save, the analytics front end).
/// </summary>
public static class GameStartup
{
    public const string ServicesObjectName = "IAPManager";

    /// <summary>
    /// Installs the game context and loads the catalogues of <see cref="World.DataDirectory"/>.
    /// A broken catalogue throws <see cref="DataFileException"/> before anything is half-loaded.
    /// </summary>
    public static GameServices InstallContext(World world, IAnalyticsSdk? analytics = null)
    {
        var services = new GameServices(world) { Analytics = analytics ?? new NullAnalyticsSdk() };
        GameServices.Install(services);
        LoadCatalogues(world);
        return services;
    }

    public static void LoadCatalogues(World world)
    {
        MyItemDatabase.Load(Path.Combine(world.DataDirectory, "items.json"));
        MyLocationDatabase.Load(Path.Combine(world.DataDirectory, "locations.json"));
        NewUI_SpellDatabase.Load(Path.Combine(world.DataDirectory, BuffCatalogue.FileName));
    }

    /// <summary>Adds the cloud folder service to the world; returns it.</summary>
    public static FolderCloudSave AddCloud(World world, string dataFolder, string? cloudDirOption)
    {
        var folder = FolderCloudSave.ResolveFolder(dataFolder, cloudDirOption, world.Settings);
        Log.Info("Cloud saves in " + folder);
        return world.AddSystem(new FolderCloudSave(folder, world.Time.Clock));
    }

    /// <summary>
    /// Creates the kept object tagged "IAPManager" that carries the cloud save and the analytics
    /// front end; it survives every scene load. Returns the existing one when there is one.
    /// </summary>
    public static SceneObject CreateServiceObjects(World world)
    {
        var existing = world.FindWithTag(ServicesObjectName);
        if (existing != null) return existing;
        using (world.BeginBuild())
        {
            var o = world.CreateObject(ServicesObjectName);
            o.Tag = ServicesObjectName;
            o.AddComponent<PlayServices>();
            o.AddComponent<AnalyticsEvents>();
            world.Keep(o);
            return o;
        }
    }

    /// <summary>
    /// The scene of the furthest location the player has opened (read from the store), or null
    /// when no location scene is registered.
    /// </summary>
    public static string? StartScene(World world)
    {
        var db = MyLocationDatabase.Instance();
        int last = db.locations.Count == 0 ? 0 : db.locations.Max(l => l.lvl_num);
        for (int lvl = last; lvl >= 1; lvl--)
        {
            var info = db.GetByLvl(lvl);
            if (info is { locationType: LocationType.FarmZone, IsUnlocked: true, scene: { Length: > 0 } scene } && world.Scenes.Contains(scene))
                return scene;
        }
        return world.Scenes.Contains("1") ? "1" : null;
    }

    /// <summary>The cloud-save component of the running game, or null.</summary>
    public static PlayServices? FindPlayServices(World world) =>
        world.FindWithTag(ServicesObjectName)?.GetComponent<PlayServices>();
}
