using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Locations;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Locations;

/// <summary>A saved-games service that answers sign-in at once and records what the game asked of it.</summary>
internal sealed class CountingCloud : ICloudSaveService
{
    public bool SignInSucceeds = true;
    public List<string> Calls { get; } = new();
    public bool IsSignedIn { get; private set; }

    public void SignIn(Action<bool> answer)
    {
        Calls.Add("sign in");
        IsSignedIn = SignInSucceeds;
        answer(SignInSucceeds);
    }

    public void Open(string name, Action<SavedGameStatus, SavedGame?> answer) => Calls.Add("open");
    public void Read(SavedGame game, Action<SavedGameStatus, byte[]> answer) => Calls.Add("read");
    public void Commit(SavedGame game, TimeSpan playedTime, string description, byte[] data, Action<SavedGameStatus, SavedGame?> answer) => Calls.Add("commit");
}

internal sealed class SnapshotCounter : ICloudProgress
{
    public int Snapshots;
    public int LocalExperience => 0;
    public SaveData CreateSave() { Snapshots++; return new SaveData { currentHardMode = 1 }; }
    public void RestoreDatabases(SaveData save) { }
}

/// <summary>Two small scenes, "Yard" and "MainMenu", each with a UI root, the loading window and a loader.</summary>
internal static class SceneFlowKit
{
    public const float Dt = 1f / 60f;

    /// <summary>Registers the two scenes; <paramref name="built"/> gets each scene's loader as it is built.</summary>
    public static void RegisterYards(World world, Action<LoadScene>? built = null)
    {
        foreach (var name in new[] { "Yard", UIManager.MainMenuScene })
            world.Scenes.Register(name, w => built?.Invoke(BuildYard(w)));
    }

    public static LoadScene BuildYard(World world)
    {
        using var _ = world.BeginBuild();
        var root = world.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var bar = LoadingWindowBuilder.Build(world, root);
        return world.CreateObject(Duskblade.Game.Scenes.SceneChange.LoaderName, root).AddComponent<LoadScene>(l => l.progressBar = bar);
    }

    /// <summary>The kept "IAPManager" object with a cloud save over <paramref name="cloud"/>.</summary>
    public static PlayServices AddPlayServices(World world, ICloudSaveService cloud, ICloudProgress progress)
    {
        using var _ = world.BeginBuild();
        var o = world.CreateObject("IAPManager");
        o.Tag = "IAPManager";
        world.Keep(o);
        return o.AddComponent<PlayServices>(p => { p.CloudService = cloud; p.Progress = progress; });
    }
}
