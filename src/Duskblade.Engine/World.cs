using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Duskblade.Engine.Input;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Scenes;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Time;

namespace Duskblade.Engine;

/// <summary>
/// The running scene plus the kept objects, and the frame loop that steps them.
///
/// One call of <see cref="Step"/> is one frame:
/// <list type="number">
/// <item>input is already in <see cref="Input"/>; systems' BeginFrame; pending Starts;</item>
/// <item>fixed steps of 0.02 s game time (none while the time scale is 0, and none after a step
/// that set it to 0): each system's BeginFixedStep (agents that walk on the fixed steps),
/// FixedUpdate, sequences' fixed-time waits, then each system's FixedStep (physics integration
/// and trigger notifications; animation that steps with the physics), and EndFixedStep;</item>
/// <item>pending Starts of components made during the fixed steps; Update;</item>
/// <item>sequences; systems' Animate (clip events fire here); LateUpdate;</item>
/// <item>end-of-frame waits; systems' EndFrame; pending and delayed destroys; a requested scene load.</item>
/// </list>
/// Components are called in the order they were created.
/// </summary>
public sealed partial class World
{
    [Flags]
    private enum Hooks { None = 0, Fixed = 1, Update = 2, Late = 4 }

    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private readonly List<SceneObject> roots = new();
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    private readonly FrameList fixedList = new(FrameList.Kind.Fixed);
    private readonly FrameList updateList = new(FrameList.Kind.Update);
    private readonly FrameList lateList = new(FrameList.Kind.Late);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> buildBatch = new();
    // Room for a fight's worth of bodies and dust waiting for their time, so a kill makes nothing new.
    private readonly List<PendingDestroy> pendingDestroys = new(64);
    private readonly List<WorldSystem> systems = new();
    private readonly List<PendingDestroy> dueDestroys = new(64);
    private int buildDepth;
    private long nextSerial;
    private bool listsDirty;
    private bool inFrame;
    private string? pendingScene;
    private SceneLoadOperation? loading;

