using System.Numerics;
using Duskblade.Engine.Math;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// How a surface looks: its base colour and the effect properties our lit shader understands.
/// One material may be shared by several renderers (change it and they all change); a renderer's
/// <see cref="RendererBase.Material"/> hands out its own copy the first time it is asked for.
///
/// Named properties, as scene data writes them, map onto the fields the host draws:
/// "_Color" is <see cref="Tint"/>, "_Amount" is <see cref="Dissolve"/>, "_TintColor" is
/// <see cref="Emission"/>, "_Flash" is <see cref="Flash"/>, "_BaseColor" is <see cref="Color"/>.
/// Any other name is kept as written and read back unchanged.
/// </summary>
public sealed class Material
{
    private Dictionary<string, Vector4>? extra;

    public Material(Rgba color) => Color = color;
    public Material() : this(Rgba.White) { }

    public string Name { get; set; } = "";

    /// <summary>Base colour of the surface.</summary>
    public Rgba Color { get; set; }

    /// <summary>Multiplies the base colour (white leaves it as it is).</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>0..1: how far the surface is washed to white (a hit flash).</summary>
    public float Flash { get; set; }

    /// <summary>0..1: how much of the surface has dissolved away; 1 is gone.</summary>
    public float Dissolve { get; set; }

    /// <summary>Colour added on top regardless of light (a glow); its alpha is the strength.</summary>
    public Rgba Emission { get; set; } = Rgba.Clear;

    /// <summary>A generated picture laid over the surface, multiplied with the colour; null for none.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>Units of surface one repeat of <see cref="Texture"/> covers (it is laid in world space, so pieces of any size match).</summary>
    public float TextureScale { get; set; } = 2f;

    /// <summary>Width in units of the dark outline drawn around shapes of this material; 0 draws none.</summary>
    public float Outline { get; set; }

    /// <summary>The colour the host draws before lighting: base × tint, flash mixed towards white.</summary>
    public Rgba EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            float f = MathUtil.Clamp01(Flash);
            return new Rgba(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, c.A);
        }
    }

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        if (extra != null) m.extra = new Dictionary<string, Vector4>(extra, StringComparer.Ordinal);
        return m;
    }

    /// <summary>Takes every value of <paramref name="other"/>, its name too, into this material's own storage.</summary>
    public void CopyFrom(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        Tint = other.Tint;
        Flash = other.Flash;
        Dissolve = other.Dissolve;
        Emission = other.Emission;
        Texture = other.Texture;
        TextureScale = other.TextureScale;
        Outline = other.Outline;
        extra?.Clear();
        if (other.extra is not { Count: > 0 }) return;
        extra ??= new Dictionary<string, Vector4>(StringComparer.Ordinal);
        foreach (var (key, value) in other.extra) extra[key] = value;
    }

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_Amount": Dissolve = value; break;
            case "_Flash": Flash = value; break;
            default: SetVector(name, new Vector4(value, 0, 0, 0)); break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        "_Amount" => Dissolve,
        "_Flash" => Flash,
        _ => GetVector(name).X,
    };

    public void SetColor(string name, Rgba value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public Rgba GetColor(string name)
    {
        var v = GetVector(name);
        return new Rgba(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 v)
    {
        switch (name)
        {
            case "_Color": Tint = new Rgba(v.X, v.Y, v.Z, v.W); break;
            case "_TintColor": Emission = new Rgba(v.X, v.Y, v.Z, v.W); break;
            case "_BaseColor": Color = new Rgba(v.X, v.Y, v.Z, v.W); break;
            case "_Amount": Dissolve = v.X; break;
            case "_Flash": Flash = v.X; break;
            default:
                extra ??= new Dictionary<string, Vector4>(StringComparer.Ordinal);
                extra[name] = v;
                break;
        }
    }

    public Vector4 GetVector(string name) => name switch
    {
        "_Color" => new Vector4(Tint.R, Tint.G, Tint.B, Tint.A),
        "_TintColor" => new Vector4(Emission.R, Emission.G, Emission.B, Emission.A),
        "_BaseColor" => new Vector4(Color.R, Color.G, Color.B, Color.A),
        "_Amount" => new Vector4(Dissolve, 0, 0, 0),
        "_Flash" => new Vector4(Flash, 0, 0, 0),
        _ => extra != null && extra.TryGetValue(name, out var v) ? v : Vector4.Zero,
    };

    public bool HasProperty(string name) =>
        name is "_Color" or "_TintColor" or "_BaseColor" or "_Amount" or "_Flash" || (extra?.ContainsKey(name) ?? false);
}
