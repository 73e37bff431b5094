using System.Numerics;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;

namespace Duskblade.Engine.Scenes;

/// <summary>Scenes by name. A scene is a builder that creates its objects and components in order.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build) => builders[name] = build;
    public bool Contains(string name) => builders.ContainsKey(name);
    public bool TryGet(string name, out Action<World> build) => builders.TryGetValue(name, out build!);
    public IEnumerable<string> Names => builders.Keys;
}

/// <summary>
/// Templates by name, like the game's resources: "Zombies/Zombie1" lives in the folder "Zombies".
/// A template builder creates one root object (with children and components) and returns it.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<World, SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly HashSet<string> pooled = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a template. A <paramref name="pooled"/> one's copies go back to a pool when they
    /// are destroyed and are spawned again from there (their components must be <see cref="IReusable"/>).
    /// </summary>
    public void Register(string name, Func<World, SceneObject> build, bool pooled = false)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = build;
        if (pooled) this.pooled.Add(name);
        else this.pooled.Remove(name);
    }

    public bool IsPooled(string name) => pooled.Contains(name);

    public bool Contains(string name) => builders.ContainsKey(name);
    public bool TryGet(string name, out Func<World, SceneObject> build) => builders.TryGetValue(name, out build!);

    /// <summary>Names of the templates directly inside a folder, in registration order.</summary>
    public List<string> InFolder(string folder)
    {
        string prefix = folder.TrimEnd('/') + "/";
        return order.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.IndexOf('/', prefix.Length) < 0).ToList();
    }
}

/// <summary>
/// A scene loading in the background. <see cref="Progress"/> climbs to 0.9 while the scene
/// loads; with <see cref="AllowSceneActivation"/> false it waits there, and when activation is
/// allowed the scene replaces the running one, progress reaches 1 and <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, int loadFrames)
    {
        SceneName = sceneName;
        LoadFrames = System.Math.Max(1, loadFrames);
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>True when a later load replaced this one before it activated.</summary>
    public bool Cancelled { get; internal set; }
    internal int LoadFrames { get; }
    internal int FramesLoaded { get; set; }

    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Where and how a template copy is placed when it is spawned.</summary>
public readonly record struct SpawnPlacement(Vector3? Position = null, Quaternion? Rotation = null, SceneObject? Parent = null);
