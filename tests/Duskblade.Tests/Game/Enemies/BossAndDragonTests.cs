/*
 * The tests cover two special figures: a boss with the controller that watches over him, and the
 * dragon that follows and heals the heroine. Arena and Dragon each build a level with the figure
 * placed inside the build callback, run one step so that it starts, and return the controller. The
 * tests then advance game time to just before and just after an expected moment and compare the
 * state on both sides.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes.Special;
using Duskblade.Game.Ui;
using Duskblade.Tests.Game.Levels;

namespace Duskblade.Tests.Game.Enemies;

public class BossControllerTests
{
    /// <summary>A boss of health 1000 and attack 40 under its watcher in the level named <paramref name="level"/>, and the window.</summary>
    private static (BossController Watch, BuiltWindow Window) Arena(LevelKit kit, string level)
    {
        // Both are filled inside the build callback, which runs before Build returns, and are
        // therefore set when the method ends.
        BossController? watch = null;
        BuiltWindow? window = null;
        kit.Build<PlainLevel>(level, more: (k, _) =>
        {
            var boss = k.Zombie(new Vector3(15, 0, 15));
            // These are the values before scaling; the controller changes them when the level
            // starts.
            boss.health = boss.maxHealth = 1000;
            boss.pAttack = 40;
            // The boss gets gold on purpose, so that a 0 found later shows it was taken away and
            // not just missing.
            boss.gold = 500;
            window = WindowBuilder.Build(k.World, null, new WindowOptions { Name = "Congrats Boss", Fading = false });
            // The window carries the tag the controller defines for it, and has it before the
            // controller is created.
            window.Object.Tag = BossController.CongratsTag;
            watch = k.World.CreateObject("Boss Watch").AddComponent<BossController>(b => b.boss = boss);
        });
        kit.Step();
        return (watch!, window!);
    }

    [Fact]
    public void At_rate_3_a_boss_of_health_1000_has_3000_and_pays_experience_but_no_gold()
    {
        using var kit = new LevelKit();
        var (watch, _) = Arena(kit, "1");
        var boss = watch.boss!;
        // Health 1000 × 3 = 3000 and attack 40 × 3 = 120, while the 500 gold set in the arena is
        // gone.
        Assert.Equal((3000, 3000, 120, 1200, 0), (boss.health, boss.maxHealth, boss.pAttack, boss.exp, boss.gold));
    }

    [Fact]
    public void At_level_3_the_window_shows_6000_two_seconds_after_the_fall_and_she_is_credited_6885()
    {
        using var kit = new LevelKit();
        var (watch, window) = Arena(kit, "3");
        var experience = ExperienceManager.GetInstance();
        experience.Init();                           // the UI root's start in a location
        // Read after Init, so that only what the boss pays enters the difference.
        int before = experience.experience;
        watch.boss!.Die();
        kit.Step();
        // The experience is credited with the fall itself, two seconds before the window opens.
        Assert.Equal(6885, experience.experience - before);
        kit.Seconds(1.9f);
        Assert.False(window.Window.IsOpen);
        kit.Seconds(0.2f);
        Assert.True(watch.IsFinished);
        Assert.True(window.Window.IsOpen);
        // Opening the window stops game time.
        Assert.Equal(0f, kit.World.Time.TimeScale);
        Assert.Equal("6,0 K", window.Message.Text);
        // The window shows 6000, not the 6885 credited above; the two numbers are separate and
        // must not be expected to match.
        Assert.Equal(6000L, watch.ShownExperience);
    }
}

public class DragonControllerTests
{
    /// <summary>
    /// The type of level controller is the parameter because it decides whether the dragon may
    /// heal.
    /// </summary>
    private static DragonController Dragon<T>(LevelKit kit) where T : LevelController, new()
    {
        DragonTemplate.Register(kit.World);
        SceneObject? dragon = null;
        // The dragon appears 1 m from the heroine's start, so it has no way to go before its first
        // healing.
        kit.Build<T>(more: (k, _) => dragon = k.World.Spawn(DragonTemplate.Name, new Vector3(-5, 0, -6)), start: new Vector3(-6, 0, -6));
        kit.Step();
        return dragon!.GetComponent<DragonController>()!;
    }

    [Fact]
    public void It_heals_her_first_after_20_seconds_with_its_clip_and_follows_her_again_when_the_clip_ends()
    {
        using var kit = new LevelKit();
        var dragon = Dragon<PlainLevel>(kit);
        Assert.True(dragon.HealsInThisLevel);
        Assert.Equal(1000f, dragon.agent!.AngularSpeed);
        // Just short of 20 s; the next 0.3 s carry it past the mark.
        kit.Seconds(19.8f);
        Assert.Equal(0, dragon.Heals);
        kit.Seconds(0.3f);
        Assert.Equal(1, dragon.Heals);
        Assert.True(dragon.isHealing);
        Assert.True(dragon.agent.IsStopped);
        // A few steps give the animator time to pass into the clip.
        kit.Step(8);
        Assert.Equal("Healing", dragon.animator!.GetCurrentStateName());

        // She walks off while it heals: it stays until its clip has ended, then comes after her.
        kit.Heroine.Owner.Position = new Vector3(6, 0, 6);
        kit.Seconds(1f);
        // The place where it was held while healing, kept to measure how far it comes after her.
        var held = dragon.Owner.Position;
        Assert.True(dragon.isHealing);
        kit.Seconds(0.8f);
        Assert.False(dragon.isHealing);
        Assert.False(dragon.agent.IsStopped);
        kit.Seconds(3f);
        // In the 3 s since the clip ended it must have come more than 3 m nearer to her than it
        // was when held.
        Assert.True(Vector3.Distance(dragon.Owner.Position, kit.Heroine.Owner.Position) < Vector3.Distance(held, kit.Heroine.Owner.Position) - 3f);
        Assert.Equal(1, dragon.Heals);
        // About 41 s have now passed since the start, enough for a second healing 20 s after the
        // first.
        kit.Seconds(16f);
        Assert.Equal(2, dragon.Heals);
    }

    [Fact]
    public void In_a_stealth_level_it_never_heals()
    {
        using var kit = new LevelKit();
        var dragon = Dragon<StealthLevelController>(kit);
        Assert.False(dragon.HealsInThisLevel);
        // Long enough for three healings in an ordinary level.
        kit.Seconds(65f);
        Assert.Equal(0, dragon.Heals);
        Assert.False(dragon.isHealing);
    }
}
