using System.Numerics;
using Duskblade.Engine.Math;

namespace Duskblade.Engine.Objects;

/// <summary>
/// An object of the running scene: name, tag, layer, active flag, placement in a transform
/// hierarchy and the components attached to it. Objects are made by <see cref="World.CreateObject"/>
/// (or by spawning a template) and live until destroyed or until their scene is unloaded.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new(2);
    private readonly List<SceneObject> children = new(0);
    private SceneObject? parent;
    private string tag = "Untagged";
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for objects that survive scene loads (a root object given to <see cref="World.Keep"/>).</summary>
    public bool IsKept { get; internal set; }

    /// <summary>Order of creation in the world; used for deterministic ordering.</summary>
    internal long Serial { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            World.RetagObject(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
    }

    public string LayerName => Layers.LayerToName(layer);

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (parent?.activeInHierarchy ?? true) && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            // Components first, then children: parents wake before what they hold.
            for (int i = 0; i < components.Count; i++) World.OnComponentActivated(components[i]);
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
        }
        else
        {
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
            for (int i = 0; i < components.Count; i++) World.OnComponentDeactivated(components[i]);
        }
    }

    internal void InitActive() => activeInHierarchy = activeSelf && (parent?.activeInHierarchy ?? true);

    /// <summary>Sets the own flag of an object whose copy is switched off, without any calls.</summary>
    internal void SetActiveSelfWhileOff(bool value) => activeSelf = value;

    /// <summary>The pooled copy this object is the root of, if it came from a pooled template.</summary>
    internal Scenes.PooledCopy? pooled;

    /// <summary>
    /// How many times this object went back to its pool (0 for one that never did): a destroy
    /// asked for in one life does not reach the next, and what listened to one life can tell.
    /// </summary>
    public int Life { get; internal set; }

    // ---------------------------------------------------------------- hierarchy

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root).
    /// With <paramref name="keepWorld"/> the object stays where it is in the world; otherwise it
    /// keeps its local values and moves with its new parent.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (newParent != null)
        {
            if (newParent.World != World) throw new InvalidOperationException("cannot parent across worlds");
            for (var p = newParent; p != null; p = p.parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        }

        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;

        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);

        parent = newParent;
        World.HierarchyVersion++;
        if (parent != null)
        {
            parent.children.Add(this);
            IsKept = false;
        }
        else World.AddRoot(this);

        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        RefreshActive();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>The first direct child with the name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by path "a/b/c" of child names, or null.</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>The first descendant (depth first, self excluded) with the name, or null.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    // ---------------------------------------------------------------- placement

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated parents may bring.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward looks at <paramref name="point"/>.</summary>
    public void LookAt(Vector3 point) => Rotation = MathUtil.LookRotation(point - Position);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Local → world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Adds a component. <paramref name="init"/> runs before the component wakes, the way scene
    /// data sets a component's fields before its creation call.
    /// </summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        return AddComponent(c, init);
    }

    public T AddComponent<T>(T component, Action<T>? init = null) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        init?.Invoke(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            if (!includeInactive && !o.activeInHierarchy && o != this) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var ch in children)
        {
            if (!includeInactive && !ch.activeSelf) continue;
            var c = ch.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="into"/> (cleared).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children) ch.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void DetachFromParentForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        parent = null;
        World.HierarchyVersion++;
    }

    public override string ToString() => $"SceneObject({Name})";
}
