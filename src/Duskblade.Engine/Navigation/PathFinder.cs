using System.Numerics;

namespace Duskblade.Engine.Navigation;

/// <summary>
/// Finds routes on a <see cref="NavGrid"/>: A* over the cells (eight neighbours, diagonals cost √2,
/// no corner cutting), then string pulling so the route runs straight wherever the way is clear.
///
/// Many agents chasing one goal share work: a search may instead grow outward from the goal cell
/// (a Dijkstra flood kept between requests), and every later request for that goal cell reads its
/// route straight off the flood, growing it only as far as the new start needs. All buffers are
/// kept, so steady-state searching allocates nothing.
/// </summary>
internal sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;
    private const int MaxFloods = 4;

    private readonly NavGrid grid;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;     // search stamp when the cell was reached
    private readonly int[] closed;   // search stamp when the cell was settled
    private int stamp;
    private readonly MinHeap open;
    private readonly List<int> cells;
    private readonly List<Vector3> points;
    private readonly Flood[] floods = new Flood[MaxFloods];
    private long useClock;

    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.CellCount;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        open = new MinHeap(n);
        cells = new List<int>(System.Math.Min(n, 1024));
        points = new List<Vector3>(System.Math.Min(n, 1024));
        // Every flood's buffers are made with the grid, so a fight that moves the goal about makes none.
        for (int i = 0; i < floods.Length; i++)
            floods[i] = new Flood
            {
                Goal = -1, Dist = new float[n], Toward = new int[n], Settled = new bool[n], Open = new MinHeap(n),
            };
    }

    /// <summary>Cells settled and cells crossed by sight lines since the counter was last reset.</summary>
    public int Work { get; set; }

    public bool HasFlood(int goalCell)
    {
        foreach (var f in floods)
            if (f.Goal == goalCell) return true;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="start"/> (in <paramref name="startCell"/>) to
    /// <paramref name="end"/> (in <paramref name="goalCell"/>). An unreachable goal is replaced by the
    /// reachable cell nearest to it and the path is marked partial.
    /// </summary>
    public void Find(Vector3 start, int startCell, Vector3 end, int goalCell, NavPath path, bool useFlood)
    {
        path.Corners.Clear();
        var status = NavPathStatus.Complete;
        if (!grid.SameRegion(startCell, goalCell))
        {
            goalCell = grid.NearestInRegion(startCell, end);
            end = grid.CellCenter(goalCell);
            status = NavPathStatus.Partial;
        }
        cells.Clear();
        if (startCell == goalCell) cells.Add(startCell);
        else if (useFlood || HasFlood(goalCell)) FromFlood(startCell, goalCell);
        else AStar(startCell, goalCell);
        Smooth(start, end, path.Corners);
        path.Status = status;
    }

    // ---------------------------------------------------------------- A*

    private float Heuristic(int a, int b)
    {
        int w = grid.Width;
        int dx = System.Math.Abs(a % w - b % w), dz = System.Math.Abs(a / w - b / w);
        return dx > dz ? (dx - dz) + dz * Diagonal : (dz - dx) + dx * Diagonal;
    }

    private void AStar(int start, int goal)
    {
        int s = ++stamp;
        open.Clear();
        g[start] = 0;
        parent[start] = -1;
        seen[start] = s;
        open.Push(start, Heuristic(start, goal));
        int w = grid.Width;
        while (open.Count > 0)
        {
            int c = open.Pop();
            if (closed[c] == s) continue;
            closed[c] = s;
            Work++;
            if (c == goal) break;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0 || !grid.CanMove(c, dx, dz)) continue;
                    int n = c + dz * w + dx;
                    if (closed[n] == s) continue;
                    float ng = g[c] + ((dx & dz) != 0 ? Diagonal : 1f);
                    if (seen[n] == s && ng >= g[n]) continue;
                    seen[n] = s;
                    g[n] = ng;
                    parent[n] = c;
                    open.Push(n, ng + Heuristic(n, goal));
                }
        }
        // Same region, so the goal was reached.
        for (int c = goal; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
    }

    // ---------------------------------------------------------------- shared floods from a goal

    private sealed class Flood
    {
        public int Goal;
        public long LastUse;
        public float[] Dist = null!;
        public int[] Toward = null!;   // next cell on the way to the goal
        public bool[] Settled = null!;
        public MinHeap Open = null!;
    }

    private Flood GetFlood(int goal)
    {
        foreach (var f in floods)
            if (f.Goal == goal) { f.LastUse = ++useClock; return f; }
        // The flood used longest ago is taken over (one never used has LastUse 0).
        var slot = floods[0];
        for (int i = 1; i < floods.Length; i++)
            if (floods[i].LastUse < slot.LastUse) slot = floods[i];
        slot.Goal = goal;
        slot.LastUse = ++useClock;
        Array.Fill(slot.Dist, float.PositiveInfinity);
        Array.Clear(slot.Settled);
        slot.Open.Clear();
        slot.Dist[goal] = 0;
        slot.Toward[goal] = -1;
        slot.Open.Push(goal, 0);
        return slot;
    }

    private void FromFlood(int start, int goal)
    {
        var f = GetFlood(goal);
        int w = grid.Width;
        while (!f.Settled[start] && f.Open.Count > 0)
        {
            int c = f.Open.Pop();
            if (f.Settled[c]) continue;
            f.Settled[c] = true;
            Work++;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0 || !grid.CanMove(c, dx, dz)) continue;
                    int n = c + dz * w + dx;
                    if (f.Settled[n]) continue;
                    float nd = f.Dist[c] + ((dx & dz) != 0 ? Diagonal : 1f);
                    if (nd >= f.Dist[n]) continue;
                    f.Dist[n] = nd;
                    f.Toward[n] = c;
                    f.Open.Push(n, nd);
                }
        }
        for (int c = start; c >= 0; c = f.Toward[c]) cells.Add(c);
    }

    public void ForgetFloods()
    {
        foreach (var f in floods)
        {
            f.Goal = -1;
            f.LastUse = 0;
        }
    }

    // ---------------------------------------------------------------- string pulling

    private void Smooth(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        // Only the cells where the route turns can become corners: between two of them it runs
        // straight over cells the search already stepped through. The first cell after the start
        // and the goal cell are kept so the route's ends join it within a cell.
        points.Clear();
        int n = cells.Count;
        for (int i = 1; i < n; i++)
        {
            bool keep = i == 1 || i == n - 1 || cells[i] - cells[i - 1] != cells[i + 1] - cells[i];
            if (keep) points.Add(grid.CellCenter(cells[i]));
        }
        points.Add(end);
        corners.Add(start);
        var anchor = start;
        for (int i = 1; i < points.Count; i++)
        {
            bool clear = grid.LineOfSight(anchor, points[i], out int visited);
            Work += visited;
            if (clear) continue;
            anchor = points[i - 1];
            corners.Add(anchor);
        }
        corners.Add(end);
    }
}

/// <summary>A binary heap of cells by cost, with repeats allowed (stale entries are skipped by the caller).</summary>
internal sealed class MinHeap
{
    private int[] items;
    private float[] keys;

    public MinHeap(int capacity)
    {
        items = new int[System.Math.Max(16, capacity)];
        keys = new float[items.Length];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int item, float key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            items[i] = items[p];
            keys[i] = keys[p];
            i = p;
        }
        items[i] = item;
        keys[i] = key;
    }

    public int Pop()
    {
        int top = items[0];
        int n = --Count;
        if (n == 0) return top;
        int item = items[n];
        float key = keys[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && keys[r] < keys[l] ? r : l;
            if (keys[m] >= key) break;
            items[i] = items[m];
            keys[i] = keys[m];
            i = m;
        }
        items[i] = item;
        keys[i] = key;
        return top;
    }
}
