/*
 * Covers what the heroine's weapon and sensors do to the things around them: the damage sphere,
 * the forward ray with its target panel, the sword trigger and the trigger relay. Contacts are
 * found by the physics step, so a test places or moves objects and then steps the world before it
 * reads a list or strikes. Attack is called directly in place of an animation's hit frame. Unless
 * a test says otherwise, the rig's enemies start with 50 health.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Ui;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;

namespace Duskblade.Tests.Game.Player;

public class WeaponTests
{
    private static DamageRoundSphere SphereOf(HeroineRig rig) => rig.Player.damageSphere!;

    [Fact]
    public void Every_enemy_inside_the_sphere_takes_the_full_damage_at_each_hit_frame()
    {
        using var rig = new HeroineRig();
        // Fixed at 30 so the sums are plain: 50 becomes 20 after one hit and -10 after the second,
        // as health is not held at zero.
        rig.Stats.dmage = 30;
        var died = new List<string>();
        var enemies = new[]
        {
            rig.Enemy(new Vector3(-0.8f, 0, 1.2f), name: "Left"),
            rig.Enemy(new Vector3(0, 0, 1.6f), name: "Middle"),
            rig.Enemy(new Vector3(0.8f, 0, 1.2f), name: "Right"),
        };
        foreach (var e in enemies) e.OnDied.AddListener(x => died.Add(x.Name));
        rig.World.Step(0.02f);
        Assert.Equal(3, SphereOf(rig).enemies.Count);

        SphereOf(rig).Attack();
        Assert.All(enemies, e => Assert.Equal(20, e.health));
        SphereOf(rig).Attack();
        Assert.All(enemies, e => Assert.Equal(-10, e.health));
        Assert.Equal(["Left", "Middle", "Right"], died);
        // The dead leave the list during the very attack that kills them, and still none of the
        // three may be skipped.
        Assert.Empty(SphereOf(rig).enemies);
    }

    [Fact]
    public void An_enemy_that_left_before_the_hit_frame_is_not_struck_and_one_far_away_never_was()
    {
        using var rig = new HeroineRig();
        rig.Stats.dmage = 30;
        var stays = rig.Enemy(new Vector3(0, 0, 1.5f), name: "Stays");
        var leaves = rig.Enemy(new Vector3(1, 0, 1.5f), name: "Leaves");
        var far = rig.Enemy(new Vector3(0, 0, 4.5f), name: "Far");
        // A zombie's own detection sphere reaching her is not its body.
        var sense = rig.World.CreateObject("Detect", far.Owner);
        sense.Layer = Layers.Enemy;
        sense.AddComponent<SphereCollider>(c => { c.Radius = 4f; c.IsTrigger = true; });
        rig.World.Step(0.02f);

        // Moving the enemy is not enough: the step that follows lets the sphere see it leave and
        // drop it from the list.
        leaves.Owner.Position = new Vector3(8, 0, 8);
        rig.World.Step(0.02f);
        SphereOf(rig).Attack();

        Assert.Equal((20, 50, 50), (stays.health, leaves.health, far.health));
        Assert.Equal([stays], SphereOf(rig).enemies);
    }

    [Fact]
    public void An_enemy_listed_twice_and_killed_by_its_first_entry_ignores_the_second()
    {
        using var rig = new HeroineRig();
        rig.Stats.dmage = 30;
        // Two colliders put the same enemy in the list twice. With health equal to the damage, the
        // first entry takes 30 to 0, and a second blow would show as -30 and two hits.
        var big = rig.Enemy(new Vector3(0, 0, 1.5f), health: 30, twoVolumes: true);
        var deaths = 0;
        big.OnDied.AddListener(_ => deaths++);
        rig.World.Step(0.02f);
        Assert.Equal(2, SphereOf(rig).enemies.Count);

        SphereOf(rig).Attack();

        Assert.Equal((0, 1, 1), (big.health, big.hitsTaken, deaths));
        Assert.Empty(SphereOf(rig).enemies); // each entry listened for the death, so both went
    }

    [Fact]
    public void A_destroyed_enemy_still_listed_is_dropped_at_the_next_hit_without_a_blow()
    {
        using var rig = new HeroineRig();
        var gone = rig.Enemy(new Vector3(0, 0, 1.5f));
        rig.World.Step(0.02f);
        // Added by hand so that an entry outlives the enemy; Attack then has to recognise a
        // destroyed object, remove it and not strike it.
        SphereOf(rig).enemies.Add(gone); // as if its leave had never come
        rig.World.DestroyImmediate(gone.Owner);
        SphereOf(rig).Attack();
        Assert.Empty(SphereOf(rig).enemies);
        Assert.Equal(0, gone.hitsTaken);
    }

    private sealed record TargetUi(SceneObject Panel, UIProgressBar Bar, UISprite Portrait);

    /// <summary>
    /// Builds a panel with a bar and a portrait and gives it to the heroine's forward ray. It is
    /// passed as the rig's set-up so that the ray has its panel from the start and can hide it
    /// before the first check.
    /// </summary>
    private static TargetUi TargetPanel(PlayerController p)
    {
        var world = p.World;
        var panel = world.CreateObject("TargetPanel");
        var bar = world.CreateObject("Bar", panel).AddComponent<UIProgressBar>();
        var portrait = world.CreateObject("Portrait", panel).AddComponent<UISprite>();
        p.Owner.FindDeep("RayForward")!.GetComponent<RayCastForward>()!.targetUI = panel;
        return new TargetUi(panel, bar, portrait);
    }

    [Fact]
    public void Facing_an_enemy_within_three_units_shows_its_panel_until_its_health_runs_out()
    {
        TargetUi ui = null!;
        using var rig = new HeroineRig(setUp: p => ui = TargetPanel(p));
        Assert.False(ui.Panel.ActiveSelf);

        var zombie = rig.Enemy(new Vector3(0, 0, 2.5f), health: 80);
        // Spawned with 80 and lowered to 60, so the bar must show 60 / 80 = 0.75, measured against
        // the starting health; the later 20 gives 0.25.
        zombie.health = 60;
        rig.World.Step(0.02f);
        Assert.True(ui.Panel.ActiveSelf);
        Assert.Equal("Zombie_portrait", ui.Portrait.Sprite);
        Assert.Equal(0.75f, ui.Bar.Value, 3);

        rig.Heroine.Rotation = MathUtil.Euler(0, 180, 0);
        zombie.health = 20;
        // The bar follows the health of the remembered target even though the ray no longer points
        // at it.
        rig.World.StepFrames(3, 0.02f);
        Assert.True(ui.Panel.ActiveSelf); // turning away keeps the last enemy shown
        Assert.Equal(0.25f, ui.Bar.Value, 3);

        // Running out of health is what clears the target, and the panel is hidden along with it.
        zombie.health = 0;
        rig.World.Step(0.02f);
        Assert.False(ui.Panel.ActiveSelf);
        Assert.Null(rig.Heroine.FindDeep("RayForward")!.GetComponent<RayCastForward>()!.target);
    }

    [Fact]
    public void An_enemy_beyond_three_units_shows_nothing_and_one_losing_its_body_hides_the_panel()
    {
        TargetUi ui = null!;
        using var rig = new HeroineRig(setUp: p => ui = TargetPanel(p));
        // Half a unit past the three-unit reach; the same enemy is then brought to 2 to show that
        // distance alone decided it.
        var far = rig.Enemy(new Vector3(0, 0, 3.5f));
        rig.World.StepFrames(3, 0.02f);
        Assert.False(ui.Panel.ActiveSelf);

        far.Owner.Position = new Vector3(0, 0, 2f);
        rig.World.Step(0.02f);
        Assert.True(ui.Panel.ActiveSelf);
        // Its health is untouched, so here it is the loss of the collider that ends the targeting.
        far.Owner.GetComponent<CapsuleCollider>()!.Enabled = false;
        rig.World.Step(0.02f);
        Assert.False(ui.Panel.ActiveSelf);
    }

    [Fact]
    public void The_sword_trigger_starts_off_and_reports_what_it_touches_once_switched_on()
    {
        using var rig = new HeroineRig();
        var hit = rig.Heroine.FindDeep("SwordTrigger")!.GetComponent<HitCollider>()!;
        var touched = new List<string>();
        hit.OnTriggerEnterSword += c => touched.Add(c.Owner.Name);
        // An enemy's position is at its feet, so it is lowered by 0.9 to bring its body, and not
        // its feet, to the trigger.
        var target = rig.Enemy(hit.Owner.Position - new Vector3(0, 0.9f, 0));
        rig.World.StepFrames(2, 0.02f);
        Assert.Empty(touched);

        // The enemy already overlaps the trigger, so switching on must report a contact that began
        // while it was off.
        hit.EnableTrigger();
        rig.World.StepFrames(2, 0.02f);
        Assert.Equal(["Zombie"], touched);
        Assert.Equal(50, target.health); // it deals no blows
    }

    [Fact]
    public void The_trigger_relay_passes_enter_and_leave_on_and_forgets_its_listeners_when_destroyed()
    {
        using var rig = new HeroineRig();
        var door = rig.World.CreateObject("DoorSensor", new Vector3(0, 1, 5));
        door.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var relay = door.AddComponent<ReactCollider>();
        var calls = new List<string>();
        relay.OnReactTriggerEnter!.AddListener(c => calls.Add("enter " + c.Owner.Name));
        relay.OnReactTriggerExit!.AddListener(c => calls.Add("exit " + c.Owner.Name));

        rig.Heroine.Position = new Vector3(0, 0, 5);
        // Each jump needs its own step: enter and leave are noticed by comparing one step's
        // contacts with the last, and two jumps in one step would show neither.
        rig.World.Step(0.02f);
        rig.Heroine.Position = new Vector3(0, 0, 20);
        rig.World.Step(0.02f);
        // Other colliders she carries may set off the sensor as well, so only the calls for her
        // own body are compared.
        Assert.Equal(["enter Player", "exit Player"], calls.Where(c => c.EndsWith("Player")));

        // Held in a local so that its listeners can still be counted after the relay has been
        // destroyed.
        var enter = relay.OnReactTriggerEnter;
        rig.World.DestroyImmediate(door);
        Assert.Equal(0, enter.ListenerCount);
    }
}