    public World(ISettingsStore? settings = null)
    {
        Settings = settings ?? new MemorySettingsStore();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SequenceRunner Sequences { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    public ISettingsStore Settings { get; set; }

    /// <summary>Folder of authored data (items.json, strings, animation graphs…).</summary>
    public string DataDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Seed for anything random the game does, so runs can be repeated.</summary>
    public Random Random { get; set; } = new(1);

    /// <summary>
    /// When true an exception in a component is rethrown (tests); when false it is logged as an
    /// error line and the frame goes on (the game).
    /// </summary>
    public bool ThrowOnComponentError { get; set; }

    /// <summary>Frames a background scene load takes to reach 0.9.</summary>
    public int SceneLoadFrames { get; set; } = 3;

    public string ActiveSceneName { get; private set; } = "";

    public event Action<string>? SceneLoaded;
    public event Action<string>? SceneUnloading;

    public IReadOnlyList<SceneObject> Roots => roots;

    // ================================================================ systems

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ================================================================ objects

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { Serial = nextSerial++ };
        if (parent != null)
        {
            roots.Add(o);
            o.InitActive();
            o.SetParent(parent, keepWorld: false);
        }
        else
        {
            roots.Add(o);
            o.InitActive();
        }
        Index(o, o.Tag);
        return o;
    }

    /// <summary>Creates an object placed at a local position under an optional parent.</summary>
    public SceneObject CreateObject(string name, Vector3 localPosition, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// Opens a build batch: components added until it is disposed wake together, in creation
    /// order, once every object of the batch exists (as a loaded scene or spawned template does).
    /// </summary>
    public IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(World world) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            world.EndBuild();
        }
    }

    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        // The batch is taken out first: a template spawned by a waking component (in its Awake)
        // is a batch of its own and wakes at once, without waking the rest of this batch ahead
        // of its turn, so components still start in the order they were created.
        var batch = buildBatch.ToArray();
        buildBatch.Clear();
        wakingBatches++;
        try
        {
            for (int i = 0; i < batch.Length; i++)
            {
                var c = batch[i];
                c.inBuildBatch = false;
                if (!c.IsDestroyed && !c.awoken && c.Owner.ActiveInHierarchy) Wake(c);
            }
        }
        finally { wakingBatches--; }
        RecordWokenCopies();
    }

    public bool IsBuilding => buildDepth > 0;

    /// <summary>Keeps a root object (and what it holds) alive across scene loads.</summary>
    public void Keep(SceneObject obj)
    {
        var root = obj.Root;
        if (root != obj) Log.Warning($"Keep: '{obj.Name}' is not a root object; keeping its root '{root.Name}'");
        root.IsKept = true;
    }

    /// <summary>Counts parent changes, so a system can tell that what hangs under what is as it was.</summary>
    internal int HierarchyVersion;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    private void Index(SceneObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        Index(o, newTag);
    }

    /// <summary>The first active object with the tag (oldest first), or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with the tag, oldest first.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (o.ActiveInHierarchy) result.Add(o);
        return result;
    }

    /// <summary>The first active object with the name (depth first from the roots), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every object of the world, depth first from the roots.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    // The finds below walk the tree on this kept stack, not on an iterator: a scan every second
    // over a whole location then makes no garbage. They call no game code, so one stack will do.
    private readonly Stack<SceneObject> findStack = new(512); // room for a busy location's objects: a scan in play does not grow it

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var stack = StartFind();
        while (stack.Count > 0)
        {
            var o = NextFound(stack);
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null)
            {
                stack.Clear();
                return c;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="into"/> (cleared).</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var stack = StartFind();
        while (stack.Count > 0)
        {
            var o = NextFound(stack);
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed) into.Add(t);
        }
    }

    private Stack<SceneObject> StartFind()
    {
        var stack = findStack;
        stack.Clear();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        return stack;
    }

    private static SceneObject NextFound(Stack<SceneObject> stack)
    {
        var o = stack.Pop();
        for (int i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        return o;
    }

    // ================================================================ templates

    /// <summary>Spawns a copy of a named template; null (with an error line) when there is none.</summary>
    public SceneObject? Spawn(string template, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        if (!Templates.TryGet(template, out var build))
        {
            Log.Error($"Template '{template}' not found");
            return null;
        }
        bool pooled = Templates.IsPooled(template);
        if (pooled && TakeFromPool(template, position, rotation, parent) is { } reused) return reused;
        SceneObject root;
        using (BeginBuild())
        {
            root = build(this);
            if (pooled) StartPooledCopy(template, root);
            if (parent != null) root.SetParent(parent, keepWorld: false);
            if (position.HasValue) root.Position = position.Value;
            if (rotation.HasValue) root.Rotation = rotation.Value;
        }
        return root;
    }

    // ================================================================ destruction

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject obj, float delay = 0f) =>
        pendingDestroys.Add(new PendingDestroy(obj, null, Time.GameSeconds + System.Math.Max(0f, delay), obj.Root, obj.Root.Life));

    /// <summary>Removes a component at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(Component component, float delay = 0f)
    {
        var root = component.Owner.Root;
        pendingDestroys.Add(new PendingDestroy(null, component, Time.GameSeconds + System.Math.Max(0f, delay), root, root.Life));
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.pooled != null && ReturnToPool(obj.pooled)) return;
        obj.DetachFromParentForDestroy();
        DestroyTree(obj);
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasLive = c.enabledCalled;
        c.IsDestroyed = true;
        if (wasLive) { c.enabledCalled = false; Call(c, "OnDisable", static x => x.OnDisable()); }
        c.StopAllSequences();
        if (c.awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.Owner.RemoveComponentEntry(c);
        listsDirty = true;
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.RefreshActive(); // OnDisable for what was live, sequences stopped
        var kids = o.Children.ToArray();
        foreach (var k in kids) DestroyTree(k);
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.StopAllSequences();
            if (c.awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        }
        if (byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
        listsDirty = true;
    }

    // ================================================================ lifecycle plumbing

    private static Hooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetMethod("FixedUpdate", F, Type.EmptyTypes)!.DeclaringType != typeof(Component)) h |= Hooks.Fixed;
        if (type.GetMethod("Update", F, Type.EmptyTypes)!.DeclaringType != typeof(Component)) h |= Hooks.Update;
        if (type.GetMethod("LateUpdate", F, Type.EmptyTypes)!.DeclaringType != typeof(Component)) h |= Hooks.Late;
        return h;
    });

    // In creation order: a copy taken from its pool goes to the back, as a new one would.
    private void AddToLists(Component c)
    {
        c.serial = nextSerial++;
        c.frameCallsOff = !c.IsActiveAndEnabled;
        var h = HooksOf(c.GetType());
        if ((h & Hooks.Fixed) != 0) fixedList.Add(c);
        if ((h & Hooks.Update) != 0) updateList.Add(c);
        if ((h & Hooks.Late) != 0) lateList.Add(c);
    }

    /// <summary>The component's entries in the frame lists take up its flags again (a list it is not in has no entry of it).</summary>
    internal void RefreshFrameEntries(Component c)
    {
        fixedList.Refresh(c);
        updateList.Refresh(c);
        lateList.Refresh(c);
    }

    // Every change of a component's being active and enabled passes here (its own switch, its
    // object's or an ancestor's, its destruction), so its list entries say as much.
    private void MarkOff(Component c)
    {
        bool off = !c.IsActiveAndEnabled;
        if (c.frameCallsOff == off) return;
        c.frameCallsOff = off;
        RefreshFrameEntries(c);
    }

    internal void OnComponentAdded(Component c)
    {
        AddToLists(c);
        if (buildDepth > 0) { c.inBuildBatch = true; buildBatch.Add(c); }
        else if (c.Owner.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.awoken = true;
        Call(c, "Awake", static x => x.Awake());
        if (c.IsActiveAndEnabled && !c.enabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.enabledCalled = true;
        Call(c, "OnEnable", static x => x.OnEnable());
        if (!c.started && !c.startQueued && !c.IsDestroyed)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsDestroyed) return;
        MarkOff(c);
        if (!c.awoken)
        {
            if (buildDepth > 0)
            {
                // The batch wakes it; an object made before the batch but switched on while it is
                // open (a kept object a scene builder activates) joins the batch here.
                if (!c.inBuildBatch) { c.inBuildBatch = true; buildBatch.Add(c); }
                return;
            }
            if (c.Owner.ActiveInHierarchy) Wake(c);
            return;
        }
        if (c.IsActiveAndEnabled && !c.enabledCalled) Enable(c);
    }

    internal void OnComponentDeactivated(Component c)
    {
        MarkOff(c);
        if (c.enabledCalled && !c.IsActiveAndEnabled)
        {
            c.enabledCalled = false;
            Call(c, "OnDisable", static x => x.OnDisable());
        }
        if (!c.Owner.ActiveInHierarchy) c.StopAllSequences();
    }

    private void FlushStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.IsDestroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when next enabled
            c.started = true;
            Call(c, "Start", static x => x.Start());
        }
        startQueue.Clear();
    }

    private void Call(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!ThrowOnComponentError)
        {
            ReportComponentError(c, what, e);
        }
    }

    internal void ReportComponentError(Component c, string what, Exception e)
    {
        if (ThrowOnComponentError) throw new ComponentException(c, what, e);
        Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}' failed in {what}: {e}");
    }

    // ================================================================ frame loop

    /// <summary>Steps one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        inFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            // By index: a service's answer may add a system (the first window focus does).
            for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();
            FlushStarts();

            // A step that stops the game (a talk sets the time scale to 0) is the frame's last: the
            // steps still due run when the game goes on, so a high frame rate runs no more of them
            // before the stop than a low one.
            while (Time.TimeScale > 0 && Time.NextFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    for (int i = 0; i < systems.Count; i++) systems[i].BeginFixedStep(Time.FixedDeltaTime);
                    RunList<FixedUpdateCall>(fixedList);
                    Sequences.StepFixed(this);
                    for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(Time.FixedDeltaTime);
                    for (int i = 0; i < systems.Count; i++) systems[i].EndFixedStep(Time.FixedDeltaTime);
                }
                finally { Time.InFixedStep = false; }
                FlushStarts();
            }

            FlushStarts();
            RunList<UpdateCall>(updateList);
            Sequences.Step(this);
            for (int i = 0; i < systems.Count; i++) systems[i].Animate(Time.FrameDeltaTime);
            RunList<LateUpdateCall>(lateList);
            Sequences.StepEndOfFrame(this);
            for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
            RunPendingDestroys();
            Compact();
            AdvanceSceneLoading();
        }
        finally
        {
            inFrame = false;
            Input.EndFrame();
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(frames, dt);
    }

    // The three frame calls as types, so each list's loop calls its method directly: the lists
    // hold every character's components, and a delegate per entry is a tenth of walking them.
    private interface IFrameCall
    {
        static abstract string What { get; }
        static abstract void Call(Component c);
    }

    private readonly struct FixedUpdateCall : IFrameCall
    {
        public static string What => "FixedUpdate";
        public static void Call(Component c) => c.FixedUpdate();
    }

    private readonly struct UpdateCall : IFrameCall
    {
        public static string What => "Update";
        public static void Call(Component c) => c.Update();
    }

    private readonly struct LateUpdateCall : IFrameCall
    {
        public static string What => "LateUpdate";
        public static void Call(Component c) => c.LateUpdate();
    }

    private void RunList<TCall>(FrameList list) where TCall : struct, IFrameCall
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            ref var entry = ref list[i];
            if (entry.Skipped) continue;
            var c = entry.Component;
            if (c == null || !c.started || !c.IsActiveAndEnabled) continue;
            try
            {
                TCall.Call(c);
            }
            catch (Exception e) when (!ThrowOnComponentError)
            {
                ReportComponentError(c, TCall.What, e);
            }
        }
    }

    private void Compact()
    {
        if (!listsDirty) return;
        listsDirty = false;
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
    }

    private void RunPendingDestroys()
    {
        if (pendingDestroys.Count == 0) return;
        double now = Time.GameSeconds;
        // Destroys requested by OnDestroy calls made here wait for the next frame.
        int n = pendingDestroys.Count;
        int write = 0;
        var due = dueDestroys;
        due.Clear();
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            var p = pendingDestroys[i];
            if (i < n && p.At <= now + 1e-9) due.Add(p);
            else pendingDestroys[write++] = p;
        }
        pendingDestroys.RemoveRange(write, pendingDestroys.Count - write);
        foreach (var p in due)
        {
            if (p.LifeOf.Life != p.Life) continue; // asked for in an earlier life of a pooled copy
            if (p.Obj != null) DestroyImmediate(p.Obj);
            else if (p.Comp != null) DestroyImmediate(p.Comp);
        }
    }

    // ================================================================ scenes

    /// <summary>
    /// Loads a scene in place of the running one. Inside a frame the switch happens at the end
    /// of the frame; outside one, at once. False (with an error line) for an unknown scene.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no such scene");
            return false;
        }
        if (inFrame) pendingScene = name;
        else ActivateScene(name);
        return true;
    }

    /// <summary>Loads a scene in the background; null (with an error line) for an unknown scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no such scene");
            return null;
        }
        if (loading != null)
        {
            // A newer request replaces one still loading; the old one ends so nothing waits on it forever.
            Log.Warning($"Scene '{loading.SceneName}' load replaced by '{name}'");
            loading.Cancelled = true;
            loading.IsDone = true;
            loading.RaiseCompleted();
        }
        loading = new SceneLoadOperation(name, SceneLoadFrames);
        return loading;
    }

    private void AdvanceSceneLoading()
    {
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            ActivateScene(name);
        }
        if (loading == null) return;
        var op = loading;
        if (op.FramesLoaded < op.LoadFrames)
        {
            op.FramesLoaded++;
            op.Progress = 0.9f * op.FramesLoaded / op.LoadFrames;
            return;
        }
        if (!op.AllowSceneActivation) return;
        loading = null;
        ActivateScene(op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private void ActivateScene(string name)
    {
        if (ActiveSceneName.Length > 0) SceneUnloading?.Invoke(ActiveSceneName);
        unloadingScene = true;
        try
        {
            foreach (var r in roots.ToArray())
                if (!r.IsKept) DestroyImmediate(r);
            ClearPools();
        }
        finally { unloadingScene = false; }
        pendingDestroys.RemoveAll(p => (p.Obj?.IsDestroyed ?? false) || (p.Comp?.IsDestroyed ?? false));
        Compact();
        foreach (var s in systems) s.SceneUnloaded();
        ActiveSceneName = name;
        Scenes.TryGet(name, out var build);
        using (BeginBuild()) build(this);
        // Objects the new scene destroyed as it woke (a second copy of a kept object) go now,
        // before the scene's first frame, so they never start.
        RunPendingDestroys();
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>An exception thrown by a component, rethrown with where it happened.</summary>
public sealed class ComponentException(Component component, string what, Exception inner)
    : Exception($"{component.GetType().Name} on '{component.Owner?.Name}' failed in {what}: {inner.Message}", inner)
{
    public Component Component { get; } = component;
}
