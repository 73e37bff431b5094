/*
 * Plays the gold mine and the first boss from load to exit with Autoplay on, and checks what each
 * run leaves behind. A test loads the catalogues, registers the locations and special scenes,
 * loads its scene and steps two frames before it looks objects up. It then steps the world at 60
 * frames a second until another scene loads or the time limit runs out. Log capture starts before
 * the scene load, so one error line anywhere in the run fails the test.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Scenes.Special;

namespace Duskblade.Tests.Game.Scenes.Special;

public class SpecialPlayTests
{
    private static GameFixture Game()
    {
        var game = new GameFixture();
        GameStartup.LoadCatalogues(game.World);
        LocationBuilder.RegisterAll(game.World);
        SpecialScenes.Register(game.World);
        game.Services.Autoplay = true;
        return game;
    }

    [Fact]
    public void The_automatic_player_mines_until_the_goal_and_goes_back_from_the_window()
    {
        using var game = Game();
        var world = game.World;
        using var log = Log.Capture();
        Assert.True(world.LoadScene(SpecialScenes.GoldMineScene));
        world.StepFrames(2);
        var room = world.FindObjectsOfType<GoldenRoomController>().Single();
        var heroine = world.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        string? loaded = null;
        // Attached after the test's own LoadScene; ??= keeps the first name that follows, and a
        // non-null value ends the loop below.
        world.SceneLoaded += name => loaded ??= name;
        // 60 * 400 = 24,000 steps of 1/60 s cap the run at 400 simulated seconds. If they run out,
        // loaded stays null and the scene check fails.
        for (int frame = 0; frame < 60 * 400 && loaded == null; frame++)
        {
            world.Step(1f / 60f);
            if (frame % 600 == 0) Console.WriteLine($"{frame / 60}s gold {room.gold} hp {heroine.health} at {heroine.Owner.Position} mobs {world.FindObjectsOfType<EnemyContext>().Count(e => !e.IsDead)}");
        }
        Assert.True(room.gold >= room.goldGoal, $"tally {room.gold} of {room.goldGoal}");
        Assert.False(room.spawn);
        Assert.True(room.IsFinished);
        Assert.Equal("1", loaded);
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }
}

public class BossPlayTests
{
    [Fact]
    public void The_automatic_player_fells_the_first_boss_with_the_kit_of_the_first_chapter_and_goes_back()
    {
        using var game = new GameFixture();
        var world = game.World;
        GameStartup.LoadCatalogues(world);
        // The result is kept because PlayerKit.For needs it, and the kit must be in the store
        // before the boss scene loads.
        var read = LocationBuilder.RegisterAll(world);
        SpecialScenes.Register(world);
        game.Services.Autoplay = true;
        // What the first chapter's eight locations bring: the balance sweep's heroine after
        // location 8, with the experience and the equipment her coins bought by then.
        PlayerKit.For(read, Duskblade.Game.Economy.MyItemDatabase.Instance().items, 9).WriteTo(game.Store);
        using var log = Log.Capture();
        Assert.True(world.LoadScene(SpecialScenes.BossScene(1)));
        world.StepFrames(2);
        var watch = world.FindObjectsOfType<BossController>().Single();
        var boss = watch.boss!;
        Assert.Equal(1200, boss.exp);
        Assert.Equal(0, boss.gold);
        var bar = world.FindObjectsOfType<BossHealthBar>().Single();
        Assert.True(bar.Owner.ActiveInHierarchy);
        string? loaded = null;
        world.SceneLoaded += name => loaded ??= name;
        float lowest = 1f;
        for (int frame = 0; frame < 60 * 400 && loaded == null; frame++)
        {
            world.Step(1f / 60f);
            // Readings count only while the boss lives, so a bar value left after its death can't
            // supply the low reading checked below.
            if (!boss.IsDead) lowest = MathF.Min(lowest, bar.bar!.Value);
        }
        Assert.True(boss.IsDead);
        Assert.True(watch.IsFinished);
        Assert.InRange(lowest, 0f, 0.2f);            // the bar followed the boss down
        Assert.False(bar.Owner.ActiveSelf);
        Assert.Equal("1", loaded);
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
    }
}
