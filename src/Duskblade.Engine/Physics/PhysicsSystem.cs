using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Physics;

/// <summary>
/// The physics world of a <see cref="World"/> (get it with <c>world.GetOrAddSystem&lt;PhysicsSystem&gt;()</c>;
/// volumes and bodies register themselves when enabled).
///
/// Each physics step, after the components' FixedUpdate:
/// <list type="number">
/// <item>exits of trigger pairs whose volume left the world since the last step are delivered;</item>
/// <item>bodies take their pending <see cref="Rigidbody.MovePosition"/>/<see cref="Rigidbody.MoveRotation"/>;
/// dynamic bodies gain gravity and forces and move by their velocity (frozen axes kept);</item>
/// <item>movable bodies (dynamic, or steered by a navigation agent) are pushed out of solid
/// volumes: walls, floors, kinematic bodies and each other (shared by mass). Velocity into a
/// contact is removed; a contact from below makes the body grounded;</item>
/// <item>trigger pairs are found and OnTriggerExit, then OnTriggerEnter / OnTriggerStay are
/// called on every active component of both volumes' objects.</item>
/// </list>
///
/// Which pairs report trigger contacts: at least one volume is a trigger, the two are not on the
/// same body or object, their layers collide, and either a side belongs to a body (dynamic or
/// kinematic) or both sides are triggers. A trigger without a body does not report the walls and
/// floors it sits in. A volume that is disabled, deactivated or destroyed ends its contacts with
/// an exit, delivered at the next physics step or the end of the frame, whichever comes first;
/// the exit goes only to objects that still exist (a destroyed object hears nothing, the other
/// side hears its exit).
///
/// Queries (<see cref="Raycast(Vector3,Vector3,float,LayerMask,out RaycastHit,bool)"/>,
/// <see cref="SphereCast"/>, <see cref="OverlapSphere(Vector3,float,LayerMask,List{Collider},bool)"/>)
/// read the volumes where their objects are now, skip triggers unless asked, and do not report a
/// volume that already holds the ray's origin or touches the cast sphere where it starts.
/// Fast bodies are not swept: a body moving more than its own radius in one step may pass a thin wall.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << 2));

    private const float PairMargin = 0.1f;

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly int[] layerCollides = new int[32];
    private int nextColliderId;
    private static readonly Comparison<Collider> ByAge = static (x, y) => x.id.CompareTo(y.id);

    // Broadphase, reused between steps. What decides whether two volumes may pair is copied per
    // slot into arrays, so the grid's inner loop reads no volume.
    private readonly BroadPhaseGrid grid = new();
    private SlotFilter slotFilter = new(16);
    // The lists a step fills start with room for a busy location's pairs, so the first time a
    // fight crowds closer than before they do not grow in the middle of play.
    private readonly List<(int A, int B)> candidates = new(512);
    private readonly ContactSolver solver = new();

    internal ContactSolver Solver => solver;

    /// <summary>Contacts the last step took to its solver: pairs of solid volumes whose boxes came within reach, one side pushed.</summary>
    public int ContactPairCount => solver.PairCount;
    private int bodiesVersion, boundBodiesVersion = -1, boundHierarchyVersion = -1;
    private int stepCount;
    private int departures, flushedDepartures; // volumes that left the world, and how many of them the contacts have heard of
    private int[] refreshedStep = new int[64]; // by slot: the step whose trigger check last made the volume's shape

    // Trigger contacts of the last step and of this one.
    private List<TriggerPair> prevPairs = new(128);
    private List<TriggerPair> curPairs = new(128);
    private HashSet<long> prevKeys = new(128);
    private HashSet<long> curKeys = new(128);

    private readonly record struct TriggerPair(Collider A, Collider B, long Key);

    public PhysicsSystem()
    {
        for (int i = 0; i < 32; i++) layerCollides[i] = -1;
    }

    /// <summary>Acceleration of every dynamic body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    // ================================================================ layers

    /// <summary>Makes volumes on layers <paramref name="a"/> and <paramref name="b"/> pass through each other and report no trigger contacts.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        if (ignore)
        {
            layerCollides[a] &= ~(1 << b);
            layerCollides[b] &= ~(1 << a);
        }
        else
        {
            layerCollides[a] |= 1 << b;
            layerCollides[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (layerCollides[a] & (1 << b)) == 0;

    // ================================================================ registration

    internal void Register(Collider c)
    {
        if (c.slot >= 0) return;
        c.system = this;
        c.slot = colliders.Count;
        colliders.Add(c);
        if (c.id == 0) c.id = ++nextColliderId;
        c.RefreshShape();
        c.body = FindBody(c.Owner);
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        departures++;
    }

    internal void Register(Rigidbody b)
    {
        if (b.slot >= 0) return;
        b.system = this;
        b.slot = bodies.Count;
        bodies.Add(b);
        bodiesVersion++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.slot < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.slot] = moved;
        moved.slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
        bodiesVersion++;
    }

    private static Rigidbody? FindBody(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.slot >= 0) return rb;
        }
        return null;
    }

    private long PairKey(Collider a, Collider b)
    {
        long ia = a.id, ib = b.id;
        return ia < ib ? (ia << 32) | ib : (ib << 32) | ia;
    }

    // ================================================================ frame hooks

    public override void FixedStep(float dt)
    {
        FlushDepartedPairs();
        Integrate(dt);
        FindCandidates();
        SolveContacts();
        UpdateTriggers();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.stepPosition = b.Owner.Position;
            b.stepRotation = b.Owner.Rotation;
        }
    }

    public override void EndFrame() => FlushDepartedPairs();

    public override void SceneUnloaded()
    {
        // Objects of the old scene are gone; forget their contacts without calling anyone.
        for (int i = prevPairs.Count - 1; i >= 0; i--)
        {
            var p = prevPairs[i];
            if (p.A.slot < 0 || p.B.slot < 0)
            {
                prevKeys.Remove(p.Key);
                prevPairs.RemoveAt(i);
            }
        }
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var o = b.Owner;
            b.IsGrounded = false;
            b.prevPosition = o.Position;
            b.prevRotation = o.Rotation;
            if (b.pendingPosition is { } pp) { o.Position = pp; b.pendingPosition = null; }
            if (b.pendingRotation is { } pr) { o.Rotation = pr; b.pendingRotation = null; }
            if (b.IsKinematic || b.IsDriven)
            {
                b.accumulatedForce = b.accumulatedAccel = Vector3.Zero;
                continue;
            }
            var v = b.Velocity;
            if (b.UseGravity) v += g * dt;
            v += (b.accumulatedForce / b.Mass + b.accumulatedAccel) * dt;
            b.accumulatedForce = b.accumulatedAccel = Vector3.Zero;
            v *= b.FreezeMask;
            b.Velocity = v;
            if (v != Vector3.Zero) o.Position += v * dt;

            var w = b.AngularVelocity * b.RotationFreezeMask;
            float wl = w.Length();
            if (wl > b.MaxAngularVelocity && wl > 0) w *= b.MaxAngularVelocity / wl;
            b.AngularVelocity = w;
            if (wl > 1e-6f)
            {
                float angle = w.Length() * dt;
                var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
                o.Rotation = Quaternion.Normalize(q * o.Rotation);
            }
        }
    }

    // ================================================================ broadphase

    /// <summary>Brings every volume's shape up to date and finds the pairs whose boxes overlap.</summary>
    private void FindCandidates()
    {
        candidates.Clear();
        int n = colliders.Count;
        // Which body a volume moves with changes only when bodies come or go or objects change parents.
        bool rebind = bodiesVersion != boundBodiesVersion || World.HierarchyVersion != boundHierarchyVersion;
        boundBodiesVersion = bodiesVersion;
        boundHierarchyVersion = World.HierarchyVersion;
        var boxes = grid.Boxes(n);
        slotFilter.Begin(n);
        solver.BeginVolumes(n, bodies.Count);
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (rebind) c.body = FindBody(c.Owner);
            c.RefreshShape();
            boxes[i] = c.shape.Bounds.Expanded(PairMargin);
            slotFilter.Set(i, c, layerCollides);
            solver.SetVolume(i, c);
        }
        grid.FindPairs(n, ref slotFilter, candidates);
    }

    /// <summary>
    /// Which volumes may pair: not on the same object or body, on layers that collide, and at
    /// least one on a body unless both are triggers. What one slot needs is kept together, so a
    /// candidate costs one read of memory, not one per field (a crowd's neighbours lie anywhere
    /// in slot order).
    /// </summary>
    private struct SlotFilter(int capacity) : BroadPhaseGrid.IPairFilter
    {
        private struct Slot
        {
            public SceneObject Owner;
            public Rigidbody? Body;
            public int LayerBit, CollidesWith;
            public bool Trigger;
        }

        private Slot[] slots = new Slot[capacity];
        private int used;

        /// <summary>Makes room for <paramref name="n"/> slots and lets go of the objects of slots no longer used.</summary>
        public void Begin(int n)
        {
            if (used > n) Array.Clear(slots, n, used - n);
            used = n;
            if (slots.Length >= n) return;
            Array.Resize(ref slots, System.Math.Max(n, slots.Length * 2));
        }

        public readonly void Set(int slot, Collider c, int[] layerCollides)
        {
            var o = c.Owner;
            ref var s = ref slots[slot];
            s.Owner = o;
            s.Body = c.body;
            s.LayerBit = 1 << o.Layer;
            s.CollidesWith = layerCollides[o.Layer];
            s.Trigger = c.IsTrigger;
        }

        public readonly bool MayPair(int a, int b)
        {
            ref var sa = ref slots[a];
            ref var sb = ref slots[b];
            if (sa.Owner == sb.Owner) return false;
            var ra = sa.Body;
            var rb = sb.Body;
            if (ra != null && ra == rb) return false;
            if ((sa.CollidesWith & sb.LayerBit) == 0) return false;
            if (ra == null && rb == null) return sa.Trigger && sb.Trigger;
            return true;
        }
    }

    // ================================================================ contacts

    private void SolveContacts() => solver.Solve(candidates);

    // ================================================================ triggers

    private void UpdateTriggers()
    {
        stepCount++;
        curPairs.Clear();
        curKeys.Clear();
        foreach (var (i, j) in solver.TriggerCandidates)
        {
            var a = colliders[i];
            var b = colliders[j];
            // The solver has moved bodies since the shapes were made; only these pairs read them.
            Refresh(a, i);
            Refresh(b, j);
            if (!Geometry.Overlaps(a.shape, b.shape)) continue;
            // Keep the older volume first so the order of calls does not depend on sorting.
            long key = PairKey(a, b);
            if (a.id > b.id) (a, b) = (b, a);
            if (curKeys.Add(key)) curPairs.Add(new TriggerPair(a, b, key));
        }
        // Candidates follow the grid; deliver in the order of the volumes' age instead.
        if (curPairs.Count > 1) curPairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));

        for (int k = 0; k < prevPairs.Count; k++)
        {
            var p = prevPairs[k];
            if (!curKeys.Contains(p.Key)) DeliverBoth(p, TriggerCall.Exit);
        }
        for (int k = 0; k < curPairs.Count; k++)
        {
            var p = curPairs[k];
            DeliverBoth(p, prevKeys.Contains(p.Key) ? TriggerCall.Stay : TriggerCall.Enter);
        }
        (prevPairs, curPairs) = (curPairs, prevPairs);
        (prevKeys, curKeys) = (curKeys, prevKeys);
    }

    private void Refresh(Collider c, int slot)
    {
        if (refreshedStep.Length <= slot) Array.Resize(ref refreshedStep, System.Math.Max(slot + 1, refreshedStep.Length * 2));
        if (refreshedStep[slot] == stepCount) return;
        refreshedStep[slot] = stepCount;
        c.RefreshShape();
    }

    /// <summary>Ends the contacts of volumes that have left the world since the last step.</summary>
    private void FlushDepartedPairs()
    {
        // Called twice a frame; with no volume gone since, every contact still has both sides.
        if (departures == flushedDepartures) return;
        flushedDepartures = departures;
        int write = 0;
        for (int k = 0; k < prevPairs.Count; k++)
        {
            var p = prevPairs[k];
            if (p.A.slot >= 0 && p.B.slot >= 0)
            {
                prevPairs[write++] = p;
                continue;
            }
            prevKeys.Remove(p.Key);
            DeliverBoth(p, TriggerCall.Exit);
        }
        prevPairs.RemoveRange(write, prevPairs.Count - write);
    }

    private enum TriggerCall { Enter, Stay, Exit }

    private void DeliverBoth(in TriggerPair p, TriggerCall call)
    {
        Deliver(p.A, p.B, call);
        Deliver(p.B, p.A, call);
    }

    private void Deliver(Collider self, Collider other, TriggerCall call)
    {
        var o = self.Owner;
        if (o.IsDestroyed) return;
        var comps = o.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter: c.OnTriggerEnter(other); break;
                    case TriggerCall.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) when (e is not ComponentException)
            {
                World.ReportComponentError(c, "OnTrigger" + call, e);
            }
        }
    }

    // ================================================================ queries

    private static bool Admits(Collider c, LayerMask mask, bool includeTriggers) =>
        mask.Contains(c.Owner.Layer) && (includeTriggers || !c.IsTrigger);

    // A query asks every volume, and making a volume's shape costs more than knowing how far it
    // reaches from its object: with thousands about, most are passed over by that alone. The
    // slack keeps rounding from passing over a volume the exact test would meet.
    private static float Reach(Collider c, float radius)
    {
        float r = c.ReachFromOwner() + radius;
        return r * 1.0001f + 1e-3f;
    }

    /// <summary>False when the volume cannot touch the ball of <paramref name="radius"/> swept from <paramref name="origin"/> along unit <paramref name="d"/> for <paramref name="length"/>.</summary>
    private static bool MayMeetRay(Collider c, Vector3 origin, Vector3 d, float length, float radius)
    {
        var along = c.Owner.Position - origin;
        float t = System.Math.Clamp(Vector3.Dot(along, d), 0f, length);
        float reach = Reach(c, radius);
        // Written so that NaN anywhere leaves the volume to the exact test.
        return !((along - d * t).LengthSquared() > reach * reach);
    }

    private static bool MayMeetBall(Collider c, Vector3 center, float radius)
    {
        float reach = Reach(c, radius);
        return !((c.Owner.Position - center).LengthSquared() > reach * reach);
    }

    /// <summary>The nearest volume on <paramref name="mask"/> along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers = false) =>
        Cast(origin, 0f, direction, maxDistance, mask, out hit, includeTriggers);

    /// <summary>A ray against every layer but "Ignore Raycast".</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Cast(origin, 0f, direction, maxDistance, DefaultRaycastLayers, out hit, false);

    /// <summary>
    /// A ball of <paramref name="radius"/> swept along the ray: the first volume it touches.
    /// <see cref="RaycastHit.Point"/> is the contact point on that volume's surface,
    /// <see cref="RaycastHit.Distance"/> how far the ball's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers = false) =>
        Cast(origin, MathF.Max(0f, radius), direction, maxDistance, mask, out hit, includeTriggers);

    private bool Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0)) return false;
        var d = Vector3.Normalize(direction);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Admits(c, mask, includeTriggers) || !MayMeetRay(c, origin, d, best, radius)) continue;
            c.RefreshShape();
            if (!Geometry.RayHitsBounds(origin, d, best, c.shape.Bounds.Expanded(radius))) continue;
            if (!Geometry.Cast(c.shape, origin, d, radius, out float t, out var point, out var normal) || t > best) continue;
            best = t;
            hit = new RaycastHit(c, point, normal, t);
            found = true;
        }
        return found;
    }

    /// <summary>Every volume the ray crosses within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, List<RaycastHit> results, bool includeTriggers = false)
    {
        results.Clear();
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0)) return 0;
        var d = Vector3.Normalize(direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Admits(c, mask, includeTriggers) || !MayMeetRay(c, origin, d, maxDistance, 0f)) continue;
            c.RefreshShape();
            if (!Geometry.RayHitsBounds(origin, d, maxDistance, c.shape.Bounds)) continue;
            if (Geometry.Cast(c.shape, origin, d, 0f, out float t, out var point, out var normal) && t <= maxDistance)
                results.Add(new RaycastHit(c, point, normal, t));
        }
        if (results.Count > 1) results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, mask, list, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Every volume on <paramref name="mask"/> touching the ball, into <paramref name="results"/> (cleared), oldest first. Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        var ball = WorldShape.Sphere(center, MathF.Max(0f, radius));
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Admits(c, mask, includeTriggers) || !MayMeetBall(c, center, ball.Radius)) continue;
            c.RefreshShape();
            if (Geometry.Overlaps(ball, c.shape)) results.Add(c);
        }
        if (results.Count > 1) results.Sort(ByAge);
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, mask, list, includeTriggers);
        return list.ToArray();
    }

    /// <summary>True when any volume on <paramref name="mask"/> touches the ball.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask mask, bool includeTriggers = false)
    {
        var ball = WorldShape.Sphere(center, MathF.Max(0f, radius));
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Admits(c, mask, includeTriggers) || !MayMeetBall(c, center, ball.Radius)) continue;
            c.RefreshShape();
            if (Geometry.Overlaps(ball, c.shape)) return true;
        }
        return false;
    }

    /// <summary>Brings every registered volume's world shape up to date with its object (before building a navigation grid, say).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.body = FindBody(c.Owner);
            c.RefreshShape();
        }
    }
}
