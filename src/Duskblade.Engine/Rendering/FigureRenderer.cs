using System.Numerics;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Math;

namespace Duskblade.Engine.Rendering;

public enum HairStyle { None, Short, Long, Ponytail, Bun, Spiky, Braid, Bob, Waves, Mane }

/// <summary>
/// A character drawn as a small assembly of primitives (legs, hips, body, arms, head, hair and
/// optional sword, helmet and pet) standing on its object's position and facing its forward.
/// The figure is posed every frame with <see cref="FigurePose.Pose"/> from the animation state.
/// When the object or one of its parents has an <see cref="AnimationController"/> with a graph,
/// its layer 0 says the state, and its "Speed" parameter (when the graph has one) the speed; an
/// "Attack…" state's swing is stretched over the clip's length. Without a controller the game sets
/// <see cref="StateName"/>, <see cref="StateTime"/> and <see cref="Speed"/> itself. Where no clip
/// time is given the figure counts the seconds in the state, from 0 whenever the state changes.
/// </summary>
public sealed class FigureRenderer : RendererBase
{
    private string? lastState;
    private float ownTime;
    private Material[] builtSlots = [];

    public FigureRenderer()
    {
        SharedMaterial = new Material(new Rgba(0.25f, 0.35f, 0.7f)) { Name = "Suit" };
    }

    /// <summary>Standing height in units (feet to the top of the head).</summary>
    public float Height { get; set; } = 1.8f;

    public Material SuitMaterial { get => SharedMaterial; set => SharedMaterial = value; }
    public Material SkinMaterial { get; set; } = new(new Rgba(0.93f, 0.76f, 0.62f)) { Name = "Skin" };
    public Material LegsMaterial { get; set; } = new(new Rgba(0.2f, 0.2f, 0.25f)) { Name = "Legs" };
    public Material HairMaterial { get; set; } = new(new Rgba(0.35f, 0.2f, 0.1f)) { Name = "Hair" };
    public Material SwordMaterial { get; set; } = new(new Rgba(0.8f, 0.82f, 0.88f)) { Name = "Sword" };
    public Material HelmetMaterial { get; set; } = new(new Rgba(0.6f, 0.6f, 0.65f)) { Name = "Helmet" };
    public Material PetMaterial { get; set; } = new(new Rgba(0.3f, 0.7f, 0.3f)) { Name = "Pet" };

    public HairStyle Hair { get; set; } = HairStyle.Short;

    /// <summary>The figure's body; null draws it as primitives.</summary>
    public FigureBody? Body { get; set; }
    public bool HasSword { get; set; }
    public bool HasHelmet { get; set; }
    public PrimitiveShape HelmetShape { get; set; } = PrimitiveShape.Sphere;
    public bool HasPet { get; set; }
    public PrimitiveShape PetShape { get; set; } = PrimitiveShape.Sphere;

    /// <summary>The worn sword's model (a figure with a body); null: the plain sword in the sword colour.</summary>
    public SwordShape? SwordShape { get; set; }
    /// <summary>The worn helmet's model (a figure with a body); null: none, or the plain one of <see cref="HasHelmet"/>.</summary>
    public HelmetLook? HelmetLook { get; set; }
    /// <summary>False hides a worn <see cref="HelmetLook"/> and shows the whole hair instead of the hair worn under it.</summary>
    public bool HelmetShown { get; set; } = true;
    /// <summary>True when a helmet of <see cref="HelmetLook"/> is on the head now.</summary>
    public bool WearsHelmet => HelmetLook != null && HelmetShown;
    /// <summary>The pattern over the top and its second colour.</summary>
    public SuitPattern SuitPattern { get; set; }
    public Rgba SuitAccent { get; set; } = new(0.9f, 0.77f, 0.35f);
    /// <summary>The streaks in the hair.</summary>
    public Rgba? HairAccent { get; set; }

