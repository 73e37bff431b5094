namespace Duskblade.Engine.Objects;

/// <summary>
/// The layer table shared by every scene. Layers are 0..31; the names are what scene data and
/// game code look layers up by.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Enemy = 9;
    public const int Player = 10;
    public const int Ally = 11;
    public const int Died = 12;
    public const int Ui = 5;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[Ui] = "UI";
        names[Enemy] = "Enemy";
        names[Player] = "Player";
        names[Ally] = "Ally";
        names[Died] = "Died";
        return names;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}

/// <summary>A set of layers, one bit each.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask Everything = new(-1);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
}
