using Duskblade.Engine;
using Duskblade.Game.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes;

/// <summary>
/// The one way the game changes scene. On the way it tells the cloud save: going to the main
/// menu signs in, every other scene gets a fresh cloud copy of the progress already stored
/// (callers store their counters first: the portal's save, the restart save). A loading screen
/// that loads in the background calls <see cref="Announce"/> when it starts loading and then
/// activates the scene itself.
/// <para>
/// A scene with a travel loader (the <see cref="LoadScene"/> on the object named
/// <see cref="LoaderName"/>) changes through it, so the loading window shows; a scene without
/// one (the first scene, the test yards) changes at once.
/// </para>
/// </summary>
public static class SceneChange
{
    public const string LoaderName = "Scene Loader";

    /// <summary>Loads <paramref name="sceneName"/> in place of the running scene; false (with an error line) when it does not exist.</summary>
    public static bool Load(World world, string sceneName)
    {
        if (world.Scenes.Contains(sceneName) && TravelLoader(world) is { } loader)
        {
            if (!loader.IsLoading) loader.sceneName = sceneName;
            loader.Load();
            return true;
        }
        if (world.Scenes.Contains(sceneName)) Announce(world, sceneName);
        return world.LoadScene(sceneName);
    }

    /// <summary>What a change to <paramref name="sceneName"/> tells the cloud save; nothing in a game without one.</summary>
    public static void Announce(World world, string sceneName)
    {
        var cloud = GameStartup.FindPlayServices(world);
        if (cloud == null) return;
        if (sceneName == UIManager.MainMenuScene) cloud.TryAuthenticate();
        else cloud.SaveGame();
    }

    /// <summary>The running scene's travel loader, or null.</summary>
    public static LoadScene? TravelLoader(World world) => world.Find(LoaderName)?.GetComponent<LoadScene>();
}
