/*
 * Registers a template that builds the pet from primitive shapes, and spawns it when the item
 * database reports a pet. The root object carries navigation, the animation graph and the
 * controller, while all that is drawn sits under the model child. DragonFlap on that child reads
 * the controller's state each frame and turns it into wing beats, bobbing and the healing glow.
 * Register has to run before SpawnIfOwned, which spawns by the template's name.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;

namespace Duskblade.Game.Scenes.Special;

/// <summary>
/// The pet dragon ("Pets/Dragon", tagged "Pet"): a small stand-in figure of plain shapes (a body,
/// a head, two wings) hovering at her shoulder, with its agent, the dragon's animation graph and
/// its <see cref="DragonController"/>. Its figure is all under the child "Model", so a finer model
/// takes its place without touching the rest.
/// </summary>
public static class DragonTemplate
{
    public const string Name = "Pets/Dragon";
    public const string GraphFile = "animations/dragon.json";
    public const string ModelName = "Model";

    public static void Register(World world) => world.Templates.Register(Name, Build);

    /// <summary>Puts the dragon beside the heroine when she owns a pet; null when she owns none.</summary>
    public static SceneObject? SpawnIfOwned(World world, Vector3 near)
    {
        // A negative answer is taken as no pet, and nothing is spawned.
        if (MyItemDatabase.Instance().GetByCanSelected(ItemType.Pet) < 0) return null;
        return world.Spawn(Name, near + new Vector3(1f, 0, -0.5f));
    }

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject("Dragon");
        root.Tag = LevelController.PetTag;
        // The agent's turning rate is taken from the controller's constant, so the two stay equal.
        root.AddComponent<NavMeshAgent>(a => { a.Speed = 5f; a.StoppingDistance = 1.6f; a.AngularSpeed = DragonController.TurnSpeed; });
        root.AddComponent<AnimationController>(a => a.GraphPath = GraphFile);
        var dragon = root.AddComponent<DragonController>();

        // The height of 1.3 appears again in DragonFlap, which rewrites this position every frame;
        // change both together.
        var model = world.CreateObject(ModelName, new Vector3(0, 1.3f, 0), root);
        var scales = new Material(new Rgba(0.25f, 0.6f, 0.55f)) { Name = "Dragon scales" };
        var belly = new Material(new Rgba(0.85f, 0.75f, 0.45f)) { Name = "Dragon belly" };
        var wing = new Material(new Rgba(0.55f, 0.3f, 0.5f)) { Name = "Dragon wings" };
        var eyes = new Material(new Rgba(1f, 0.9f, 0.3f)) { Name = "Dragon eyes", Emission = new Rgba(1f, 0.85f, 0.2f, 0.8f) };
        // Positions are relative to the parent, which is the model unless another is given. The
        // wing membranes pass their own pivot.
        void Part(string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material m, SceneObject? parent = null)
        {
            var o = world.CreateObject(name, at, parent ?? model);
            o.AddComponent<Renderer>(r => { r.Shape = shape; r.Size = size; r.SharedMaterial = m; });
        }
        Part("Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.35f, 0.3f, 0.5f), scales);
        Part("Belly", PrimitiveShape.Sphere, new Vector3(0, -0.05f, 0.05f), new Vector3(0.28f, 0.22f, 0.4f), belly);
        Part("Head", PrimitiveShape.Sphere, new Vector3(0, 0.18f, 0.3f), new Vector3(0.22f, 0.2f, 0.26f), scales);
        Part("Eye L", PrimitiveShape.Sphere, new Vector3(-0.07f, 0.22f, 0.41f), new Vector3(0.05f), eyes);
        Part("Eye R", PrimitiveShape.Sphere, new Vector3(0.07f, 0.22f, 0.41f), new Vector3(0.05f), eyes);
        Part("Tail", PrimitiveShape.Box, new Vector3(0, -0.02f, -0.38f), new Vector3(0.08f, 0.08f, 0.35f), scales);
        // These empty objects are the shoulder joints. Each membrane is 0.5 wide and centred 0.25
        // outward, so its inner edge lies on the joint and the wing swings from the shoulder, not
        // about its middle.
        var left = world.CreateObject("Wing L", new Vector3(-0.15f, 0.08f, 0), model);
        var right = world.CreateObject("Wing R", new Vector3(0.15f, 0.08f, 0), model);
        Part("Membrane", PrimitiveShape.Box, new Vector3(-0.25f, 0, 0), new Vector3(0.5f, 0.03f, 0.3f), wing, left);
        Part("Membrane", PrimitiveShape.Box, new Vector3(0.25f, 0, 0), new Vector3(0.5f, 0.03f, 0.3f), wing, right);
        var glow = world.CreateObject("Healing Glow", new Vector3(0, 0.1f, 0.2f), model);
        // Gravity points upward here, so the healing particles rise.
        glow.AddComponent<ParticleBurst>(p => { p.ParticleSize = 0.07f; p.MaxParticles = 150; p.Gravity = new Vector3(0, 0.8f, 0); });
        glow.AddComponent<ParticleLoop>(p => { p.color = new Rgba(0.4f, 1f, 0.5f); p.rate = 50f; p.speed = 1f; p.lifetime = 1f; });
        model.AddComponent<DragonFlap>(f => { f.dragon = dragon; f.leftWing = left; f.rightWing = right; f.glow = glow.GetComponent<ParticleLoop>(); });
        return root;
    }
}

/// <summary>The stand-in figure's motion: a bob and a wing beat, faster on the move, and a green glow while it heals.</summary>
public sealed class DragonFlap : Component
{
    public DragonController? dragon;
    public SceneObject? leftWing, rightWing;
    public Levels.ParticleLoop? glow;
    /// <summary>
    /// Angle of the beat in radians. Adding to it frame by frame lets the pace change without the
    /// wings jumping.
    /// </summary>
    private float phase;

    protected override void Update()
    {
        bool healing = dragon?.isHealing ?? false;
        // Healing outranks movement. A pace of 6 radians per second is just under one beat a
        // second, 12 nearly two, and 14 a little over two.
        float pace = healing ? 14f : (dragon?.speed ?? 0f) > 0.1f ? 12f : 6f;
        phase += World.Time.DeltaTime * pace;
        float beat = MathF.Sin(phase) * 35f;
        // The wings get opposite angles, up to 35 degrees either way, so they rise and fall as
        // mirror images.
        if (leftWing != null) leftWing.LocalRotation = MathUtil.Euler(0, 0, beat);
        if (rightWing != null) rightWing.LocalRotation = MathUtil.Euler(0, 0, -beat);
        // Half the phase gives one bob for every two wing beats, between heights 1.22 and 1.38.
        Owner.LocalPosition = new Vector3(0, 1.3f + MathF.Sin(phase * 0.5f) * 0.08f, 0);
        if (glow == null) return;
        // Play and Stop are called only when the glow's state differs from the healing state, not
        // every frame.
        if (healing && !glow.IsPlaying) glow.Play();
        else if (!healing && glow.IsPlaying) glow.Stop();
    }
}
