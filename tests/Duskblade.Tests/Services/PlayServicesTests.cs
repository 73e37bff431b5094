/*
 * Drives PlayServices through sign-in, reading and writing of a cloud save kept in a folder, and
 * checks the commits, log texts and restored state. PlayServicesFixture wires the component to
 * RecordingCloud, which passes calls on to the folder, and to FakeProgress, which supplies
 * snapshots and notes restores. Cloud answers are delayed, so a test prepares the cloud copy,
 * local experience and failures first, triggers an action, and lets the world step before
 * asserting. The start-up read turns on experience: more in the cloud restores, less writes the
 * local snapshot, equal does neither. The last test class counts the receivers PlayServices holds
 * as listeners come and go.
 */
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Time;
using Duskblade.Game.Platform;
using Duskblade.Game.Services;
using Duskblade.Tests.Platform;

namespace Duskblade.Tests.Services;

/// <summary>Stands in for the game's catalogues and wallets, recording what the cloud save does to them.</summary>
internal sealed class FakeProgress : ICloudProgress
{
    /// <summary>
    /// Stays 0 unless a test sets it, so a cloud copy with exp 500 counts as ahead and is restored.
    /// </summary>
    public int LocalExperience { get; set; }
    public SaveData Snapshot { get; set; } = new() { currentHardMode = 1 };
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Notes the call before returning a copy, so "snapshot" in Calls shows that a write was
    /// prepared even if the commit later fails.
    /// </summary>
    public SaveData CreateSave() { Calls.Add("snapshot"); return Snapshot.Copy(); }
    public Duskblade.Game.Locations.MyLocationDatabase? Locations { get; set; }
    public void RestoreDatabases(SaveData save)
    {
        // The entry carries the experience received, so one string comparison proves both that a
        // restore ran and which save it used.
        Calls.Add("databases exp " + save.exp);
        // Locations is null in tests that don't study the location database; those only get the
        // entry in Calls.
        Locations?.LoadFromPlayServices(save);
    }
}

/// <summary>Passes requests on to the folder and keeps every committed blob.</summary>
internal sealed class RecordingCloud(ICloudSaveService inner) : ICloudSaveService
{
    public List<byte[]> Commits { get; } = new();
    public bool IsSignedIn => inner.IsSignedIn;
    public void SignIn(Action<bool> answer) => inner.SignIn(answer);
    public void Open(string name, Action<SavedGameStatus, SavedGame?> answer) => inner.Open(name, answer);
    public void Read(SavedGame game, Action<SavedGameStatus, byte[]> answer) => inner.Read(game, answer);
    public void Commit(SavedGame game, TimeSpan playedTime, string description, byte[] data, Action<SavedGameStatus, SavedGame?> answer)
    {
        // Recorded before the call is passed on, so a commit that the folder then fails is still
        // counted. ToArray keeps the bytes as they were at this moment, whatever happens to the
        // caller's array.
        Commits.Add(data.ToArray());
        inner.Commit(game, playedTime, description, data, answer);
    }
}

internal sealed class PlayServicesFixture : IDisposable
{
    /// <summary>
    /// The delay keeps each answer pending for 0.1 s of world time, which lets a test act while
    /// requests are in flight.
    /// </summary>
    public readonly CloudFolderFixture Folder = new(delay: 0.1f);
    public readonly FakeProgress Progress = new();
    public readonly RecordingCloud Cloud;
    /// <summary>
    /// Written with its full namespace because the field itself is named Log. Capture starts before
    /// PlayServices exists, so its first lines are included.
    /// </summary>
    public readonly LogCapture Log = Duskblade.Engine.Logging.Log.Capture();
    public PlayServices? Services;

    /// <summary>
    /// Field initialisers run before this body, so Folder is already there to be wrapped.
    /// </summary>
    public PlayServicesFixture() => Cloud = new RecordingCloud(Folder.Cloud);

    public World World => Folder.World;
    public ManualClock Clock => Folder.Clock;
    public string BlobPath => Folder.CloudPath("save.txt");

