using System.Numerics;

namespace Duskblade.Engine.Physics;

/// <summary>
/// Pushes movable bodies out of the solid volumes they overlap, a few passes a step.
///
/// A crowd in a jam is thousands of contacts visited three times a step, so the solver works on
/// copies kept in flat arrays (the volumes' shapes by slot, the bodies' push, velocity and mass
/// by body slot) instead of reading volumes and bodies object by object, and writes the bodies
/// back once at the end. What it computes is what pushing the objects one contact at a time
/// would: in each pass the contacts are taken in order, a pushed volume moves at once, the body's
/// other volumes follow at the start of the next pass, and a pass after the first revisits only
/// the contacts of bodies the pass before moved (a pair whose bodies stayed put is as that pass
/// left it: apart).
/// </summary>
internal sealed class ContactSolver
{
    public const int Iterations = 3;
    private const float GroundNormalY = 0.6f;
    private const float MinDepth = 1e-5f;

    /// <summary>
    /// A push shorter than this leaves a body settled: the next pass does not revisit its contacts
    /// for it (they are met again next step). In a jam most pushes after the first pass are such
    /// nudges, and revisiting them is most of the passes' cost.
    /// </summary>
    public const float SettledPush = 2e-3f;

    private struct Pair
    {
        public int A, B;          // volume slots
        public int BodyA, BodyB;  // body slots, -1 for a side that is not pushed
        // The boxes were apart in height when the step began: a character standing on the floor.
        // Pushes between standing characters are level, so such a pair stays apart, untested,
        // until a push moves one of its bodies up or down.
        public bool ApartInHeight;
    }

    private Pair[] pairs = new Pair[64];
    private int pairCount;
    private readonly List<(int A, int B)> triggerCandidates = new(256);

    // Per volume slot.
    private WorldShape[] shapes = new WorldShape[64];
    private Vector3[] shifted = new Vector3[64]; // how far the copy was moved with its body so far
    private int[] shapeStamp = new int[64];
    private int[] bodyOfVolume = new int[64];    // body slot, -1 without a body
    private bool[] solid = new bool[64];
    private bool[] pushed = new bool[64];        // its body is movable
    private int[] movers = new int[64];          // volumes of pushed bodies that take part, once each
    private int moverCount;

    // Per body slot. What a contact reads and writes of a body lies together: a jam's contacts
    // meet their bodies in no order, and one read of memory per body beats one per field.
    private struct BodyState
    {
        public Vector3 Push;
        public Vector3 Velocity;
        public Vector3 Freeze;
        public float InverseMass;
        public int MovedPass;
        public int WokePass;    // the last pass that pushed it more than a settled body is
        public bool Simulated;  // dynamic, not steered: loses velocity into a contact
        public bool Grounded;
        public bool MovedInHeight; // a push this step had an up or down part
    }

    private Rigidbody?[] body = new Rigidbody?[16];
    private BodyState[] state = new BodyState[16];
    private int[] bodyStamp = new int[16];
    private int[] touched = new int[16];
    private int touchedCount;

    private int step;

    /// <summary>
    /// Whether a pair apart in height at the step's start waits untested until a push moves one
    /// of its bodies up or down (on; off tests every pair in every pass, which must push the same).
    /// </summary>
    internal bool SkipsPairsApartInHeight { get; set; } = true;

    /// <summary>Number of contacts a step may push (pairs of solid volumes with a pushed side).</summary>
    public int PairCount => pairCount;

    /// <summary>
    /// Takes the solid pairs among <paramref name="candidates"/> (volumes as given to
    /// <see cref="SetVolume"/> this step), pushes their bodies apart and moves the bodies' objects.
    /// The volumes' own shapes are left as they were: refresh those read afterwards.
    /// </summary>
    public void Solve(List<(int A, int B)> candidates)
    {
        Gather(candidates);
        if (pairCount == 0)
        {
            Release();
            return;
        }
        for (int iter = 0; iter < Iterations; iter++)
        {
            int pass = iter + 1;
            if (iter > 0) FollowBodies(pass - 1);
            if (!RunPass(pass, iter > 0)) break;
        }
        WriteBack();
    }

