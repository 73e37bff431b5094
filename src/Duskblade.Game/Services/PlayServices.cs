using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>What the cloud save needs of the rest of the game.</summary>
public interface ICloudProgress
{
    /// <summary>The experience the heroine holds in memory.</summary>
    int LocalExperience { get; }

    /// <summary>The snapshot of the device's saved state.</summary>
    SaveData CreateSave();

    /// <summary>Adopts a newer cloud record in the item and location catalogues (items first).</summary>
    void RestoreDatabases(SaveData save);

    /// <summary>The record as it may be adopted: values no player can have mended (with a warning line each).</summary>
    SaveData Checked(SaveData save) => save;
}

/// <summary>
/// Mirrors the player's progress in the cloud saved game "save.txt": signs in at start and reads
/// the cloud copy once; writes a fresh copy at scene changes, focus changes and quit. A cloud
/// copy replaces local progress only when it holds more experience than the device; when the
/// device is ahead, the read is answered by a write. Lives on the object tagged "IAPManager".
/// </summary>
public class PlayServices : Component, ICloudDataLoaded
{
    public delegate void SaveDelegate(SaveData save);

    /// <summary>One open request with its own mode and blob, so overlapping requests never mix.</summary>
    private sealed class OpenRequest(bool forReading, byte[]? blob)
    {
        public bool ForReading { get; } = forReading;
        public byte[]? Blob { get; set; } = blob;
    }

    public string filename = "save.txt";
    public ICloudSaveService? savedGameClient;
    public bool isForReading;
    public byte[]? dataToWriteOnCloud;
    public DateTime mLoadedTime;
    public bool auth;

    /// <summary>Raised after a cloud copy has been adopted.</summary>
    public event SaveDelegate? OnDataLoaded;

    private readonly List<(Action<SaveData> Handler, SaveDelegate Wrapped)> plainReceivers = new();

    event Action<SaveData>? ICloudDataLoaded.OnDataLoaded
    {
        add
        {
            if (value == null) return;
            DropGoneReceivers();
            SaveDelegate wrapped = save => value(save);
            plainReceivers.Add((value, wrapped));
            OnDataLoaded += wrapped;
        }
        remove
        {
            if (value == null) return;
            int i = plainReceivers.FindLastIndex(r => r.Handler == value);
            if (i < 0) return;
            OnDataLoaded -= plainReceivers[i].Wrapped;
            plainReceivers.RemoveAt(i);
        }
    }

    /// <summary>Subscribers to the adopted cloud copy, kept across scenes with this object.</summary>
    internal int ReceiverCount => plainReceivers.Count;

    // This object outlives every scene. A component that listened and went with its scene without
    // saying so (one that never woke has no OnDestroy) would keep its whole scene alive here.
    private void DropGoneReceivers()
    {
        for (int i = plainReceivers.Count - 1; i >= 0; i--)
        {
            if (plainReceivers[i].Handler.Target is not Component { IsDestroyed: true }) continue;
            OnDataLoaded -= plainReceivers[i].Wrapped;
            plainReceivers.RemoveAt(i);
        }
    }

    /// <summary>The saved-games service; by default the world's cloud folder.</summary>
    public ICloudSaveService? CloudService { get; set; }

    /// <summary>The game's side of the exchange; by default the game's own catalogues and saved state.</summary>
    public ICloudProgress Progress { get; set; } = new GameCloudProgress();

    // Played time of the saved game when this session first opened it; the session's own play
    // time is added to it on every write.
    private TimeSpan? sessionBasePlayedTime;

    private DateTime Now => World.Time.Clock.Now;

    private ICloudSaveService? Service => CloudService ??= World.GetSystem<FolderCloudSave>();

    protected override void Start()
    {
        mLoadedTime = Now;
        SignIn(readAfter: true);
    }

    /// <summary>Signs in without reading, unless already signed in.</summary>
    public void TryAuthenticate()
    {
        if (auth) return;
        mLoadedTime = Now;
        SignIn(readAfter: false);
    }

    private void SignIn(bool readAfter)
    {
        try
        {
            var service = Service ?? throw new InvalidOperationException("no saved-games service");
            service.SignIn(ok =>
            {
                if (!ok)
                {
                    Log.Info("Login failed for some reason");
                    return;
                }
                Log.Info("You've successfully logged in");
                auth = true;
                if (readAfter)
                {
                    isForReading = true;
                    OpenSavedGame(filename);
                }
            });
        }
        catch (Exception e)
        {
            // A service that cannot be set up leaves the game on its local state.
            Log.Warning("Cloud saves are not available: " + e.Message);
        }
    }

