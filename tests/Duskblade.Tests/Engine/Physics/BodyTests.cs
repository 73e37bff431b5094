using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;

namespace Duskblade.Tests.Engine.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(-9.81f, 3f)]
    [InlineData(-40f, 3f)]
    [InlineData(-40f, 12f)]
    public void A_character_falls_and_comes_to_rest_on_the_floor(float gravity, float height)
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, gravity, 0));
        PhysicsScene.Floor(world);
        var hero = PhysicsScene.Character(world, new Vector3(1, height, 2));
        var rb = hero.GetComponent<Rigidbody>()!;

        world.StepFrames(10);
        Assert.True(hero.Position.Y < height - 0.05f, "it falls");
        Assert.True(rb.Velocity.Y < 0);

        world.StepSeconds(3f);
        Assert.InRange(hero.Position.Y, -0.05f, 0.02f);
        Assert.True(rb.IsGrounded);
        Assert.InRange(rb.Velocity.Y, gravity * 0.021f, 0.001f); // at most one step of gravity left
        Assert.Equal(1f, hero.Position.X, 3);
        Assert.Equal(2f, hero.Position.Z, 3);
    }

    [Theory]
    [InlineData(0f, 7f, 0f)]    // straight at the wall
    [InlineData(3f, 5f, 0f)]    // at an angle: slides along it
    [InlineData(0f, 7f, 20f)]   // at a turned wall
    public void A_character_pushed_against_a_wall_for_seconds_does_not_pass_it(float vx, float vz, float wallYaw)
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, -40, 0));
        PhysicsScene.Floor(world);
        var wall = PhysicsScene.Wall(world, new Vector3(0, 0, 3), new Vector3(36, 3, 0.5f), wallYaw);
        var hero = PhysicsScene.Character(world, Vector3.Zero);
        hero.AddComponent<Driver>(d => d.Velocity = new Vector3(vx, 0, vz));
        var wallNormal = -Vector3.Transform(Vector3.UnitZ, wall.Rotation); // face toward the hero

        float worst = float.NegativeInfinity;
        for (int i = 0; i < 300; i++) // 5 seconds
        {
            world.Step(1f / 60f);
            // Signed distance of the capsule's axis from the wall's near face plane.
            float d = Vector3.Dot(hero.Position - (wall.Position + wallNormal * 0.25f), wallNormal);
            worst = MathF.Max(worst, -d);
        }
        // The axis stays a radius (0.4) away from the face; allow a frame's worth of sinking in.
        Assert.True(-worst >= 0.4f - 0.15f, $"the capsule sank {0.4f + worst:0.000} into the wall");
        Assert.InRange(hero.Position.Y, -0.05f, 0.05f);
        if (vx != 0) Assert.True(hero.Position.X > 12f, "velocity along the wall is kept");
    }

    [Fact]
    public void Two_characters_pushed_into_each_other_stay_apart()
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, -40, 0));
        PhysicsScene.Floor(world);
        var a = PhysicsScene.Character(world, new Vector3(-2, 0, 0), "A");
        var b = PhysicsScene.Character(world, new Vector3(2, 0, 0), "B");
        b.GetComponent<Rigidbody>()!.Mass = 3f;
        a.AddComponent<Driver>(d => d.Velocity = new Vector3(4, 0, 0));
        b.AddComponent<Driver>(d => d.Velocity = new Vector3(-4, 0, 0));
        for (int i = 0; i < 180; i++)
        {
            world.Step(1f / 60f);
            Assert.True(b.Position.X - a.Position.X >= 0.8f - 0.2f, $"overlap at frame {i}");
        }
        // The heavier body gives way less.
        Assert.True(MathF.Abs(b.Position.X) < MathF.Abs(a.Position.X));
    }

    /// <summary>
    /// A jam: a ring of characters all pressing toward one point, as a crowd presses around the
    /// heroine. While they press none sinks deep into another; once they stop they are pushed
    /// fully apart within half a second, and every one still stands on the floor. One of them
    /// carries a second solid volume on a child, so one body is pushed through two volumes.
    /// </summary>
    [Fact]
    public void A_crowd_pressing_into_one_spot_stays_apart_and_settles_apart()
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, -40, 0));
        PhysicsScene.Floor(world);
        var crowd = new List<SceneObject>();
        var drivers = new List<Driver>();
        for (int ring = 0; ring < 3; ring++)
            for (int k = 0; k < 8 + 6 * ring; k++)
            {
                float angle = k * MathF.Tau / (8 + 6 * ring) + ring * 0.3f;
                var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (2.5f + 1.1f * ring);
                var c = PhysicsScene.Character(world, at, $"C{crowd.Count}");
                drivers.Add(c.AddComponent<Driver>(d => d.Velocity = -Vector3.Normalize(at) * 3.5f));
                crowd.Add(c);
            }
        var pack = world.CreateObject("Pack", new Vector3(0, 1.2f, -0.45f), crowd[0]);
        pack.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.6f, 0.3f));

        float Deepest()
        {
            float worst = 0f;
            for (int i = 0; i < crowd.Count; i++)
                for (int j = i + 1; j < crowd.Count; j++)
                {
                    var d = crowd[i].Position - crowd[j].Position;
                    worst = MathF.Max(worst, 0.8f - new Vector2(d.X, d.Z).Length());
                }
            return worst;
        }

        float worstPress = 0f;
        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
            worstPress = MathF.Max(worstPress, Deepest());
        }
        // Pressed this hard three passes a step leave some overlap; the order the contacts are
        // pushed in decides how much (about a quarter of a metre at worst here).
        Assert.True(worstPress < 0.35f, $"a character sank {worstPress:0.00} m into another while they pressed");
        foreach (var d in drivers) d.Velocity = Vector3.Zero;
        world.StepFrames(30);
        Assert.True(Deepest() < 0.01f, $"still {Deepest():0.000} m deep after the crowd stopped");
        Assert.All(crowd, c => Assert.InRange(c.Position.Y, -0.05f, 0.05f));
    }

    [Fact]
    public void Kinematic_and_frozen_bodies_hold_their_place_and_turns_wait_for_the_next_step()
    {
        var world = PhysicsScene.NewWorld(new Vector3(0, -40, 0));
        var door = world.CreateObject("Door", new Vector3(0, 5, 0));
        door.AddComponent<BoxCollider>();
        door.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var frozen = world.CreateObject("Frozen", new Vector3(3, 5, 0));
        frozen.AddComponent<SphereCollider>();
        var frb = frozen.AddComponent<Rigidbody>(r => r.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation);
        var hero = PhysicsScene.Character(world, new Vector3(0, 5.4f, 0)); // standing inside the kinematic door

        world.StepFrames(30);
        Assert.Equal(new Vector3(0, 5, 0), door.Position); // not pushed by the character, no gravity
        Assert.Equal(5f, frozen.Position.Y, 4);
        Assert.True(hero.Position.Y > 5.4f, "the dynamic body was pushed out of the kinematic one");

        var rb = hero.GetComponent<Rigidbody>()!;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        rb.MoveRotation(turn);
        Assert.Equal(Quaternion.Identity, hero.Rotation); // not yet
        world.Step(0.02f);
        Assert.True(Vector3.Distance(Vector3.UnitX, hero.Forward) < 1e-4f, "the whole turn is applied in one step");

        frb.AngularVelocity = new Vector3(0, 50, 0);
        frb.Constraints = RigidbodyConstraints.None;
        frb.MaxAngularVelocity = 2f;
        world.Step(0.02f);
        Assert.Equal(2f, frb.AngularVelocity.Length(), 3);
    }
    /// <summary>
    /// Characters standing on the floor without gravity are apart from it in height at each
    /// step's start, so the solver leaves those contacts untested until a push moves them up or
    /// down; heavy balls landing on their heads do. Played with that shortcut and without, the
    /// same scene must end in the same places to the bit.
    /// </summary>
    [Fact]
    public void Contacts_apart_in_height_left_untested_push_exactly_as_when_all_are_tested()
    {
        Vector3[] Play(bool skip)
        {
            var world = PhysicsScene.NewWorld(new Vector3(0, -30, 0));
            world.GetOrAddSystem<PhysicsSystem>().Solver.SkipsPairsApartInHeight = skip;
            PhysicsScene.Floor(world);
            var moving = new List<SceneObject>();
            for (int i = 0; i < 6; i++)
            {
                var c = PhysicsScene.Character(world, new Vector3(i * 0.7f - 1.75f, 0, 0), $"C{i}");
                c.GetComponent<Rigidbody>()!.UseGravity = false;
                c.AddComponent<Driver>(d => d.Velocity = new Vector3(i < 3 ? 1.5f : -1.5f, 0, 0));
                moving.Add(c);
            }
            for (int i = 0; i < 4; i++)
            {
                var ball = world.CreateObject($"Ball{i}", new Vector3(i * 1.1f - 1.6f, 2.4f + i * 0.5f, 0.15f * i));
                ball.AddComponent<SphereCollider>(c => c.Radius = 0.35f);
                ball.AddComponent<Rigidbody>(r => r.Mass = 40f);
                moving.Add(ball);
            }
            world.StepFrames(150);
            return moving.Select(o => o.Position).ToArray();
        }

        var untested = Play(skip: true);
        var tested = Play(skip: false);
        Assert.Equal(tested, untested);
        Assert.Contains(untested.Take(6), p => p.Y != 0f); // the balls did push characters up or down
    }
}
