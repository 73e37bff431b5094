/*
 * Adds the geometry that sets one suit apart from another to a mesh being built, choosing by the
 * figure key's pattern. Torso dresses the trunk and Arm dresses an arm; both only append boxes,
 * ellipsoids and tubes to the caller's builder and keep no state, so a figure needs both calls to
 * get its whole pattern. A pattern without a case in one of them adds nothing there. The colours
 * come from the key's suit and accent, with Shade varying them for relief.
 */
using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;
using static Duskblade.Desktop.Rendering.MeshBuilder;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// What a suit adds over the plain top, in the suit's accent colour: laces, mail rings, a sash,
/// a breastplate with pauldrons, or the regalia's gold bands and cape.
/// </summary>
internal static class SuitPatterns
{
    /// <summary>
    /// The trunk's outline comes in as two radii pairs, X sideways and Y front to back, so a
    /// vector's Y here ends up on the mesh's Z axis. The front is +Z. Most offsets are multiples of
    /// the chest radii, which keeps the trim on the surface when the build changes.
    /// </summary>
    public static void Torso(MeshBuilder b, in FigureKey k, Vector2 waist, Vector2 chest)
    {
        var suit = Colour(k.Suit);
        var accent = Colour(k.SuitAccent);
        switch (k.Pattern)
        {
            case SuitPattern.Laced:
                // Lapels and a criss-cross lace down the front.
                for (int i = 0; i < 4; i++)
                {
                    float y = 0.06f + i * 0.08f;
                    // The larger of the two depths keeps the lace in front of both belly and
                    // chest; the factor grows from 0.96 at the lowest cross to 1.02 at the top
                    // one.
                    float z = MathF.Max(chest.Y, waist.Y) * (0.96f + 0.02f * i) + 0.006f;
                    b.Box(new Vector3(0, y, z), new Vector3(0.07f, 0.012f, 0.008f), accent, Matrix4x4.CreateRotationZ(0.6f));
                    b.Box(new Vector3(0, y, z), new Vector3(0.07f, 0.012f, 0.008f), accent, Matrix4x4.CreateRotationZ(-0.6f));
                }
                b.Box(new Vector3(-0.05f, 0.32f, chest.Y * 0.97f), new Vector3(0.05f, 0.16f, 0.012f), Shade(suit, 0.75f), Matrix4x4.CreateRotationZ(-0.25f));
                b.Box(new Vector3(0.05f, 0.32f, chest.Y * 0.97f), new Vector3(0.05f, 0.16f, 0.012f), Shade(suit, 0.75f), Matrix4x4.CreateRotationZ(0.25f));
                break;
            case SuitPattern.Mail:
                // Rows of rings round the chest and belly.
                for (int row = 0; row < 6; row++)
                {
                    float t = row / 5f;
                    float y = -0.04f + t * 0.4f;
                    // The factor 1.4 reaches the full chest size early: row 3 gives 0.84, row 4
                    // would give 1.12 and is held at 1, so the top two rows are equally wide.
                    var r = Vector2.Lerp(waist, chest, MathF.Min(1f, t * 1.4f)) * 1.04f;
                    for (int j = 0; j < 14; j++)
                    {
                        // Odd rows turn by half a ring's spacing, about 12.9° of 25.7°, so their
                        // rings sit between those of the rows above and below.
                        float a = MathF.Tau * (j + (row % 2) * 0.5f) / 14f;
                        b.Ellipsoid(new Vector3(MathF.Sin(a) * r.X, y, MathF.Cos(a) * r.Y), new Vector3(0.014f), accent, 2, 4);
                    }
                }
                break;
            case SuitPattern.Sash:
                b.Box(new Vector3(0, 0.2f, chest.Y * 0.98f), new Vector3(0.05f, 0.5f, 0.014f), accent, Matrix4x4.CreateRotationZ(-0.65f));
                // The clasp has to follow the sash's tilt: 0.1 above the sash's centre the strip
                // has moved 0.1 × tan 0.65 ≈ 0.076 sideways, hence x = 0.08.
                b.Ellipsoid(new Vector3(0.08f, 0.3f, chest.Y * 1.02f), new Vector3(0.028f, 0.028f, 0.01f), Shade(accent, 1.25f), 3, 6);
                break;
            case SuitPattern.Plate:
                // A breastplate over the chest with a raised ridge and a bright rim.
                b.Ellipsoid(new Vector3(0, 0.26f, 0.015f), new Vector3(chest.X * 1.08f, 0.2f, chest.Y * 1.12f), Shade(suit, 1.1f), 7, 14, cutBelow: -0.7f);
                b.Box(new Vector3(0, 0.26f, chest.Y * 1.13f + 0.01f), new Vector3(0.018f, 0.3f, 0.012f), Shade(suit, 1.25f));
                b.Tube(Matrix4x4.CreateTranslation(0, 0.11f, 0.01f), new Vector2(chest.X * 1.06f, chest.Y * 1.08f), new Vector2(chest.X * 1.07f, chest.Y * 1.09f), 0.03f, accent, 14, false, false);
                break;
            case SuitPattern.Regalia:
                // Gold bands down the front, a jewel on the chest, a high collar and a cape.
                b.Box(new Vector3(-0.045f, 0.2f, chest.Y * 0.99f), new Vector3(0.02f, 0.46f, 0.012f), accent);
                b.Box(new Vector3(0.045f, 0.2f, chest.Y * 0.99f), new Vector3(0.02f, 0.46f, 0.012f), accent);
                b.Ellipsoid(new Vector3(0, 0.3f, chest.Y * 1.03f), new Vector3(0.035f, 0.045f, 0.014f), accent, 3, 4);
                // The collar is open at both ends, so its inside can be seen and needs faces too.
                b.Tube(Matrix4x4.CreateTranslation(0, 0.44f, -0.005f), new Vector2(0.1f, 0.085f), new Vector2(0.11f, 0.1f), 0.07f, accent, 12, false, false, doubleSided: true);
                // The rotation comes first, so the cape turns about its own origin and is then
                // moved to the neck; the other order would swing the 0.44 height round to below
                // zero.
                var cape = Matrix4x4.CreateRotationX(MathF.PI - 0.12f) * Matrix4x4.CreateTranslation(0, 0.44f, -chest.Y * 0.6f);
                b.Tube(cape, new Vector2(chest.X * 1.05f, 0.05f), new Vector2(chest.X * 1.8f, 0.12f), 0.95f, Shade(suit, 0.85f), 12,
                    capStart: false, capEnd: false, doubleSided: true, endColour: Shade(suit, 0.6f));
                break;
        }
    }

