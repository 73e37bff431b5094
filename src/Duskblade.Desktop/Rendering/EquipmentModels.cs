/*
 * Builds the geometry of worn swords, helmets and pets by adding limbs, ellipsoids, boxes and
 * tubes to a new MeshBuilder, which FigureMeshes uploads and keeps. A sword comes as three
 * builders: blade and glow shell both run through SwordMesh, the hilt through SwordHilt and Guard,
 * and they line up because they use the same tilted frame. Blades are put together from Segment
 * pieces, chosen by the sword's tip. The methods share no mutable state and may be called in any
 * order, but FigureMeshes caches their results by argument, so a shape must depend on nothing
 * besides the arguments.
 */
using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;
using static Duskblade.Desktop.Rendering.MeshBuilder;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The shapes of the worn equipment: swords along the hand's forward axis (their glow shell
/// too), helmets around the head's centre, pets standing on (or hovering over) their origin.
/// </summary>
internal static class EquipmentModels
{
    /// <summary>
    /// Where the blade leaves the guard, along the hand's forward axis. A guard box is centred at
    /// 0.075 and 0.04 deep, so its front face lies at 0.075 + 0.02 = 0.095, and blade and guard
    /// meet without a gap.
    /// </summary>
    private const float BladeStart = 0.095f;

    /// <summary>The blade (it carries the glow).</summary>
    public static MeshBuilder Sword(SwordShape s) => SwordMesh(s, glow: false);

    /// <summary>Grip, pommel and guard (they do not glow).</summary>
    public static MeshBuilder SwordHilt(SwordShape s)
    {
        // This tilt has to equal the one in SwordMesh, or blade and hilt come apart at the guard.
        // Turning by 0.35 radians about X dips the forward axis about 20 degrees.
        var b = new MeshBuilder { Frame = Matrix4x4.CreateRotationX(0.35f) };
        var blade = Colour(s.Blade);
        var hilt = Colour(s.Hilt);
        // A broad sword gets a longer grip, 0.21 from end to end instead of 0.16. The front end
        // stays at 0.06, inside the guard, so the extra length goes backwards and the pommel
        // follows it.
        float gripBack = s.Tip == SwordTip.Broad ? -0.15f : -0.1f;
        b.Limb(new Vector3(0, 0, gripBack), new Vector3(0, 0, 0.06f), 0.022f, 0.022f, Shade(hilt, 0.7f), 8);
        b.Ellipsoid(new Vector3(0, 0, gripBack - 0.018f), new Vector3(0.03f), s.Tip == SwordTip.Crystal ? blade : hilt, 5, 8);
        Guard(b, s, hilt, blade);
        return b;
    }

    /// <summary>A thin shell around the blade, drawn see-through in the glow colour.</summary>
    public static MeshBuilder SwordGlow(SwordShape s) => SwordMesh(s, glow: true);

