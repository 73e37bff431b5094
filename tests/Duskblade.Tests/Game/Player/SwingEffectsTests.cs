/*
 * Checks the two visual effects of a blow: the trail that follows the blade and the sparks on a
 * struck enemy. The trail test holds the attack key and samples every frame, since the trail
 * depends on the swing's animation. The sparks test calls the damage sphere directly, so no swing
 * has to be timed.
 */
using System.Numerics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class SwingEffectsTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void A_swing_draws_a_trail_along_the_blade_in_her_hand_that_fades_once_she_stops()
    {
        using var rig = new HeroineRig();
        var trail = rig.Heroine.GetComponentInChildren<SwordTrail>()!;
        Assert.Equal(0, trail.Count);

        rig.World.Input.AttackHeld = true;
        var tips = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            rig.World.Step(Frame);
            // The first frames come before the trail starts, so there is nothing to sample in
            // them.
            if (trail.Count == 0) continue;
            trail.Get(0, out var bladeBase, out var tip, out float age);
            // Entry 0 is the newest one, laid down in this very step, so its age is zero.
            Assert.Equal(0f, age, 3);
            // The blade as she holds it: about its length from base to tip, within arm's reach of her.
            Assert.InRange(Vector3.Distance(bladeBase, tip), 0.6f, 1.0f);
            Assert.InRange(Vector3.Distance(tip, rig.Heroine.Position + new Vector3(0, 1.2f, 0)), 0.2f, 2.2f);
            tips.Add(tip);
        }
        Assert.True(tips.Count > 5, "no trail while swinging");
        // The tip sweeps through the air.
        Assert.True(tips.Zip(tips.Skip(1)).Sum(p => Vector3.Distance(p.First, p.Second)) > 1f);

        // Releasing the key lets the swing finish; within two seconds the last entries must have
        // aged away.
        rig.World.Input.AttackHeld = false;
        rig.World.StepSeconds(2f, Frame);
        Assert.Equal(0, trail.Count);
    }

    [Fact]
    public void Sparks_fly_from_each_struck_enemy_on_the_side_facing_her()
    {
        using var rig = new HeroineRig();
        var enemy = rig.Enemy(new Vector3(0, 0, 1.6f));
        var far = rig.Enemy(new Vector3(0, 0, 9f), name: "Far");
        // The damage sphere learns of the enemy through a physics step; without it Attack would
        // find nobody.
        rig.World.Step(0.02f);
        var sparks = rig.Heroine.GetComponentsInChildren<HitSparks>().Single().GetComponent<ParticleBurst>()!;
        Assert.Equal(0, sparks.AliveCount);

        rig.Player.damageSphere!.Attack();
        Assert.True(sparks.AliveCount > 10);
        var origin = sparks.Particles[0].Position;
        Assert.InRange(origin.Z, 1.0f, 1.6f); // between her and the enemy, nearer the enemy
        Assert.InRange(origin.Y, 0.8f, 1.6f);
        // Nine units away is outside the sphere, so this enemy keeps the 50 health it started
        // with.
        Assert.Equal(50, far.health);

        rig.World.StepSeconds(1f, Frame);
        Assert.Equal(0, sparks.AliveCount);
    }
}