    /// <summary>
    /// Stores a serialized save as the current cloud blob. Without a played time it counts as one
    /// hour.
    /// </summary>
    public void PutCloud(SaveData save, TimeSpan? played = null) =>
        Folder.WriteVersion("save.txt", HelpSerialize.ObjectToByteArray(save), played ?? TimeSpan.FromHours(1));

    /// <summary>
    /// Reads the blob straight from the folder, past PlayServices. Null means that no file exists
    /// or that it decodes to something other than SaveData.
    /// </summary>
    public SaveData? CloudCopy() =>
        File.Exists(BlobPath) ? HelpSerialize.ByteArrayToObject(Folder.StoredBlob()) as SaveData : null;

    /// <summary>
    /// Creates the component and returns after the start-up chain of sign-in, open and read has had
    /// time to end. Receivers that must hear the first restore have to be added before that, so
    /// such tests build the object themselves.
    /// </summary>
    public PlayServices Start()
    {
        var o = World.CreateObject("IAP");
        o.Tag = "IAPManager";
        Services = o.AddComponent<PlayServices>(p => { p.Progress = Progress; p.CloudService = Cloud; });
        Settle();
        return Services;
    }

    /// <summary>
    /// One second leaves room for several chained answers of 0.1 s each: sign-in, open and read
    /// need about 0.3 s.
    /// </summary>
    public void Settle() => World.StepSeconds(1f);

    public void Dispose()
    {
        Log.Dispose();
        Folder.Dispose();
    }
}

public class PlayServicesTests
{
    /// <summary>
    /// Builds a save whose defaults matter little to most tests; exp is always given because it
    /// decides between restoring and writing.
    /// </summary>
    private static SaveData Cloud(int exp, long coins = 100, int last = 3, int hard = 1) =>
        new() { exp = exp, coins = coins, lastLocatinID = last, currentHardMode = hard, crystals = 2, potions = 4 };

    [Fact]
    public void First_run_on_a_new_account_reads_an_empty_saved_game_and_changes_nothing()
    {
        using var f = new PlayServicesFixture();
        var ps = f.Start();
        Assert.True(ps.auth);
        var texts = f.Log.Texts.ToList();
        // The first four lines are compared by position, which pins the order sign-in, open, then
        // the empty result.
        Assert.Equal("You've successfully logged in", texts[0]);
        Assert.Equal("Start OnSavedGameOpened isforreadingTrue", texts[1]);
        Assert.StartsWith("last modified timestamp is ", texts[2]);
        Assert.Equal("Cloud save is empty", texts[3]);
        // No "snapshot" entry either: an empty cloud save does not by itself cause a write.
        Assert.Empty(f.Progress.Calls);
        Assert.Empty(f.Cloud.Commits);

        // The next scene change writes the first copy.
        f.Progress.Snapshot = Cloud(exp: 10);
        ps.SaveGame();
        f.Settle();
        Assert.Equal(10, f.CloudCopy()!.exp);
        Assert.Contains("saved ", f.Log.Texts);
    }

    [Fact]
    public void A_new_device_restores_a_cloud_copy_with_more_experience_databases_first_then_receivers_in_order()
    {
        using var f = new PlayServicesFixture();
        f.PutCloud(Cloud(exp: 500, coins: 1234));
        var order = new List<string>();
        var o = f.World.CreateObject("IAP");
        // Built by hand instead of through Start, because Start would settle and deliver the
        // restore before the receivers below are attached.
        var ps = o.AddComponent<PlayServices>(p => { p.Progress = f.Progress; p.CloudService = f.Cloud; });
        ps.OnDataLoaded += s => order.Add("ui " + s.exp);
        // Sits between two working receivers: "wallet 1234" must still arrive after this one
        // throws, and the exception must end up as an error line.
        ps.OnDataLoaded += _ => throw new InvalidOperationException("broken receiver");
        ps.OnDataLoaded += s => order.Add("wallet " + s.coins);
        f.Settle();

        Assert.Equal(["databases exp 500"], f.Progress.Calls);
        Assert.Equal(["ui 500", "wallet 1234"], order);
        // Log texts are matched letter for letter, odd spelling included.
        Assert.Contains("DATA FROM CLUD GOOGLE coins: 1234", f.Log.Texts);
        Assert.Contains("DATA FROM CLUD GOOGLE exp  : 500 ; IN GAME 0", f.Log.Texts);
        Assert.Contains(f.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("broken receiver"));
        Assert.Empty(f.Cloud.Commits);
    }