    /// <summary>
    /// Makes the blade itself or its glow shell. Both take the same path and differ in width,
    /// thickness and colour; the length is not grown, so the shell starts and ends where the blade
    /// does.
    /// </summary>
    private static MeshBuilder SwordMesh(SwordShape s, bool glow)
    {
        var b = new MeshBuilder { Frame = Matrix4x4.CreateRotationX(0.35f) };
        var blade = Colour(s.Blade);
        var hilt = Colour(s.Hilt);
        float L = s.BladeLength, W = s.BladeWidth;
        float grow = glow ? 1.9f : 1f;
        // A half-thickness, measured from the blade's middle plane. Crystal blades scale it with
        // their width: a width of 0.1 gives 0.032, and 0.083 for the shell. It uses the ungrown W,
        // so the shell's thickness is not enlarged twice.
        float thick = (s.Tip == SwordTip.Crystal ? W * 0.32f : 0.011f) * (glow ? 2.6f : 1f);
        var white = new Color(255, 255, 255, 255);
        // The shell's corners are white, so the blade's own colour is not baked into the glow.
        var c = glow ? white : blade;
        switch (s.Tip)
        {
            case SwordTip.Blunt:
                // The tip ends at 0.35 of the width against 0.46 where it begins, which leaves a
                // visibly square end; the pointed blade below goes down to 0.025.
                Straight(b, L, W * grow, thick, c, tipShare: 0.06f, tipWidth: 0.7f);
                break;
            case SwordTip.Point:
                Straight(b, L, W * grow, thick, c, tipShare: 0.16f, tipWidth: 0.05f);
                // The groove is a box 0.024 deep, while this blade is 2 × 0.011 = 0.022 thick, so
                // it stands out 0.001 on either face. The shell skips it, as it only needs the
                // outline.
                if (!glow) Fuller(b, L * 0.8f, W, Shade(blade, 0.75f));
                break;
            case SwordTip.Broad:
                Straight(b, L, W * grow, thick * 1.2f, c, tipShare: 0.1f, tipWidth: 0.1f);
                if (!glow) Fuller(b, L * 0.8f, W * 1.4f, Shade(blade, 0.6f));
                break;
            case SwordTip.Saber:
                // With hookFrom at 1 the hook terms in Curve never apply, because t reaches 1 but
                // does not pass it.
                Curve(b, L, W * grow, thick, c, bend: 0.12f, hookFrom: 1f);
                break;
            case SwordTip.Curved:
                Curve(b, L, W * grow, thick, c, bend: 0.3f, hookFrom: 1f);
                break;
            case SwordTip.Hook:
                Curve(b, L, W * grow, thick, c, bend: 0.08f, hookFrom: 0.7f);
                if (!glow)
                    for (int i = 0; i < 3; i++)
                    {
                        // Barbs along the back of the reaper's blade.
                        float z = BladeStart + L * (0.25f + 0.18f * i);
                        // The barbs sit at 0.25, 0.43 and 0.61 of the length, below the 0.7 where
                        // the hook begins. They point to -x because the blade curves towards +x,
                        // which makes -x its back.
                        b.Limb(new Vector3(-W * 0.45f, 0, z), new Vector3(-W * 1.4f, 0, z + 0.05f), 0.012f, 0.002f, hilt, 5);
                    }
                break;
            case SwordTip.Crystal:
                Crystal(b, L, W * grow, thick, c);
                break;
        }
        return b;
    }

    private static void Guard(MeshBuilder b, SwordShape s, Color hilt, Color blade)
    {
        float G = s.GuardWidth;
        switch (s.Tip)
        {
            case SwordTip.Crystal:
                b.Ellipsoid(new Vector3(0, 0, 0.075f), new Vector3(G * 0.5f, 0.03f, 0.035f), hilt, 4, 8);
                // The shards run from 0.08 to 0.2, past the blade's start at 0.095, so they flank
                // the blade's root in its own colour.
                b.Limb(new Vector3(G * 0.2f, 0, 0.08f), new Vector3(G * 0.55f, 0, 0.2f), 0.022f, 0.002f, blade, 4);
                b.Limb(new Vector3(-G * 0.2f, 0, 0.08f), new Vector3(-G * 0.55f, 0, 0.2f), 0.022f, 0.002f, blade, 4);
                break;
            case SwordTip.Hook:
            case SwordTip.Curved:
                // Guard arms sweeping towards the blade.
                b.Box(new Vector3(0, 0, 0.075f), new Vector3(G * 0.5f, 0.035f, 0.04f), hilt);
                // The arms start at 0.22 of the guard's width, inside the box that ends at 0.25,
                // so the join is covered. They end at half the width, as far out as the plain
                // guard reaches.
                b.Limb(new Vector3(G * 0.22f, 0, 0.075f), new Vector3(G * 0.5f, 0, 0.14f), 0.02f, 0.008f, hilt, 6);
                b.Limb(new Vector3(-G * 0.22f, 0, 0.075f), new Vector3(-G * 0.5f, 0, 0.14f), 0.02f, 0.008f, hilt, 6);
                break;
            default:
                b.Box(new Vector3(0, 0, 0.075f), new Vector3(G, 0.035f, 0.04f), hilt);
                // Only guards wider than 0.22 get end knobs; one of exactly 0.22 stays plain.
                if (G > 0.22f)
                {
                    b.Ellipsoid(new Vector3(G * 0.5f, 0, 0.075f), new Vector3(0.025f), Shade(hilt, 1.2f), 4, 6);
                    b.Ellipsoid(new Vector3(-G * 0.5f, 0, 0.075f), new Vector3(0.025f), Shade(hilt, 1.2f), 4, 6);
                }
                break;
        }
    }

