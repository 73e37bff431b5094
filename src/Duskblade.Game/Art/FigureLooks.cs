/*
 * Keeps the fixed table of character looks and finds one by speaker id or portrait sprite name.
 * ForPortrait cuts the prefix off the name, then tries the zombies by number, the heroine by Id,
 * and last ForSpeakerOrVillager, which asks ForSpeaker and otherwise hashes the id to a villager.
 * PortraitName builds a sprite name from a look's Id. Static fields are set from top to bottom, so
 * shared colours and Kaito must stay above the looks and tables that use them.
 */
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Art;

/// <summary>
/// Every character's look: the heroine, the story characters who speak (one look each, the same
/// in every location they appear in), the villagers the heroine protects, Kaito and the three
/// zombies. Friends wear warm, saturated clothes and stand upright; zombies are sickly green-grey,
/// torn, hunched and limping, with eyes that glow.
/// </summary>
public static class FigureLooks
{
    /// <summary>
    /// PortraitName puts this in front and ForPortrait cuts it off, so both change together. The
    /// match is case-sensitive: "portrait_rowan" is no portrait.
    /// </summary>
    private const string PortraitPrefix = "Portrait_";

    /// <summary>
    /// Takes the colour as 0xRRGGBB and scales each byte to 0 … 1: 0xf0c8a8 has the bytes 240, 200
    /// and 168 and gives about 0.94, 0.78 and 0.66. Bits above the lowest 24 are masked away, so an
    /// alpha byte put in front would have no effect.
    /// </summary>
    private static Rgba Hex(uint rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);

    /// <summary>
    /// Shared by the heroine, speakers and villagers below. Moved under them, these would still be
    /// unset when those looks copy them.
    /// </summary>
    private static readonly Rgba FairSkin = Hex(0xf0c8a8), WarmSkin = Hex(0xdca27a), TanSkin = Hex(0xb07a56), DarkSkin = Hex(0x7a5238);

    /// <summary>
    /// The only look here with a Sword, so Apply gives the others empty hands. Helmet is left null,
    /// which keeps her bare-headed until Dressed supplies a colour. Dressed treats null as "keep",
    /// so it can recolour the sword but not take it away.
    /// </summary>
    public static readonly FigureLook Heroine = new()
    {
        Id = "heroine", Role = "heroine", Height = 1.75f, HairStyle = HairStyle.Ponytail,
        Skin = FairSkin, Suit = Hex(0x2f4fa8), Legs = Hex(0x2a2a3a), Hair = Hex(0x6b3a1e), Sword = Hex(0xd8dce6),
        PortraitBack = Hex(0x3a4a78),
        Body = new FigureBody { Feminine = true, Shoulders = 0.92f, Trim = Hex(0xe8c45a), Boots = Hex(0x4a3020), Eyes = Hex(0x2a3a6a) },
    };

    /// <summary>
    /// The same instance is entered under "kaito" in Speakers, so a change here reaches both ways
    /// of getting him. It must be declared before that dictionary, which would otherwise store
    /// null.
    /// </summary>
    public static readonly FigureLook Kaito = new()
    {
        Id = "kaito", Role = "story", Height = 1.82f, HairStyle = HairStyle.Spiky,
        Skin = WarmSkin, Suit = Hex(0x1e2438), Legs = Hex(0x2a2630), Hair = Hex(0x141018),
        PortraitBack = Hex(0x5a2a34),
        Body = new FigureBody { Shoulders = 1.12f, Trim = Hex(0xa8323a), Boots = Hex(0x18141a) },
    };

