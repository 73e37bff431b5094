using System.Numerics;
using Raylib_cs;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// One compiled form of the lit shader with its uniforms' places, remembering what it was last
/// given so a frame sets only what changed.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly bool Valid;
    /// <summary>A posed form that compiled with its part matrices in place.</summary>
    public readonly bool Posable;
    private readonly int locLightDir, locLightColor, locAmbient, locEmission, locFlash, locDissolve;
    private readonly int locTexScale, locViewPos, locFogColor, locFogRange;
    private Vector4 lastEmission = new(-1);
    private float lastFlash = -1, lastDissolve = -1, lastTexScale = -1;

    private readonly int locPartModel = -1, locPartNormal = -1, locPartMvp = -1;

    public LitProgram(LitParts parts, bool posed = false)
    {
        Shader = Raylib.LoadShaderFromMemory(posed ? LitShader.PosedVertexWith(parts) : LitShader.VertexWith(parts), LitShader.FragmentWith(parts));
        Valid = SceneRenderer.IsValid(Shader);
        if (!Valid) return;
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locEmission = Raylib.GetShaderLocation(Shader, "emission");
        locFlash = Raylib.GetShaderLocation(Shader, "flash");
        locDissolve = Raylib.GetShaderLocation(Shader, "dissolve");
        locTexScale = Raylib.GetShaderLocation(Shader, "texScale");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        if (!posed) return;
        locPartModel = Raylib.GetShaderLocation(Shader, "partModel");
        locPartNormal = Raylib.GetShaderLocation(Shader, "partNormal");
        locPartMvp = Raylib.GetShaderLocation(Shader, "partMvp");
        Posable = locPartMvp != -1; // the model matrices go unused (and unplaced) where nothing needs the world position
    }

    /// <summary>
    /// The places of a posed body's parts (model, normal and model-view-projection matrices, in
    /// raylib's order): each part's corners go through the same arithmetic as when it was a draw of
    /// its own, so the picture is the same to the bit.
    /// </summary>
    public unsafe void Pose(Matrix4x4* models, Matrix4x4* normals, Matrix4x4* mvps, int count)
    {
        if (locPartModel != -1) Rlgl.SetUniformMatrices(locPartModel, models, count);
        if (locPartNormal != -1) Rlgl.SetUniformMatrices(locPartNormal, normals, count);
        Rlgl.SetUniformMatrices(locPartMvp, mvps, count);
    }

    public void Light(Vector3 dir, Vector3 colour, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    public void View(Vector3 eye, Vector3 fogColour, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogColor, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void FogRange(Vector2 range) => Raylib.SetShaderValue(Shader, locFogRange, range, ShaderUniformDataType.Vec2);

    public void Emission(Vector4 e)
    {
        if (e == lastEmission) return;
        Raylib.SetShaderValue(Shader, locEmission, e, ShaderUniformDataType.Vec4);
        lastEmission = e;
    }

    public void Flash(float f)
    {
        if (f == lastFlash) return;
        Raylib.SetShaderValue(Shader, locFlash, f, ShaderUniformDataType.Float);
        lastFlash = f;
    }

    public void Dissolve(float d)
    {
        if (d == lastDissolve) return;
        Raylib.SetShaderValue(Shader, locDissolve, d, ShaderUniformDataType.Float);
        lastDissolve = d;
    }

    public void TexScale(float s)
    {
        if (s == lastTexScale) return;
        Raylib.SetShaderValue(Shader, locTexScale, s, ShaderUniformDataType.Float);
        lastTexScale = s;
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
