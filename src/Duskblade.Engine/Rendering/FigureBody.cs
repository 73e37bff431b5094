using Duskblade.Engine.Math;

namespace Duskblade.Engine.Rendering;

/// <summary>What a figure wears below its top.</summary>
public enum GarmentKind { Trousers, Dress, Robe }

/// <summary>What a figure wears on its head (equipment helmets come on top of this).</summary>
public enum Headwear { None, Hood, Hat, Headscarf }

/// <summary>
/// The body of a character figure: proportions, clothes, face and posture. The host turns a body
/// (with the figure's material colours for skin, top, legs, hair, helmet and sword) into smooth
/// meshes once and poses them with the figure's joints every frame. A figure without a body is
/// drawn as primitives. Bodies are shared between figures of one look; treat one as read-only
/// once a figure uses it (the host caches its meshes by reference).
/// </summary>
public sealed record FigureBody
{
    /// <summary>Shoulder width relative to an average build (1).</summary>
    public float Shoulders { get; init; } = 1f;
    /// <summary>Waist and hip girth relative to an average build; above 1 gives a belly.</summary>
    public float Girth { get; init; } = 1f;
    /// <summary>Head size relative to an average build.</summary>
    public float HeadSize { get; init; } = 1f;
    /// <summary>Arm and leg thickness relative to an average build.</summary>
    public float Limbs { get; init; } = 1f;
    /// <summary>A narrower waist and a fuller chest.</summary>
    public bool Feminine { get; init; }

    public GarmentKind Garment { get; init; } = GarmentKind.Trousers;
    public Headwear Headwear { get; init; } = Headwear.None;
    public bool LongSleeves { get; init; } = true;
    public bool Beard { get; init; }
    /// <summary>Ragged hems and sleeves with skin and wounds showing through.</summary>
    public bool Torn { get; init; }

    /// <summary>Belt, collar and hem trim.</summary>
    public Rgba Trim { get; init; } = new(0.35f, 0.25f, 0.15f);
    public Rgba Boots { get; init; } = new(0.22f, 0.16f, 0.12f);
    /// <summary>The hood, hat or headscarf.</summary>
    public Rgba HeadwearColor { get; init; } = new(0.4f, 0.3f, 0.25f);
    public Rgba Eyes { get; init; } = new(0.1f, 0.08f, 0.08f);
    /// <summary>The eyes shine with their own light (drawn unlit, seen in the dark).</summary>
    public bool EyesGlow { get; init; }

    /// <summary>Forward hunch of the back in degrees, kept in every pose but lying.</summary>
    public float Hunch { get; init; }
    /// <summary>Arms held forward in degrees while walking or standing (not while swinging).</summary>
    public float ArmsReach { get; init; }
    /// <summary>0 an even stride … 1 one leg dragged behind.</summary>
    public float Limp { get; init; }

    // Joints the meshes are modelled around, in a 1.8-unit figure (the figure scales them by its height).
    public const float HipHeight = 0.92f;
    public const float ShoulderHeight = 0.46f;
    public const float ArmLength = 0.62f;
    public const float HandDrop = 0.58f;
    public const float HeadRise = 0.14f;

    /// <summary>Sideways distance of each shoulder joint from the spine.</summary>
    public float ShoulderX => 0.22f * Shoulders + 0.02f;
    /// <summary>Sideways distance of each hip joint from the spine.</summary>
    public float HipX => 0.095f * MathF.Max(0.85f, Girth);
}