    /// <summary>The characters who speak, by their id in the location files (a trailing number names the same character again).</summary>
    public static readonly IReadOnlyDictionary<string, FigureLook> Speakers = new Dictionary<string, FigureLook>(StringComparer.Ordinal)
    {
        ["rowan"] = new()
        {
            Id = "rowan", Role = "story", Height = 1.78f, HairStyle = HairStyle.Short,
            Skin = WarmSkin, Suit = Hex(0x3e5a3a), Legs = Hex(0x3a3226), Hair = Hex(0xe6e2da),
            PortraitBack = Hex(0x4a5a38),
            Body = new FigureBody { Garment = GarmentKind.Robe, Beard = true, Hunch = 8f, Shoulders = 0.95f, Trim = Hex(0xc8a050) },
        },
        ["mira"] = new()
        {
            Id = "mira", Role = "story", Height = 1.6f, HairStyle = HairStyle.Long,
            Skin = FairSkin, Suit = Hex(0xd08a3c), Legs = Hex(0x5a3a2a), Hair = Hex(0xa0482a),
            PortraitBack = Hex(0x6a5030),
            Body = new FigureBody { Feminine = true, Garment = GarmentKind.Dress, Headwear = Headwear.Headscarf, HeadwearColor = Hex(0xa8323a), Shoulders = 0.85f, LongSleeves = false, Trim = Hex(0xf0e0b0) },
        },
        ["bram"] = new()
        {
            Id = "bram", Role = "story", Height = 1.7f, HairStyle = HairStyle.Short,
            Skin = TanSkin, Suit = Hex(0x7a8a3a), Legs = Hex(0x5a4430), Hair = Hex(0x8a8a88),
            PortraitBack = Hex(0x5a6a34),
            Body = new FigureBody { Girth = 1.35f, Shoulders = 1.15f, Beard = true, Headwear = Headwear.Hat, HeadwearColor = Hex(0xd8b860), LongSleeves = false, Hunch = 5f },
        },
        ["kaito"] = Kaito,
        ["nell"] = new()
        {
            Id = "nell", Role = "story", Height = 1.66f, HairStyle = HairStyle.Long,
            Skin = DarkSkin, Suit = Hex(0x3a4a5a), Legs = Hex(0x2a3038), Hair = Hex(0xb8b4ac),
            PortraitBack = Hex(0x2a5050),
            Body = new FigureBody { Feminine = true, Garment = GarmentKind.Robe, Headwear = Headwear.Hood, HeadwearColor = Hex(0x2f6a6a), Shoulders = 0.9f, Trim = Hex(0x8ac0b0) },
        },
        ["ysolde"] = new()
        {
            Id = "ysolde", Role = "story", Height = 1.7f, HairStyle = HairStyle.None,
            Skin = FairSkin, Suit = Hex(0xe8e0d0), Legs = Hex(0x2a2a3a), Hair = Hex(0x3a2a1a),
            PortraitBack = Hex(0x50486a),
            Body = new FigureBody { Feminine = true, Garment = GarmentKind.Robe, Headwear = Headwear.Hood, HeadwearColor = Hex(0x2a2a3a), Shoulders = 0.88f, Trim = Hex(0xc8a050), Eyes = Hex(0x2a4a3a) },
        },
    };

    /// <summary>The villagers the heroine protects, handed out in turn within a location.</summary>
    public static readonly IReadOnlyList<FigureLook> Villagers =
    [
        new()
        {
            // The order and number of villagers decide which one ForSpeakerOrVillager picks, so
            // adding, removing or moving an entry can give speakers without a look of their own a
            // different face. These looks set no PortraitBack and take the record's default, and
            // with no colour choices each has a single variant.
            Id = "villager1", Role = "villager", Height = 1.6f, HairStyle = HairStyle.Long,
            Skin = FairSkin, Suit = Hex(0xd8c050), Legs = Hex(0x6a4a30), Hair = Hex(0xc07030),
            Body = new FigureBody { Feminine = true, Garment = GarmentKind.Dress, Shoulders = 0.85f, LongSleeves = false, Trim = Hex(0x8a5a2a) },
        },
        new()
        {
            Id = "villager2", Role = "villager", Height = 1.7f, HairStyle = HairStyle.Short,
            Skin = TanSkin, Suit = Hex(0x4a8a5a), Legs = Hex(0x4a3a2a), Hair = Hex(0x2a1a10),
            Body = new FigureBody { Shoulders = 1.05f, Trim = Hex(0x6a4a2a) },
        },
        new()
        {
            Id = "villager3", Role = "villager", Height = 1.62f, HairStyle = HairStyle.Bun,
            Skin = DarkSkin, Suit = Hex(0x4a6aa8), Legs = Hex(0x3a3040), Hair = Hex(0x1a1210),
            Body = new FigureBody { Feminine = true, Garment = GarmentKind.Dress, Shoulders = 0.88f, Trim = Hex(0xe8e0d0) },
        },
        new()
        {
            Id = "villager4", Role = "villager", Height = 1.68f, HairStyle = HairStyle.Short,
            Skin = WarmSkin, Suit = Hex(0xa85a3a), Legs = Hex(0x5a5040), Hair = Hex(0x5a3a20),
            Body = new FigureBody { Headwear = Headwear.Hat, HeadwearColor = Hex(0x8a6a3a), Girth = 1.1f, LongSleeves = false },
        },
    ];

