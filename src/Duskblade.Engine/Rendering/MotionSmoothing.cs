using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// Where to draw the things that move on the fixed steps. Walking, the zombies' chase and her
/// body all move 50 times a second, so a 60 or 144 Hz window would show them standing still on
/// some frames and jumping on others; drawn between their places at the last two steps, by how
/// far game time has got into the next one, they glide. Something moved outside the steps (a
/// teleport, a script placing it in Update) is drawn where it is.
/// </summary>
public sealed class MotionSmoothing : WorldSystem
{
    private sealed class Trail
    {
        public SceneObject Obj = null!;
        public Vector3 PrevPos, Pos;
        public Quaternion PrevRot, Rot;
    }

    /// <summary>A step longer than this is a jump (a teleport, a respawn), drawn at once.</summary>
    public const float JumpDistance = 1.5f;

    private readonly Dictionary<SceneObject, Trail> byObject = new();
    private readonly List<Trail> tracks = new();
    // Trails of objects no longer tracked, for the next one: a pooled zombie back for a new life
    // is tracked again, and that takes no new trail.
    private readonly Stack<Trail> spare = new(64);

    // A few ready from the start (the system comes with the scene's first figure): the crowd of
    // a wave that outnumbers any before it is tracked without new trails too.
    public MotionSmoothing()
    {
        for (int i = 0; i < 32; i++) spare.Push(new Trail());
    }

    public int Tracked => tracks.Count;

    public void Track(SceneObject obj)
    {
        if (byObject.TryGetValue(obj, out var t)) { Reset(t); return; }
        t = spare.Count > 0 ? spare.Pop() : new Trail();
        t.Obj = obj;
        Reset(t);
        byObject.Add(obj, t);
        tracks.Add(t);
    }

    public void Untrack(SceneObject obj)
    {
        if (!byObject.Remove(obj, out var t)) return;
        int i = tracks.IndexOf(t);
        int last = tracks.Count - 1;
        tracks[i] = tracks[last];
        tracks.RemoveAt(last);
        t.Obj = null!;
        spare.Push(t);
    }

    private static void Reset(Trail t)
    {
        t.PrevPos = t.Pos = t.Obj.Position;
        t.PrevRot = t.Rot = t.Obj.Rotation;
    }

    public override void EndFixedStep(float dt)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            t.PrevPos = t.Pos;
            t.PrevRot = t.Rot;
            t.Pos = t.Obj.Position;
            t.Rot = t.Obj.Rotation;
        }
    }

    public override void SceneUnloaded()
    {
        for (int i = tracks.Count - 1; i >= 0; i--)
            if (tracks[i].Obj.IsDestroyed) Untrack(tracks[i].Obj);
    }

    /// <summary>How far game time has got into the next fixed step, 0–1.</summary>
    public float Fraction => World.Time.FixedStepFraction;

    /// <summary>
    /// The drawn place of <paramref name="obj"/>: its place now, or between its last two steps
    /// when only the steps moved it.
    /// </summary>
    public void Place(SceneObject obj, out Vector3 position, out Quaternion rotation)
    {
        position = obj.Position;
        rotation = obj.Rotation;
        if (!byObject.TryGetValue(obj, out var t)) return;
        if (position != t.Pos || rotation != t.Rot) return;
        if (Vector3.DistanceSquared(t.PrevPos, t.Pos) > JumpDistance * JumpDistance) return;
        float f = Fraction;
        position = Vector3.Lerp(t.PrevPos, t.Pos, f);
        rotation = Quaternion.Slerp(t.PrevRot, t.Rot, f);
    }

    /// <summary><paramref name="obj"/>'s world matrix moved to its drawn place.</summary>
    public Matrix4x4 Placement(SceneObject obj)
    {
        var m = obj.LocalToWorld;
        Place(obj, out var p, out var r);
        var now = obj.Position;
        var rot = obj.Rotation;
        if (p == now && r == rot) return m;
        // Undo where it stands, turn by the difference, then put it where it is drawn.
        var turn = Quaternion.Concatenate(Quaternion.Inverse(rot), r);
        return m * Matrix4x4.CreateTranslation(-now) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>
    /// The drawn position of <paramref name="obj"/>, which may be a part of something smoothed
    /// (the camera's aim on her shoulders): its own position when nothing above it is smoothed.
    /// </summary>
    public static Vector3 DrawnPosition(World world, SceneObject obj)
    {
        var s = world.GetSystem<MotionSmoothing>();
        if (s == null) return obj.Position;
        for (var o = obj; o != null; o = o.Parent)
        {
            if (!s.byObject.ContainsKey(o)) continue;
            s.Place(o, out var p, out var r);
            var now = o.Position;
            if (p == now && r == o.Rotation) return obj.Position;
            var local = Vector3.Transform(obj.Position - now, Quaternion.Inverse(o.Rotation));
            return p + Vector3.Transform(local, r);
        }
        return obj.Position;
    }
}
