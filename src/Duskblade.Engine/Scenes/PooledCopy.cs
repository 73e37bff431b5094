using System.Numerics;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Scenes;

/// <summary>
/// One built copy of a pooled template: its objects and components as they stood when it had
/// been built and woken, which is what a copy is brought back to between its lives.
/// </summary>
internal sealed class PooledCopy
{
    private struct ObjectState
    {
        public SceneObject Object;
        public SceneObject? Parent;
        public string Name, Tag;
        public int Layer, Children, Components;
        public bool ActiveSelf;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
    }

    private ObjectState[] objects = [];
    private Component[] components = [];
    private bool[] enabled = [];
    private bool[] awoken = [];
    private ObjectState rootAsBuilt;

    public PooledCopy(string template, SceneObject root)
    {
        Template = template;
        Root = root;
        rootAsBuilt = StateOf(root);
    }

    public string Template { get; }
    public SceneObject Root { get; }

    /// <summary>Every component is <see cref="IReusable"/>; otherwise the copy is destroyed as usual.</summary>
    public bool Reusable { get; private set; }

    /// <summary>Calls <see cref="IReusable.RememberForReuse"/> on the components there are now (before the copy wakes).</summary>
    public static void RememberValues(SceneObject o)
    {
        foreach (var c in o.components)
            if (c is IReusable r && !c.rememberedForReuse)
            {
                c.rememberedForReuse = true;
                r.RememberForReuse();
            }
        foreach (var child in o.Children) RememberValues(child);
    }

    /// <summary>Records the woken copy: what Awake added is remembered too.</summary>
    public void RecordWoken()
    {
        RememberValues(Root);
        var os = new List<ObjectState>();
        var cs = new List<Component>();
        Collect(Root, os, cs);
        var root = os[0];
        root.Position = rootAsBuilt.Position;
        root.Rotation = rootAsBuilt.Rotation;
        root.Scale = rootAsBuilt.Scale;
        root.ActiveSelf = rootAsBuilt.ActiveSelf;
        root.Parent = null;
        os[0] = root;
        objects = os.ToArray();
        components = cs.ToArray();
        enabled = new bool[components.Length];
        awoken = new bool[components.Length];
        Reusable = true;
        for (int i = 0; i < components.Length; i++)
        {
            enabled[i] = components[i].Enabled;
            awoken[i] = components[i].awoken;
            if (components[i] is not IReusable) Reusable = false;
        }
    }

    private static ObjectState StateOf(SceneObject o) => new()
    {
        Object = o, Parent = o.Parent, Name = o.Name, Tag = o.Tag, Layer = o.Layer,
        Children = o.ChildCount, Components = o.components.Count, ActiveSelf = o.ActiveSelf,
        Position = o.LocalPosition, Rotation = o.LocalRotation, Scale = o.LocalScale,
    };

    private static void Collect(SceneObject o, List<ObjectState> os, List<Component> cs)
    {
        os.Add(StateOf(o));
        cs.AddRange(o.components);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), os, cs);
    }

    /// <summary>
    /// True when the copy still holds exactly the objects and components it was built with: a
    /// life that destroyed a part or hung something new on it leaves a copy that is not reused.
    /// </summary>
    public bool Intact()
    {
        int k = 0;
        for (int i = 0; i < objects.Length; i++)
        {
            ref var s = ref objects[i];
            var o = s.Object;
            if (o.IsDestroyed || o.ChildCount != s.Children || o.components.Count != s.Components) return false;
            if (i > 0 && o.Parent != s.Parent) return false;
            for (int j = 0; j < o.components.Count; j++)
            {
                var c = o.components[j];
                if (c != components[k++] || c.IsDestroyed) return false;
            }
        }
        return k == components.Length;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The objects' flags, names, tags, layers and placements and the components' enabled flags
    /// as built (the copy is switched off). A component that had not woken then (it sits on an
    /// object built switched off) wakes again when its object is first switched on, as in a new copy.
    /// </summary>
    public void RestoreAsBuilt()
    {
        for (int i = 0; i < objects.Length; i++)
        {
            ref var s = ref objects[i];
            var o = s.Object;
            o.Name = s.Name;
            o.Tag = s.Tag;
            o.Layer = s.Layer;
            o.LocalPosition = s.Position;
            o.LocalRotation = s.Rotation;
            o.LocalScale = s.Scale;
            if (i > 0) o.SetActiveSelfWhileOff(s.ActiveSelf);
        }
        for (int i = 0; i < components.Length; i++)
        {
            var c = components[i];
            c.Enabled = enabled[i];
            c.awoken = awoken[i];
            c.started = c.startQueued = c.enabledCalled = false;
        }
    }

    /// <summary>Whether the root was active as built (a copy is switched on again only if it was).</summary>
    public bool RootActive => objects.Length > 0 && objects[0].ActiveSelf;
}
