using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Scenes;

/// <summary>
/// The copies of pooled templates that wait to be spawned again, per template name. A pool
/// belongs to the running scene: a scene load destroys what it holds.
/// </summary>
public sealed class TemplatePools
{
    private readonly Dictionary<string, Stack<PooledCopy>> waiting = new(StringComparer.Ordinal);

    /// <summary>Copies of <paramref name="template"/> waiting to be spawned again.</summary>
    public int Waiting(string template) => waiting.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Copies of every template waiting.</summary>
    public int WaitingInAll
    {
        get
        {
            int n = 0;
            foreach (var s in waiting.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>Copies of pooled templates built, and spawns served from a pool, since the world began.</summary>
    public long CopiesBuilt { get; internal set; }
    public long CopiesReused { get; internal set; }

    // Copies built of each template in this scene: its pool can never hold more, so its room is
    // made as each copy is built (when the scene loads or a wave is built), not at a death in play.
    private readonly Dictionary<string, int> built = new(StringComparer.Ordinal);

    internal void RoomForOneMore(string template)
    {
        int n = built.GetValueOrDefault(template) + 1;
        built[template] = n;
        WaitingFor(template).EnsureCapacity(n);
    }

    internal void Put(PooledCopy copy)
    {
        WaitingFor(copy.Template).Push(copy);
    }

    private Stack<PooledCopy> WaitingFor(string template)
    {
        if (!waiting.TryGetValue(template, out var s)) waiting[template] = s = new Stack<PooledCopy>(16);
        return s;
    }

    internal bool TryTake(string template, out PooledCopy copy)
    {
        if (waiting.TryGetValue(template, out var s) && s.Count > 0)
        {
            copy = s.Pop();
            CopiesReused++;
            return true;
        }
        copy = null!;
        return false;
    }

    /// <summary>Empties every pool, handing each copy to <paramref name="destroy"/>.</summary>
    internal void Clear(Action<SceneObject> destroy)
    {
        foreach (var s in waiting.Values)
            while (s.Count > 0) destroy(s.Pop().Root);
        built.Clear();
    }
}
