/*
 * Builds the parts of a figure from its FigureKey, each in its own joint's space, and returns them
 * as builders that FigureMeshes turns into meshes. Body parts are made at full detail and again at
 * lower detail for the coarser joined meshes; the sword and the glowing eyes stay separate and
 * have one level. Torso and Arm pass their builder on to SuitPatterns, and Head passes its own
 * through Hair, Headgear and the helmet shell. Finished sets are cached by key, so whatever
 * changes a shape must be part of FigureKey.
 */
using System.Numerics;
using Raylib_cs;
using Duskblade.Engine.Rendering;
using static Duskblade.Desktop.Rendering.MeshBuilder;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The shapes of a figure's parts, in a 1.8-unit figure, each around its joint as the figure
/// places it: legs and arms hang down from the hip and the shoulder, the torso rises from the
/// waist, the head sits on its centre, the sword lies along the hand's forward axis.
/// </summary>
internal static class FigureModel
{
    private static readonly Color Mouth = new(110, 48, 46, 255);
    private static readonly Color Sclera = new(246, 242, 236, 255);
    private static readonly Color Wound = new(96, 30, 34, 255);

    /// <summary>
    /// Makes the pelvis and, for garments other than trousers, the skirt that hangs from it. The
    /// skirt belongs to this part, so it moves with the hips and not with the legs.
    /// </summary>
    public static MeshBuilder Hips(in FigureKey k, float detail = 1f)
    {
        var b = new MeshBuilder { Detail = detail };
        var body = k.Body;
        float g = body.Girth;
        var legs = Colour(k.Legs);
        var suit = Colour(k.Suit);
        // Any garment that is not trousers counts as a skirt; one that is not a robe takes the
        // shorter drop below.
        bool skirt = body.Garment != GarmentKind.Trousers;
        b.Ellipsoid(new Vector3(0, 0.01f, 0), new Vector3(0.155f * g, 0.1f, 0.11f * g), skirt ? suit : legs);
        if (skirt)
        {
            float drop = body.Garment == GarmentKind.Robe ? 0.84f : 0.44f;
            float flare = body.Garment == GarmentKind.Robe ? 0.3f : 0.28f;
            // Wide enough at the hips for the thighs, and closed on top so its inside never shows.
            var place = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.07f, 0);
            // Tubes grow upwards, so this one is turned over first and then lifted to 0.07; the
            // other order would put its top at -0.07. A robe ends at 0.07 - 0.85 = -0.78. The
            // hem's girth is held at 0.9 or more, so a thin figure's skirt still flares around its
            // legs.
            b.Tube(place, new Vector2(0.2f * g, 0.14f * g), new Vector2(flare * MathF.Max(g, 0.9f), flare * 0.95f * MathF.Max(g, 0.9f)), drop + 0.01f,
                suit, 14, capStart: true, capEnd: false, jag: body.Torn ? 0.06f : 0f, doubleSided: true);
            // A torn skirt has a jagged edge, which a straight band could not follow.
            if (!body.Torn)
            {
                // Starts the band its own height above the skirt's end: for a robe it runs from
                // -0.745 to -0.78, finishing level with the cloth.
                var hem = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.06f - drop + 0.035f, 0);
                // The extra 0.004 keeps the band outside the cloth it covers.
                float r = flare * MathF.Max(g, 0.9f) + 0.004f;
                b.Tube(hem, new Vector2(r * 0.985f, r * 0.95f * 0.985f), new Vector2(r, r * 0.95f), 0.035f, Colour(body.Trim), 14, false, false, doubleSided: true);
            }
        }
        return b;
    }

    /// <summary>
    /// Stacks open tubes from below the waist to the shoulders, then lays belt, collar, neck and
    /// decoration over them. The parts overlap on purpose, since the tubes have no caps to close
    /// them.
    /// </summary>
    public static MeshBuilder Torso(in FigureKey k, float detail = 1f)
    {
        var b = new MeshBuilder { Detail = detail };
        var body = k.Body;
        float s = body.Shoulders, g = body.Girth;
        var suit = Colour(k.Suit);
        var skin = Colour(k.Skin);
        var trim = Colour(body.Trim);
        float waistX = (body.Feminine ? 0.125f : 0.145f) * g, waistZ = 0.1f * g;
        // Depth follows girth only once 0.9 × girth passes 1, so from about 1.11 on: a girth of
        // 1.3 deepens the chest by 1.17, while slim figures keep the normal depth.
        float chestX = 0.175f * s + 0.015f, chestZ = (body.Feminine ? 0.11f : 0.115f) * MathF.Max(1f, g * 0.9f);
        // The waist widens into the chest, then the shoulders round it off.
        b.Tube(Matrix4x4.CreateTranslation(0, -0.08f, 0), new Vector2(waistX * 1.05f, waistZ), new Vector2(waistX, waistZ), 0.1f, suit, 12, false, false);
        // Begins at the height and radii where the waist tube ended (-0.08 + 0.1 = 0.02), and the
        // next begins at 0.26 in the same way. Changing one height or radius means changing its
        // neighbour, or a gap opens.
        b.Tube(Matrix4x4.CreateTranslation(0, 0.02f, 0), new Vector2(waistX, waistZ), new Vector2(chestX, chestZ), 0.24f, suit, 12, false, false);
        b.Tube(Matrix4x4.CreateTranslation(0, 0.26f, 0), new Vector2(chestX, chestZ), new Vector2(chestX * 1.02f, chestZ * 0.95f), 0.16f, suit, 12, false, false);
        b.Ellipsoid(new Vector3(0, 0.42f, 0), new Vector3(body.ShoulderX + 0.02f, 0.07f, chestZ * 0.98f), suit, 6, 12);
        // A belly, added only above a girth of 1.25 and pushed forward a little more as the girth
        // grows.
        if (g > 1.25f) b.Ellipsoid(new Vector3(0, 0.12f, 0.012f * g), new Vector3(waistX * 1.08f, 0.15f, waistZ * 1.12f), suit, 7, 12);
        // Belt and collar.
        b.Tube(Matrix4x4.CreateTranslation(0, -0.03f, 0), new Vector2(waistX * 1.08f, waistZ * 1.08f), new Vector2(waistX * 1.06f, waistZ * 1.08f), 0.05f, trim, 12, false, false);
        b.Tube(Matrix4x4.CreateTranslation(0, 0.46f, 0), new Vector2(0.075f, 0.07f), new Vector2(0.06f, 0.055f), 0.04f, trim, 10, false, false);
        // Both ends of the neck are open because they lie inside the collar and the head.
        b.Limb(new Vector3(0, 0.44f, 0), new Vector3(0, 0.6f, 0.005f), 0.048f, 0.044f, skin, 8, caps: false);
        if (!body.Torn && body.Garment == GarmentKind.Trousers && k.Pattern == SuitPattern.Plain)
        {
            // A strap across the chest.
            var strap = Matrix4x4.CreateRotationZ(0.7f);
            // The strap is tilted 0.7 radians, about 40 degrees, and partly sunk into the chest.
            // It is left out on patterned suits, where it would cross the pattern.
            b.Box(new Vector3(0, 0.22f, chestZ * 0.93f), new Vector3(0.035f, 0.42f, 0.02f), trim, strap);
        }
        if (body.Torn)
        {
            // Rips with sickly skin and wounds showing through.
            b.Ellipsoid(new Vector3(0.07f, 0.2f, chestZ * 0.9f), new Vector3(0.05f, 0.035f, 0.02f), skin, 4, 8);
            b.Ellipsoid(new Vector3(0.075f, 0.2f, chestZ * 0.93f), new Vector3(0.025f, 0.015f, 0.012f), Wound, 4, 6);
            b.Ellipsoid(new Vector3(-0.09f, 0.08f, waistZ * 0.95f), new Vector3(0.04f, 0.05f, 0.02f), skin, 4, 8);
            b.Ellipsoid(new Vector3(-0.05f, 0.32f, -chestZ * 0.92f), new Vector3(0.06f, 0.04f, 0.02f), skin, 4, 8);
            b.Ellipsoid(new Vector3(-0.05f, 0.32f, -chestZ * 0.95f), new Vector3(0.03f, 0.015f, 0.012f), Wound, 4, 6);
        }
        // Comes last and receives the radii the tubes were made with, so the pattern is given the
        // same body measurements.
        SuitPatterns.Torso(b, k, new Vector2(waistX, waistZ), new Vector2(chestX, chestZ));
        return b;
    }

    /// <summary>
    /// One arm hanging from the shoulder at the origin. Left and right differ only in the side the
    /// thumb is on.
    /// </summary>
    public static MeshBuilder Arm(in FigureKey k, bool left, float detail = 1f)
    {
        var b = new MeshBuilder { Detail = detail };
        var body = k.Body;
        float l = body.Limbs;
        var suit = Colour(k.Suit);
        var skin = Colour(k.Skin);
        b.Ellipsoid(new Vector3(0, -0.03f, 0), new Vector3(0.068f * l, 0.07f, 0.068f * l), suit, 6, 10);
        // Torn clothes win over long sleeves. The value picks the branch below: 0.2 and 0.17 lead
        // to a bare arm, 0.5 to a full sleeve. It also sets where the bare upper arm begins, 0.04
        // higher so that it starts inside the sleeve.
        float sleeve = body.Torn ? 0.2f : body.LongSleeves ? 0.5f : 0.17f;
        b.Limb(new Vector3(0, -0.02f, 0), new Vector3(0, -0.3f, 0), 0.066f * l, 0.054f * l, suit, 10, caps: false,
            jag: sleeve < 0.3f && body.Torn ? 0.03f : 0f);
        if (sleeve < 0.3f)
        {
            // A bare arm below a short (or torn) sleeve.
            b.Limb(new Vector3(0, -0.02f - sleeve + 0.04f, 0), new Vector3(0, -0.31f, 0), 0.05f * l, 0.045f * l, skin, 8, caps: false);
            // The elbow ball closes the joint between two open-ended limbs; without it a gap would
            // show there.
            b.Ellipsoid(new Vector3(0, -0.31f, 0), new Vector3(0.045f * l), skin, 5, 8);
            b.Limb(new Vector3(0, -0.31f, 0), new Vector3(0, -0.54f, 0.01f), 0.044f * l, 0.036f * l, skin, 8, caps: false);
        }
        else
        {
            b.Ellipsoid(new Vector3(0, -0.31f, 0), new Vector3(0.047f * l), suit, 5, 8);
            b.Limb(new Vector3(0, -0.31f, 0), new Vector3(0, -0.52f, 0.01f), 0.046f * l, 0.04f * l, suit, 8, caps: false);
            // The cuff grows upwards from the wrist, from -0.52 to -0.485, and is 0.003 wider than
            // the sleeve's end, so it wraps the sleeve and not the hand.
            b.Tube(Matrix4x4.CreateTranslation(0, -0.52f, 0.01f), new Vector2(0.043f * l), new Vector2(0.043f * l), 0.035f, Colour(body.Trim), 8);
            b.Limb(new Vector3(0, -0.52f, 0.01f), new Vector3(0, -0.55f, 0.01f), 0.034f * l, 0.032f * l, skin, 8, caps: false);
        }
        // The hand: a little big, with its thumb forward and in.
        float hand = MathF.Max(0.9f, l);
        // The height comes from FigureBody.HandDrop, while the thumb and wrist use fixed heights,
        // so a change to HandDrop has to be carried over to them. The hand does not shrink below
        // 0.9 of its size on thin arms.
        b.Ellipsoid(new Vector3(0, -FigureBody.HandDrop, 0.01f), new Vector3(0.036f, 0.05f, 0.042f) * hand, skin, 6, 10);
        // The thumb points to +x on the left arm and -x on the right, towards the body in both
        // cases.
        b.Ellipsoid(new Vector3(left ? 0.02f : -0.02f, -0.565f, 0.045f), new Vector3(0.017f, 0.03f, 0.017f) * hand, skin, 4, 6,
            Matrix4x4.CreateRotationX(0.5f));
        // Needs both torn clothes and glowing eyes; either alone gives no wound. It is not
        // mirrored, so both arms carry it at the same x.
        if (body.Torn && body.EyesGlow) b.Ellipsoid(new Vector3(0.03f, -0.42f, 0.035f), new Vector3(0.018f, 0.03f, 0.012f), Wound, 4, 6);
        SuitPatterns.Arm(b, k);
        return b;
    }

    public static MeshBuilder Leg(in FigureKey k, bool left, float detail = 1f)
    {
        var b = new MeshBuilder { Detail = detail };
        var body = k.Body;
        // Legs thicken with the square root of girth, so a heavy figure's legs grow less than its
        // belly: 1.44 gives 1.2. Girths below 1 leave them unchanged.
        float l = body.Limbs * MathF.Max(1f, MathF.Sqrt(body.Girth));
        var legs = Colour(k.Legs);
        var skin = Colour(k.Skin);
        var boots = Colour(body.Boots);
        b.Limb(new Vector3(0, 0.02f, 0), new Vector3(0, -0.46f, 0.005f), 0.1f * l, 0.072f * l, legs, 10, caps: false);
        // The knee ball has the radius the thigh ends with and hides the open ends of the thigh
        // and shin.
        b.Ellipsoid(new Vector3(0, -0.46f, 0.008f), new Vector3(0.072f * l), legs, 5, 8);
        if (body.Torn)
        {
            // Trousers torn off at the shin.
            b.Limb(new Vector3(0, -0.46f, 0.008f), new Vector3(0, -0.62f, 0.004f), 0.071f * l, 0.062f * l, legs, 10, caps: false, jag: 0.035f);
            // The bare shin starts at -0.6, above the torn edge at -0.62, so no gap shows between
            // the rags. It ends inside the boot, whose top is at -0.72.
            b.Limb(new Vector3(0, -0.6f, 0.004f), new Vector3(0, -0.82f, 0), 0.058f * l, 0.05f * l, skin, 8, caps: false);
        }
        else b.Limb(new Vector3(0, -0.46f, 0.008f), new Vector3(0, -0.8f, 0), 0.07f * l, 0.056f * l, legs, 10, caps: false);
        // The boot, toe forward.
        b.Limb(new Vector3(0, -0.84f, 0), new Vector3(0, -0.72f, 0), 0.055f * l, 0.054f * l, boots, 10);
        // The foot reaches forward from the ankle, with its underside cut away for a flat sole.
        // Its height does not scale with the limbs, so thick and thin legs stand at the same
        // level.
        b.Ellipsoid(new Vector3(left ? -0.004f : 0.004f, -0.87f, 0.04f), new Vector3(0.058f * l, 0.05f, 0.105f), boots, 6, 10, cutBelow: -0.6f);
        return b;
    }

    /// <summary>
    /// Builds the face first, then hair, headgear and helmet as ever larger layers around it. The
    /// origin is the head's centre, as it is for GlowingEyes and EquipmentModels.Helmet.
    /// </summary>
    public static MeshBuilder Head(in FigureKey k, float detail = 1f)
    {
        var b = new MeshBuilder { Detail = detail };
        var body = k.Body;
        // The same formula stands in GlowingEyes and EquipmentModels.Helmet; change all three
        // together, or eyes and helmets no longer fit the head.
        float R = 0.125f * body.HeadSize;
        var skin = Colour(k.Skin);
        var hair = Colour(k.HairColour);
        // Glowing eyes alone decide the zombie face; torn clothes only affect the hair here.
        bool zombie = body.EyesGlow;
        // Skull and a slightly narrower jaw.
        b.Ellipsoid(new Vector3(0, 0.005f, 0), new Vector3(R * 0.92f, R * 1.02f, R), skin, 9, 14);
        b.Ellipsoid(new Vector3(0, -0.045f, 0.018f), new Vector3(R * 0.72f, R * 0.62f, R * 0.8f), skin, 6, 12);
        // Ears and nose.
        b.Ellipsoid(new Vector3(-R * 0.9f, 0, -0.005f), new Vector3(0.018f, 0.034f, 0.026f), skin, 4, 6);
        b.Ellipsoid(new Vector3(R * 0.9f, 0, -0.005f), new Vector3(0.018f, 0.034f, 0.026f), skin, 4, 6);
        b.Ellipsoid(new Vector3(0, -0.012f, R * 0.98f), new Vector3(0.017f, 0.026f, 0.022f), Shade(skin, 0.96f), 4, 6);
        // Eyes: whites and irises for the living, dark sockets where a zombie's glow sits.
        float ez = R * 0.86f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.043f * body.HeadSize;
            // Only the dark socket is made here. The glow is a separate part, smaller and 0.008
            // further forward, so a dark rim stays visible around it.
            if (zombie) b.Ellipsoid(new Vector3(x, 0.014f, ez - 0.002f), new Vector3(0.03f, 0.024f, 0.014f), Shade(skin, 0.35f), 4, 8);
            else
            {
                b.Ellipsoid(new Vector3(x, 0.014f, ez), new Vector3(0.024f, 0.026f, 0.012f), Sclera, 4, 8);
                // The iris reaches ez + 0.016 and the white ez + 0.012, so 0.004 of it stands
                // clear. A smaller offset would sink it into the white.
                b.Ellipsoid(new Vector3(x, 0.012f, ez + 0.009f), new Vector3(0.014f, 0.018f, 0.007f), Colour(body.Eyes), 4, 8);
            }
            // Brows, angry on a zombie.
            var brow = Matrix4x4.CreateRotationZ(zombie ? side * 0.45f : side * -0.1f);
            // The angle changes sign with the side, so the brows mirror each other. A zombie's
            // drop steeply towards the nose, while the living have theirs slightly lower on the
            // outside.
            b.Ellipsoid(new Vector3(x, 0.05f, ez + 0.006f), new Vector3(0.03f, 0.007f, 0.01f), zombie ? Shade(skin, 0.45f) : Shade(hair, 0.9f), 3, 6, brow);
        }
        // The mouth: a line, or a zombie's gaping jaw.
        b.Ellipsoid(new Vector3(0, zombie ? -0.058f : -0.054f, R * 0.86f), zombie ? new Vector3(0.032f, 0.018f, 0.012f) : new Vector3(0.026f, 0.007f, 0.01f),
            zombie ? new Color(40, 18, 20, 255) : Mouth, 4, 8);
        if (body.Beard)
            b.Ellipsoid(new Vector3(0, -0.085f, 0.035f), new Vector3(R * 0.78f, R * 0.62f, R * 0.75f), hair, 6, 10, cutBelow: -2f);
        // Without an accent colour the streak takes the hair's own colour, so styles can use it
        // without checking.
        Hair(b, k.Hair, R, hair, body.Torn, k.HairAccent is { } streak ? Colour(streak) : hair, k.HairCovered);
        Headgear(b, body, R);
        // This flag and HairCovered are separate parts of the key: adding this shell does not
        // shorten the hair, which only HairCovered does.
        if (k.Helmet)
        {
            var helmet = Colour(k.HelmetColour);
            // Cut open below and therefore double-sided, as its inside can be seen from
            // underneath.
            b.Ellipsoid(new Vector3(0, 0.02f, -0.005f), new Vector3(R * 1.14f, R * 1.16f, R * 1.14f), helmet, 7, 14, cutBelow: -0.05f, doubleSided: true);
            b.Tube(Matrix4x4.CreateTranslation(0, 0.005f, -0.005f), new Vector2(R * 1.16f), new Vector2(R * 1.16f), 0.025f, Shade(helmet, 0.8f), 14, false, false);
            if (k.HelmetShape == PrimitiveShape.Cone)
                b.Tube(Matrix4x4.CreateTranslation(0, R * 1.05f, 0), new Vector2(0.03f), new Vector2(0.002f), 0.12f, helmet, 8, true, false);
        }
        return b;
    }

    /// <summary>
    /// The hair. Under a helmet (<paramref name="covered"/>) only what shows below its rim is
    /// made: no cap over the crown, no bun or spikes on top.
    /// </summary>
    private static void Hair(MeshBuilder b, HairStyle style, float R, Color hair, bool ragged, Color streak, bool covered)
    {
        // Leaves before the cap is made, so this style is fully bald.
        if (style == HairStyle.None) return;
        // The sizes below are written for a head radius of 0.125, and this scales them: a head
        // size of 1.2 gives a radius of 0.15 and a scale of 1.2.
        float s = R / 0.125f;
        // The cap every style starts from: over the crown, leaving the face free.
        if (!covered) b.Ellipsoid(new Vector3(0, 0.04f * s, -0.025f * s), new Vector3(0.132f, 0.112f, 0.14f) * s, hair, 8, 14, cutBelow: -0.35f);
        else b.Ellipsoid(new Vector3(0, 0.0f, -0.03f * s), new Vector3(0.13f, 0.09f, 0.13f) * s, hair, 6, 14, cutBelow: -0.5f, cutFront: 0.2f);
        // `Bun or Spiky` is a single pattern, so both styles stop here only when covered. Other
        // styles go on and keep what hangs below the rim.
        if (covered && style is HairStyle.Bun or HairStyle.Spiky) return;
        // A true result means the style is finished, and the switch below is not reached. A style
        // that neither place handles keeps just the cap.
        if (HairStyles.Add(b, style, s, hair, streak, covered)) return;
        switch (style)
        {
            case HairStyle.Long:
                // Turned over to hang from 0.02 down to -0.25 at normal scale, slightly wider at
                // the end. Even tidy hair gets a small jag, so its edge is not a perfect line.
                b.Tube(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f * s, -0.06f * s),
                    new Vector2(0.12f, 0.08f) * s, new Vector2(0.135f, 0.06f) * s, 0.27f * s, hair, 12, false, true, jag: ragged ? 0.04f : 0.012f);
                break;
            case HairStyle.Ponytail:
                b.Ellipsoid(new Vector3(0, 0.05f * s, -0.14f * s), new Vector3(0.035f) * s, hair, 5, 8);
                // Starts inside the tie at the back of the head and tapers down to -0.22. It is
                // made under a helmet as well.
                b.Limb(new Vector3(0, 0.05f * s, -0.15f * s), new Vector3(0, -0.22f * s, -0.22f * s), 0.045f * s, 0.012f * s, hair, 8);
                break;
            case HairStyle.Bun:
                b.Ellipsoid(new Vector3(0, 0.11f * s, -0.09f * s), new Vector3(0.06f) * s, hair, 6, 10);
                break;
            case HairStyle.Spiky:
                for (int i = 0; i < 7; i++)
                {
                    // Seven spikes fan from -1.2 to 1.2 radians; the middle one, i = 3, has angle
                    // 0 and leans straight back.
                    float a = -1.2f + i * 0.4f;
                    var root = new Vector3(MathF.Sin(a) * 0.07f, 0.11f, -0.02f - MathF.Cos(a) * 0.03f) * s;
                    var tip = root + new Vector3(MathF.Sin(a) * 0.06f, 0.07f, -0.06f) * s;
                    b.Limb(root, tip, 0.035f * s, 0.004f * s, hair, 6);
                }
                b.Ellipsoid(new Vector3(0, 0.06f * s, 0.09f * s), new Vector3(0.1f, 0.04f, 0.05f) * s, hair, 5, 10, Matrix4x4.CreateRotationX(-0.4f));
                break;
        }
    }

    /// <summary>
    /// Adds what the body itself wears on its head, apart from any helmet in the key. Headwear
    /// without a case adds nothing.
    /// </summary>
    private static void Headgear(MeshBuilder b, FigureBody body, float R)
    {
        var c = Colour(body.HeadwearColor);
        switch (body.Headwear)
        {
            case Headwear.Hood:
                // Open at the face, falling onto the shoulders.
                b.Ellipsoid(new Vector3(0, 0.015f, -0.01f), new Vector3(R * 1.22f, R * 1.24f, R * 1.2f), c, 8, 14, cutFront: 0.55f, doubleSided: true);
                // The hood's skirt falls from -0.06 to -0.23 and widens from 1.1 R to 1.9 R to
                // clear the shoulders. It is open at both ends, so it is double-sided.
                b.Tube(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.06f, -0.02f),
                    new Vector2(R * 1.1f, R * 1.05f), new Vector2(R * 1.9f, R * 1.5f), 0.17f, c, 14, false, false, doubleSided: true);
                break;
            case Headwear.Hat:
                b.Tube(Matrix4x4.CreateTranslation(0, R * 0.62f, -0.005f), new Vector2(R * 2.1f), new Vector2(R * 2.0f), 0.014f, c, 16);
                // The crown starts at 0.6 R, a little below the brim at 0.62 R, so no gap shows
                // between them.
                b.Tube(Matrix4x4.CreateTranslation(0, R * 0.6f, -0.005f), new Vector2(R * 1.0f), new Vector2(R * 0.82f), R * 0.75f, c, 14);
                // At 0.66 R the crown has narrowed to about 0.986 R, so a band of radius R lies
                // just outside it.
                b.Tube(Matrix4x4.CreateTranslation(0, R * 0.66f, -0.005f), new Vector2(R * 1.0f), new Vector2(R * 0.98f), 0.025f, Colour(body.Trim), 14, false, false);
                break;
            case Headwear.Headscarf:
                b.Ellipsoid(new Vector3(0, 0.035f, -0.02f), new Vector3(R * 1.1f, R * 0.98f, R * 1.14f), c, 8, 14, cutBelow: -0.2f);
                b.Ellipsoid(new Vector3(0, -0.03f, -R * 1.1f), new Vector3(0.035f, 0.03f, 0.03f), c, 4, 8);
                b.Limb(new Vector3(0, -0.04f, -R * 1.12f), new Vector3(0.02f, -0.14f, -R * 1.3f), 0.03f, 0.012f, c, 6);
                break;
        }
    }

    /// <summary>
    /// The plain sword, made only when the key has a sword colour. FigureKey.Of leaves that colour
    /// at default when the figure has a SwordShape, so the two kinds of sword are not made
    /// together. The tilt matches EquipmentModels, so both lie alike in the hand.
    /// </summary>
    public static MeshBuilder Sword(in FigureKey k)
    {
        // Gripped in the fist with the blade dipping a little ahead of the hand.
        var b = new MeshBuilder { Frame = Matrix4x4.CreateRotationX(0.35f) };
        var blade = Colour(k.Sword);
        var grip = Colour(k.Body.Trim);
        b.Limb(new Vector3(0, 0, -0.1f), new Vector3(0, 0, 0.06f), 0.022f, 0.022f, Shade(grip, 0.7f), 8);
        b.Ellipsoid(new Vector3(0, 0, -0.115f), new Vector3(0.028f), blade, 5, 8);
        b.Box(new Vector3(0, 0, 0.075f), new Vector3(0.22f, 0.035f, 0.04f), grip);
        // 0.8 long around 0.49, so it runs from 0.09 to 0.89 and starts just inside the guard,
        // which ends at 0.095.
        b.Box(new Vector3(0, 0, 0.49f), new Vector3(0.052f, 0.014f, 0.8f), blade);
        // The darker ridge is 0.02 thick against the blade's 0.014, so it shows by 0.003 on each
        // face.
        b.Box(new Vector3(0, 0, 0.49f), new Vector3(0.012f, 0.02f, 0.78f), Shade(blade, 0.8f));
        // Centred on the blade's square end, it rounds it off and carries the tip on to 0.95.
        b.Ellipsoid(new Vector3(0, 0, 0.89f), new Vector3(0.026f, 0.007f, 0.06f), blade, 4, 8);
        return b;
    }

    /// <summary>
    /// The glow is its own part, kept out of the joined body mesh. It has the head's origin and
    /// must be placed with the head. It is made only for bodies whose eyes glow.
    /// </summary>
    public static MeshBuilder GlowingEyes(in FigureKey k)
    {
        var b = new MeshBuilder();
        var body = k.Body;
        float R = 0.125f * body.HeadSize;
        var glow = Colour(body.Eyes);
        for (int side = -1; side <= 1; side += 2)
            b.Ellipsoid(new Vector3(side * 0.043f * body.HeadSize, 0.014f, R * 0.86f + 0.006f), new Vector3(0.022f, 0.015f, 0.01f), glow, 4, 8);
        return b;
    }
}
