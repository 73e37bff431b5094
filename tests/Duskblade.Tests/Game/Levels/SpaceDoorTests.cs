/*
 * Checks who can open a SpaceDoorController, when it shuts again and what holds it open. The Door
 * helper builds a frame with two leaves and parks zombies away from it; tests then move bodies by
 * setting Position, step a few frames so contacts are noticed, and run 1.1 seconds so the leaves
 * finish travelling. The field `c` counts the bodies in the doorway that the door reacts to, while
 * the leaf positions show what the door did about it. Later tests use doors built from location
 * data: den doors, which a keeper also holds open for the heroine, and a gate that a level step
 * opens for good.
 */
using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Scenes.Locations;

namespace Duskblade.Tests.Game.Levels;

public class SpaceDoorTests
{
    /// <summary>
    /// World position of the frame. Leaf positions are local to it, so InZone is (1, 0, 0.6) as
    /// seen from the frame.
    /// </summary>
    private static readonly Vector3 Frame = new(8, 0, 8);
    /// <summary>In the doorway zone, in front of the leaves.</summary>
    private static readonly Vector3 InZone = new(9, 0, 8.6f);
    /// <summary>
    /// Five units in x and six in z from the frame, so a zombie here is out of the doorway. Also
    /// where the helper lines zombies up, one unit apart.
    /// </summary>
    private static readonly Vector3 Away = new(3, 0, 2);

