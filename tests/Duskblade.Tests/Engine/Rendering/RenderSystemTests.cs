/*
 * Checks what the renderer side of the engine hands over for drawing. RenderSystem.Collect fills a
 * list with the items a camera can see, after layer distances, enabled flags and active objects
 * have had their say, while Renderer.CollectItems gives the items of one renderer alone. Other
 * tests cover the sharing and copying of materials and the life of a particle burst under the
 * world's time scale. Arena, Box and Drawn are the common path: build a world with a camera, add
 * boxes, read back the names of what was collected.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Tests.Engine.Rendering;

public class RenderSystemTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static (World, Camera) Arena()
    {
        var world = new World { ThrowOnComponentError = true };
        var cam = world.CreateObject("Camera", new Vector3(0, 1, 0)).AddComponent<Camera>();
        // Enemies get a limit of 30 units from this camera. Layers without an entry set here are
        // held to the camera's far distance.
        cam.LayerCullDistances[Layers.Enemy] = 30f;
        return (world, cam);
    }

    private static Renderer Box(World world, string name, Vector3 at, int layer)
    {
        var o = world.CreateObject(name, at);
        o.Layer = layer;
        return o.AddComponent<Renderer>();
    }

    private static List<string> Drawn(World world, Camera cam)
    {
        var items = new List<RenderItem>();
        world.GetSystem<RenderSystem>()!.Collect(cam, Screen, items);
        // An item carries no object name, so the owner is found by comparing material references.
        // This works while each renderer holds its own material; with a shared one, the first
        // owner's name would come back for every item.
        return items.Select(i => world.AllObjects().First(o => o.GetComponent<Renderer>()?.SharedMaterial == i.Material).Name).ToList();
    }

    [Fact]
    public void Enemies_beyond_their_layer_distance_are_left_out_while_other_layers_reach_far()
    {
        var (world, cam) = Arena();
        // With the camera at z = 0, the two enemies lie 29 and 31 units away, one on each side of
        // the limit of 30.
        Box(world, "near enemy", new Vector3(0, 1, 29), Layers.Enemy);
        Box(world, "far enemy", new Vector3(0, 1, 31), Layers.Enemy);
        Box(world, "far wall", new Vector3(0, 1, 200), Layers.Default);
        // Lies past the camera's default far distance, while the wall at 200 must stay within it.
        Box(world, "beyond far", new Vector3(0, 1, 600), Layers.Default);
        Box(world, "behind", new Vector3(0, 1, -5), Layers.Default);
        world.StepFrames(1);

        Assert.Equal(new[] { "near enemy", "far wall" }, Drawn(world, cam));

        // The distance is the camera's: move it and the far enemy comes into reach.
        cam.Owner.Position = new Vector3(0, 1, 5);
        // From z = 5 the far enemy is 31 - 5 = 26 units away, under the limit of 30.
        Assert.Contains("far enemy", Drawn(world, cam));
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_are_not_drawn_and_come_back_when_reenabled()
    {
        var (world, cam) = Arena();
        var a = Box(world, "a", new Vector3(0, 1, 5), 0);
        var b = Box(world, "b", new Vector3(1, 1, 5), 0);
        // Two separate switches are tried: a is turned off by its component, b by its whole
        // object. Either must be enough to hide the box.
        a.Enabled = false;
        b.Owner.SetActive(false);
        Assert.Empty(Drawn(world, cam));
        a.Enabled = true;
        b.Owner.SetActive(true);
        Assert.Equal(new[] { "a", "b" }, Drawn(world, cam));
        // No frame is stepped after this, so the destroyed renderer must leave the draw list at
        // once.
        world.DestroyImmediate(a.Owner);
        Assert.Equal(new[] { "b" }, Drawn(world, cam));
    }

    [Fact]
    public void A_renderer_is_placed_by_its_object_and_its_own_offset_and_a_capsule_splits_into_three()
    {
        var (world, _) = Arena();
        var parent = world.CreateObject("parent", new Vector3(10, 0, 0));
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = world.CreateObject("child", new Vector3(0, 0, 2), parent);
        // The parent's turn takes the child's (0, 0, 2) to (2, 0, 0), which with the parent's x =
        // 10 gives 12. The offset then lifts the centre to y = 1.
        var r = child.AddComponent<Renderer>(x => { x.Shape = PrimitiveShape.Capsule; x.Size = new Vector3(0.5f, 2f, 0.5f); x.Offset = new Vector3(0, 1, 0); });
        var items = new List<RenderItem>();
        r.CollectItems(items);
        Assert.Equal(new[] { PrimitiveShape.Cylinder, PrimitiveShape.Sphere, PrimitiveShape.Sphere }, items.Select(i => i.Shape));
        // Parent at x=10 facing +X: the child's local +Z is world +X.
        var centre = items[0].World.Translation;
        Assert.True(Vector3.Distance(new Vector3(12, 1, 0), centre) < 1e-4f, centre.ToString());
        // The capsule is 2 high and 0.5 wide, so its round ends have a radius of 0.25 and their
        // centres sit 1 - 0.25 = 0.75 above and below y = 1, the upper one first.
        Assert.Equal(new[] { 1.75f, 0.25f }, items.Skip(1).Select(i => MathF.Round(i.World.Translation.Y, 4)));
    }

    [Fact]
    public void Materials_are_shared_until_a_renderer_asks_for_its_own_and_named_properties_land_on_the_effects()
    {
        var (world, _) = Arena();
        var shared = new Material(Rgba.Red);
        var a = Box(world, "a", Vector3.Zero, 0);
        var b = Box(world, "b", Vector3.Zero, 0);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        shared.SetFloat("_Amount", 0.4f);
        // The name "_Amount" reaches the Dissolve value, and as both renderers hold the same
        // material, setting it once is seen through b.
        Assert.Equal(0.4f, b.SharedMaterial.Dissolve);

        // Reading Material gives b its own copy, which also replaces its SharedMaterial. The
        // colour therefore stays off a, while the 0.4 set earlier is carried over into the copy.
        b.Material.SetColor("_Color", new Rgba(1, 0, 1));
        Assert.Equal(Rgba.White, a.SharedMaterial.Tint);
        Assert.Equal(new Rgba(1, 0, 1), b.SharedMaterial.Tint);
        Assert.Equal(0.4f, b.Material.GetFloat("_Amount"));

        b.Material.SetFloat("_StartAmount", 0.05f);
        Assert.Equal(0.05f, b.Material.GetFloat("_StartAmount"));
        Assert.False(a.SharedMaterial.HasProperty("_StartAmount"));

        b.Material.Flash = 1f;
        // At a flash of 1, white fully covers the tint.
        Assert.Equal(Rgba.White, b.Material.EffectiveColor);
    }

    [Fact]
    public void A_particle_burst_lives_its_lifetime_in_game_time_then_vanishes()
    {
        var (world, _) = Arena();
        var burst = world.CreateObject("sparks", new Vector3(0, 1, 0)).AddComponent<ParticleBurst>();
        world.StepFrames(1);
        // The last argument is the lifetime, 0.5 s, which the counts below are measured against.
        burst.Emit(50, Rgba.Yellow, 4f, 0.5f);
        Assert.Equal(50, burst.AliveCount);
        world.StepFrames(6);
        Assert.Equal(50, burst.AliveCount);
        Assert.Contains(burst.Particles, p => Vector3.Distance(p.Position, new Vector3(0, 1, 0)) > 0.1f);

        world.Time.TimeScale = 0f;
        // At a time scale of 0 no game time passes, so 120 frames must not age the particles.
        world.StepFrames(120);
        Assert.Equal(50, burst.AliveCount);

        world.Time.TimeScale = 1f;
        // Together with the 6 frames before the pause this makes 37 frames of game time, past the
        // half second. The paused frames do not count.
        world.StepFrames(31);
        Assert.Equal(0, burst.AliveCount);
    }
}
