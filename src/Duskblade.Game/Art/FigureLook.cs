using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Art;

/// <summary>
/// How one character looks: its height, colours and body. The colours fill the figure's material
/// slots (skin, suit, legs, hair, and the sword and helmet the heroine's equipment can change),
/// so the figure in the scene and its portrait are drawn from the same look.
/// </summary>
public sealed record FigureLook
{
    /// <summary>The name portraits and tests know the look by ("heroine", "rowan", "zombie1" …).</summary>
    public required string Id { get; init; }
    public required string Role { get; init; }
    public float Height { get; init; } = 1.75f;
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    public required Rgba Skin { get; init; }
    /// <summary>The suit slot: the top (and a dress or robe).</summary>
    public required Rgba Suit { get; init; }
    public required Rgba Legs { get; init; }
    /// <summary>The hair slot.</summary>
    public required Rgba Hair { get; init; }
    /// <summary>The sword slot; null: no sword in hand.</summary>
    public Rgba? Sword { get; init; }
    /// <summary>The helmet slot; null: bare-headed.</summary>
    public Rgba? Helmet { get; init; }
    public PrimitiveShape HelmetShape { get; init; } = PrimitiveShape.Sphere;
    public required FigureBody Body { get; init; }
    /// <summary>Skins a figure of this look picks from when it appears (zombies vary); empty: always <see cref="Skin"/>.</summary>
    public IReadOnlyList<Rgba> SkinChoices { get; init; } = [];
    public IReadOnlyList<Rgba> SuitChoices { get; init; } = [];
    public IReadOnlyList<Rgba> LegsChoices { get; init; } = [];

    /// <summary>Every colouring a figure of this look can appear in (this look itself when it has no choices).</summary>
    public IEnumerable<FigureLook> Variants()
    {
        foreach (var skin in SkinChoices.Count > 0 ? SkinChoices : [Skin])
            foreach (var suit in SuitChoices.Count > 0 ? SuitChoices : [Suit])
                foreach (var legs in LegsChoices.Count > 0 ? LegsChoices : [Legs])
                    yield return this with { Skin = skin, Suit = suit, Legs = legs };
    }

    /// <summary>The colour behind the head in the portrait frame.</summary>
    public Rgba PortraitBack { get; init; } = new(0.23f, 0.27f, 0.38f);

    /// <summary>The same look wearing other equipment colours (null keeps a slot as it is).</summary>
    public FigureLook Dressed(Rgba? sword = null, Rgba? helmet = null, Rgba? suit = null, Rgba? hair = null) => this with
    {
        Sword = sword ?? Sword,
        Helmet = helmet ?? Helmet,
        Suit = suit ?? Suit,
        Hair = hair ?? Hair,
    };

    /// <summary>Puts this look on a figure: height, hair, body and a fresh material for every slot.</summary>
    public void Apply(FigureRenderer f)
    {
        f.Height = Height;
        f.Hair = HairStyle;
        f.Body = Body;
        f.SkinMaterial = new Material(Skin) { Name = "Skin" };
        f.SuitMaterial = new Material(Suit) { Name = "Suit" };
        f.LegsMaterial = new Material(Legs) { Name = "Legs" };
        f.HairMaterial = new Material(Hair) { Name = "Hair" };
        f.HasSword = Sword != null;
        if (Sword is { } sword) f.SwordMaterial = new Material(sword) { Name = "Sword" };
        f.HasHelmet = Helmet != null;
        if (Helmet is { } helmet) f.HelmetMaterial = new Material(helmet) { Name = "Helmet" };
        f.HelmetShape = HelmetShape;
    }
}