    /// <summary>Name of the animation state being played (null: idle or walking by speed).</summary>
    public string? StateName { get; set; }

    /// <summary>Seconds in the current state; null lets the figure count them itself.</summary>
    public float? StateTime { get; set; }

    /// <summary>The character's speed in units per second (the animation's "Speed").</summary>
    public float Speed { get; set; }

    public override IEnumerable<Material> Materials
    {
        get
        {
            yield return SuitMaterial;
            yield return SkinMaterial;
            yield return LegsMaterial;
            yield return HairMaterial;
            if (HasSword) yield return SwordMaterial;
            if (HasHelmet) yield return HelmetMaterial;
            if (HasPet) yield return PetMaterial;
        }
    }

    // Slots in the order of Materials: suit, skin, legs, hair, sword, helmet, pet.
    public override int SlotCount => 7;

    public override Material GetSlot(int slot) => slot switch
    {
        0 => SuitMaterial, 1 => SkinMaterial, 2 => LegsMaterial, 3 => HairMaterial,
        4 => SwordMaterial, 5 => HelmetMaterial, 6 => PetMaterial,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    public override void SetOwnSlot(int slot, Material material)
    {
        switch (slot)
        {
            case 0: SuitMaterial = material; break;
            case 1: SkinMaterial = material; break;
            case 2: LegsMaterial = material; break;
            case 3: HairMaterial = material; break;
            case 4: SwordMaterial = material; break;
            case 5: HelmetMaterial = material; break;
            case 6: PetMaterial = material; break;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    public override bool SlotDrawn(int slot) => slot switch
    {
        4 => HasSword,
        5 => HasHelmet,
        6 => HasPet,
        _ => true,
    };

    public override void RememberForReuse()
    {
        base.RememberForReuse();
        builtSlots = new Material[SlotCount];
        for (int i = 1; i < builtSlots.Length; i++) builtSlots[i] = GetSlot(i);
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        for (int i = 1; i < builtSlots.Length; i++) SetOwnSlot(i, builtSlots[i]);
        lastState = null;
        ownTime = 0f;
        ownController = null;
        StateName = null;
        StateTime = null;
        Speed = 0f;
    }

    /// <summary>Sets flash, dissolve and tint on every material of the figure at once.</summary>
    public void SetEffects(float flash, float dissolve, Rgba tint)
    {
        foreach (var m in Materials)
        {
            m.Flash = flash;
            m.Dissolve = dissolve;
            m.Tint = tint;
        }
    }

    public override float BoundingRadius
    {
        get
        {
            var s = Owner.LossyScale;
            return Height * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) * (HasPet ? 1.2f : 1f);
        }
    }

    /// <summary>The pose for this frame.</summary>
    public FigurePose CurrentPose()
    {
        var anim = Controller();
        if (anim == null) return Carried(FigurePose.Pose(StateName, StateTime ?? ownTime, Speed), StateName);
        string state = anim.GetCurrentStateName(0);
        float speed = anim.HasParameter("Speed") ? anim.GetFloat("Speed") : Speed;
        float time = IsSwing(state)
            ? System.Math.Clamp(SwingTime(anim), 0f, 1f) * FigurePose.AttackSeconds
            : ownTime;
        return Carried(FigurePose.Pose(state, time, speed), state);
    }

    // A swing stepped with the physics is drawn as far on as game time has got past the last step.
    private float SwingTime(AnimationController anim)
    {
        float t = anim.GetCurrentNormalizedTime(0);
        if (anim.UpdateMode != UpdateMode.Fixed || smoothing == null) return t;
        return t + smoothing.Fraction * World.Time.FixedDeltaTime * anim.GetCurrentNormalizedRate(0);
    }

    private static bool IsSwing(string? state) => state != null && state.StartsWith("Attack", StringComparison.OrdinalIgnoreCase);

    private FigurePose Carried(in FigurePose pose, string? state) => Body == null ? pose : pose.WithPosture(Body, IsSwing(state));

    // The controller on the figure's own object stays the first one found there until it is destroyed.
    private AnimationController? ownController;

    private AnimationController? Controller()
    {
        var anim = ownController is { IsDestroyed: false } own && own.Owner == Owner
            ? own
            : Owner.GetComponentInParent<AnimationController>();
        ownController = anim?.Owner == Owner ? anim : null;
        return anim != null && anim.IsActiveAndEnabled && anim.Graph != null ? anim : null;
    }

    protected internal override void Update()
    {
        string? state = Controller()?.GetCurrentStateName(0) ?? StateName;
        if (!string.Equals(lastState, state, StringComparison.Ordinal))
        {
            lastState = state;
            ownTime = 0f;
        }
        else ownTime += World.Time.DeltaTime;
    }

    private MotionSmoothing? smoothing;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        smoothing = World.GetOrAddSystem<MotionSmoothing>();
        smoothing.Track(Owner);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        smoothing?.Untrack(Owner);
    }

    public override void CollectItems(List<RenderItem> items) =>
        Build(CurrentPose(), smoothing?.Placement(Owner) ?? Owner.LocalToWorld, items, Owner.Layer, World.Time.Time);

    /// <summary>Appends the posed parts, placed by <paramref name="root"/> (feet at its origin).</summary>
    public void Build(in FigurePose pose, Matrix4x4 root, List<RenderItem> items, int layer = 0, float time = 0f)
    {
        float k = Height / 1.8f;
        var r = Matrix4x4.CreateScale(k) * root;

        // Falling over backwards pivots about the feet, lifted so the back rests on the floor.
        float lying = pose.Lying * MathUtil.Deg2Rad;
        var body = Matrix4x4.CreateRotationX(-lying) * Matrix4x4.CreateTranslation(0, 0.12f * MathF.Sin(lying), 0) * r;

        float hipY = 0.92f + pose.HipsOffset * 1.8f;
        var hips = Matrix4x4.CreateTranslation(0, hipY, 0) * body;
        if (Body != null)
        {
            BuildParts(Body, pose, hips, items, layer);
            if (HasPet) EmitPet(items, r, layer, time);
            return;
        }

        // Legs from the hips.
        Limb(items, PrimitiveShape.Capsule, new Vector3(0.15f, 0.92f, 0.15f), 0.46f, Pitch(pose.LeftLegPitch), new Vector3(-0.1f, 0, 0), hips, LegsMaterial, layer);
        Limb(items, PrimitiveShape.Capsule, new Vector3(0.15f, 0.92f, 0.15f), 0.46f, Pitch(pose.RightLegPitch), new Vector3(0.1f, 0, 0), hips, LegsMaterial, layer);
        Emit(items, PrimitiveShape.Box, new Vector3(0.34f, 0.16f, 0.2f), hips, LegsMaterial, layer);

        // Upper body from the waist: lean, then twist.
        var waist = Matrix4x4.CreateRotationY(pose.BodyYaw * MathUtil.Deg2Rad)
                    * Matrix4x4.CreateRotationX(pose.BodyPitch * MathUtil.Deg2Rad)
                    * Matrix4x4.CreateTranslation(0, 0.06f, 0) * hips;
        float chest = 1f + 0.04f * pose.Breath;
        Emit(items, PrimitiveShape.Box, new Vector3(0.38f * chest, 0.5f, 0.22f * chest), Matrix4x4.CreateTranslation(0, 0.27f, 0) * waist, SuitMaterial, layer);

        // Arms from the shoulders.
        var leftArm = Matrix4x4.CreateRotationZ(-pose.LeftArmRoll * MathUtil.Deg2Rad) * Pitch(pose.LeftArmPitch);
        var rightArm = Matrix4x4.CreateRotationZ(pose.RightArmRoll * MathUtil.Deg2Rad) * Pitch(pose.RightArmPitch);
        var leftShoulder = Matrix4x4.CreateTranslation(-0.25f, 0.46f, 0) * waist;
        var rightShoulder = rightArm * Matrix4x4.CreateTranslation(0.25f, 0.46f, 0) * waist;
        Emit(items, PrimitiveShape.Capsule, new Vector3(0.11f, 0.62f, 0.11f), Matrix4x4.CreateTranslation(0, -0.29f, 0) * leftArm * leftShoulder, SkinMaterial, layer);
        Emit(items, PrimitiveShape.Capsule, new Vector3(0.11f, 0.62f, 0.11f), Matrix4x4.CreateTranslation(0, -0.29f, 0) * rightShoulder, SkinMaterial, layer);

        if (HasSword)
        {
            // Held in the right fist, the blade pointing ahead of the hand.
            var hand = Matrix4x4.CreateTranslation(0, -0.58f, 0) * rightShoulder;
            Emit(items, PrimitiveShape.Box, new Vector3(0.05f, 0.05f, 0.16f), Matrix4x4.CreateTranslation(0, 0, -0.02f) * hand, LegsMaterial, layer);
            Emit(items, PrimitiveShape.Box, new Vector3(0.24f, 0.04f, 0.04f), Matrix4x4.CreateTranslation(0, 0, 0.08f) * hand, SwordMaterial, layer);
            Emit(items, PrimitiveShape.Box, new Vector3(0.05f, 0.015f, 0.85f), Matrix4x4.CreateTranslation(0, 0, 0.52f) * hand, SwordMaterial, layer);
        }

        // Head and what sits on it.
        var neck = Matrix4x4.CreateRotationX(pose.HeadPitch * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0, 0.52f, 0) * waist;
        var head = Matrix4x4.CreateTranslation(0, 0.14f, 0) * neck;
        Emit(items, PrimitiveShape.Sphere, new Vector3(0.26f), head, SkinMaterial, layer);
        switch (Hair)
        {
            case HairStyle.Short:
                Emit(items, PrimitiveShape.Sphere, new Vector3(0.28f, 0.2f, 0.29f), Matrix4x4.CreateTranslation(0, 0.06f, -0.025f) * head, HairMaterial, layer);
                break;
            case HairStyle.Long:
                Emit(items, PrimitiveShape.Sphere, new Vector3(0.28f, 0.2f, 0.29f), Matrix4x4.CreateTranslation(0, 0.06f, -0.025f) * head, HairMaterial, layer);
                Emit(items, PrimitiveShape.Box, new Vector3(0.27f, 0.36f, 0.07f), Matrix4x4.CreateTranslation(0, -0.12f, -0.12f) * head, HairMaterial, layer);
                break;
            case HairStyle.Ponytail:
                Emit(items, PrimitiveShape.Sphere, new Vector3(0.28f, 0.2f, 0.29f), Matrix4x4.CreateTranslation(0, 0.06f, -0.025f) * head, HairMaterial, layer);
                Emit(items, PrimitiveShape.Capsule, new Vector3(0.08f, 0.34f, 0.08f),
                    Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, -0.08f, -0.18f) * head, HairMaterial, layer);
                break;
        }
        if (HasHelmet)
        {
            var size = HelmetShape == PrimitiveShape.Cone ? new Vector3(0.3f, 0.22f, 0.3f) : new Vector3(0.31f, 0.2f, 0.31f);
            Emit(items, HelmetShape, size, Matrix4x4.CreateTranslation(0, HelmetShape == PrimitiveShape.Cone ? 0.16f : 0.08f, 0) * head, HelmetMaterial, layer);
        }

        if (HasPet) EmitPet(items, r, layer, time);
    }

