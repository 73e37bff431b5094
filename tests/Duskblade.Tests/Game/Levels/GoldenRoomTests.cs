/*
 * Checks a room where diggers stand at fixed points, each kill adds gold, and reaching the goal
 * ends the round. Room builds the scene inside the level kit and steps once so that the controller
 * can start; Alive then lists the living diggers the tests kill. Before the goal a death brings a
 * replacement 2 s later. At the goal spawning stops and the chest opens at once, and 3 s later the
 * window shows the tally and stops time.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Art;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Levels;

public class GoldenRoomTests
{
    /// <summary>A room of level 1 (rate 3) with three points, a chest and the window; the heroine far off.</summary>
    private static (GoldenRoomController Room, SceneObject Chest, BuiltWindow Window) Room(LevelKit kit, int goal)
    {
        // The controller spawns its diggers by template name, so a template must stand under its
        // mob folder for each id given to it below.
        foreach (var look in FigureLooks.PackedMobs)
            FightTemplates.RegisterEnemy(kit.World, GoldenRoomController.MobFolder + look.Id, look.Id, look);
        GoldenRoomController? room = null;
        SceneObject? chest = null;
        BuiltWindow? window = null;
        kit.Build<PlainLevel>(more: (k, _) =>
        {
            var o = k.World.CreateObject("Golden Room");
            var points = k.World.CreateObject(GoldenRoomController.PointsName, o);
            for (int i = 0; i < 3; i++) k.World.CreateObject($"Point {i}", new Vector3(8 + 4 * i, 0, 15), points);
            chest = k.World.CreateObject("Chest", new Vector3(0, 0, 20));
            // The chest and the window are not handed to the controller; they carry its own tags,
            // just as the points' parent carries its name.
            chest.Tag = GoldenRoomController.ChestTag;
            var sparkle = k.World.CreateObject("Sparkle", chest);
            sparkle.AddComponent<Duskblade.Engine.Rendering.ParticleBurst>();
            sparkle.AddComponent<ParticleLoop>();
            // The lid's turn starts disabled, so a test that finds it enabled knows the room
            // opened the chest.
            k.World.CreateObject("Lid", chest).AddComponent<TweenRotation>(t => { t.To = new Vector3(-100, 0, 0); t.Enabled = false; });
            window = WindowBuilder.Build(k.World, null, new WindowOptions { Name = "Congrats", Fading = false });
            window.Object.Tag = GoldenRoomController.CongratsTag;
            room = o.AddComponent<GoldenRoomController>(r => { r._numMobs = FigureLooks.PackedMobs.Select(l => l.Id).ToArray(); r.goldGoal = goal; });
        });
        kit.Step();
        return (room!, chest!, window!);
    }

    /// <summary>
    /// Queries the world anew at each call and returns a fixed list, so a list taken earlier keeps
    /// its diggers after they die.
    /// </summary>
    private static List<EnemyContext> Alive(LevelKit kit) =>
        kit.World.FindObjectsOfType<EnemyContext>().Where(e => !e.IsDead && !e.IsDestroyed).ToList();

    [Fact]
    public void Every_point_gets_a_digger_scaled_by_the_rate_and_she_starts_at_the_rooms_door()
    {
        using var kit = new LevelKit();
        var (room, _, _) = Room(kit, 30);
        Assert.Equal(3f, room.Rate);
        var mobs = Alive(kit);
        Assert.Equal(3, mobs.Count);
        Assert.All(mobs, m =>
        {
            Assert.StartsWith(GoldenRoomController.PointsName, m.Owner.Parent!.Parent!.Name);
            Assert.Equal(Vector3.Zero, m.Owner.LocalPosition);
            Assert.Equal((120, 450, 450, 300), (m.pAttack, m.maxHealth, m.health, m.gold)); // 20 and 100 in the templates
            Assert.True(m.GetComponent<Duskblade.Engine.Navigation.NavMeshAgent>()!.Enabled);
        });
        Assert.Equal(GoldenRoomController.HeroineStart, kit.Heroine.Owner.Position);
        Assert.Equal(90f, kit.Heroine.Owner.EulerAngles.Y, 2);
    }

    [Fact]
    public void At_rate_3_a_goal_of_30_is_reached_at_the_first_kill_the_chests_open_and_the_window_shows_the_tally_3_s_later()
    {
        using var kit = new LevelKit();
        var (room, chest, window) = Room(kit, 30);
        Alive(kit)[0].Die();
        kit.Step();
        // One kill adds 900, three times the 300 gold a digger holds at rate 3, which is far past
        // the goal of 30.
        Assert.Equal(900, room.gold);
        Assert.False(room.spawn);
        Assert.True(chest.GetComponentInChildren<ParticleLoop>()!.IsPlaying);
        Assert.True(chest.GetComponentInChildren<TweenRotation>()!.Enabled);
        // The two waits put the window's opening between 2.9 s and just over 3.1 s after the kill;
        // until then the game keeps running.
        kit.Seconds(2.9f);
        Assert.False(window.Window.IsOpen);
        Assert.Equal(1f, kit.World.Time.TimeScale);
        kit.Seconds(0.2f);
        Assert.True(room.IsFinished);
        Assert.True(window.Window.IsOpen);
        Assert.Equal(0f, kit.World.Time.TimeScale);
        Assert.Equal("900", window.Message.Text);
    }

    [Fact]
    public void After_the_goal_a_death_changes_nothing_and_a_replacement_already_on_its_way_never_comes()
    {
        using var kit = new LevelKit();
        var (room, _, _) = Room(kit, 1800);
        var first = Alive(kit);
        first[0].Die();                              // 900: its replacement is due in 2 s
        kit.Seconds(1f);
        Assert.True(room.spawn);
        first[1].Die();                              // 1800: the goal
        kit.Step();
        Assert.False(room.spawn);
        first[2].Die();                              // after the goal
        kit.Step();
        Assert.Equal(1800, room.gold);
        // The replacement was due about 1 s after the goal, well before the window stops time at 3
        // s, so it is the goal and not the pause that keeps it away.
        kit.Seconds(5f);
        Assert.Empty(Alive(kit));
    }

    [Fact]
    public void Before_the_goal_a_digger_killed_is_replaced_at_its_point_after_the_delay()
    {
        // The goal is far out of reach, so one kill cannot end the round and the replacement has
        // to come.
        using var kit = new LevelKit();
        var (room, _, _) = Room(kit, 100000);
        var dead = Alive(kit)[1];
        var point = dead.Owner.Parent!;
        dead.Die();
        kit.Seconds(1.9f);
        Assert.Equal(2, Alive(kit).Count);
        kit.Seconds(0.2f);
        var alive = Alive(kit);
        Assert.Equal(3, alive.Count);
        // The dead digger is filtered out and the other two stand under their own points, so a
        // match here can only be the newcomer.
        Assert.Contains(alive, m => m.Owner.Parent == point);
        Assert.Equal(900, room.gold);
    }
}