    /// <summary>
    /// Eye colours for the bodies below, which also set EyesGlow: green for the first and third
    /// zombie, red for the broad second one.
    /// </summary>
    private static readonly Rgba ZombieRed = Hex(0xff5040), ZombieGreen = Hex(0xd8ff60);

    /// <summary>The three zombie looks: a lean shambler, a broad brute and a ragged woman in a torn dress.</summary>
    public static readonly IReadOnlyList<FigureLook> Zombies =
    [
        new()
        {
            // The place in the list is the number in the portrait name, counted from 1, so
            // "Portrait_Zombie1" shows this entry and its Id must keep the matching number.
            // Variants reads only the choice lists when they are filled, which is why each list
            // repeats the base colour. This zombie has 2 skins, 3 suits and 2 legs, so 12
            // variants; the next has 8 and the last 6.
            Id = "zombie1", Role = "zombie", Height = 1.8f, HairStyle = HairStyle.None,
            Skin = new(0.62f, 0.72f, 0.55f), Suit = new(0.42f, 0.33f, 0.24f), Legs = new(0.22f, 0.24f, 0.3f), Hair = Hex(0x2a2a20),
            SkinChoices = [new(0.62f, 0.72f, 0.55f), new(0.55f, 0.66f, 0.5f)],
            SuitChoices = [new(0.42f, 0.33f, 0.24f), new(0.35f, 0.36f, 0.3f), new(0.5f, 0.22f, 0.2f)],
            LegsChoices = [new(0.22f, 0.24f, 0.3f), new(0.3f, 0.25f, 0.2f)],
            PortraitBack = Hex(0x3c2c2c),
            Body = new FigureBody
            {
                Shoulders = 0.9f, Limbs = 0.82f, Torn = true, LongSleeves = false, EyesGlow = true, Eyes = ZombieGreen,
                Hunch = 24f, ArmsReach = 70f, Limp = 0.5f, Trim = Hex(0x3a2e22), Boots = Hex(0x2a2420),
            },
        },
        new()
        {
            Id = "zombie2", Role = "zombie", Height = 1.78f, HairStyle = HairStyle.Short,
            Skin = new(0.54f, 0.6f, 0.54f), Suit = new(0.25f, 0.35f, 0.45f), Legs = new(0.18f, 0.22f, 0.35f), Hair = Hex(0x30302a),
            SkinChoices = [new(0.54f, 0.6f, 0.54f), new(0.5f, 0.56f, 0.5f)],
            SuitChoices = [new(0.25f, 0.35f, 0.45f), new(0.5f, 0.48f, 0.4f)],
            LegsChoices = [new(0.18f, 0.22f, 0.35f), new(0.15f, 0.15f, 0.15f)],
            PortraitBack = Hex(0x2c2c3c),
            Body = new FigureBody
            {
                Shoulders = 1.28f, Girth = 1.2f, Limbs = 1.2f, Torn = true, EyesGlow = true, Eyes = ZombieRed,
                Hunch = 16f, ArmsReach = 35f, Limp = 0.2f, Trim = Hex(0x22262e), Boots = Hex(0x1e1e22),
            },
        },
        new()
        {
            Id = "zombie3", Role = "zombie", Height = 1.65f, HairStyle = HairStyle.Long,
            Skin = new(0.48f, 0.6f, 0.35f), Suit = new(0.55f, 0.2f, 0.3f), Legs = new(0.25f, 0.2f, 0.22f), Hair = Hex(0x4a4030),
            SkinChoices = [new(0.48f, 0.6f, 0.35f), new(0.56f, 0.6f, 0.42f)],
            SuitChoices = [new(0.55f, 0.2f, 0.3f), new(0.3f, 0.3f, 0.4f), new(0.4f, 0.45f, 0.25f)],
            LegsChoices = [new(0.25f, 0.2f, 0.22f)],
            PortraitBack = Hex(0x3c2c34),
            Body = new FigureBody
            {
                Feminine = true, Garment = GarmentKind.Dress, Shoulders = 0.85f, Limbs = 0.85f, Torn = true, LongSleeves = false,
                EyesGlow = true, Eyes = ZombieGreen, Hunch = 30f, ArmsReach = 85f, Limp = 0.7f, Trim = Hex(0x4a2a30), Boots = Hex(0x2a2020),
            },
        },
    ];