    // The pet hovers beside the shoulder, bobbing gently; it does not follow the pose.
    private void EmitPet(List<RenderItem> items, Matrix4x4 r, int layer, float time)
    {
        float bob = 0.05f * MathF.Sin(time * 2.2f);
        Emit(items, PetShape, new Vector3(0.28f), Matrix4x4.CreateTranslation(0.6f, 1.35f + bob, -0.3f) * r, PetMaterial, layer);
    }

    /// <summary>
    /// A body's parts, each placed by its joint: the host holds one mesh per part, modelled
    /// around that joint. Every part but the sword carries the suit material, whose flash,
    /// dissolve and tint the figure's effects set on all its materials alike.
    /// </summary>
    private void BuildParts(FigureBody b, in FigurePose pose, Matrix4x4 hips, List<RenderItem> items, int layer)
    {
        var m = SuitMaterial;
        Part(items, FigurePart.LeftLeg, Pitch(pose.LeftLegPitch) * Matrix4x4.CreateTranslation(-b.HipX, 0, 0) * hips, m, layer);
        Part(items, FigurePart.RightLeg, Pitch(pose.RightLegPitch) * Matrix4x4.CreateTranslation(b.HipX, 0, 0) * hips, m, layer);
        Part(items, FigurePart.Hips, hips, m, layer);

        var waist = Matrix4x4.CreateRotationY(pose.BodyYaw * MathUtil.Deg2Rad)
                    * Matrix4x4.CreateRotationX(pose.BodyPitch * MathUtil.Deg2Rad)
                    * Matrix4x4.CreateTranslation(0, 0.06f, 0) * hips;
        float chest = 1f + 0.04f * pose.Breath;
        Part(items, FigurePart.Torso, Matrix4x4.CreateScale(chest, 1f, chest) * waist, m, layer);

        var leftArm = Matrix4x4.CreateRotationZ(-pose.LeftArmRoll * MathUtil.Deg2Rad) * Pitch(pose.LeftArmPitch);
        var rightArm = Matrix4x4.CreateRotationZ(pose.RightArmRoll * MathUtil.Deg2Rad) * Pitch(pose.RightArmPitch);
        Part(items, FigurePart.LeftArm, leftArm * Matrix4x4.CreateTranslation(-b.ShoulderX, FigureBody.ShoulderHeight, 0) * waist, m, layer);
        var rightShoulder = rightArm * Matrix4x4.CreateTranslation(b.ShoulderX, FigureBody.ShoulderHeight, 0) * waist;
        Part(items, FigurePart.RightArm, rightShoulder, m, layer);
        // The sword keeps its own material, so its glow (the upgrade colour) shows.
        if (HasSword)
            Part(items, FigurePart.Sword, Matrix4x4.CreateTranslation(0, -FigureBody.HandDrop, 0) * rightShoulder, SwordMaterial, layer);

        var neck = Matrix4x4.CreateRotationX(pose.HeadPitch * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0, 0.52f, 0) * waist;
        var head = Matrix4x4.CreateTranslation(0, FigureBody.HeadRise, 0) * neck;
        Part(items, FigurePart.Head, head, m, layer);
        if (WearsHelmet) Part(items, FigurePart.Helmet, head, m, layer);
        if (b.EyesGlow) Part(items, FigurePart.Eyes, head, m, layer);
    }

    private void Part(List<RenderItem> items, FigurePart part, Matrix4x4 joint, Material m, int layer) =>
        items.Add(new RenderItem(PrimitiveShape.Box, joint, m, layer, this, part));

    /// <summary>Forward swing of a limb hanging along −Y: the far end moves towards +Z.</summary>
    private static Matrix4x4 Pitch(float degrees) => Matrix4x4.CreateRotationX(-degrees * MathUtil.Deg2Rad);

    private static void Limb(List<RenderItem> items, PrimitiveShape shape, Vector3 size, float halfLength, Matrix4x4 joint, Vector3 pivot, Matrix4x4 parent, Material m, int layer) =>
        Emit(items, shape, size, Matrix4x4.CreateTranslation(0, -halfLength, 0) * joint * Matrix4x4.CreateTranslation(pivot) * parent, m, layer);
}