    [Fact]
    public void A_device_ahead_of_the_cloud_answers_the_read_with_a_write()
    {
        using var f = new PlayServicesFixture();
        f.PutCloud(Cloud(exp: 500));
        // 900 against 500 in the cloud, so the read must end in a commit. Calls then holds
        // "snapshot" alone, with no restore beside it.
        f.Progress.LocalExperience = 900;
        f.Progress.Snapshot = Cloud(exp: 900, coins: 77);
        f.Start();
        f.Settle();
        Assert.Equal(["snapshot"], f.Progress.Calls);
        var copy = f.CloudCopy()!;
        Assert.Equal((900, 77L), (copy.exp, copy.coins));
        Assert.Equal(1, f.Log.Count("saved "));
    }

    [Fact]
    public void Equal_experience_neither_writes_nor_restores_even_when_coins_differ()
    {
        using var f = new PlayServicesFixture();
        f.PutCloud(Cloud(exp: 500, coins: 1));
        var before = File.ReadAllBytes(f.BlobPath);
        f.Progress.LocalExperience = 500;
        // Coins differ widely (1 against 999,999) while exp is 500 on both sides, which shows that
        // coins don't enter the decision.
        f.Progress.Snapshot = Cloud(exp: 500, coins: 999_999);
        f.Start();
        f.Settle();
        Assert.Empty(f.Progress.Calls);
        Assert.Empty(f.Cloud.Commits);
        Assert.Equal(before, File.ReadAllBytes(f.BlobPath));
    }

