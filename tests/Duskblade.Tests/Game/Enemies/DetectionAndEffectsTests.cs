/*
 * The tests cover how a zombie notices its goals through a detection sphere, and how its material
 * shows hits, spawning and death. The detection tests place a character, move it by setting its
 * position, and run steps so that the physics can report the contact. The effect tests share a
 * helper that returns a zombie with its effect controller and suit material, whose shader values
 * they read over time.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Enemies;

namespace Duskblade.Tests.Game.Enemies;

public class DetectionAndEffectsTests
{
    [Theory]
    [InlineData(Layers.Ally, true)]
    [InlineData(Layers.Died, false)]
    [InlineData(Layers.Default, false)]
    [InlineData(Layers.Enemy, false)]
    public void The_sphere_reports_only_allies_and_the_heroine_walking_in(int layer, bool reported)
    {
        using var kit = new FightKit();
        var z = kit.AddZombie(Vector3.Zero);
        // The character starts 8 m away, outside the sphere, so that it is seen entering and not
        // already inside.
        var other = kit.AddCharacter(new Vector3(8, 0, 0), layer);
        kit.Step(2);
        var seen = new List<SceneObject>();
        z.OnGoalDetected.AddListener(seen.Add);
        other.Owner.Position = new Vector3(2.5f, 0, 0); // inside the 3.2 radius
        kit.Step(3);
        Assert.Equal(reported ? [other.Owner] : [], seen);
        // Only a reported character becomes the goal; for the other layers the goal must not be
        // that character.
        Assert.Equal(reported, z.goal == other.Owner);
    }

    [Fact]
    public void A_zombie_notices_the_heroine_by_her_body_not_by_the_weapon_sphere_reaching_ahead_of_her()
    {
        using var kit = new FightKit();
        var heroine = Duskblade.Game.Scenes.Templates.HeroineTemplate.Build(kit.World);
        // This heroine comes from the game's own template and not from the kit, so she has to be
        // registered as the player here.
        EnemyContext.SetPlayer(kit.World, heroine);
        // Her damage sphere reaches 2.6 m ahead: at 5.5 m it overlaps a 3.2 m detection sphere
        // while her body is still well outside it.
        var z = kit.AddZombie(new Vector3(0, 0, 5.5f));
        var seen = new List<SceneObject>();
        z.OnGoalDetected.AddListener(seen.Add);
        kit.Step(10);
        Assert.Empty(seen);

        // Her body is now 3 m from the zombie, inside the 3.2 m radius.
        heroine.Position = new Vector3(0, 0, 2.5f);
        kit.Step(5);
        // The same heroine may be reported more than once, so repeats are dropped before
        // comparing.
        Assert.Equal([heroine], seen.Distinct());
        Assert.True(z.IsPlayerGoal());
    }

    [Fact]
    public void A_chaser_of_an_ally_turns_to_the_heroine_and_a_chaser_of_the_heroine_ignores_allies()
    {
        using var kit = new FightKit();
        var z = kit.AddZombie(Vector3.Zero);
        var ally = kit.AddCharacter(new Vector3(2, 0, 0));
        var heroine = kit.AddHeroine(new Vector3(-9, 0, 0));
        kit.Step(2);
        Assert.Same(ally.Owner, z.goal);

        // She comes as near as the ally, 2 m on the other side, and still takes over as the goal.
        heroine.Owner.Position = new Vector3(-2, 0, 0);
        kit.Step(2);
        Assert.Same(heroine.Owner, z.goal);
        // Once the heroine is the goal the detector is switched off, which is why the ally placed
        // 1.5 m away below goes unnoticed.
        Assert.False(z.Detector!.Owner.ActiveSelf);

        var second = kit.AddCharacter(new Vector3(0, 0, 1.5f));
        kit.Step(3);
        Assert.Same(heroine.Owner, z.goal);
    }

    private static (EnemyContext Zombie, EnemyEffectController Fx, Material Suit) Effects(FightKit kit)
    {
        // The high health keeps the hits from killing, since death would start a dissolve of its
        // own.
        var z = kit.AddZombie(Vector3.Zero, e => e.health = 1000);
        kit.Step();
        var fx = z.GetComponent<EnemyEffectController>()!;
        return (z, fx, z.GetComponent<FigureRenderer>()!.SuitMaterial);
    }

    [Fact]
    public void The_flash_dips_the_green_channel_to_0_at_0_3_s_and_back_and_is_not_restarted_while_it_runs()
    {
        using var kit = new FightKit();
        var (z, fx, suit) = Effects(kit);
        var greens = new List<(float T, float G)>();
        z.ApplayDamage();
        for (int i = 0; i < 36; i++)
        {
            kit.Step();
            // Sample i shows the flash at i sixtieths of a second, so sample 0 is its very start
            // and sample 18 falls at 0.3 s.
            greens.Add((i * FightKit.Dt, suit.GetVector("_Color").Y));
            if (i == 9) z.ApplayDamage(); // a second hit half way does not start it again
        }
        Assert.Equal(1f, greens[0].G, 3);
        Assert.Equal(0f, greens[18].G, 2);   // 0.3 s
        Assert.InRange(greens[30].G, 0.6f, 0.7f); // 0.5 s: two thirds of the way back up
        Assert.True(greens[35].G > 0.9f);
        // Over the way down each sample is compared with the next; the small tolerance allows for
        // rounding.
        Assert.True(greens.Take(18).Zip(greens.Skip(1).Take(17)).All(p => p.Second.G <= p.First.G + 1e-4f));
        Assert.False(fx.doDamageHighLight);

        z.ApplayDamage();
        kit.Step();
        Assert.Equal(1f, suit.GetVector("_Color").Y, 3); // a new flash from time 0
    }

    [Fact]
    public void Materials_start_whole_the_spawn_fades_them_in_and_the_death_dissolves_them_without_touching_other_zombies()
    {
        using var kit = new FightKit();
        var (z, fx, suit) = Effects(kit);
        var other = kit.AddZombie(new Vector3(5, 0, 5));
        kit.Step();
        // An amount of 1 is fully dissolved and 0 is whole, so a zombie that has just appeared
        // starts at 1.
        Assert.Equal(1f, other.GetComponent<FigureRenderer>()!.SuitMaterial.GetFloat("_Amount"));
        Assert.Equal(0.05f, suit.GetFloat("_StartAmount"), 4);
        kit.Seconds(2.2f);
        Assert.Equal(0f, suit.GetFloat("_Amount"), 2); // the spawn dissolve ran
        Assert.False(fx.doSpawn);

        // With 1 health left, the next hit kills and starts the death dissolve.
        z.health = 1;
        z.ApplayDamage();
        kit.Seconds(1f);
        // After 1 s the dissolve is about half done, which fits a length of about 2 s.
        Assert.InRange(suit.GetFloat("_Amount"), 0.4f, 0.6f);
        kit.Seconds(1.2f);
        Assert.True(suit.GetFloat("_Amount") > 0.98f); // the last value written stays
        // The other zombie has finished its own spawn and stays whole, so the two do not share one
        // material.
        Assert.True(other.GetComponent<FigureRenderer>()!.SuitMaterial.GetFloat("_Amount") < 0.05f);
    }
}
