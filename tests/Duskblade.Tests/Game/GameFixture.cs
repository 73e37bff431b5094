using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Levels;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game;

/// <summary>A world, its store and a game context of their own, open for the test's flow of execution.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly IDisposable scope;

    public GameFixture(MemorySettingsStore? store = null)
    {
        Store = store ?? new MemorySettingsStore();
        World = new World(Store) { ThrowOnComponentError = true };
        Services = new GameServices(World);
        scope = GameServices.Use(Services);
    }

    public MemorySettingsStore Store { get; }
    public World World { get; }
    public GameServices Services { get; }

    public TestLevel AddLevel(float rate)
    {
        var o = World.CreateObject("Level");
        o.Tag = "Level";
        return o.AddComponent<TestLevel>(l => l.rate = rate);
    }

    public FakeCloud AddCloud()
    {
        var o = World.CreateObject("IAP");
        o.Tag = "IAPManager";
        return o.AddComponent<FakeCloud>();
    }

    private SceneObject? uiRoot;

    /// <summary>A window under the UI root; shown and hidden at once so tests read the result in the same frame.</summary>
    public TestWindow Window(string name)
    {
        if (uiRoot == null)
        {
            uiRoot = World.CreateObject("UI Root");
            uiRoot.AddComponent<UiRoot>();
        }
        var built = WindowBuilder.Build(World, uiRoot, new WindowOptions
        {
            Name = name, Modal = false, Fading = false, Buttons = [new WindowButton("Ok", "Ok")],
        });
        var t = new TestWindow { Built = built };
        built.Window.onShowComplete += () => t.Shown++;
        built.Window.onHideComplete += () => t.Hidden++;
        return t;
    }

    public void Dispose() => scope.Dispose();
}

/// <summary>A level with the rate a test gives it: no game UI, no level number from its name, no start step.</summary>
public sealed class TestLevel : LevelController
{
    protected override void Awake() { }
    protected override void Start() { }
    public override void InitPlayer() { }
    public override void RespawnLevel() { }
}

public sealed class FakeCloud : Component, ICloudDataLoaded
{
    public event Action<SaveData>? OnDataLoaded;
    public int ListenerCount => OnDataLoaded?.GetInvocationList().Length ?? 0;
    public Delegate[] Listeners => OnDataLoaded?.GetInvocationList() ?? [];
    public void Raise(SaveData save) => OnDataLoaded?.Invoke(save);
}

/// <summary>A window built the standard way, without fades, counting how often it was shown and hidden.</summary>
public sealed class TestWindow
{
    public required BuiltWindow Built { get; init; }
    public int Shown, Hidden;
    public UIWindow Window => Built.Window;
    public SceneObject Content => Built.Content;
}

public sealed class FakeAds : Component, IRewardedAds
{
    public bool Loaded = true;
    public int Shows;
    public event Action? RewardedSuccess;
    public event Action? RewardedFail;
    public bool IsRewardedLoad(bool needShowWindowAdsNotAvailable) => Loaded;
    public void ShowRewarded() => Shows++;
    public int Subscribers => (RewardedSuccess?.GetInvocationList().Length ?? 0) + (RewardedFail?.GetInvocationList().Length ?? 0);
    public void Finish(bool watched)
    {
        if (watched) RewardedSuccess?.Invoke();
        else RewardedFail?.Invoke();
    }
}