    /// <summary>Every look, each once.</summary>
    public static IEnumerable<FigureLook> All =>
        new[] { Heroine }.Concat(Speakers.Values).Concat(Villagers).Concat(Zombies).Distinct();

    /// <summary>The look of a speaker by its id in the location files ("kaito2" is Kaito again); null for an unknown one.</summary>
    public static FigureLook? ForSpeaker(string id) =>
        Speakers.TryGetValue(id.TrimEnd("0123456789".ToCharArray()), out var look) ? look : null;

    /// <summary>The look of a speaker that has none of its own: a villager chosen by its id, the same every time.</summary>
    public static FigureLook ForSpeakerOrVillager(string id)
    {
        // Trailing digits are dropped for this lookup only, so "kaito2" finds Kaito. The keys are
        // matched with case, so "Kaito" is not found and goes on to the hash.
        if (ForSpeaker(id) is { } look) return look;
        // The start value and multiplier of the 32-bit FNV-1a hash. string.GetHashCode would not
        // serve here, because .NET seeds it differently in each process and the villager would
        // change from run to run.
        uint hash = 2166136261;
        // The multiplication is meant to wrap around at 32 bits; in a checked context it would
        // throw. The whole id counts, digits included, so "guard1" and "guard2" may get different
        // villagers.
        foreach (char ch in id) hash = (hash ^ ch) * 16777619;
        // The remainder is taken while the hash is still unsigned, because a large hash cast to
        // int first could turn negative and index outside the list. The id "a" hashes to
        // 3826002220, which leaves 0 when divided by 4 and so picks the first villager.
        return Villagers[(int)(hash % (uint)Villagers.Count)];
    }

    /// <summary>
    /// The look a portrait sprite shows: "Portrait_rowan", "Portrait_kaito2", "Portrait_Zombie1";
    /// null when the name is no portrait.
    /// </summary>
    public static FigureLook? ForPortrait(string sprite)
    {
        // Other sprites also pass through here, and null tells the caller that the name stands for
        // no character.
        if (!sprite.StartsWith(PortraitPrefix, StringComparison.Ordinal)) return null;
        string name = sprite[PortraitPrefix.Length..];
        // Case is ignored, so both "Zombie1" and the "zombie1" that PortraitName writes are found.
        // The number starts after the six letters of "Zombie" and must lie within the list:
        // "Zombie2" gives index 1, while "Zombie", "Zombie0" and "Zombie4" give null and never
        // reach the villagers.
        if (name.StartsWith("Zombie", StringComparison.OrdinalIgnoreCase))
            return int.TryParse(name.AsSpan(6), out int n) && n >= 1 && n <= Zombies.Count ? Zombies[n - 1] : null;
        // She is not among the Speakers, so without this test her name would be hashed and shown
        // as a villager.
        if (name.Equals(Heroine.Id, StringComparison.OrdinalIgnoreCase)) return Heroine;
        // The bare prefix gives null here, since an empty name would otherwise be hashed to a
        // villager too. Any other name yields a look, so an unknown speaker appears as a villager
        // and not as null.
        return name.Length == 0 ? null : ForSpeakerOrVillager(name);
    }

    /// <summary>The sprite name of a look's portrait.</summary>
    public static string PortraitName(FigureLook look) => PortraitPrefix + look.Id;
}
