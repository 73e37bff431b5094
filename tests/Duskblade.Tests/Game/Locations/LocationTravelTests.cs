using Duskblade.Game.Levels;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Locations;

public class LocationTravelTests
{
    private const float Dt = 1f / 30f;

    /// <summary>The portal's way on is the scene's travel loader: the loading window shows and the next location takes over once the bar is full.</summary>
    [Fact]
    public void The_portal_travels_through_the_loading_window()
    {
        using var game = new GameFixture();
        var world = game.World;
        LocationBuilder.RegisterAll(world);
        world.LoadScene("2");
        world.StepFrames(3, Dt);
        var scene = LocationScene.Of(world)!;
        scene.Level.InitPortal();
        string? loaded = null;
        world.SceneLoaded += n => loaded ??= n;
        scene.Level.portal!.GetComponent<PortalController>()!.LoadNextLocation();

        Assert.True(scene.SceneFlow.Travel.IsLoading);
        Assert.True(scene.SceneFlow.LoadingWindow.IsOpen);
        world.StepFrames(5, Dt);
        Assert.Null(loaded); // the bar is still filling
        for (int i = 0; i < 100 && loaded == null; i++) world.Step(Dt);
        Assert.Equal("3", loaded);
    }
}
