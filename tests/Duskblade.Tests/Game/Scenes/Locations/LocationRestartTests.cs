using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Scenes.Locations;

public class LocationRestartTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Location 1 opens with a talk that stops the game at once. Whether she arrives fresh or
    /// again after a fall, her health is there while the talk is read (the bar full, the periodic
    /// save storing it), and it is still there when the talk is over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Her_health_holds_through_the_talk_that_opens_the_location(bool afterAFall)
    {
        using var game = new GameFixture();
        var world = game.World;
        LocationBuilder.RegisterAll(world);
        world.LoadScene("1");
        world.StepFrames(2, Dt);
        int expected = PlayerCharacteristics.Instance().maxHealth;
        if (afterAFall)
        {
            var first = LocationScene.Of(world)!.Heroine.GetComponent<PlayerController>()!;
            world.StepFrames(10, Dt);
            first.ApplayDamage(1_000_000);
            world.StepFrames(1, Dt);
            var death = world.FindObjectsOfType<Respawn>().Single(r => !r.IsFriendsWindow);
            Assert.True(death._windowDeath!.Owner.ActiveInHierarchy, "her fall opens the death window");
            // The death window's restart button.
            string? loaded = null;
            world.SceneLoaded += name => loaded ??= name;
            LevelExit.Restart(world);
            for (int i = 0; i < 100 && loaded == null; i++) world.Step(Dt);
            Assert.Equal("1", loaded);
            world.StepFrames(1, Dt);
            // The restart gives her 60 % of her buff-free maximum.
            expected = (int)(0.6f * PlayerCharacteristics.Instance().maxHealth);
        }

        var heroine = LocationScene.Of(world)!.Heroine.GetComponent<PlayerController>()!;
        var window = world.FindWithTag(DialogWindowController.ControllerTag)!.GetComponent<DialogWindowController>()!;
        var bar = world.FindObjectsOfType<HealthVisibility>().Single().bar!;
        Assert.True(window.IsTalking, "location 1 opens with a talk");
        Assert.Equal(0f, world.Time.TimeScale);

        // Forty seconds of reading: the periodic save (every 30 s of real time) runs meanwhile.
        world.StepSeconds(40f, Dt);
        Assert.True(window.IsTalking);
        Assert.Equal(expected, heroine.health);
        Assert.Equal((float)expected / PlayerCharacteristics.Instance().maxHealth, bar.Value, 3);
        Assert.Equal(expected, game.Store.GetInt("health"));

        for (int i = 0; i < 2000 && window.IsTalking; i++)
        {
            if (window.IsOpen) window.OnDialogWindowPressed();
            world.Step(Dt);
        }
        Assert.False(window.IsTalking);
        world.StepFrames(5, Dt);
        Assert.Equal(expected, heroine.health);
        Assert.False(heroine.isDeath);
    }
}
