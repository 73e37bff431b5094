using System.Numerics;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Scenes;

namespace Duskblade.Engine;

/// <summary>A destroy asked for: due at <c>At</c>, and only in the life of the pooled copy it was asked in.</summary>
internal readonly record struct PendingDestroy(SceneObject? Obj, Component? Comp, double At, SceneObject LifeOf, int Life);

// Pooled templates. Destroying the root of a pooled template's copy switches it off and puts it
// back as it was built instead of freeing it; spawning that template takes such a copy before
// building a new one, so a fight where zombies die and come back every second makes no garbage.
public sealed partial class World
{
    private readonly List<PooledCopy> copiesToRecord = new();
    private bool unloadingScene;
    private int wakingBatches;

    /// <summary>The copies of pooled templates waiting to be spawned again (the running scene's).</summary>
    public TemplatePools Pools { get; } = new();

    /// <summary>
    /// Builds copies of a pooled template into its pool until <paramref name="count"/> wait there,
    /// so a fight's first waves come from the pool too. The copies wake and go straight back; what
    /// they draw from the world's random numbers as they wake is drawn aside, so the game plays
    /// as it would without them. Outside a build batch only (a level's start, a sequence).
    /// </summary>
    public void Prewarm(string template, int count)
    {
        if (!Templates.IsPooled(template) || !Templates.TryGet(template, out var build) || buildDepth > 0) return;
        var random = Random;
        Random = new Random(0);
        try
        {
            for (int waiting = Pools.Waiting(template); waiting < count; waiting++)
            {
                SceneObject root;
                using (BeginBuild())
                {
                    root = build(this);
                    StartPooledCopy(template, root);
                }
                if (root.pooled == null) { DestroyImmediate(root); return; } // not reusable: nothing to keep
                DestroyImmediate(root);
                if (Pools.Waiting(template) <= waiting) return;
            }
        }
        finally { Random = random; }
    }

    private void StartPooledCopy(string template, SceneObject root)
    {
        Pools.CopiesBuilt++;
        Pools.RoomForOneMore(template);
        var copy = new PooledCopy(template, root);
        root.pooled = copy;
        PooledCopy.RememberValues(root);
        copiesToRecord.Add(copy);
    }

    // Called when the outermost build batch has woken (a template spawned by an Awake wakes
    // inside it, before the rest of its waker's Awake has run): the copies built in it are
    // recorded as they stand after their Awake, which is the state every later life starts from.
    private void RecordWokenCopies()
    {
        if (buildDepth > 0 || wakingBatches > 0 || copiesToRecord.Count == 0) return;
        for (int i = 0; i < copiesToRecord.Count; i++)
        {
            var copy = copiesToRecord[i];
            if (copy.Root.IsDestroyed) continue;
            copy.RecordWoken();
            if (!copy.Reusable) copy.Root.pooled = null;
        }
        copiesToRecord.Clear();
    }

    private bool ReturnToPool(PooledCopy copy)
    {
        var root = copy.Root;
        if (unloadingScene || !copy.Reusable || buildDepth > 0 || !copy.Intact())
        {
            root.pooled = null;
            return false;
        }
        root.SetActive(false);
        root.DetachFromParentForDestroy();
        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].StopAllSequences();
            RemoveFromLists(comps[i]);
        }
        root.IsDestroyed = true; // to anyone still holding it, it is gone
        root.Life++;
        Pools.Put(copy);
        return true;
    }

    // The copy is put back as built when it is taken, where a new copy would be built and woken,
    // so what the reset draws (a random look) comes in the same order as a new copy's Awake.
    private SceneObject? TakeFromPool(string template, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        PooledCopy copy;
        while (true)
        {
            if (!Pools.TryTake(template, out copy)) return null;
            if (PutBack(copy)) break;
        }
        var root = copy.Root;
        roots.Add(root);
        if (parent != null) root.SetParent(parent, keepWorld: false);
        if (position.HasValue) root.Position = position.Value;
        if (rotation.HasValue) root.Rotation = rotation.Value;
        // Back at the end of the update lists, as a fresh copy would be.
        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++) AddToLists(comps[i]);
        if (copy.RootActive) root.SetActive(true);
        return root;
    }

    private bool PutBack(PooledCopy copy)
    {
        var root = copy.Root;
        root.IsDestroyed = false;
        copy.RestoreAsBuilt();
        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            try
            {
                ((IReusable)comps[i]).ResetForReuse();
            }
            catch (Exception e) when (!ThrowOnComponentError)
            {
                // A copy that could not be put back is not trusted again.
                ReportComponentError(comps[i], "ResetForReuse", e);
                root.pooled = null;
                DestroyTree(root);
                return false;
            }
        }
        return true;
    }

    private void RemoveFromLists(Component c)
    {
        var h = HooksOf(c.GetType());
        if ((h & Hooks.Fixed) != 0) fixedList.Forget(c);
        if ((h & Hooks.Update) != 0) updateList.Forget(c);
        if ((h & Hooks.Late) != 0) lateList.Forget(c);
        listsDirty = true;
    }

    private void ClearPools()
    {
        Pools.Clear(root =>
        {
            root.pooled = null;
            DestroyTree(root);
        });
        copiesToRecord.Clear();
    }
}