    /// <summary>A straight blade with a diamond cross-section, ending in a tip of the given share of its length.</summary>
    private static void Straight(MeshBuilder b, float L, float W, float thick, Color c, float tipShare, float tipWidth)
    {
        // A length of 0.8 with a tip share of 0.16 gives a body of 0.672: the body ends at z 0.767
        // and the tip at 0.895.
        float body = L * (1f - tipShare);
        Segment(b, new Vector3(0, 0, BladeStart), new Vector3(0, 0, BladeStart + body), W * 0.5f, W * 0.46f, thick, c);
        // Starts at the 0.46 half-width the body ended with, so the edges run on unbroken. Only
        // this piece needs an end cap, since it covers the body's open end.
        Segment(b, new Vector3(0, 0, BladeStart + body), new Vector3(0, 0, BladeStart + L), W * 0.46f, W * 0.5f * tipWidth, thick, c, capEnd: true);
    }

    /// <summary>A thin dark groove down the blade's middle.</summary>
    private static void Fuller(MeshBuilder b, float length, float W, Color c) =>
        b.Box(new Vector3(0, 0, BladeStart + length / 2f + 0.02f), new Vector3(W * 0.22f, 0.024f, length), c);

    /// <summary>A blade bending sideways along its length; from <paramref name="hookFrom"/> of the length on it bends back hard (a reaper's hook).</summary>
    private static void Curve(MeshBuilder b, float L, float W, float thick, Color c, float bend, float hookFrom)
    {
        // Eight straight pieces stand in for the curve. More would smooth it but add vertices to
        // blade and shell alike.
        const int n = 8;
        var prev = new Vector3(0, 0, BladeStart);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n;
            // The square of t makes the blade leave the guard straight and bend more towards the
            // tip. With a bend of 0.3 and a length of 0.8 it is 0.06 aside halfway and 0.24 at the
            // end.
            float x = bend * L * t * t;
            // Both hook terms are zero at hookFrom, so the curve has no jump there. From 0.7 on,
            // the tip gains 0.3 × 0.3 × 3.2 = 0.288 of the length sideways, on the same side as
            // the bend.
            if (t > hookFrom) x += (t - hookFrom) * (t - hookFrom) * L * 3.2f;
            // Past hookFrom the blade moves forward at 0.4 of its former pace, without turning
            // back: a hook from 0.7 ends at 0.82 of the length instead of 1.
            float z = BladeStart + L * t - (t > hookFrom ? (t - hookFrom) * L * 0.6f : 0f);
            var p = new Vector3(x, 0, z);
            // Each piece begins with the half-width the previous one ended with, tapering towards
            // 70 percent; the last closes to a near point. The float 0.3f comes first in the
            // product, so the division by n is not an integer one.
            float w0 = W * 0.5f * (1f - 0.3f * (i - 1) / n), w1 = i == n ? 0.002f : W * 0.5f * (1f - 0.3f * i / n);
            Segment(b, prev, p, w0, w1, thick, c, capEnd: i == n);
            prev = p;
        }
    }

    /// <summary>A faceted crystal blade: narrow at the guard, widest past the middle, sharp at the end.</summary>
    private static void Crystal(MeshBuilder b, float L, float W, float thick, Color c)
    {
        // Half-widths go from 0.32 to 0.62 of W at 62 percent of the length, so the widest place
        // measures 1.24 W, more than the nominal width.
        var a = new Vector3(0, 0, BladeStart);
        var m = new Vector3(0, 0, BladeStart + L * 0.62f);
        var e = new Vector3(0, 0, BladeStart + L);
        Segment(b, a, m, W * 0.32f, W * 0.62f, thick, c, sides: 6);
        Segment(b, m, e, W * 0.62f, 0.002f, thick, c, sides: 6, capEnd: true);
    }

    /// <summary>A flat tapered piece of blade from <paramref name="from"/> to <paramref name="to"/> in the blade's plane (width along x, thickness along y).</summary>
    private static void Segment(MeshBuilder b, Vector3 from, Vector3 to, float half0, float half1, float thick, Color c,
        bool capEnd = false, int sides = 4)
    {
        var d = to - from;
        float length = d.Length();
        // Skips pieces of almost no length, whose direction would divide by zero and put NaN into
        // the mesh.
        if (length < 1e-5f) return;
        var y = d / length;
        // The width direction, at right angles to the piece within the XZ plane. Points must
        // differ in x or z: a piece running straight along Y would leave nothing to normalise. The
        // callers keep y at 0.
        var x = Vector3.Normalize(new Vector3(-y.Z, 0, y.X));
        var z = Vector3.UnitY;
        // Rows hold the tube's axes: x across the width, y along the piece, z through the
        // thickness, then the starting point. The axes form a right-handed set for any direction
        // in the plane, so no piece comes out mirrored.
        var place = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, from.X, from.Y, from.Z, 1);
        // An end narrower than 0.01 also thins to 30 percent, for instance from 0.011 to 0.0033,
        // so a point is sharp in both directions and not a chisel edge.
        b.Tube(place, new Vector2(half0, thick), new Vector2(half1, thick * (half1 < 0.01f ? 0.3f : 1f)), length, c, sides, capStart: true, capEnd: capEnd);
    }

    /// <summary>
    /// Fits a helmet around the head's centre. The radius is worked out as in FigureModel.Head, so
    /// headSize must be that figure's own. Widths follow it, while many heights and trims are fixed
    /// sizes. A kind without a case yields an empty builder.
    /// </summary>
    public static MeshBuilder Helmet(HelmetLook h, float headSize)
    {
        var b = new MeshBuilder();
        float R = 0.125f * headSize;
        var p = Colour(h.Primary);
        var s = Colour(h.Secondary);
        switch (h.Kind)
        {
            case HelmetKind.Cap:
                b.Ellipsoid(new Vector3(0, 0.035f, -0.01f), new Vector3(R * 1.1f, R * 0.98f, R * 1.12f), p, 7, 14, cutBelow: 0.05f, doubleSided: true);
                // The rim band is 0.01 R wider than the cap, so it covers the cut edge instead of
                // flickering against it.
                b.Tube(Matrix4x4.CreateTranslation(0, 0.035f, -0.01f), new Vector2(R * 1.11f, R * 1.13f), new Vector2(R * 1.11f, R * 1.13f), 0.022f, s, 14, false, false);
                // The peak over the brow.
                b.Ellipsoid(new Vector3(0, 0.045f, R * 1.05f), new Vector3(R * 0.75f, 0.012f, R * 0.45f), s, 3, 10, cutFront: 2f);
                break;
            case HelmetKind.Helm:
                b.Ellipsoid(new Vector3(0, 0.02f, -0.005f), new Vector3(R * 1.16f, R * 1.18f, R * 1.16f), p, 8, 14, cutBelow: -0.08f, doubleSided: true);
                b.Tube(Matrix4x4.CreateTranslation(0, 0.0f, -0.005f), new Vector2(R * 1.18f), new Vector2(R * 1.18f), 0.03f, s, 14, false, false);
                b.Box(new Vector3(0, -0.02f, R * 1.17f), new Vector3(0.022f, 0.1f, 0.018f), s);
                b.Box(new Vector3(0, R * 1.05f, -0.005f), new Vector3(0.025f, 0.03f, R * 2.1f), s);
                break;
            case HelmetKind.Visor:
                // A closed knight's helm: shell to the chin, a face plate with an eye slit, and a plume.
                b.Ellipsoid(new Vector3(0, 0.0f, -0.005f), new Vector3(R * 1.18f, R * 1.3f, R * 1.18f), p, 9, 16, doubleSided: true);
                // The eye slit is a dark shape, not a hole. It reaches 1.22 R forward, just past
                // the shell's 1.18 R, and would vanish inside the shell if set further back.
                b.Ellipsoid(new Vector3(0, 0.014f, R * 1.1f), new Vector3(R * 0.75f, 0.011f, R * 0.12f), new Color(20, 22, 30, 255), 3, 10);
                b.Box(new Vector3(0, -0.06f, R * 1.1f), new Vector3(0.02f, 0.09f, 0.03f), Shade(p, 0.8f));
                b.Tube(Matrix4x4.CreateTranslation(0, -R * 1.05f, -0.005f), new Vector2(R * 0.95f), new Vector2(R * 1.05f), 0.03f, s, 14, false, false);
                b.Limb(new Vector3(0, R * 1.2f, 0), new Vector3(0, R * 1.9f, -0.12f), 0.035f, 0.02f, s, 8);
                // Takes up the plume where the rising piece ended, at 1.9 R, and lets it fall
                // behind the head.
                b.Limb(new Vector3(0, R * 1.9f, -0.12f), new Vector3(0, R * 1.3f, -0.3f), 0.03f, 0.008f, s, 8);
                break;
            case HelmetKind.Crown:
                b.Tube(Matrix4x4.CreateTranslation(0, 0.035f, -0.005f), new Vector2(R * 1.08f), new Vector2(R * 1.06f), 0.045f, p, 16, false, false, doubleSided: true);
                for (int i = 0; i < 9; i++)
                {
                    // Nine points 40 degrees apart, the first at the front (+z). Odd ones are 0.12
                    // tall and even ones 0.09; as nine is odd, the last and the first are short
                    // neighbours.
                    float a = MathF.Tau * i / 9f;
                    var root = new Vector3(MathF.Sin(a) * R * 1.06f, 0.07f, MathF.Cos(a) * R * 1.06f - 0.005f);
                    var tip = root + new Vector3(MathF.Sin(a) * 0.03f, 0.09f + 0.03f * (i % 2), MathF.Cos(a) * 0.03f);
                    b.Limb(root, tip, 0.018f, 0.002f, p, 5);
                    // Gems go under points 0, 3 and 6, which is 120 degrees apart. Lowered to
                    // 0.055, they sit on the band, which spans 0.035 to 0.08.
                    if (i % 3 == 0) b.Ellipsoid(root + new Vector3(MathF.Sin(a) * 0.008f, -0.015f, MathF.Cos(a) * 0.008f), new Vector3(0.016f), s, 4, 6);
                }
                break;
        }
        return b;
    }

    /// <summary>
    /// Foxes and cats are built upwards from feet at y 0, while owls and drakes are centred on the
    /// origin, so whoever places them has to supply the hovering height. A kind without a case
    /// yields an empty builder.
    /// </summary>
    public static MeshBuilder Pet(PetShape pet)
    {
        var b = new MeshBuilder();
        var p = Colour(pet.Primary);
        var s = Colour(pet.Secondary);
        var dark = new Color(28, 22, 24, 255);
        // Read by the fox alone; the other kinds choose their eye colours themselves.
        var eye = pet.Glow > 0.5f ? s : dark;
        switch (pet.Kind)
        {
            case PetKind.Fox:
                b.Ellipsoid(new Vector3(0, 0.2f, 0), new Vector3(0.09f, 0.085f, 0.17f), p, 6, 12);
                b.Ellipsoid(new Vector3(0, 0.17f, 0.05f), new Vector3(0.06f, 0.05f, 0.1f), s, 5, 10);
                Legs(b, 0.2f, 0.06f, 0.11f, 0.018f, Shade(p, 0.5f));
                b.Ellipsoid(new Vector3(0, 0.3f, 0.18f), new Vector3(0.075f, 0.07f, 0.075f), p, 6, 12);
                b.Limb(new Vector3(0, 0.285f, 0.22f), new Vector3(0, 0.27f, 0.33f), 0.04f, 0.012f, s, 8);
                b.Ellipsoid(new Vector3(0, 0.27f, 0.335f), new Vector3(0.013f), dark, 3, 6);
                Ears(b, new Vector3(0, 0.35f, 0.17f), 0.04f, 0.09f, p);
                Eyes(b, new Vector3(0, 0.31f, 0.245f), 0.03f, 0.012f, eye);
                b.Limb(new Vector3(0, 0.22f, -0.15f), new Vector3(0, 0.3f, -0.32f), 0.05f, 0.07f, p, 8);
                // Shares its start and radius with the tail's first piece, so only the colour
                // changes at the join.
                b.Limb(new Vector3(0, 0.3f, -0.32f), new Vector3(0, 0.36f, -0.42f), 0.07f, 0.01f, s, 8);
                break;
            case PetKind.Cat:
                b.Ellipsoid(new Vector3(0, 0.17f, 0), new Vector3(0.07f, 0.07f, 0.15f), p, 6, 12);
                Legs(b, 0.17f, 0.045f, 0.1f, 0.015f, p);
                b.Ellipsoid(new Vector3(0, 0.27f, 0.15f), new Vector3(0.065f, 0.06f, 0.06f), p, 6, 12);
                Ears(b, new Vector3(0, 0.31f, 0.15f), 0.035f, 0.06f, p);
                Eyes(b, new Vector3(0, 0.28f, 0.2f), 0.026f, 0.014f, s);
                b.Limb(new Vector3(0, 0.2f, -0.13f), new Vector3(0, 0.38f, -0.22f), 0.018f, 0.014f, p, 6);
                b.Limb(new Vector3(0, 0.38f, -0.22f), new Vector3(0, 0.43f, -0.14f), 0.014f, 0.008f, s, 6);
                break;
            case PetKind.Owl:
                b.Ellipsoid(Vector3.Zero, new Vector3(0.12f, 0.15f, 0.11f), p, 7, 12);
                b.Ellipsoid(new Vector3(0, 0.04f, 0.07f), new Vector3(0.09f, 0.07f, 0.05f), Shade(p, 1.1f), 5, 10);
                Eyes(b, new Vector3(0, 0.05f, 0.11f), 0.04f, 0.024f, new Color(250, 200, 60, 255));
                // The pupils sit 0.015 further forward: their front is at 0.1305 against 0.122 for
                // the yellow, so they stay visible.
                Eyes(b, new Vector3(0, 0.05f, 0.125f), 0.04f, 0.011f, dark);
                b.Limb(new Vector3(0, 0.01f, 0.115f), new Vector3(0, -0.02f, 0.14f), 0.014f, 0.002f, new Color(230, 170, 60, 255), 5);
                Ears(b, new Vector3(0, 0.12f, 0.02f), 0.06f, 0.06f, s);
                // Wings held half open.
                b.Ellipsoid(new Vector3(0.13f, 0.0f, -0.02f), new Vector3(0.03f, 0.12f, 0.08f), s, 5, 8, Matrix4x4.CreateRotationZ(0.5f));
                b.Ellipsoid(new Vector3(-0.13f, 0.0f, -0.02f), new Vector3(0.03f, 0.12f, 0.08f), s, 5, 8, Matrix4x4.CreateRotationZ(-0.5f));
                break;
            case PetKind.Drake:
                b.Ellipsoid(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.18f), p, 6, 12);
                b.Ellipsoid(new Vector3(0, -0.03f, 0.03f), new Vector3(0.07f, 0.07f, 0.13f), s, 5, 10);
                b.Limb(new Vector3(0, 0.04f, 0.14f), new Vector3(0, 0.16f, 0.25f), 0.05f, 0.035f, p, 8);
                b.Ellipsoid(new Vector3(0, 0.18f, 0.28f), new Vector3(0.055f, 0.05f, 0.075f), p, 6, 10);
                b.Limb(new Vector3(0, 0.17f, 0.32f), new Vector3(0, 0.16f, 0.38f), 0.035f, 0.02f, p, 6);
                Eyes(b, new Vector3(0, 0.2f, 0.32f), 0.03f, 0.012f, s);
                b.Limb(new Vector3(0.025f, 0.22f, 0.25f), new Vector3(0.04f, 0.3f, 0.19f), 0.012f, 0.002f, s, 5);
                b.Limb(new Vector3(-0.025f, 0.22f, 0.25f), new Vector3(-0.04f, 0.3f, 0.19f), 0.012f, 0.002f, s, 5);
                b.Limb(new Vector3(0, 0, -0.15f), new Vector3(0, -0.03f, -0.32f), 0.06f, 0.03f, p, 8);
                b.Limb(new Vector3(0, -0.03f, -0.32f), new Vector3(0, 0.03f, -0.46f), 0.03f, 0.004f, p, 6);
                // The length is given because the hip is at 0 here; the default would make legs of
                // no length.
                Legs(b, 0f, 0.06f, 0.09f, 0.018f, Shade(p, 0.7f), length: 0.1f);
                // Wings: a bony arm each with the membrane spread behind it.
                for (int side = -1; side <= 1; side += 2)
                {
                    var shoulder = new Vector3(side * 0.07f, 0.06f, 0.04f);
                    var elbow = new Vector3(side * 0.25f, 0.2f, -0.02f);
                    var tip = new Vector3(side * 0.42f, 0.12f, -0.12f);
                    b.Limb(shoulder, elbow, 0.018f, 0.012f, p, 6);
                    b.Limb(elbow, tip, 0.012f, 0.004f, p, 6);
                    // Both angles change sign with the side, which makes the two sails mirror
                    // images. The turn about Y is applied first, then the tilt about Z.
                    var sail = Matrix4x4.CreateRotationY(side * 0.3f) * Matrix4x4.CreateRotationZ(side * -0.35f);
                    b.Ellipsoid(new Vector3(side * 0.24f, 0.1f, -0.1f), new Vector3(0.17f, 0.012f, 0.1f), s, 4, 10, sail, doubleSided: true);
                }
                break;
        }
        return b;
    }

    /// <summary>
    /// Four legs mirrored around the origin, each foot 0.01 ahead of its hip.
    /// </summary>
    private static void Legs(MeshBuilder b, float hip, float x, float z, float r, Color c, float length = -1f)
    {
        // A negative length means down to y 0, so a standing pet's hip height is also its leg
        // length.
        float reach = length < 0 ? hip : length;
        foreach (var (sx, sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            b.Limb(new Vector3(sx * x, hip, sz * z), new Vector3(sx * x, hip - reach, sz * z + 0.01f), r, r * 0.85f, c, 6);
    }

    /// <summary>
    /// Two cones rooted `apart` to either side of the given point, their tips leaning outwards by
    /// 30 percent: 0.035 becomes 0.0455 for the cat.
    /// </summary>
    private static void Ears(MeshBuilder b, Vector3 at, float apart, float height, Color c)
    {
        b.Limb(at + new Vector3(apart, 0, 0), at + new Vector3(apart * 1.3f, height, -0.01f), 0.022f, 0.002f, c, 5);
        b.Limb(at + new Vector3(-apart, 0, 0), at + new Vector3(-apart * 1.3f, height, -0.01f), 0.022f, 0.002f, c, 5);
    }

    /// <summary>
    /// The given point lies midway between the eyes. They are half as deep as wide, so they sit on
    /// the face as flat discs.
    /// </summary>
    private static void Eyes(MeshBuilder b, Vector3 at, float apart, float size, Color c)
    {
        b.Ellipsoid(at + new Vector3(apart, 0, 0), new Vector3(size, size, size * 0.5f), c, 4, 8);
        b.Ellipsoid(at + new Vector3(-apart, 0, 0), new Vector3(size, size, size * 0.5f), c, 4, 8);
    }
}
