using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Math;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Conversions from the game's left-handed space (+X right, +Y up, +Z forward) into raylib's
/// right-handed one. Mirroring X keeps the game's right on the right of the screen; a matrix is
/// mirrored on both sides (S·M·S) so it keeps a positive determinant and triangles keep their
/// winding, and is transposed because raylib reads matrices column by column.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Matrix4x4 Transform(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);

    /// <summary>The same transform in raylib's space, still in System.Numerics' row order.</summary>
    public static Matrix4x4 MirroredRows(in Matrix4x4 engineWorld) => Mirror * engineWorld * Mirror;

    public static Color Color(Rgba c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
