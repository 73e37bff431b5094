using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Art;

/// <summary>How a suit dresses the top: its colour, its pattern and the pattern's colour.</summary>
public sealed record SuitLook(Rgba Color, SuitPattern Pattern, Rgba Accent, GarmentKind Garment);

/// <summary>How a hair item dresses the head: the cut, its colour and the streaks in it.</summary>
public sealed record HairLook(HairStyle Style, Rgba Color, Rgba Accent);

/// <summary>
/// What an item of the catalogue looks like when worn, read from its look data: the two
/// colours and the shape name give the model, and a sword's size grows with what it costs (a
/// crystal counted at <see cref="CoinsPerCrystal"/> coins), so a dearer sword is longer, wider
/// and has a broader guard. Unknown shape names fall back to the kind's plainest model.
/// </summary>
public static class ItemLooks
{
    /// <summary>What a crystal is worth in coins when prices of both currencies are compared.</summary>
    public const int CoinsPerCrystal = 2000;

    public static Rgba Primary(MyItemInfo item) => Parse(item.look.primary);
    public static Rgba Secondary(MyItemInfo item) => Parse(item.look.secondary);

    /// <summary>The item's price in coins (crystal prices converted).</summary>
    public static double Worth(MyItemInfo item) => item.isForCoins ? item.cost_start : (double)item.cost_start * CoinsPerCrystal;

    public static SwordShape Sword(MyItemInfo item)
    {
        // 0 for the free starting sword … 1 for a price in the millions.
        float grade = (float)System.Math.Clamp(System.Math.Log10(Worth(item) + 1) / 6.6, 0, 1);
        var tip = item.look.shape switch
        {
            "blade_short" => SwordTip.Blunt,
            "saber" => SwordTip.Saber,
            "blade_curved" => SwordTip.Curved,
            "crystal_blade" => SwordTip.Crystal,
            "greatsword" => SwordTip.Broad,
            "scythe_blade" => SwordTip.Hook,
            _ => SwordTip.Point,
        };
        float length = 0.56f + 0.5f * grade;
        float width = 0.05f + 0.05f * grade;
        if (tip == SwordTip.Broad) width *= 1.35f;
        if (item.look.shape == "blade_short") length *= 0.9f;
        return new SwordShape(length, width, 0.15f + 0.17f * grade, tip, Primary(item), Secondary(item));
    }

    public static HelmetLook Helmet(MyItemInfo item) => new(item.look.shape switch
    {
        "helm" => HelmetKind.Helm,
        "visor" => HelmetKind.Visor,
        "crown" => HelmetKind.Crown,
        _ => HelmetKind.Cap,
    }, Primary(item), Secondary(item));

    public static PetShape Pet(MyItemInfo item) => new(item.look.shape switch
    {
        "owl" => PetKind.Owl,
        "cat" => PetKind.Cat,
        "drake" or "dragon" => PetKind.Drake,
        _ => PetKind.Fox,
    }, Primary(item), Secondary(item), item.look.glow / (float)ItemLook.MaxGlow);

    public static SuitLook Suit(MyItemInfo item)
    {
        var pattern = item.look.shape switch
        {
            "jerkin" => SuitPattern.Laced,
            "mail" => SuitPattern.Mail,
            "robe" => SuitPattern.Sash,
            "plate" => SuitPattern.Plate,
            "regalia" => SuitPattern.Regalia,
            _ => SuitPattern.Plain,
        };
        return new SuitLook(Primary(item), pattern, Secondary(item), pattern == SuitPattern.Sash ? GarmentKind.Robe : GarmentKind.Trousers);
    }

    public static HairLook Hair(MyItemInfo item) => new(item.look.shape switch
    {
        "braid" => HairStyle.Braid,
        "bob" => HairStyle.Bob,
        "ponytail" => HairStyle.Ponytail,
        "waves" => HairStyle.Waves,
        "mane" => HairStyle.Mane,
        _ => HairStyle.Short,
    }, Primary(item), Secondary(item));

    /// <summary>The look record of any item (for comparing items): a sword, helmet, pet, suit or hair look.</summary>
    public static object Of(MyItemInfo item) => item.itemType switch
    {
        ItemType.Sword => Sword(item),
        ItemType.Helmet => Helmet(item),
        ItemType.Pet => Pet(item),
        ItemType.Suit => Suit(item),
        ItemType.Hair => Hair(item),
        _ => throw new ArgumentException($"{item} has no look", nameof(item)),
    };

    private static Rgba Parse(string hex) => Rgba.TryParseHex(hex, out var c) ? c : Rgba.White;
}