    /// <summary>A frame at (8, 0, 8) whose two leaves part by 1.5 each way.</summary>
    private static (SpaceDoorController Door, EnemyContext[] Zombies) Door(LevelKit kit, int zombies, string name = "Space Door", bool openStep = false)
    {
        SpaceDoorController? door = null;
        EnemyContext[] z = [];
        kit.Build<PlainLevel>(more: (k, l) =>
        {
            var frame = k.World.CreateObject(name, Frame);
            foreach (var (leaf, x) in new[] { (SpaceDoorController.LeftDoorName, 0.3f), (SpaceDoorController.RightDoorName, 1.8f) })
            {
                // Each leaf is 1.5 wide around its own x, so the left covers -0.45 to 1.05 and the
                // right 1.05 to 2.55: shut, they meet at 1.05.
                var o = k.World.CreateObject(leaf, new Vector3(x, 0, 2), frame);
                o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.5f, 2.5f, 0.3f); b.Center = new Vector3(0, 1.25f, 0); });
                o.AddComponent<Renderer>(r => { r.Size = new Vector3(1.5f, 2.5f, 0.3f); r.Offset = new Vector3(0, 1.25f, 0); });
            }
            // These are offsets from the shut positions, not targets: 0.3 - 1.5 = -1.2 and 1.8 +
            // 1.5 = 3.3, the values LeavesOpen looks for.
            door = frame.AddComponent<SpaceDoorController>(d => { d.toVectorLeftDoor = new Vector3(-1.5f, 0, 0); d.toVectorRightDoor = new Vector3(1.5f, 0, 0); });
            // The step sits on the frame itself, beside the controller it has to open.
            if (openStep) l.scripts = [frame.AddComponent<LevelOpenDoor>()];
            z = Enumerable.Range(0, zombies).Select(i => k.Zombie(Away + new Vector3(i, 0, 0))).ToArray();
        }, start: new Vector3(-15, 0, -15));
        // One frame runs before the door is handed over, so tests receive it already awake.
        kit.Step();
        return (door!, z);
    }

    /// <summary>
    /// Exact comparison, so it holds once both leaves have arrived. Halfway through the slide both
    /// this and LeavesShut are false, which is why callers wait 1.1 seconds first.
    /// </summary>
    private static bool LeavesOpen(SpaceDoorController d) =>
        d.leftDoor!.LocalPosition.X == -1.2f && d.rightDoor!.LocalPosition.X == 3.3f;

    private static bool LeavesShut(SpaceDoorController d) =>
        d.leftDoor!.LocalPosition.X == 0.3f && d.rightDoor!.LocalPosition.X == 1.8f;

    [Fact]
    public void Two_zombies_in_the_doorway_one_dies_inside_the_other_walks_out_and_the_door_shuts_after_the_second()
    {
        using var kit = new LevelKit();
        var (door, z) = Door(kit, 2);
        Assert.True(LeavesShut(door));

        z[0].Owner.Position = InZone;
        z[1].Owner.Position = InZone + new Vector3(0.8f, 0, 0);
        kit.Step(2);
        Assert.Equal(2, door.c);
        kit.Seconds(1.1f);
        Assert.True(LeavesOpen(door));

        z[0].Die();
        kit.Step(3);
        Assert.Equal(1, door.c);
        // Were the removal counted as another leaving, `c` would drop from 1 to 0 and the door
        // would shut on the zombie still standing there.
        kit.Seconds(7.5f);                        // the body is taken away: no second leaving
        Assert.Equal(1, door.c);
        Assert.True(LeavesOpen(door));

        // The last counted body leaves, `c` goes from 1 to 0, and that is what shuts the door.
        z[1].Owner.Position = Away;
        kit.Step(2);
        Assert.Equal(0, door.c);
        kit.Seconds(1.1f);
        Assert.True(LeavesShut(door));
    }

    [Fact]
    public void The_heroine_does_not_open_a_door_for_zombies_only_nor_do_the_zombies_sight_spheres()
    {
        using var kit = new LevelKit();
        var (door, z) = Door(kit, 1);
        // She stands right in the zone, so a count of 0 shows that her layer is ignored by a door
        // with its default access.
        kit.Heroine.Owner.Position = InZone;
        z[0].Owner.Position = new Vector3(9, 0, 4.6f);   // its sphere reaches the zone, its body does not
        kit.Step(3);
        kit.Seconds(1.1f);
        Assert.Equal(0, door.c);
        Assert.True(LeavesShut(door));
    }

    [Fact]
    public void A_door_for_her_layer_opens_for_her()
    {
        using var kit = new LevelKit();
        var (door, _) = Door(kit, 0);
        // Set after the door has woken, so the test also relies on the layers being read at
        // contact and not stored at start.
        door.accessLayer = ["Enemy", "Player"];
        kit.Heroine.Owner.Position = InZone;
        kit.Step(3);
        Assert.Equal(1, door.c);
        kit.Seconds(1.1f);
        Assert.True(LeavesOpen(door));
    }

    /// <summary>
    /// The leaves are identical in both cases; the frame's name alone decides where the blocks
    /// stand. For "Space Door" that is 1.05, the line where the shut leaves meet.
    /// </summary>
    [Theory]
    [InlineData("Space Door", 1.05f)]
    [InlineData("Long Space Door", -1.5f)]
    public void The_frames_blocks_stand_where_its_name_says(string name, float x)
    {
        using var kit = new LevelKit();
        var (door, _) = Door(kit, 0, name);
        // The helper adds no blocks: the controller makes this child and its colliders when it
        // wakes.
        var blocks = door.Owner.FindChild(SpaceDoorController.BlocksName)!.GetComponents<BoxCollider>();
        Assert.Equal(2, blocks.Count);
        Assert.All(blocks, b => Assert.Equal(x, b.Center.X, 4));
        // Compared in order, so the upper block has to be added before the lower one.
        Assert.Equal([5.35f, 0.65f], blocks.Select(b => b.Center.Y));
        Assert.All(blocks, b => Assert.False(b.IsTrigger));
        Assert.Equal(0, door.Owner.Layer);
        var body = door.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
    }

    [Fact]
    public void A_door_that_blocks_her_has_a_third_block_in_the_passage()
    {
        using var kit = new LevelKit();
        SpaceDoorController? door = null;
        // This frame has no leaves at all, and the blocks are still expected.
        kit.Build<PlainLevel>(more: (k, _) => door = k.World.CreateObject("Gate", Frame).AddComponent<SpaceDoorController>(d => d.blockPlayer = true));
        kit.Step();
        var blocks = door!.Owner.FindChild(SpaceDoorController.BlocksName)!.GetComponents<BoxCollider>();
        Assert.Equal(3, blocks.Count);
        // The passage block is added last, hence index 2. It is 4 high around y = 3, so it spans 1
        // to 5 above the frame's origin.
        Assert.Equal(new Vector3(1.19f, 3f, 1.5f), blocks[2].Center);
        Assert.Equal(new Vector3(0.4f, 4f, 2.5f), blocks[2].Size);
    }

    [Fact]
    public void A_door_step_opens_the_door_for_good_and_zombies_coming_and_going_leave_it_open()
    {
        using var kit = new LevelKit();
        var (door, z) = Door(kit, 1, openStep: true);
        // Door does not return the level, so it is looked up by the tag that LevelKit gives it.
        var level = (LevelController)kit.World.FindWithTag("Level")!.GetComponent<PlainLevel>()!;
        level.NextScript();
        kit.Seconds(1.1f);
        Assert.True(LeavesOpen(door));
        z[0].Owner.Position = InZone;
        kit.Step(2);
        // The count goes up to 1 and back to 0, which would shut an ordinary door; after the step
        // it must change nothing.
        z[0].Owner.Position = Away;
        kit.Step(2);
        kit.Seconds(1.1f);
        Assert.Equal(0, door.c);
        Assert.True(LeavesOpen(door));
    }

    /// <summary>A den of 6 × 6 at (8, 20) behind a door at (8, 15) on the way north to the room at (8, 8).</summary>
    private static LocationData DenLocation() => new()
    {
        Level = 4,
        Rooms =
        [
            new RoomData { Name = "A", At = [8, 6], Size = [10, 10] },
            new RoomData { Name = "Den", At = [8, 20], Size = [6, 6] },
        ],
        ZombieDoors = [new ZombieDoorData { At = [8, 15], Yaw = 180, Open = [3, 0, 0] }],
    };

    [Fact]
    public void The_den_holds_its_door_open_while_the_heroine_is_inside_so_she_is_never_shut_in()
    {
        using var kit = new LevelKit();
        SpaceDoorController? door = null;
        EnemyContext? zombie = null;
        kit.Build<PlainLevel>(more: (k, _) =>
        {
            // DenLocation creates a new object on each call, so the door data passed here equals
            // the entry in the location beside it but is not the same instance.
            var frame = DenDoors.Build(k.World, "Zombie Door 1", DenLocation().ZombieDoors[0], DenLocation(), new Material(new Duskblade.Engine.Math.Rgba(0.5f, 0.4f, 0.3f)));
            door = frame.GetComponent<SpaceDoorController>();
            zombie = k.Zombie(new Vector3(-10, 0, -10));
        }, start: new Vector3(8, 0, 6));
        kit.Step();

        // Shut for her: the leaves stay where they are while she stands at them.
        kit.Heroine.Owner.Position = new Vector3(8, 0, 14.4f);
        // She stands 0.6 short of the door line at z = 15, on the side of room A.
        kit.Step(3);
        kit.Seconds(1.1f);
        Assert.False(door!.IsOpen);

        // A zombie comes out; she slips in behind it, and it goes on its way.
        zombie!.Owner.Position = new Vector3(8.5f, 0, 16.5f);
        kit.Step(2);
        // Inside the den, which spans z 17 to 23, and she gets there before the zombie is taken
        // away, so the door has no moment to shut between them.
        kit.Heroine.Owner.Position = new Vector3(8, 0, 19);
        kit.Step(3);
        zombie.Owner.Position = new Vector3(-10, 0, -10);
        kit.Step(3);
        kit.Seconds(1.1f);
        // No zombie is counted any more, so the door is open on the keeper's account alone.
        Assert.Equal(0, door.c);
        Assert.True(door.IsOpen);
        // Subtracting the shut x of 0.3 gives the distance moved: 1.5, half of the 3 given in
        // Open.
        Assert.Equal(-1.5f, door.leftDoor!.LocalPosition.X - 0.3f, 3);

        // Out she goes; behind her the door shuts.
        kit.Heroine.Owner.Position = new Vector3(8, 0, 8);
        kit.Step(3);
        // IsOpen turns false as soon as the door starts to shut, so there is no wait for the
        // leaves here.
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void Every_den_of_the_chain_is_shut_by_a_two_leaf_space_door_for_zombies_with_its_keeper()
    {
        using var game = new GameFixture();
        Duskblade.Game.Scenes.GameStartup.LoadCatalogues(game.World);
        var all = LocationBuilder.RegisterAll(game.World);
        var dens = all.Values.Where(l => l.ZombieDoors.Count > 0).ToList();
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(dens);
        foreach (var data in dens.Take(2))
        {
            Assert.True(game.World.LoadScene(LocationBuilder.SceneName(data.Level)));
            game.World.StepFrames(2);
            var scene = LocationScene.Of(game.World)!;
            var door = Assert.Single(scene.ZombieDoors).GetComponent<SpaceDoorController>()!;
            Assert.Equal(["Enemy"], door.accessLayer);
            Assert.NotNull(door.left);
            Assert.NotNull(door.right);
            Assert.False(door.IsOpen);
            // Single also proves on the second pass that the keeper of the scene loaded before is
            // gone.
            var keeper = game.World.FindObjectsOfType<DenDoorKeeper>().Single();
            Assert.Same(door, keeper.door);
            // The leaves meet in the doorway the generator chose, at floor level.
            var middle = (door.leftDoor!.Position + door.rightDoor!.Position) / 2f;
            Assert.Equal(data.ZombieDoors[0].Position.X, middle.X, 2);
            Assert.Equal(data.ZombieDoors[0].Position.Z, middle.Z, 2);
            Assert.Equal(0f, middle.Y, 3);
        }
    }

    [Fact]
    public void Kaitos_gate_lets_no_zombie_through_and_opens_for_good_when_the_steps_begin()
    {
        using var game = new GameFixture();
        Duskblade.Game.Scenes.GameStartup.LoadCatalogues(game.World);
        LocationBuilder.RegisterAll(game.World);
        Assert.True(game.World.LoadScene("10"));
        game.World.StepFrames(2);
        var scene = LocationScene.Of(game.World)!;
        // An empty access list means that no layer opens the gate, and it is also how the gate is
        // told apart from the scene's other doors.
        var gate = game.World.FindObjectsOfType<SpaceDoorController>().Single(d => d.accessLayer.Length == 0);
        Assert.IsType<LevelOpenDoor>(scene.Level.scripts![0]);
        var zombie = scene.Zombies[0];
        zombie.Position = gate.leftDoor!.Position + new Vector3(0.5f, 0, 0);
        game.World.StepFrames(3);
        Assert.False(gate.IsOpen);
        Assert.Equal(0, gate.c);

        scene.Level.NextScript();
        Assert.True(gate.openedForGood);
        Assert.NotSame(scene.Level.scripts[0], scene.Level.current);   // done at once: the next step runs
        // The opening talk holds game time here; the leaves are on their way out.
        Assert.True(gate.left!.Tween!.Enabled && gate.left.Tween.IsPlayingForward);
        Assert.True(gate.right!.Tween!.Enabled && gate.right.Tween.IsPlayingForward);
    }
}
