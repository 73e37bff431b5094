/*
 * The tests check an ally's life in a fight: death by one blow, the delayed news of it, revival,
 * joy at the end of a level, and the kiss. Ally builds her from the game's template in a FightKit
 * and runs two steps; the test then calls her methods and lets game time pass with Step and
 * Seconds. Delays are checked from both sides, just before and just after they should end. The kit
 * goes back with the ally, and the test that receives it disposes of it.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Xunit;

namespace Duskblade.Tests.Game.Enemies;

public sealed class AllyTests
{
    /// <summary>An ally as the game builds her, in a fight set-up with a level (tagged "Level").</summary>
    private static (FightKit Kit, AllyController Ally) Ally(Action<AllyController>? setUp = null, Vector3? at = null, bool talks = false)
    {
        var kit = new FightKit();
        // The template is registered before the ally is built from it.
        AllyTemplate.Register(kit.World);
        var o = AllyTemplate.Build(kit.World, "Ally", AllyLook.Girl, setUp);
        o.Position = at ?? new Vector3(-6, 0, 0);
        // The talking character is added before the first steps, so it starts together with her.
        if (talks) AllyTemplate.AddTalk(o, "Mira", "Portrait_Mira", ["Thank you!"]);
        // Two steps let her components start and her animator settle in its first state.
        kit.Step(2);
        return (kit, o.GetComponent<AllyController>()!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void One_blow_of_any_strength_kills_and_the_loss_is_told_once_two_seconds_of_game_time_later(int damage)
    {
        var (kit, ally) = Ally();
        using var _ = kit;
        // This test subscribes through the interface, the others through the listener list; both
        // reach the same news.
        int told = 0;
        ((IAlly)ally).OnAllyDied += () => told++;
        Assert.Equal("Fear_Idle", ally.Animator!.GetCurrentStateName());

        // The amount plays no part: a blow of 1 kills as surely as one of 1000.
        ally.ApplayDamage(damage);
        Assert.True(ally.IsDead);
        Assert.Equal(Layers.Died, ally.Owner.Layer);
        Assert.False(ally.Body!.Enabled);
        Assert.False(ally.Body.IsTrigger);
        kit.Step();
        Assert.Equal("Die", ally.Animator.GetCurrentStateName());
        Assert.Equal("DieEmo", ally.Animator.GetCurrentStateName(1));

        // Frozen game time holds the news back, however long.
        kit.World.Time.TimeScale = 0f;
        kit.Seconds(5f);
        Assert.Equal(0, told);
        kit.World.Time.TimeScale = 1f;

        // With the single step taken before the freeze, about 1.87 s of game time have passed,
        // still short of 2 s.
        kit.Seconds(1.85f);
        ally.ApplayDamage(damage); // a blow on the fallen ally changes nothing
        Assert.Equal(0, told);
        // This crosses 2 s counted from the first blow. Had the second blow restarted the wait,
        // nothing would be told yet.
        kit.Seconds(0.2f);
        Assert.Equal(1, told);
        kit.Seconds(4f);
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_revival_within_two_seconds_calls_off_the_news_and_a_later_death_is_told_again()
    {
        var (kit, ally) = Ally();
        using var _ = kit;
        int told = 0;
        ally.OnAllyDied.AddListener(() => told++);
        ally.ApplayDamage(20);
        // Revived at 1.5 s, while the news is still pending, so the wait must be cancelled and not
        // merely run out.
        kit.Seconds(1.5f);
        ally.Respawn();
        Assert.False(ally.IsDead);
        Assert.Equal(Layers.Ally, ally.Owner.Layer);
        Assert.True(ally.Body!.Enabled);
        kit.Step();
        Assert.Equal("Fear_Idle", ally.Animator!.GetCurrentStateName());
        kit.Seconds(5f);
        Assert.Equal(0, told);

        ally.ApplayDamage(20);
        // The second death gets a full wait of its own, with nothing carried over from the
        // cancelled one.
        kit.Seconds(2.05f);
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_zombie_kills_an_ally_with_one_blow_then_lets_go_of_her()
    {
        var (kit, ally) = Ally(at: new Vector3(-6, 0, 0));
        using var _ = kit;
        int told = 0;
        ally.OnAllyDied.AddListener(() => told++);
        // The zombie stands 2.5 m from her, close enough to notice her without any movement.
        var zombie = kit.AddZombie(new Vector3(-3.5f, 0, 0));
        kit.Step(3);
        Assert.Same(ally.Owner, zombie.goal);

        // The loop is bounded, so a zombie that never strikes fails the test instead of hanging
        // it.
        for (int i = 0; i < 600 && !ally.IsDead; i++) kit.Step();
        Assert.True(ally.IsDead);
        // The zombie looks at its goal again in its next step, and only then lets go of the dead
        // ally.
        kit.Step();
        Assert.Null(zombie.goal);
        Assert.Equal(zombie.idle, zombie.State);
        kit.Seconds(2.1f);
        Assert.Equal(1, told);
        Assert.Null(zombie.goal);
    }

    [Fact]
    public void A_frightened_ally_cheers_when_the_level_is_complete_and_her_character_offers_to_talk()
    {
        var (kit, ally) = Ally(talks: true);
        using var _ = kit;
        var npc = ally.GetComponentInChildren<NPCController>()!;
        // The mark that offers a talk is the first child of the character and stays hidden until
        // the level is complete.
        var mark = npc.Owner.GetChild(0);
        kit.Seconds(1f);
        Assert.Equal(0, ally.HappyCount);
        Assert.False(npc._isLevelCompleted);
        Assert.False(mark.ActiveSelf);

        kit.Level!.OnLevelComplited.Invoke();
        kit.Step();
        Assert.Equal(1, ally.HappyCount);
        Assert.StartsWith("Cheer_", ally.Animator!.GetCurrentStateName());
        Assert.Equal("HappyEmo", ally.Animator.GetCurrentStateName(1));
        Assert.True(npc._isLevelCompleted);
        Assert.Same(mark, npc.questionSymbol);
        Assert.True(mark.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Cheer_")]
    [InlineData(false, "Rest_Crouch")]
    public void Without_fear_she_is_happy_from_the_start(bool noRest, string state)
    {
        var (kit, ally) = Ally(a => { a.needFear = false; a.noRest = noRest; }, talks: true);
        using var _ = kit;
        Assert.Equal(1, ally.HappyCount);
        Assert.StartsWith(state, ally.Animator!.GetCurrentStateName());
        Assert.True(ally.GetComponentInChildren<NPCController>()!._isLevelCompleted);
        // She is already happy, so completing the level does not count a second time.
        kit.Level!.OnLevelComplited.Invoke();
        Assert.Equal(1, ally.HappyCount);
    }

    [Fact]
    public void The_senpai_kisses_after_a_moment_and_lets_the_heroine_come_close_until_the_kiss_ends()
    {
        var (kit, ally) = Ally();
        using var _ = kit;
        ally.Kiss();
        // The kiss begins between 0.85 s and 0.95 s after the call; until then her body stays
        // solid and her state unchanged.
        kit.Seconds(0.85f);
        Assert.False(ally.Body!.IsTrigger);
        Assert.Equal("Fear_Idle", ally.Animator!.GetCurrentStateName());
        kit.Seconds(0.1f);
        // As a trigger her body no longer blocks, which lets the heroine step right up to her.
        Assert.True(ally.Body.IsTrigger);
        Assert.Equal("Kiss", ally.Animator.GetCurrentStateName());
        ally.EndKiss();
        Assert.False(ally.Body.IsTrigger);

        // A kiss ended before it began does not start afterwards.
        ally.Kiss();
        // At 0.5 s the kiss has not begun. Ending it must cancel the pending start, or her body
        // would turn into a trigger during the next second.
        kit.Seconds(0.5f);
        ally.EndKiss();
        kit.Seconds(1f);
        Assert.False(ally.Body.IsTrigger);
    }
}
