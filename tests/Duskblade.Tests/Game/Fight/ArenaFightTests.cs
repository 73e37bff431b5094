/*
 * Plays the whole arena scene with the autoplayer in control and checks the result from outside.
 * The scene is registered, loaded and stepped twice before its objects are looked up; then the
 * heroine is strengthened and listeners are attached before the fight runs. Deaths, coins,
 * experience and her health losses are gathered on the way and compared at the end.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Enemies;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;

namespace Duskblade.Tests.Game.Fight;

public class ArenaFightTests
{
    [Fact]
    public void The_autoplayer_fights_the_arena_to_its_end_every_zombie_dying_and_paying_once()
    {
        using var game = new GameFixture();
        var world = game.World;
        using var log = Log.Capture();
        const int zombies = 6;
        world.Scenes.Register(ArenaScene.Name, w => ArenaScene.Build(w, new ArenaOptions { Zombies = zombies, Autoplay = true }));
        world.LoadScene(ArenaScene.Name);
        world.StepFrames(2);

        var level = world.FindWithTag("Level")!.GetComponent<LevelController>()!;
        Assert.Equal(3f, level.rate);
        var heroine = PlayerController.Instance()!;
        Assert.Same(heroine.Owner, EnemyShared.Of(world).player);
        // A sturdier heroine than a fresh one, so the fight is hers: blows of 20 × 10 ÷ 40 = 5.
        var stats = PlayerCharacteristics.Instance();
        stats.dmage = 40;
        stats.pdef = 40;
        var wallet = world.FindWithTag("UIManager")!.GetComponent<CoinsGoldManager>()!;
        var experience = ExperienceManager.GetInstance();
        long coins0 = wallet.GetCoins();
        int exp0 = experience.experience;

        var enemies = world.FindObjectsOfType<EnemyContext>();
        Assert.Equal(zombies, enemies.Count);
        // Starting each zombie at 0 lets the loop below see who still lives, and a second death
        // event would show as 2.
        var deaths = enemies.ToDictionary(e => e, _ => 0);
        foreach (var e in enemies) e.OnDied.AddListener(d => deaths[d]++);
        var drops = new List<int>();
        int last = heroine.health;
        // Only a fall in health is recorded, but last follows each change, so a gain in between
        // does not distort the next drop: from 100 to 95 adds 5.
        heroine.OnHealthChanged += () => { if (heroine.health < last) drops.Add(last - heroine.health); last = heroine.health; };

        // Stops once each zombie has died, or after 10800 frames, which are 180 seconds of play.
        for (int frame = 0; frame < 60 * 180 && deaths.Values.Any(d => d == 0); frame++) world.Step(1f / 60f);

        Assert.All(deaths.Values, d => Assert.Equal(1, d));
        Assert.Equal(coins0 + zombies * 1200L, wallet.GetCoins());      // round(3 × 200 × 2) each
        // Six zombies at 300 make 1800 points above the starting value.
        Assert.Equal(exp0 + zombies * 300, experience.experience);       // round(3 × 100) each
        Assert.False(heroine.isDeath);
        Assert.NotEmpty(drops);                                          // they did reach her
        Assert.All(drops, d => Assert.Equal(5, d));
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);

        world.StepSeconds(7.5f);
        Assert.All(enemies, e => Assert.True(e.Owner.IsDestroyed));
    }
}
