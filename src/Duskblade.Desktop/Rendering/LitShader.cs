namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The shader the scene is drawn with (colours are the material's times the mesh's own vertex
/// colours, white where a mesh has none): one directional light plus ambient, the material's
/// flash (washed towards white after lighting), a glow added on top, and a dissolve that
/// discards fragments where a value noise falls under the dissolve amount, with a warm rim
/// along the edge of what is left.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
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
        void main()
        {
            fragLocal = vertexPosition;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 emission;
        uniform float flash;
        uniform float dissolve;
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

        void main()
        {
            vec3 rim = vec3(0.0);
            if (dissolve > 0.0)
            {
                float n = valueNoise(fragLocal * 3.5) * 0.75 + valueNoise(fragLocal * 9.0) * 0.25;
                if (n < dissolve) discard;
                if (n < dissolve + 0.06) rim = vec3(1.0, 0.45, 0.1);
            }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 lit = base * (ambient + lightColor * diffuse);
            lit = mix(lit, vec3(1.0), clamp(flash, 0.0, 1.0));
            lit += emission.rgb * emission.a + rim;
            finalColor = vec4(lit, colDiffuse.a * fragColor.a);
        }
        """;
}
