using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Storage;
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

    public void Dispose() => scope.Dispose();
}

public sealed class TestLevel : LevelController { }

public sealed class FakeCloud : Component, ICloudDataLoaded
{
    public event Action<SaveData>? OnDataLoaded;
    public int ListenerCount => OnDataLoaded?.GetInvocationList().Length ?? 0;
    public void Raise(SaveData save) => OnDataLoaded?.Invoke(save);
}

public sealed class FakeWindow : Component, IWindow
{
    public int Shown, Hidden;
    public void ShowAlternative() => Shown++;
    public void HideAlternative() => Hidden++;
}

public sealed class FakeLabel : Component, ITextLabel
{
    public string Text { get; set; } = "";
}

public sealed class FakeButton : Component, IClickable
{
    private readonly List<Action> handlers = new();
    public void AddClickListener(Action handler) => handlers.Add(handler);
    public int HandlerCount => handlers.Count;
    public void Click() { foreach (var h in handlers.ToArray()) h(); }
}

public sealed class FakeBar : Component, IProgressValue
{
    public float Value { get; set; }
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
