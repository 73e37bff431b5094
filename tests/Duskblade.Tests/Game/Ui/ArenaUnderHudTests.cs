/*
 * Plays an arena fight on autoplay to check that the HUD, the heroine and the orbit camera are
 * wired to each other. The scene is registered, loaded and stepped three frames before the
 * singletons and tagged objects are looked up. Identity checks on the joystick, button, player and
 * camera come first; then the fight is stepped until the coin label changes.
 */
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class ArenaUnderHudTests
{
    [Fact]
    public void The_arena_fight_runs_under_the_hud_and_the_orbit_camera()
    {
        using var game = new GameFixture();
        var world = game.World;
        using var log = Log.Capture();
        world.Scenes.Register(ArenaScene.Name, w => ArenaScene.Build(w, new ArenaOptions { Zombies = 3, Autoplay = true }));
        world.LoadScene(ArenaScene.Name);
        world.StepFrames(3);

        var hud = HUD.Instance()!;
        var heroine = PlayerController.Instance()!;
        var manager = world.FindWithTag(UIManager.UiRootTag)!.GetComponent<UIManager>()!;
        Assert.Same(heroine, manager.player);
        Assert.Same(hud.joystick, heroine.joystick);
        Assert.Same(hud.attackButton, heroine.attackButton);
        Assert.Null(heroine.GetComponent<PlayerInputBridge>());

        var cameraObject = world.FindWithTag("MainCamera")!;
        var orbit = cameraObject.GetComponent<CameraNew>()!;
        Assert.Same(cameraObject, heroine.mainCamera);
        Assert.Equal(CameraNew.EnemyDrawDistance, cameraObject.GetComponent<Camera>()!.DrawDistance(Layers.Enemy));
        // The camera orbits where she is drawn, between her last two steps.
        Assert.InRange(Vector3.Distance(cameraObject.Position, MotionSmoothing.DrawnPosition(world, orbit.Target!)), 0.1f, ArenaScene.CameraDistance + 0.01f);

        var target = world.Find(HUD.ObjectName)!.Find("targetUI")!;
        var coins = hud.Owner.GetComponentsInChildren<CoinsGoldVisibility>().Single().label!;
        Assert.False(target.ActiveSelf);
        Assert.Equal("0", coins.Text);
        // Both flags latch with |=, because the panel may be hidden and the button released again
        // by the frame in which the gold arrives.
        bool targetShown = false, attacked = false;
        // 7,200 steps of 1/60 s give the fight at most 120 s of game time. If no gold comes by
        // then, the loop ends and the checks below fail instead of the test hanging.
        for (int frame = 0; frame < 60 * 120 && coins.Text == "0"; frame++)
        {
            world.Step(1f / 60f);
            targetShown |= target.ActiveSelf;
            attacked |= heroine.isAttackPressed;
        }
        Assert.True(attacked, "the attack reached her through the HUD");
        Assert.True(targetShown, "the target panel showed the zombie she faced");
        Assert.Equal("1,2 K", coins.Text); // the first zombie's gold, short form
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }
}
