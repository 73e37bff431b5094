using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;

namespace Duskblade.Game.Player;

/// <summary>How the orbit camera tests for scenery between the heroine and itself.</summary>
public record struct TraceInfo(float Thickness, LayerMask CollisionMask)
{
    public TraceInfo() : this(0.2f, LayerMask.None) { }
}

/// <summary>
/// The game camera orbiting the heroine. Turns arrive as <see cref="deltaNorm"/> (degrees of yaw
/// and of pitch for the next frame); the yaw is free and the pitch stays within ±<see cref="angle"/>.
/// After the frame's updates it places itself <see cref="Distance"/> behind its target, or in
/// front of whatever scenery of <see cref="TraceInfo.CollisionMask"/> is in the way: it moves in
/// at once and eases back out by <see cref="LerpSpeed"/> of the gap per frame. Scripted scenes
/// switch it off to place the camera themselves.
/// </summary>
public sealed class CameraNew : Component
{
    /// <summary>Enemies farther than this from the camera are not drawn.</summary>
    public const float EnemyDrawDistance = 30f;

    public Vector2 deltaNorm;
    public float limit = 50f;
    public float angle;
    public float X;
    public float Y;
    public SceneObject? Target;
    public float Distance = 2f;
    public float LerpSpeed = 0.1f;
    public TraceInfo RayTrace = new();
    public float _distance;

    /// <summary>
    /// The body the camera must stay out of (the heroine's object, with her capsule); null lets
    /// it go wherever the orbit takes it.
    /// </summary>
    public SceneObject? Body;

    /// <summary>Air kept between the camera and the body's capsule (the view's near plane is in it).</summary>
    public float BodyClearance = 0.25f;

    /// <summary>How much wider than the kept-out column the camera begins to rise over her head.</summary>
    public float RiseBand = 0.6f;

    /// <summary>How far enemies (the layer "Enemy") are drawn by the camera on this object.</summary>
    public float enemyDrawDistance = EnemyDrawDistance;

    protected override void Start()
    {
        _distance = Distance;
        angle = limit;
        // The first frame tilts the view 10° down.
        deltaNorm = new Vector2(Target?.Rotation.Y ?? 0f, -10f);
        ApplyDrawDistances();
    }

    /// <summary>The drawing camera on this object draws enemies up to <see cref="enemyDrawDistance"/>, everything else to its far distance.</summary>
    public void ApplyDrawDistances()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        int enemy = Layers.NameToLayer("Enemy");
        for (int layer = 0; layer < camera.LayerCullDistances.Length; layer++)
            camera.LayerCullDistances[layer] = layer == enemy ? enemyDrawDistance : camera.Far;
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.IsDestroyed) return;
        X = Owner.LocalEulerAngles.Y + deltaNorm.X;
        Y = System.Math.Clamp(Y + deltaNorm.Y, -angle, angle);
        Owner.LocalRotation = MathUtil.Euler(-Y, X, 0f);
        deltaNorm = Vector2.Zero;

        // Where she is drawn, so she stays put in the view between the 50 steps a second she moves on.
        var start = MotionSmoothing.DrawnPosition(World, Target);
        var back = -Owner.Forward;
        var end = start + back * Distance;
        RayCast(start, end, out var result, RayTrace.Thickness);
        float d = Vector3.Distance(start, result);
        if (d <= _distance)
        {
            Owner.Position = result;
            _distance = d;
        }
        else
        {
            _distance += (d - _distance) * LerpSpeed;
            Owner.Position = start + back * _distance;
        }
        KeepOutOfBody();
    }

    /// <summary>
    /// Pulled in close to her (a wall right behind her), the orbit would put the lens inside her
    /// body. Around her capsule is a column the camera never enters: as it comes near, it rises,
    /// and by the column's edge it is over her head, looking on along its view.
    /// </summary>
    private void KeepOutOfBody()
    {
        if (Body == null || Body.IsDestroyed || Body.GetComponent<CapsuleCollider>() is not { } capsule) return;
        var feet = Body.Position;
        var axis = Body.TransformPoint(capsule.Center);
        float radius = capsule.Radius + BodyClearance;
        float top = axis.Y + capsule.Height / 2f + BodyClearance;
        var p = Owner.Position;
        if (p.Y >= top || p.Y < feet.Y - BodyClearance) return;
        float h = new Vector2(p.X - axis.X, p.Z - axis.Z).Length();
        float outer = radius + RiseBand;
        if (h >= outer) return;
        float rise = h <= radius ? 1f : (outer - h) / RiseBand;
        Owner.Position = new Vector3(p.X, p.Y + (top - p.Y) * rise, p.Z);
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="thickness"/> from <paramref name="start"/> to
    /// <paramref name="end"/>; on a hit, <paramref name="result"/> is the contact point moved
    /// the trace's thickness off the surface, else <paramref name="end"/>.
    /// </summary>
    public bool RayCast(Vector3 start, Vector3 end, out Vector3 result, float thickness)
    {
        result = end;
        var physics = World.GetSystem<PhysicsSystem>();
        var along = end - start;
        float length = along.Length();
        if (physics == null || length <= 0f || RayTrace.CollisionMask.Value == 0) return false;
        if (!physics.SphereCast(start, thickness, along / length, length, RayTrace.CollisionMask, out var hit)) return false;
        result = hit.Point + hit.Normal * RayTrace.Thickness;
        return true;
    }
}
