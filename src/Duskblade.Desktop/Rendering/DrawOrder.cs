using System.Numerics;
using Duskblade.Engine.Rendering;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// The order opaque shapes are drawn in: nearest first, so what lies behind them fails the depth
/// test before it is shaded. A figure's parts keep together (they share its meshes) at the
/// distance of its first part. Sorting packs distance and index into one number, so the sort is
/// of plain longs and a frame allocates nothing.
/// </summary>
internal sealed class DrawOrder
{
    private long[] keys = new long[1024];
    private int count;

    public int this[int i] => (int)(keys[i] & 0xFFFFFFFF);

    /// <summary>Sorts <paramref name="items"/> by distance from <paramref name="eye"/>; returns how many there are.</summary>
    public int FrontToBack(List<RenderItem> items, Vector3 eye)
    {
        count = items.Count;
        if (keys.Length < count) keys = new long[Math.Max(count, keys.Length * 2)];
        FigureRenderer? figure = null;
        uint key = 0;
        for (int i = 0; i < count; i++)
        {
            var item = items[i];
            var f = item.Figure;
            if (f == null || !ReferenceEquals(f, figure))
            {
                // Positive floats order as their bits do.
                key = BitConverter.SingleToUInt32Bits(Vector3.DistanceSquared(eye, item.World.Translation));
                figure = f;
            }
            keys[i] = (long)((ulong)key << 32 | (uint)i);
        }
        Array.Sort(keys, 0, count);
        return count;
    }
}
