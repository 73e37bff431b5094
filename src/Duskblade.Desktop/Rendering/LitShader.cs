namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The shader the scene is drawn with (colours are the material's times the mesh's own vertex
/// colours, white where a mesh has none): soft toon light from one sun in three bands (shadow,
/// mid, lit, with a soft edge between them) plus ambient; a generated texture laid in world
/// space (so floor pieces of any size meet without a seam), picked by the surface's facing;
/// fog by distance from the camera; the material's flash (washed towards white after
/// lighting), a glow added on top, and a dissolve that discards fragments where a value noise
/// falls under the dissolve amount, with a warm rim along the edge of what is left.
/// Positions and directions are in raylib's space.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The sun's three bands and the fog's curve, written once for every form of the shader (a
    /// rounded shape's pixels, a flat face's corners, a figure's corners), so a face lit at its
    /// corners and the rounded one beside it, lit per pixel, can never drift apart.
    /// </summary>
    private const string Curves = """
        float sunBand(float d)
        {
            return 0.55 + 0.25 * smoothstep(-0.04, 0.06, d) + 0.2 * smoothstep(0.42, 0.52, d);
        }

        float fogAmount(float dist, vec2 range)
        {
            float f = clamp((dist - range.x) / (range.y - range.x), 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f);
        }
        """;

    public const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragColor;
        out vec3 fragWorld;
        #ifdef CORNER_FOG
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out float fragFog;
        #endif
        #ifdef POSED
        in vec2 vertexTexCoord2;
        uniform mat4 partModel[POSED];
        uniform mat4 partNormal[POSED];
        uniform mat4 partMvp[POSED];
        #endif
        {{Curves}}
        void main()
        {
            fragLocal = vertexPosition;
            fragColor = vertexColor;
        #ifdef POSED
            int part = int(vertexTexCoord2.x + 0.5);
            fragWorld = vec3(partModel[part] * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(partNormal[part] * vec4(vertexNormal, 0.0)));
        #else
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #ifdef CORNER_FOG
            fragFog = fogAmount(distance(fragWorld, viewPos), fogRange);
        #endif
        #ifdef POSED
            gl_Position = partMvp[part] * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string Fragment = $$"""
        #version 330
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        in vec3 fragWorld;
        #ifdef CORNER_FOG
        in float fragFog;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 emission;
        uniform float flash;
        uniform float dissolve;
        uniform float texScale;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        {{Curves}}
        void main()
        {
            vec3 rim = vec3(0.0);
        #ifdef DISSOLVE
            if (dissolve > 0.0)
            {
                float n = valueNoise(fragLocal * 3.5) * 0.75 + valueNoise(fragLocal * 9.0) * 0.25;
                if (n < dissolve) discard;
                if (n < dissolve + 0.06) rim = vec3(1.0, 0.45, 0.1);
            }
        #endif
            vec3 n = normalize(fragNormal);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
        #ifdef TEXTURE
            if (texScale > 0.0)
            {
                vec3 a = abs(n);
                vec2 uv = a.y > 0.6 ? fragWorld.xz : (a.x > a.z ? fragWorld.zy : fragWorld.xy);
                base *= texture(texture0, uv / texScale).rgb * 1.12;
            }
        #endif
            float d = dot(n, -lightDir);
            float band = sunBand(d);
            vec3 lit = base * (lightColor * band + ambient * 0.45);
            lit = mix(lit, vec3(1.0), clamp(flash, 0.0, 1.0));
            lit += emission.rgb * emission.a + rim;
        #ifdef CORNER_FOG
            lit = mix(lit, fogColor, fragFog);
        #elif defined(FOG)
            if (fogRange.y > fogRange.x)
            {
                lit = mix(lit, fogColor, fogAmount(distance(fragWorld, viewPos), fogRange));
            }
        #endif
            finalColor = vec4(lit, colDiffuse.a * fragColor.a);
        }
        """;

    /// <summary>
    /// The fragment shader with only the parts <paramref name="parts"/> names. Software GL runs
    /// both sides of a branch on every pixel, so a surface with no texture, a scene with no fog
    /// and a shape that is not dissolving each skip that work only in a form without it. Without
    /// the dissolve no fragment is ever thrown away either, which lets the GL test depth before
    /// it shades: what is hidden behind something drawn earlier then costs next to nothing.
    /// </summary>
    public static string FragmentWith(LitParts parts) =>
        With(parts.HasFlag(LitParts.Flat) ? FlatFragment : Fragment, parts);

    /// <summary>The vertex shader of the form <paramref name="parts"/> names.</summary>
    public static string VertexWith(LitParts parts) =>
        With(parts.HasFlag(LitParts.Flat) ? FlatVertex : Vertex, parts);

    /// <summary>
    /// The vertex shader of a whole figure's body in one mesh: each corner carries the number of
    /// its part (in its second texture coordinate) and is placed by that part's matrices, so a
    /// figure is one draw where it was one a part.
    /// </summary>
    public static string PosedVertexWith(LitParts parts) =>
        With(Vertex, parts).Replace("#version 330\n", $"#version 330\n#define POSED {PosedParts}\n", StringComparison.Ordinal);

    /// <summary>The parts a posed body holds: hips, torso, head, arms and legs.</summary>
    public const int PosedParts = 7;

    private static string With(string source, LitParts parts)
    {
        var defines = (parts.HasFlag(LitParts.Texture) ? "#define TEXTURE 1\n" : "")
            + (parts.HasFlag(LitParts.Fog) ? "#define FOG 1\n" : "")
            + (parts.HasFlag(LitParts.Dissolve) ? "#define DISSOLVE 1\n" : "")
            + (parts.HasFlag(LitParts.CornerFog) ? "#define CORNER_FOG 1\n" : "");
        return source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same light for a flat face (a box's or a floor's): its normal is the same at every
    /// corner, so the sun's band, the flash, the glow and which plane the texture is laid in are
    /// the same over the whole face and are worked out at its corners, where the whole form works
    /// them out at every pixel; the texture's coordinates, linear in the position, are carried
    /// across exactly. What is left per pixel is the texture's read and the fog. The shade and
    /// what is added to it are the same at a face's three corners, so they are not interpolated
    /// (flat): the GL takes them from one corner. Not for shapes with rounded normals, whose light
    /// would then be smeared between the corners.
    /// </summary>
    public const string FlatVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 emission;
        uniform float flash;
        uniform float texScale;
        uniform vec3 viewPos;
        flat out vec4 fragShade;
        flat out vec3 fragAdd;
        out vec2 fragUv;
        out vec3 fragEye;
        {{Curves}}
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float d = dot(n, -lightDir);
            float band = sunBand(d);
            float f = clamp(flash, 0.0, 1.0);
            vec3 shade = colDiffuse.rgb * vertexColor.rgb * (lightColor * band + ambient * 0.45) * (1.0 - f);
        #ifdef TEXTURE
            vec3 a = abs(n);
            vec2 uv = a.y > 0.6 ? world.xz : (a.x > a.z ? world.zy : world.xy);
            fragUv = uv / texScale;
            shade *= 1.12;
        #else
            fragUv = vec2(0.0);
        #endif
            fragShade = vec4(shade, colDiffuse.a * vertexColor.a);
            fragAdd = vec3(f) + emission.rgb * emission.a;
            fragEye = world - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = $$"""
        #version 330
        flat in vec4 fragShade;
        flat in vec3 fragAdd;
        in vec2 fragUv;
        in vec3 fragEye;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        {{Curves}}
        void main()
        {
            vec3 lit = fragShade.rgb;
        #ifdef TEXTURE
            lit *= texture(texture0, fragUv).rgb;
        #endif
            lit += fragAdd;
        #ifdef FOG
            lit = mix(lit, fogColor, fogAmount(length(fragEye), fogRange));
        #endif
            finalColor = vec4(lit, fragShade.a);
        }
        """;

    /// <summary>The dark shell drawn behind a shape (its back faces, a little larger) as its outline.</summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// The sky, drawn on a dome around the camera at the far plane after the scenery, so it only
    /// fills what nothing covers: a gradient from the horizon (which melts into the fog) up to
    /// the zenith, and slow clouds (a noise picture made at start) on a plane high above.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 fogColor;
        uniform vec3 cloudColor;
        uniform float cloudCover;
        uniform float time;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec3 d = normalize(direction);
            float h = d.y;
            vec3 col = mix(horizon, zenith, smoothstep(0.0, 0.65, h));
            if (h > 0.02 && cloudCover > 0.0)
            {
                vec2 uv = d.xz / (h + 0.15) * 0.4 + vec2(time * 0.0025, time * 0.001);
                float c = texture(texture0, uv).r;
                float edge = 1.0 - cloudCover;
                c = smoothstep(edge - 0.08, edge + 0.18, c) * smoothstep(0.02, 0.25, h);
                col = mix(col, cloudColor, c * 0.85);
            }
            col = mix(fogColor, col, smoothstep(-0.02, 0.22, h));
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The kept sky copied onto the screen: a square over the whole view at the far plane, so the
    /// depth test leaves it only the pixels nothing covers; each takes its own pixel of the picture.
    /// </summary>
    public const string SkyCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    public const string SkyCopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    /// <summary>A soft round shadow on a flat square (its texture coordinates run 0..1 across it).</summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord * 2.0 - 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec2 uv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = length(uv);
            if (r > 1.0) discard;
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * (1.0 - smoothstep(0.35, 1.0, r)));
        }
        """;
}

/// <summary>The optional parts of the lit fragment shader.</summary>
[Flags]
internal enum LitParts
{
    None = 0,
    Texture = 1,
    Fog = 2,
    Dissolve = 4,
    All = Texture | Fog | Dissolve,
    /// <summary>The form for flat faces, lit at their corners (never with the dissolve, which needs the shape's own points).</summary>
    Flat = 8,
    /// <summary>
    /// The fog worked out at the corners, for small rounded things (figures, what they hold): the
    /// fog changes by a hair across a triangle a few centimetres wide, so the picture is the same.
    /// </summary>
    CornerFog = 16,
}