    /// <summary>Writes the current snapshot, when signed in.</summary>
    public void SaveGame()
    {
        if (!auth) return;
        SaveData snapshot;
        try
        {
            snapshot = Progress.CreateSave();
        }
        catch (Exception e)
        {
            // A catalogue that cannot be summed up must not take the game down; the cloud keeps its copy.
            Log.Error("The cloud snapshot could not be taken: " + e.Message);
            return;
        }
        dataToWriteOnCloud = HelpSerialize.ObjectToByteArray(snapshot);
        isForReading = false;
        OpenSavedGame(filename);
    }

    /// <summary>Reads the cloud copy.</summary>
    public void LoadGame()
    {
        isForReading = true;
        OpenSavedGame(filename);
    }

    /// <summary>Opens the saved game for the current mode; the request keeps that mode and blob.</summary>
    public void OpenSavedGame(string filename)
    {
        var service = Service;
        if (service == null) return;
        savedGameClient = service;
        var request = new OpenRequest(isForReading, isForReading ? null : dataToWriteOnCloud);
        service.Open(filename, (status, game) => OnSavedGameOpened(request, status, game));
    }

    private void OnSavedGameOpened(OpenRequest request, SavedGameStatus status, SavedGame? game)
    {
        Log.Info("Start OnSavedGameOpened isforreading" + (request.ForReading ? "True" : "False"));
        if (status != SavedGameStatus.Success || game == null)
        {
            Log.Info("error occurered at OnSavedGameOpened");
            return;
        }
        sessionBasePlayedTime ??= game.PlayedTime;
        if (request.ForReading) LoadGameData(game);
        else SaveGameData(request, game);
    }

    // ---------------------------------------------------------------- read chain

    public void LoadGameData(SavedGame game)
    {
        savedGameClient!.Read(game, OnSavedGameDataRead);
        Log.Info("last modified timestamp is " + game.LastModified.ToString("G"));
    }

    public void OnSavedGameDataRead(SavedGameStatus status, byte[] bytes)
    {
        if (status != SavedGameStatus.Success)
        {
            Log.Info("error occurered at OnSavedGameDataRead");
            return;
        }
        if (HelpSerialize.ByteArrayToObject(bytes) is not SaveData record) return;
        var progress = Progress;
        var save = progress.Checked(record);

        int local = progress.LocalExperience;
        Log.Info("DATA FROM CLUD GOOGLE coins: " + save.coins);
        Log.Info("DATA FROM CLUD GOOGLE exp  : " + save.exp + " ; IN GAME " + local);
        if (local > save.exp)
        {
            SaveGame();
            return;
        }
        if (local == save.exp) return;

        progress.RestoreDatabases(save);
        RaiseDataLoaded(save);
    }

    private void RaiseDataLoaded(SaveData save)
    {
        var handlers = OnDataLoaded;
        if (handlers == null) return;
        // One failing receiver must not keep the others from restoring their part.
        foreach (SaveDelegate receiver in handlers.GetInvocationList())
        {
            try { receiver(save); }
            catch (Exception e) { Log.Error("A receiver of the cloud restore failed: " + e); }
        }
    }

    // ---------------------------------------------------------------- write chain

    private void SaveGameData(OpenRequest request, SavedGame game)
    {
        var blob = request.Blob ?? [];
        Log.Info("I RUN SAVED");
        Log.Info("MY SIZE SAVED : " + blob.Length);
        var now = Now;
        var session = now - mLoadedTime;
        if (session < TimeSpan.Zero) session = TimeSpan.Zero;
        // Played time only grows: what the saved game held when this session began, plus this
        // session's time; never less than what the saved game holds now.
        var played = (sessionBasePlayedTime ?? TimeSpan.Zero) + session;
        if (played < game.PlayedTime) played = game.PlayedTime;
        string description = "Saved game at " + now.ToString("G");
        Log.Info("last save game at time span is : " + now.TimeOfDay);
        savedGameClient!.Commit(game, played, description, blob, (status, _) => OnSavedGameWritten(request, status));
    }

    /// <summary>Runs a write of the given blob for a saved game (the write chain's first step).</summary>
    public void SaveGameData(SavedGame game) => SaveGameData(new OpenRequest(false, dataToWriteOnCloud), game);

    private void OnSavedGameWritten(OpenRequest request, SavedGameStatus status)
    {
        if (status != SavedGameStatus.Success)
        {
            Log.Info("error occurered at OnSavedGameWritten");
            return;
        }
        if (request.Blob != null)
        {
            if (ReferenceEquals(dataToWriteOnCloud, request.Blob)) dataToWriteOnCloud = null;
            request.Blob = null;
        }
        Log.Info("saved ");
    }

    // ---------------------------------------------------------------- application notifications

    /// <summary>The window gained or lost focus.</summary>
    public void OnApplicationFocus(bool focus) => SaveGame();

    /// <summary>The application is closing.</summary>
    public void OnApplicationQuit() => SaveGame();
}
