/*
 * Builds decorative scene objects from primitive renderers and supplies the materials they share.
 * A caller makes one material set with Materials.For from a chapter's look and a wall colour, then
 * hands it to Build for each prop. Build creates the object, turns and scales it, and adds one
 * renderer per piece according to the kind. Footprint is a separate lookup that Build does not
 * consult, so a change to a prop's shape has to be carried over to its radius by hand.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Art;

/// <summary>
/// The props that dress a location, each a few chunky primitives in the chapter's materials
/// with an outline (docs/ART.md). They are decoration: no body, nothing the navigation grid or
/// the camera's obstruction test sees. <see cref="Footprint"/> is how far from its middle a prop
/// reaches on the floor.
/// </summary>
public static class PropKit
{
    public const float OutlineWidth = 0.025f;

    /// <summary>Radius on the floor each kind of prop takes up.</summary>
    public static float Footprint(PropKind kind) => kind switch
    {
        PropKind.Fence => 1.1f,
        PropKind.Tree => 0.9f,
        PropKind.Ruin => 0.9f,
        PropKind.Rock => 0.6f,
        PropKind.Crate => 0.55f,
        PropKind.Barrel => 0.4f,
        PropKind.Lantern => 0.3f,
        _ => 1f,
    };

    /// <summary>The shared materials of one location's props.</summary>
    public sealed class Materials
    {
        public required Material Wood { get; init; }
        public required Material DarkWood { get; init; }
        public required Material Stone { get; init; }
        public required Material Leaves { get; init; }
        public required Material Metal { get; init; }
        public required Material Glow { get; init; }

        /// <summary>
        /// The wall colour reaches only the stone; the look decides the leaves and the glow, while
        /// wood and metal are fixed colours.
        /// </summary>
        public static Materials For(ChapterLook look, Rgba wall)
        {
            // Without a surface kind the texture stays null and the colour stands alone, as for
            // metal. Textures come from a per-process cache, so both woods use the same grey
            // picture and differ only by tint.
            Material M(string name, Rgba c, SurfaceKind? tex = null, float scale = 1f) => new(c)
            {
                Name = name,
                Outline = OutlineWidth,
                Texture = tex is { } k ? SurfaceTextures.Of(k) : null,
                TextureScale = scale,
            };
            var wood = new Rgba(0.55f, 0.38f, 0.22f);
            // Night is tested first, so chapter 3 at night gets the night leaves, not its own.
            var leaves = look.TimeOfDay == TimeOfDay.Night ? new Rgba(0.2f, 0.26f, 0.24f)
                : look.Chapter == 3 ? new Rgba(0.36f, 0.46f, 0.3f) : new Rgba(0.33f, 0.52f, 0.24f);
            return new Materials
            {
                Wood = M("Prop Wood", wood, SurfaceKind.Wood, 1.2f),
                DarkWood = M("Prop Dark Wood", wood * new Rgba(0.7f, 0.7f, 0.7f), SurfaceKind.Wood, 1.2f),
                Stone = M("Prop Stone", Rgba.Lerp(wall, new Rgba(0.6f, 0.6f, 0.6f), 0.3f), SurfaceKind.Stone, 1.5f),
                Leaves = M("Prop Leaves", leaves, SurfaceKind.Grass, 1.5f),
                Metal = M("Prop Metal", new Rgba(0.3f, 0.3f, 0.33f)),
                Glow = new Material(look.Accent) { Name = "Prop Glow", Emission = look.Accent.WithAlpha(0.85f) },
            };
        }
    }

    /// <summary>Builds one prop standing on <paramref name="place"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Build(World world, PropKind kind, Vector3 place, float yaw, float scale, Materials m, SceneObject? parent = null)
    {
        var o = world.CreateObject(kind.ToString(), place, parent);
        o.Rotation = MathUtil.Euler(0, yaw, 0);
        // Sizes and offsets below are for scale 1, and so is Footprint: a fence built at 1.5
        // reaches 1.65, not 1.1.
        o.LocalScale = new Vector3(scale);
        // Offsets give a piece's middle, so an upright box stands on the floor when its y is half
        // its height.
        void Part(PrimitiveShape shape, Vector3 size, Vector3 at, Material mat, float tiltX = 0, float tiltZ = 0) =>
            o.AddComponent<Renderer>(r =>
            {
                r.Shape = shape;
                r.Size = size;
                r.Offset = at;
                r.LocalRotation = MathUtil.Euler(tiltX, 0, tiltZ);
                r.SharedMaterial = mat;
            });
        // A kind with no case here comes back as an object without renderers, though Footprint
        // still answers 1 for it.
        switch (kind)
        {
            case PropKind.Fence:
                // Posts stand at x = -0.9, 0 and 0.9; the 2-long rails end just beyond the outer
                // ones.
                for (int i = -1; i <= 1; i++) Part(PrimitiveShape.Box, new Vector3(0.14f, 1f, 0.14f), new Vector3(i * 0.9f, 0.5f, 0), m.DarkWood);
                Part(PrimitiveShape.Box, new Vector3(2f, 0.12f, 0.06f), new Vector3(0, 0.75f, 0), m.Wood);
                Part(PrimitiveShape.Box, new Vector3(2f, 0.12f, 0.06f), new Vector3(0, 0.4f, 0), m.Wood);
                // Has to follow the Part calls, since the lookup needs a renderer to exist; one
                // radius serves the whole prop.
                o.GetComponent<Renderer>()!.ShadowRadius = 0.9f;
                break;
            case PropKind.Crate:
                Part(PrimitiveShape.Box, new Vector3(0.8f), new Vector3(0, 0.4f, 0), m.Wood);
                // The small crate's underside is at 1.05 - 0.25 = 0.8, exactly the top of the
                // large one.
                Part(PrimitiveShape.Box, new Vector3(0.5f), new Vector3(0.15f, 1.05f, 0.1f), m.Wood, 0, 0);
                o.GetComponent<Renderer>()!.ShadowRadius = 0.6f;
                break;
            case PropKind.Barrel:
                Part(PrimitiveShape.Cylinder, new Vector3(0.6f, 0.9f, 0.6f), new Vector3(0, 0.45f, 0), m.Wood);
                // Hoops are 0.04 wider than the body, otherwise they would be hidden inside it.
                Part(PrimitiveShape.Cylinder, new Vector3(0.64f, 0.07f, 0.64f), new Vector3(0, 0.2f, 0), m.Metal);
                Part(PrimitiveShape.Cylinder, new Vector3(0.64f, 0.07f, 0.64f), new Vector3(0, 0.7f, 0), m.Metal);
                o.GetComponent<Renderer>()!.ShadowRadius = 0.42f;
                break;
            case PropKind.Tree:
                Part(PrimitiveShape.Cylinder, new Vector3(0.3f, 1.8f, 0.3f), new Vector3(0, 0.9f, 0), m.DarkWood);
                Part(PrimitiveShape.Cone, new Vector3(1.7f, 1.6f, 1.7f), new Vector3(0, 2.2f, 0), m.Leaves);
                Part(PrimitiveShape.Cone, new Vector3(1.3f, 1.3f, 1.3f), new Vector3(0, 3f, 0), m.Leaves);
                o.GetComponent<Renderer>()!.ShadowRadius = 0.9f;
                break;
            case PropKind.Rock:
                // The middle is lower than half the height (0.25 against 0.35), which sinks the
                // rounded underside into the floor.
                Part(PrimitiveShape.Sphere, new Vector3(1.1f, 0.7f, 0.9f), new Vector3(0, 0.25f, 0), m.Stone, 8, -6);
                Part(PrimitiveShape.Sphere, new Vector3(0.55f, 0.4f, 0.5f), new Vector3(0.45f, 0.15f, 0.25f), m.Stone, -10, 12);
                o.GetComponent<Renderer>()!.ShadowRadius = 0.65f;
                break;
            case PropKind.Lantern:
                Part(PrimitiveShape.Box, new Vector3(0.1f, 1.9f, 0.1f), new Vector3(0, 0.95f, 0), m.DarkWood);
                Part(PrimitiveShape.Box, new Vector3(0.3f, 0.1f, 0.3f), new Vector3(0, 2f, 0), m.Metal);
                // Spans 1.66 to 1.94 in height, enclosing the post's top at 1.9 and ending just
                // under the cap at 1.95.
                Part(PrimitiveShape.Box, new Vector3(0.22f, 0.28f, 0.22f), new Vector3(0, 1.8f, 0), m.Glow);
                o.GetComponent<Renderer>()!.ShadowRadius = 0.3f;
                break;
            case PropKind.Ruin:
                Part(PrimitiveShape.Box, new Vector3(1.6f, 1.3f, 0.45f), new Vector3(0, 0.65f, 0), m.Stone);
                // Rests on the wall's top at 1.3 (1.6 - 0.3) before the tilt; changing the wall's
                // height means moving this block too.
                Part(PrimitiveShape.Box, new Vector3(0.7f, 0.6f, 0.45f), new Vector3(-0.45f, 1.6f, 0), m.Stone, 0, 8);
                Part(PrimitiveShape.Box, new Vector3(0.5f, 0.35f, 0.5f), new Vector3(0.7f, 0.17f, 0.55f), m.Stone, 0, -14);
                o.GetComponent<Renderer>()!.ShadowRadius = 0.9f;
                break;
        }
        return o;
    }
}