    /// <summary>Makes room for the volumes of this step; <see cref="SetVolume"/> each before <see cref="Solve"/>.</summary>
    public void BeginVolumes(int count, int bodyCount)
    {
        step++;
        touchedCount = 0;
        EnsureVolumes(count);
        EnsureBodies(bodyCount);
    }

    /// <summary>Copies what the solver reads of the volume in <paramref name="slot"/>: its shape, whether it is solid, and its body.</summary>
    public void SetVolume(int slot, Collider c)
    {
        shapes[slot] = c.shape;
        var rb = c.body;
        bodyOfVolume[slot] = rb?.slot ?? -1;
        solid[slot] = !c.IsTrigger;
        pushed[slot] = rb != null && rb.IsMovable;
        // Read the body now, while the volume has just brought it in; most bodies meet a contact.
        if (pushed[slot] && solid[slot]) TakeBody(rb!);
    }

    /// <summary>The candidates of the last <see cref="Solve"/> with a trigger on either side, in their order: few, where the solid pairs are thousands.</summary>
    public List<(int A, int B)> TriggerCandidates => triggerCandidates;

    private void Gather(List<(int A, int B)> candidates)
    {
        pairCount = 0;
        moverCount = 0;
        triggerCandidates.Clear();
        if (pairs.Length < candidates.Count) Array.Resize(ref pairs, System.Math.Max(candidates.Count, pairs.Length * 2));
        foreach (var (i, j) in candidates)
        {
            if (!solid[i] || !solid[j])
            {
                triggerCandidates.Add((i, j));
                continue;
            }
            bool pa = pushed[i], pb = pushed[j];
            if (!pa && !pb) continue;
            int ba = pa ? bodyOfVolume[i] : -1, bb = pb ? bodyOfVolume[j] : -1;
            if (pa) Take(i);
            if (pb) Take(j);
            pairs[pairCount++] = new Pair { A = i, B = j, BodyA = ba, BodyB = bb, ApartInHeight = ApartInHeight(shapes[i].Bounds, shapes[j].Bounds) };
        }
    }

    private void Take(int slot)
    {
        if (shapeStamp[slot] == step) return;
        shapeStamp[slot] = step;
        shifted[slot] = Vector3.Zero;
        if (moverCount == movers.Length) Array.Resize(ref movers, movers.Length * 2);
        movers[moverCount++] = slot;
    }

    private void TakeBody(Rigidbody rb)
    {
        int b = rb.slot;
        if (bodyStamp[b] == step) return;
        bodyStamp[b] = step;
        body[b] = rb;
        state[b] = new BodyState
        {
            Velocity = rb.Velocity,
            Freeze = rb.FreezeMask,
            InverseMass = 1f / rb.Mass,
            Simulated = !rb.IsKinematic && !rb.IsDriven,
        };
        touched[touchedCount++] = b;
    }

    /// <summary>Brings the volumes of bodies the last pass moved along with them (the solver only shifts bodies, never turns them).</summary>
    private void FollowBodies(int lastPass)
    {
        for (int k = 0; k < moverCount; k++)
        {
            int slot = movers[k];
            ref var st = ref state[bodyOfVolume[slot]];
            if (st.MovedPass != lastPass) continue;
            var d = st.Push - shifted[slot];
            if (d == Vector3.Zero) continue;
            shapes[slot].Translate(d);
            shifted[slot] = st.Push;
        }
    }

