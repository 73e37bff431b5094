using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Player;

/// <summary>
/// Keeps the heroine in sight: after the orbit camera has moved, every figure or prop that
/// stands between the camera and her fades to <see cref="FadedOpacity"/> (the host draws it
/// see-through) and comes back once the view is clear, and so does a figure close enough to the
/// lens to be cut open by it; with the camera very close (a wall
/// right behind her) she fades herself, so the view never fills with the inside of her head.
/// Only figures and what stands under <see cref="Props"/> fade: walls and floors are left alone
/// (the orbit's own obstruction test keeps the camera in front of them). Sits on the camera's
/// object after <see cref="CameraNew"/>.
/// </summary>
public sealed class CameraOccluderFade : Component
{
    /// <summary>The heroine (her object and everything under it are hers).</summary>
    public SceneObject? Heroine;

    /// <summary>The point the camera looks at (her eyes).</summary>
    public SceneObject? Eye;

    public float FadedOpacity = 0.25f;

    /// <summary>Opacity gained or lost per second of real time.</summary>
    public float FadeSpeed = 6f;

    /// <summary>How close to the sight lines (to her eyes and her chest) a shape counts as in the way.</summary>
    public float SightRadius = 0.35f;

    /// <summary>The object the scene's props stand under.</summary>
    public SceneObject? Props;

    /// <summary>A figure nearer the lens than this fades too, in the way or not: it would be cut open by the view's near plane.</summary>
    public float LensRadius = 0.7f;

    /// <summary>She is drawn whole from this distance of the camera to her eyes, and faded at half of it.</summary>
    public float SelfFadeDistance = 1.2f;

    protected override void LateUpdate()
    {
        var system = World.GetSystem<RenderSystem>();
        if (system == null || Heroine == null || Heroine.IsDestroyed) return;
        var eye = Eye != null && !Eye.IsDestroyed ? Eye.Position : Heroine.Position + new Vector3(0, 1.6f, 0);
        var chest = new Vector3(eye.X, Heroine.Position.Y + 1f, eye.Z);
        var camera = Owner.Position;
        float step = FadeSpeed * World.Time.UnscaledDeltaTime;
        float closeness = Vector3.Distance(camera, eye) / SelfFadeDistance;
        float self = closeness >= 1f ? 1f : MathUtil.Clamp01((closeness - 0.5f) * 2f) * (1f - FadedOpacity) + FadedOpacity;

        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            float goal;
            if (r.Owner.IsChildOf(Heroine)) goal = self;
            else if (r is FigureRenderer || (Props != null && r.Owner.IsChildOf(Props))) goal = InTheWay(r, camera, eye, chest) ? FadedOpacity : 1f;
            else continue;
            if (r.Opacity == goal) continue;
            r.Opacity = r.Opacity < goal ? MathF.Min(goal, r.Opacity + step) : MathF.Max(goal, r.Opacity - step);
        }
    }

    /// <summary>True when the shape reaches within <see cref="SightRadius"/> of either sight line.</summary>
    public bool InTheWay(RendererBase r, Vector3 camera, Vector3 eye, Vector3 chest)
    {
        if (!r.IsActiveAndEnabled) return false;
        if (r is FigureRenderer f)
        {
            // A standing figure: a column from its feet to its head.
            var feet = r.Owner.Position;
            float h = f.Height * r.Owner.LossyScale.Y;
            float body = 0.3f * h / 1.8f;
            for (int k = 0; k < 3; k++)
            {
                var p = feet + new Vector3(0, h * (0.2f + 0.3f * k), 0);
                if (Near(p, body + SightRadius, camera, eye, chest)) return true;
                if (Vector3.Distance(p, camera) < body + LensRadius) return true;
            }
            return false;
        }
        Vector3 centre;
        float radius;
        if (r is Renderer shape)
        {
            var s = r.Owner.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            centre = r.Owner.TransformPoint(shape.Offset);
            radius = shape.Size.Length() * 0.5f * scale;
        }
        else
        {
            centre = r.Owner.Position;
            radius = r.BoundingRadius;
        }
        return Near(centre, radius + SightRadius, camera, eye, chest);
    }

    private static bool Near(Vector3 p, float reach, Vector3 camera, Vector3 eye, Vector3 chest) =>
        DistanceToSegment(p, camera, eye) < reach || DistanceToSegment(p, camera, chest) < reach;

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? System.Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
