/*
 * The tests take a zombie through its states: idle, run, attack, stun and death. Each builds a
 * FightKit, adds the figures it needs and runs a step so that the zombie is started. Some then let
 * the simulation play, while others call the state changes and the animation's callbacks directly
 * to isolate one decision. Damage comes from the shared PlayerCharacteristics, so tests that
 * depend on its size set it before they hit.
 */
using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Enemies;

public class EnemyStateMachineTests
{
    /// <summary>
    /// A corner some 21 m from the centre, well outside a zombie's detection sphere there.
    /// </summary>
    private static readonly Vector3 Far = new(15, 0, 15);

    [Theory]
    [InlineData(50, true, 0)]
    [InlineData(51, false, 1)]
    public void A_hit_that_brings_health_exactly_to_0_kills_and_one_that_leaves_1_does_not(int health, bool dies, int left)
    {
        using var kit = new FightKit();
        var z = kit.AddZombie(Vector3.Zero, e => e.health = health);
        kit.Step();
        // A hit takes this amount: 50 − 50 = 0 kills, while 51 − 50 = 1 does not.
        PlayerCharacteristics.Instance().dmage = 50;
        int died = 0;
        z.OnDied.AddListener(_ => died++);

        z.ApplayDamage();

        Assert.Equal(left, z.health);
        Assert.Equal(dies ? 1 : 0, died);
        Assert.Equal(dies, z.State == z.die);
        // Death also disables the component, which ends its updates.
        Assert.Equal(!dies, z.Enabled);
    }

    [Fact]
    public void Gold_and_experience_are_paid_once_after_the_death_listeners_and_later_hits_change_nothing()
    {
        using var kit = new FightKit();
        var heroine = kit.AddHeroine(Far);
        // At 30 a hit, the second one brings 60 down to 0 and kills.
        var z = kit.AddZombie(Vector3.Zero, e => e.health = 60);
        kit.Step();
        PlayerCharacteristics.Instance().dmage = 30;
        var experience = ExperienceManager.GetInstance();
        int expBefore = experience.experience;
        (long Coins, int Exp)? atListener = null;
        // The listener notes both balances at the moment it is called, which shows that the reward
        // has not been paid by then.
        z.OnDied.AddListener(_ => atListener = (kit.Wallet!.GetCoins(), experience.experience));

        z.ApplayDamage();
        z.ApplayDamage();
        Assert.Equal((0L, expBefore), atListener);
        // Rate 3: gold 200 × 3 × 2 and experience 100 × 3.
        Assert.Equal(1200L, kit.Wallet!.GetCoins());
        Assert.Equal(expBefore + 300, experience.experience);

        kit.Seconds(3f);
        z.ApplayDamage();
        // Calling Die directly on a dead zombie must not pay again either.
        z.Die();
        Assert.Equal((0, 1200L, expBefore + 300), (z.health, kit.Wallet.GetCoins(), experience.experience));

        // About 7.2 s after death the body has been removed from the world.
        kit.Seconds(4.2f);
        Assert.True(z.Owner.IsDestroyed);
        z.ApplayDamage(); // a hit on a removed enemy is ignored too
        Assert.Equal(1200L, kit.Wallet.GetCoins());
        Assert.Same(heroine, z.playerController);
    }