    private bool RunPass(int pass, bool onlyMoved)
    {
        bool any = false;
        int last = pass - 1;
        for (int k = 0; k < pairCount; k++)
        {
            ref var p = ref pairs[k];
            int ba = p.BodyA, bb = p.BodyB;
            if (onlyMoved && !(ba >= 0 && state[ba].WokePass == last) && !(bb >= 0 && state[bb].WokePass == last)) continue;
            // Shapes move only by pushes: with no push up or down on either body, the heights are
            // those the pair was gathered with, and the box test below would fail on them.
            if (p.ApartInHeight && SkipsPairsApartInHeight && !(ba >= 0 && state[ba].MovedInHeight) && !(bb >= 0 && state[bb].MovedInHeight)) continue;
            ref var sa = ref shapes[p.A];
            ref var sb = ref shapes[p.B];
            if (!Overlap(sa.Bounds, sb.Bounds)) continue;
            if (!Geometry.Penetration(sa, sb, out var n, out float depth) || depth <= MinDepth) continue;
            any = true;
            float wa = 1f, wb = 0f;
            if (ba >= 0 && bb >= 0)
            {
                float ia = state[ba].InverseMass, ib = state[bb].InverseMass;
                wa = ia / (ia + ib);
                wb = 1f - wa;
            }
            else if (ba < 0) { wa = 0f; wb = 1f; }
            if (ba >= 0) Push(ba, p.A, n, depth * wa, pass);
            if (bb >= 0) Push(bb, p.B, -n, depth * wb, pass);
        }
        return any;
    }

    /// <summary>
    /// Boxes that overlap by more than the least depth pushed on every axis. A contact can be no
    /// deeper than its boxes overlap, so boxes that only touch (a character standing on the floor)
    /// need no exact test.
    /// </summary>
    private static bool Overlap(in Bounds a, in Bounds b)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var e = a.Extents + b.Extents - new Vector3(MinDepth);
        return d.X < e.X && d.Y < e.Y && d.Z < e.Z;
    }

    /// <summary>The height part of <see cref="Overlap"/> fails (NaN included, as there).</summary>
    private static bool ApartInHeight(in Bounds a, in Bounds b) =>
        !(MathF.Abs(a.Center.Y - b.Center.Y) < a.Extents.Y + b.Extents.Y - MinDepth);

    private void Push(int b, int slot, Vector3 n, float depth, int pass)
    {
        ref var st = ref state[b];
        var d = n * depth * st.Freeze;
        st.Push += d;
        st.MovedPass = pass;
        if (d.Y != 0f) st.MovedInHeight = true;
        if (d.LengthSquared() > SettledPush * SettledPush) st.WokePass = pass;
        // The volume moves with its body, unturned: shifting its shape is what recomputing it would give.
        shapes[slot].Translate(d);
        shifted[slot] += d;
        if (n.Y > GroundNormalY) st.Grounded = true;
        if (st.Simulated)
        {
            var v = st.Velocity;
            float vn = Vector3.Dot(v, n);
            if (vn < 0) st.Velocity = v - n * vn;
        }
    }

    private void WriteBack()
    {
        for (int k = 0; k < touchedCount; k++)
        {
            int b = touched[k];
            var rb = body[b]!;
            body[b] = null;
            ref var st = ref state[b];
            if (st.MovedPass == 0) continue;
            if (st.Push != Vector3.Zero) rb.Owner.Position += st.Push;
            if (st.Grounded) rb.IsGrounded = true;
            if (st.Simulated) rb.Velocity = st.Velocity;
        }
    }

    private void Release()
    {
        for (int k = 0; k < touchedCount; k++) body[touched[k]] = null;
    }

    private void EnsureVolumes(int n)
    {
        if (shapes.Length >= n) return;
        int cap = System.Math.Max(n, shapes.Length * 2);
        Array.Resize(ref shapes, cap);
        Array.Resize(ref shifted, cap);
        Array.Resize(ref shapeStamp, cap);
        Array.Resize(ref bodyOfVolume, cap);
        Array.Resize(ref solid, cap);
        Array.Resize(ref pushed, cap);
    }

    private void EnsureBodies(int n)
    {
        if (body.Length >= n) return;
        int cap = System.Math.Max(n, body.Length * 2);
        Array.Resize(ref body, cap);
        Array.Resize(ref state, cap);
        Array.Resize(ref bodyStamp, cap);
        Array.Resize(ref touched, cap);
    }
}
