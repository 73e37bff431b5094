using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The hair styles the shop sells, over the cap every style starts from, with streaks of the
/// hair's second colour: a braid, a bob, a ponytail with a tie, long waves and a full mane.
/// Under a helmet only what falls below its rim is made.
/// </summary>
internal static class HairStyles
{
    /// <summary>Adds the style; false for the styles the figure model makes itself.</summary>
    public static bool Add(MeshBuilder b, HairStyle style, float s, Color hair, Color streak, bool covered)
    {
        switch (style)
        {
            case HairStyle.Braid:
                for (int i = 0; i < 8; i++)
                {
                    float t = i / 7f;
                    var at = new Vector3(0.008f * (i % 2 == 0 ? 1 : -1), -0.02f - t * 0.36f, -0.14f - t * 0.07f) * s;
                    b.Ellipsoid(at, new Vector3(0.04f - t * 0.012f, 0.03f, 0.036f - t * 0.01f) * s, i % 2 == 0 ? hair : streak, 4, 8);
                }
                b.Ellipsoid(new Vector3(0, -0.42f, -0.215f) * s, new Vector3(0.022f) * s, streak, 3, 6);
                return true;
            case HairStyle.Bob:
                // A rounded bowl to the jaw with a fringe over the brow.
                b.Ellipsoid(new Vector3(0, 0.0f, -0.02f) * s, new Vector3(0.15f, 0.14f, 0.155f) * s, hair, 8, 14, cutFront: 0.35f, cutBelow: -0.62f, doubleSided: true);
                if (!covered) b.Ellipsoid(new Vector3(0, 0.075f, 0.07f) * s, new Vector3(0.11f, 0.035f, 0.06f) * s, hair, 4, 10);
                b.Ellipsoid(new Vector3(0.1f, -0.03f, 0.05f) * s, new Vector3(0.03f, 0.06f, 0.03f) * s, streak, 3, 6);
                b.Ellipsoid(new Vector3(-0.1f, -0.03f, 0.05f) * s, new Vector3(0.03f, 0.06f, 0.03f) * s, streak, 3, 6);
                return true;
            case HairStyle.Ponytail when !hair.Equals(streak):
                b.Ellipsoid(new Vector3(0, 0.05f, -0.14f) * s, new Vector3(0.035f) * s, hair, 5, 8);
                b.Limb(new Vector3(0, 0.05f, -0.15f) * s, new Vector3(0, -0.1f, -0.19f) * s, 0.05f * s, 0.035f * s, hair, 8);
                b.Limb(new Vector3(0, -0.1f, -0.19f) * s, new Vector3(0, -0.3f, -0.24f) * s, 0.035f * s, 0.01f * s, streak, 8);
                b.Tube(Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0, 0.03f * s, -0.155f * s), new Vector2(0.04f * s), new Vector2(0.04f * s), 0.02f * s, streak, 8);
                return true;
            case HairStyle.Waves:
                for (int row = 0; row < 3; row++)
                    for (int j = -2; j <= 2; j++)
                    {
                        float a = j * 0.45f;
                        float y = -0.05f - row * 0.11f;
                        var at = new Vector3(MathF.Sin(a) * 0.12f + 0.012f * (row % 2 == 0 ? 1 : -1), y, -MathF.Cos(a) * 0.1f - 0.035f) * s;
                        b.Ellipsoid(at, new Vector3(0.05f, 0.07f, 0.045f) * s, (j + row) % 3 == 0 ? streak : hair, 4, 8);
                    }
                return true;
            case HairStyle.Mane:
                // Full and long: a great mass behind, locks over the shoulders, bright streaks.
                if (!covered) b.Ellipsoid(new Vector3(0, 0.07f, -0.03f) * s, new Vector3(0.16f, 0.13f, 0.17f) * s, hair, 8, 14, cutBelow: -0.2f);
                b.Ellipsoid(new Vector3(0, -0.16f, -0.1f) * s, new Vector3(0.19f, 0.3f, 0.12f) * s, hair, 8, 14);
                b.Limb(new Vector3(0.12f, -0.02f, 0.0f) * s, new Vector3(0.13f, -0.28f, 0.02f) * s, 0.045f * s, 0.02f * s, hair, 8);
                b.Limb(new Vector3(-0.12f, -0.02f, 0.0f) * s, new Vector3(-0.13f, -0.28f, 0.02f) * s, 0.045f * s, 0.02f * s, hair, 8);
                for (int i = -2; i <= 2; i++)
                    b.Limb(new Vector3(i * 0.06f, 0.02f, -0.19f) * s, new Vector3(i * 0.08f, -0.4f, -0.2f) * s, 0.018f * s, 0.006f * s, streak, 5);
                return true;
        }
        return false;
    }
}