    /// <summary>
    /// Takes no body radii: the sizes are fixed in the arm's own space, so they must be changed by
    /// hand if the arm's thickness does.
    /// </summary>
    public static void Arm(MeshBuilder b, in FigureKey k)
    {
        var accent = Colour(k.SuitAccent);
        switch (k.Pattern)
        {
            case SuitPattern.Plate:
                b.Ellipsoid(new Vector3(0, -0.01f, 0), new Vector3(0.1f, 0.075f, 0.095f), Shade(Colour(k.Suit), 1.1f), 5, 10, cutBelow: -0.3f);
                b.Tube(Matrix4x4.CreateTranslation(0, -0.04f, 0), new Vector2(0.1f, 0.095f), new Vector2(0.1f, 0.095f), 0.018f, accent, 10, false, false);
                break;
            case SuitPattern.Regalia:
                b.Ellipsoid(new Vector3(0, -0.01f, 0), new Vector3(0.08f, 0.05f, 0.08f), accent, 4, 10, cutBelow: -0.2f);
                break;
            case SuitPattern.Mail:
                for (int j = 0; j < 8; j++)
                {
                    float a = MathF.Tau * j / 8f;
                    b.Ellipsoid(new Vector3(MathF.Sin(a) * 0.067f, -0.12f, MathF.Cos(a) * 0.067f), new Vector3(0.013f), accent, 2, 4);
                }
                break;
        }
    }
}