    [Fact]
    public void Dying_without_a_wallet_or_heroine_warns_instead_of_failing()
    {
        using var kit = new FightKit(withWallet: false);
        var z = kit.AddZombie(Vector3.Zero, e => e.health = 1);
        kit.Step();
        // Capturing starts only now, so the warnings found below come from the death and not from
        // the set-up.
        using var log = Log.Capture();
        z.ApplayDamage();
        Assert.Equal(z.die, z.State);
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("no wallet"));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("no heroine"));
    }

    [Fact]
    public void Dying_stops_the_body_and_the_updates_and_plays_the_die_triggers()
    {
        using var kit = new FightKit();
        var z = kit.AddZombie(Vector3.Zero, e => e.health = 1);
        kit.Step(3); // its animation steps with the physics: a fixed step has come and it idles
        z.ApplayDamage();
        var capsule = z.GetComponent<Duskblade.Engine.Physics.CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);
        // With its collider off, the dead zombie no longer stands in the way or takes contacts.
        Assert.False(capsule.Enabled);
        kit.Step(2);
        Assert.Equal("Die", z.Animator!.GetCurrentStateName());
        Assert.Equal("DieEmo", z.Animator.GetCurrentStateName(1));
        // The height is kept to show that the body stays put for 2 s, although its collider no
        // longer holds it up.
        var y = z.Owner.Position.Y;
        kit.Seconds(2f);
        Assert.Equal(y, z.Owner.Position.Y); // a kinematic body does not fall through the floor
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.5f, false)]
    public void The_end_of_a_swing_goes_on_when_the_goal_is_near_and_chases_again_when_not(float stoppingDistances, bool near)
    {
        using var kit = new FightKit();
        // The ally waits far away during the first step, so the zombie does not notice it before
        // the test sets the goal.
        var ally = kit.AddCharacter(Far);
        var z = kit.AddZombie(Vector3.Zero);
        kit.Step();
        var agent = z.GetComponent<Duskblade.Engine.Navigation.NavMeshAgent>()!;
        ally.Owner.Position = new Vector3(0, 0, agent.StoppingDistance * stoppingDistances);
        z.SetGoal(ally.Owner);
        // The attack is entered directly and no step follows, so only the two calls below decide
        // the outcome.
        z.TransitionTo(z.attack);

        // These are the animation's two callbacks in their order: the first strikes, the second
        // decides whether to swing on or to chase.
        z.DamageAnimation();
        z.EndDamage();

        // The limit for both the blow and the next swing lies between 1.4 and 1.5 stopping
        // distances; beyond it the blow misses as well.
        Assert.Equal(near ? 1 : 0, ally.blows.Count);
        Assert.Equal(near ? z.attack : z.run, z.State);
        Assert.Equal(near, z.Animator!.GetBool("Attack"));
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2 })]
    [InlineData(false, new[] { 0, 1 })]
    public void Swings_are_chosen_among_three_animations_with_mixamo_attacks_and_two_without(bool mixamo, int[] expected)
    {
        using var kit = new FightKit();
        var ally = kit.AddCharacter(new Vector3(0, 0, 1));
        var z = kit.AddZombie(Vector3.Zero, e => e.useMixamoAttack = mixamo);
        kit.Step();
        Assert.Equal(0, z.Animator!.GetInteger("TypeAttack")); // the first swing plays before any choice
        z.SetGoal(ally.Owner);
        z.TransitionTo(z.attack);
        var seen = new SortedSet<int>();
        // Many swings are ended in a row so that every possible choice turns up; the sorted set
        // keeps one of each, ready to compare in order.
        for (int i = 0; i < 200; i++)
        {
            z.EndDamage();
            seen.Add(z.Animator.GetInteger("TypeAttack"));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Changing_the_speed_changes_the_playback_from_the_next_idle_but_not_the_chase_speed()
    {
        using var kit = new FightKit();
        var ally = kit.AddCharacter(Far);
        var z = kit.AddZombie(Vector3.Zero);
        kit.Step();
        var agent = z.GetComponent<Duskblade.Engine.Navigation.NavMeshAgent>()!;
        float chase = ((EnemyRunState)z.run).speed;
        // The agent's speed of 3.5 times the playback speed of 0.6 gives a chase speed of 2.1.
        Assert.Equal(3.5f * 0.6f, chase, 4);

        z.ChangeSpeed(1.5f);
        Assert.Equal(0.6f, z.Animator!.Speed, 4); // not before the next entry
        z.SetGoal(ally.Owner);
        z.TransitionTo(z.run);
        // Entering the run applies the new playback speed of 1.5, while the agent still moves at
        // the 2.1 worked out at the start.
        Assert.Equal((1.5f, chase), (z.Animator.Speed, agent.Speed));
        z.TransitionTo(z.idle);
        Assert.Equal(1.5f, z.Animator.Speed);
    }

    [Fact]
    public void The_respawn_flag_stuns_at_the_end_of_the_frame_for_five_seconds_with_the_goal_cleared()
    {
        using var kit = new FightKit();
        kit.AddHeroine(new Vector3(0, 0, 2));
        var z = kit.AddZombie(Vector3.Zero);
        kit.Step(3);
        Assert.True(z.IsPlayerGoal());
        // The detector went off when the heroine became the goal, and the stun must leave it off.
        Assert.False(z.Detector!.Owner.ActiveSelf);

        // The flag is only a request: the zombie changes state during the next step and clears the
        // flag itself.
        z.respawnState = true;
        kit.Step();
        Assert.Equal((z.respawn as EnemyState, false), (z.State!, z.respawnState));
        Assert.Null(z.goal);
        Assert.True(z.stunObject!.ActiveSelf);
        Assert.False(z.Detector.Owner.ActiveSelf);
        Assert.Equal("Stun", z.Animator!.GetCurrentStateName());

        // With the step above this makes about 4.92 s, just inside the stun of 5 s.
        kit.Seconds(4.9f);
        Assert.Equal(z.respawn, z.State);
        kit.Seconds(0.2f);
        Assert.False(z.stunObject.ActiveSelf);
        // Idle listens again, and she is right there: noticed at the next physics step.
        Assert.True(z.IsPlayerGoal());
        Assert.NotEqual(z.respawn, z.State);
    }

    [Fact]
    public void An_ally_that_dies_sends_its_chasers_back_to_idle_while_the_heroine_is_kept_through_her_death()
    {
        using var kit = new FightKit();
        var ally = kit.AddCharacter(new Vector3(-6, 0, 0));
        var heroine = kit.AddHeroine(new Vector3(6, 0, 0));
        // Each zombie stands 1.5 m from its own target and more than 10 m from the other one, so
        // the goals cannot be mixed up.
        var onAlly = kit.AddZombie(new Vector3(-4.5f, 0, 0));
        var onHer = kit.AddZombie(new Vector3(4.5f, 0, 0));
        kit.Step(3);
        Assert.Same(ally.Owner, onAlly.goal);
        Assert.Same(heroine.Owner, onHer.goal);
        Assert.Equal(onAlly.run, onAlly.State);

        // Moving to the Died layer is enough for the chaser to treat the ally as dead.
        ally.Owner.Layer = Layers.Died;
        kit.Step();
        Assert.Null(onAlly.goal);
        Assert.Equal(onAlly.idle, onAlly.State);
        // Back in idle the detector is on again, so a new goal can be noticed.
        Assert.True(onAlly.Detector!.Owner.ActiveSelf);

        heroine.isDeath = true;
        kit.Seconds(1f);
        Assert.Same(heroine.Owner, onHer.goal);
    }

    [Fact]
    public void The_chase_ends_in_swings_that_strike_the_heroine_through_her_protection()
    {
        using var kit = new FightKit();
        var heroine = kit.AddHeroine(new Vector3(0, 0, 1f));
        // The zombie is 3 m from her, inside its detection range but too far to strike, so it has
        // to run first.
        var z = kit.AddZombie(new Vector3(0, 0, -2f));
        // Idle is entered by hand, because the steps before the loop may already have moved the
        // zombie on.
        var states = new List<string> { "EnemyIdleState" };
        kit.Step(2);
        int start = heroine.health;
        Assert.True(start > 0);
        for (int i = 0; i < 600; i++)
        {
            kit.Step();
            var name = z.State!.GetType().Name;
            // A state is added only when it differs from the last one, which leaves the order of
            // changes without repeats.
            if (states.Count == 0 || states[^1] != name) states.Add(name);
        }
        Assert.Equal(["EnemyIdleState", "EnemyRunState", "EnemyAttackState"], states.Take(3));
        // The division is between integers, so a blow is cut down to a whole number.
        int blow = 20 * 10 / PlayerCharacteristics.Instance().pdef;
        int lost = start - heroine.health;
        Assert.True(lost >= blow * 3, $"lost {lost}");
        // The loss is a whole multiple of one blow, so no hit took a different amount; at least
        // three landed in the 10 s of the loop.
        Assert.Equal(0, lost % blow);
    }
}