    [Fact]
    public void An_undecodable_cloud_copy_ends_the_read_without_change()
    {
        using var f = new PlayServicesFixture();
        // Six bytes that do not decode to a save. The blob must survive unchanged, so a failed
        // read must not be answered with a write.
        f.Folder.WriteVersion("save.txt", [0, 1, 2, 3, 4, 5], TimeSpan.FromHours(1));
        f.Start();
        Assert.Empty(f.Progress.Calls);
        Assert.Empty(f.Cloud.Commits);
        Assert.Contains(f.Log.Texts, t => t.StartsWith("Cloud save could not be read: "));
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5 }, f.Folder.StoredBlob());
    }

    [Fact]
    public void A_failed_sign_in_skips_writes_until_a_later_sign_in_which_does_not_read()
    {
        using var f = new PlayServicesFixture();
        f.PutCloud(Cloud(exp: 500));
        f.Folder.Cloud.FailingOperations = CloudOperation.SignIn;
        var ps = f.Start();
        Assert.False(ps.auth);
        Assert.Contains("Login failed for some reason", f.Log.Texts);
        // Both triggers run while auth is false and must produce no commit.
        ps.SaveGame();
        ps.OnApplicationFocus(false);
        f.Settle();
        Assert.Empty(f.Cloud.Commits);

        f.Folder.Cloud.FailingOperations = CloudOperation.None;
        ps.TryAuthenticate();
        f.Settle();
        Assert.True(ps.auth);
        Assert.Equal(1, f.Log.Count("You've successfully logged in"));
        // The cloud holds exp 500 against 0 locally, so a read here would have restored it; the
        // later sign-in only re-enables writing.
        Assert.DoesNotContain("Start OnSavedGameOpened isforreadingTrue", f.Log.Texts);
        Assert.Empty(f.Progress.Calls);

        // Once signed in, asking again does nothing.
        ps.TryAuthenticate();
        f.Settle();
        Assert.Equal(1, f.Log.Count("You've successfully logged in"));
    }

    [Theory]
    [InlineData(CloudOperation.Open, "error occurered at OnSavedGameOpened")]
    [InlineData(CloudOperation.Read, "error occurered at OnSavedGameDataRead")]
    [InlineData(CloudOperation.Commit, "error occurered at OnSavedGameWritten")]
    public void A_failed_step_logs_its_error_and_the_next_trigger_tries_again(CloudOperation op, string line)
    {
        using var f = new PlayServicesFixture();
        f.PutCloud(Cloud(exp: 500));
        // The Commit case needs the device ahead (900 over 500), since only then does the start-up
        // read go on to a commit that can fail. With 0, the Open and Read cases would restore if
        // their step succeeded, so the missing restore is meaningful.
        f.Progress.LocalExperience = op == CloudOperation.Commit ? 900 : 0;
        f.Progress.Snapshot = Cloud(exp: 900);
        f.Folder.Cloud.FailingOperations = op;
        var ps = f.Start();
        f.Settle();
        Assert.Contains(line, f.Log.Texts);
        Assert.Equal(500, f.CloudCopy()!.exp);
        Assert.DoesNotContain("databases exp 500", f.Progress.Calls);

        f.Folder.Cloud.FailingOperations = CloudOperation.None;
        // One new trigger is enough after a failure: it must open and commit afresh, leaving 900
        // in the cloud.
        ps.SaveGame();
        f.Settle();
        Assert.Equal(900, f.CloudCopy()!.exp);
    }

    [Fact]
    public void A_read_and_two_writes_in_flight_at_once_each_keep_their_own_mode_and_blob()
    {
        using var f = new PlayServicesFixture();
        f.PutCloud(Cloud(exp: 500));
        var o = f.World.CreateObject("IAP");
        var ps = o.AddComponent<PlayServices>(p => { p.Progress = f.Progress; p.CloudService = f.Cloud; });
        // Let the sign-in answer arrive: the start-up read is now in flight.
        f.World.StepSeconds(0.15f);
        Assert.True(ps.auth);

        f.Progress.Snapshot = Cloud(exp: 600);
        ps.SaveGame();
        f.Progress.Snapshot = Cloud(exp: 700);
        ps.SaveGame();
        // The flag already reflects the newer write requests while the read is still pending, so
        // the read's answer can't rely on it.
        Assert.False(ps.isForReading);
        f.Settle();

        Assert.Equal(1, f.Log.Count("Start OnSavedGameOpened isforreadingTrue"));
        Assert.Equal(2, f.Log.Count("Start OnSavedGameOpened isforreadingFalse"));
        Assert.Contains("databases exp 500", f.Progress.Calls); // the read went on with the read chain
        // Each commit must carry the snapshot taken at its own SaveGame call, in call order;
        // sharing one buffer would give 700 twice.
        Assert.Equal([600, 700], f.Cloud.Commits.Select(b => ((SaveData)HelpSerialize.ByteArrayToObject(b)!).exp));
        Assert.Equal(2, f.Log.Count("saved "));
        Assert.Equal(700, f.CloudCopy()!.exp);
        Assert.Null(ps.dataToWriteOnCloud);
    }

    [Fact]
    public void Focus_lost_and_regained_writes_twice_and_quit_finishes_its_write()
    {
        using var f = new PlayServicesFixture();
        var ps = f.Start();
        f.Progress.Snapshot = Cloud(exp: 1);
        ps.OnApplicationFocus(false);
        ps.OnApplicationFocus(true);
        f.Settle();
        // The cloud started empty and the start-up read wrote nothing, so both commits come from
        // the focus changes.
        Assert.Equal(2, f.Cloud.Commits.Count);

        f.Progress.Snapshot = Cloud(exp: 2);
        ps.OnApplicationQuit();
        // Delivers the outstanding answers without stepping the world, as no more frames can be
        // expected after quitting.
        f.Folder.Cloud.CompletePending();
        Assert.Equal(2, f.CloudCopy()!.exp);
        Assert.Equal(0, f.Folder.Cloud.PendingAnswers);
    }

    [Fact]
    public void Played_time_adds_this_session_to_what_the_saved_game_held()
    {
        using var f = new PlayServicesFixture();
        // Experience 0 equals the local 0, so the start-up read neither restores nor writes and
        // the five hours stay as stored.
        f.PutCloud(Cloud(exp: 0), played: TimeSpan.FromHours(5));
        var ps = f.Start();
        f.Clock.Advance(TimeSpan.FromMinutes(30));
        ps.SaveGame();
        f.Settle();
        f.Clock.Advance(TimeSpan.FromMinutes(30));
        ps.SaveGame();
        f.Settle();
        var (_, game) = f.Folder.Open("save.txt");
        // 5 h + 30 min + 30 min = 6 h. Adding the whole session again at the second write would
        // give 5 h 30 min + 1 h = 6 h 30 min.
        Assert.Equal(TimeSpan.FromHours(6), game!.PlayedTime);
        Assert.StartsWith("Saved game at ", game.Description);
        Assert.Contains(f.Log.Texts, t => t.StartsWith("MY SIZE SAVED : "));
        Assert.Contains(f.Log.Texts, t => t.StartsWith("last save game at time span is : "));
    }

    [Theory]
    [InlineData(5, 3, true)]   // the cloud reached further: locations and hard mode restored
    [InlineData(2, 3, false)]  // same last location, other hard-mode level: hard mode kept
    public void A_restore_opens_locations_and_takes_the_hard_mode_only_when_the_last_location_differs(int cloudLast, int cloudHard, bool adopted)
    {
        using var f = new PlayServicesFixture();
        var store = new Duskblade.Engine.Storage.MemorySettingsStore();
        var db = new Duskblade.Game.Locations.MyLocationDatabase(new Duskblade.Game.Core.GameServices(store));
        db.FillLocations();
        // Makes 2 the last location on the device, the value that the cloud's last location is
        // compared with.
        db.GetByID(2)!.current_upgrade = 1;
        f.Progress.Locations = db;
        f.PutCloud(Cloud(exp: 500, last: cloudLast, hard: cloudHard));
        f.Start();
        Assert.Equal(adopted ? cloudLast : 2, db.GetLastLocationID());
        Assert.Equal(adopted ? cloudHard : 1, db.GetCurrentHardMode());
        // The setting is stored only when the cloud's locations are adopted, so the key's presence
        // tells the two cases apart. The restore itself runs in both, since 500 exceeds 0.
        Assert.Equal(adopted, store.HasKey("FarmZone_0_current_upgrade"));
    }
}

