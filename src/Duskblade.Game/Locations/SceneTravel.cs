using Duskblade.Engine;

namespace Duskblade.Game.Locations;

/// <summary>
/// How code that is not a button of its own (the portal, a restart) changes scene: through the
/// running scene's travel loader, the <see cref="LoadScene"/> on the object named
/// <see cref="LoaderName"/>, so the loading window shows and the cloud copy is written. A scene
/// built without one (the test yards) changes at once, telling the cloud the same.
/// </summary>
public static class SceneTravel
{
    public const string LoaderName = "Scene Loader";

    /// <summary>Starts the change to <paramref name="sceneName"/>; false (with an error line) when there is no such scene.</summary>
    public static bool Go(World world, string sceneName)
    {
        if (!world.Scenes.Contains(sceneName)) return world.LoadScene(sceneName);
        var loader = Loader(world);
        if (loader != null)
        {
            if (!loader.IsLoading) loader.sceneName = sceneName;
            loader.Load();
            return true;
        }
        LoadScene.TellCloud(world, sceneName);
        return world.LoadScene(sceneName);
    }

    /// <summary>The running scene's travel loader, or null.</summary>
    public static LoadScene? Loader(World world) => world.Find(LoaderName)?.GetComponent<LoadScene>();
}
