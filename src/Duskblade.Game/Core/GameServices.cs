using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Core;

/// <summary>
/// The context the game's plain-object singletons live in: the settings store they read and
/// write, the world of the running scenes, the analytics back end, and the singletons themselves.
///
/// The game installs one context at start-up (<see cref="Install"/>) and every
/// <c>Instance()</c> / <c>GetInstance()</c> accessor reads <see cref="Current"/>, so the
/// singletons are process-wide, created on first use and alive to the end of the process.
///
/// Tests open their own context with <see cref="Use"/>; it covers the current flow of execution
/// only (like a log capture), so tests running in parallel each see fresh singletons over their
/// own store:
/// <code>
/// using var game = GameServices.Use(new GameServices(new MemorySettingsStore()));
/// ExperienceManager.GetInstance().Load();
/// </code>
/// A new singleton joins the pattern with one line:
/// <c>public static Foo Instance() => GameServices.Current.Single(s => new Foo(s));</c>
/// </summary>
public sealed class GameServices
{
    private static GameServices? installed;
    private static readonly AsyncLocal<GameServices?> Scoped = new();
    private readonly Dictionary<Type, object> singletons = new();

    public GameServices(ISettingsStore store, World? world = null)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        World = world;
    }

    /// <summary>A context over a world's own settings store.</summary>
    public GameServices(World world) : this(world.Settings, world) { }

    /// <summary>The device's key-value store every saved value goes to.</summary>
    public ISettingsStore Store { get; }

    /// <summary>The world that runs the scenes; null in tests of plain models.</summary>
    public World? World { get; set; }

    /// <summary>The heroine plays by herself in every fight (the --autoplay option; demos and headless runs).</summary>
    public bool Autoplay { get; set; }

    /// <summary>The analytics SDK; a do-nothing one until the host installs the stand-in.</summary>
    public IAnalyticsSdk Analytics { get; set; } = new NullAnalyticsSdk();

    /// <summary>The context of this flow of execution: a test's own, else the installed one.</summary>
    public static GameServices Current
    {
        get
        {
            var c = Scoped.Value ?? installed;
            if (c != null) return c;
            Log.Warning("No game context was installed; progress is kept in memory only");
            installed = new GameServices(new MemorySettingsStore());
            return installed;
        }
    }

    /// <summary>Makes <paramref name="services"/> the process-wide context (the host, at start-up).</summary>
    public static void Install(GameServices services) => installed = services;

    /// <summary>
    /// Makes <paramref name="services"/> the context of the current flow of execution until the
    /// returned scope is disposed; for tests.
    /// </summary>
    internal static IDisposable Use(GameServices services)
    {
        var previous = Scoped.Value;
        Scoped.Value = services;
        return new Scope(services, previous);
    }

    private sealed class Scope(GameServices mine, GameServices? previous) : IDisposable
    {
        public void Dispose()
        {
            if (Scoped.Value == mine) Scoped.Value = previous;
        }
    }

    /// <summary>The singleton of type T in this context, made by <paramref name="create"/> on first use.</summary>
    public T Single<T>(Func<GameServices, T> create) where T : class
    {
        if (singletons.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        // The constructor may have registered itself already; the first registration wins.
        if (singletons.TryGetValue(typeof(T), out existing)) return (T)existing;
        singletons[typeof(T)] = made;
        return made;
    }

    /// <summary>Makes <paramref name="value"/> the registered instance of T (replacing any earlier one).</summary>
    public void Register<T>(T value) where T : class => singletons[typeof(T)] = value;

    /// <summary>The registered instance of T, or null when none was made yet.</summary>
    public T? Find<T>() where T : class => singletons.TryGetValue(typeof(T), out var v) ? (T)v : null;
}