/// <summary>The kept cloud object holds no subscriber that went with its scene.</summary>
public class PlayServicesListenerTests
{
    private sealed class Listener : Duskblade.Engine.Objects.Component
    {
        private readonly Duskblade.Game.Economy.CloudListener cloud = new();
        /// <summary>
        /// Passes the World along with the handler; the tests below rely on a later Subscribe
        /// dropping listeners that are gone.
        /// </summary>
        public void Listen() => cloud.Subscribe(World, OnLoaded);
        private void OnLoaded(SaveData save) { }
        protected internal override void OnDestroy() => cloud.Unsubscribe();
    }

    [Fact]
    public void Listeners_that_went_unwoken_or_subscribed_twice_are_not_kept_by_the_cloud_object()
    {
        using var f = new PlayServicesFixture();
        var services = f.Start();

        // Listening twice holds one subscription.
        var awake = f.World.CreateObject("awake").AddComponent<Listener>();
        awake.Listen();
        awake.Listen();
        Assert.Equal(1, services.ReceiverCount);

        // A listener on an object that was never shown has no OnDestroy to unsubscribe with.
        var hidden = f.World.CreateObject("hidden");
        // Deactivated before the component is added, so the listener never wakes.
        hidden.SetActive(false);
        var asleep = hidden.AddComponent<Listener>();
        asleep.Listen();
        Assert.Equal(2, services.ReceiverCount);
        f.World.DestroyImmediate(hidden);

        // The next subscription finds it gone and drops it; the awake one unsubscribes itself.
        f.World.CreateObject("next").AddComponent<Listener>().Listen();
        // Two are left, "awake" and "next"; had the destroyed one been kept, the count would be 3.
        Assert.Equal(2, services.ReceiverCount);
        f.World.DestroyImmediate(awake.Owner);
        Assert.Equal(1, services.ReceiverCount);
    }
}
