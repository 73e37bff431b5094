using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Rendering;

/// <summary>
/// The streak a blade leaves in the air: the last positions of its base and tip, each kept for
/// <see cref="Lifetime"/> seconds of game time. The game adds a sample per frame while the
/// blade swings; the host draws a ribbon through them that fades with their age. The samples
/// live in a fixed ring, so a swing allocates nothing.
/// </summary>
public sealed class SwordTrail : Component
{
    public const int Capacity = 32;

    private readonly Vector3[] bases = new Vector3[Capacity];
    private readonly Vector3[] tips = new Vector3[Capacity];
    private readonly double[] times = new double[Capacity];
    private int newest = -1;

    public Rgba Color { get; set; } = new(0.85f, 0.92f, 1f, 0.75f);
    public float Lifetime { get; set; } = 0.2f;

    /// <summary>Samples still alive, newest first.</summary>
    public int Count { get; private set; }

    public void Add(Vector3 bladeBase, Vector3 tip)
    {
        newest = (newest + 1) % Capacity;
        bases[newest] = bladeBase;
        tips[newest] = tip;
        times[newest] = World.Time.GameSeconds;
        Count = System.Math.Min(Count + 1, Capacity);
    }

    public void Clear() => Count = 0;

    /// <summary>Sample <paramref name="index"/> (0 the newest) and its age as a fraction 0..1 of the lifetime.</summary>
    public void Get(int index, out Vector3 bladeBase, out Vector3 tip, out float age)
    {
        int i = ((newest - index) % Capacity + Capacity) % Capacity;
        bladeBase = bases[i];
        tip = tips[i];
        age = Lifetime > 0 ? MathUtil.Clamp01((float)(World.Time.GameSeconds - times[i]) / Lifetime) : 1f;
    }

    protected internal override void Update()
    {
        double now = World.Time.GameSeconds;
        while (Count > 0)
        {
            int oldest = ((newest - (Count - 1)) % Capacity + Capacity) % Capacity;
            if (now - times[oldest] <= Lifetime) break;
            Count--;
        }
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Unregister(this);
}
