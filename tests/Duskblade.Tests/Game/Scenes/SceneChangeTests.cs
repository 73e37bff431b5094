/*
 * Checks that progress reaches the local store and the cloud copy when the player travels,
 * restarts, quits or leaves the window. Running starts the game with a folder in place of the
 * cloud, loads location 1 and lets a second pass, so its tests begin in a started scene. They act
 * through the game's own entry points, step the world so that pending writes can finish, and
 * compare live values with the store and the copy on disk. The last test leaves Running out
 * because it needs a scene that has not yet stepped a frame.
 */
using Duskblade.Engine.Logging;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Levels;
using Duskblade.Game.Platform;
using Duskblade.Game.Player;
using Duskblade.Game.Scenes;
using Duskblade.Game.Scenes.Locations;
using Duskblade.Game.Services;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Scenes;

/// <summary>Scene changes and the application's focus and quit, against the game's own locations and cloud folder.</summary>
public class SceneChangeTests
{
    private sealed class Running : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("duskblade-scenechange-").FullName;
        public readonly FolderCloudSave Cloud;
        /// <summary>
        /// Field initialisers run before the constructor body, so the capture also holds the lines
        /// logged during startup. The full name is needed because this field, itself called Log,
        /// hides the class.
        /// </summary>
        public readonly LogCapture Log = Duskblade.Engine.Logging.Log.Capture();

        public Running()
        {
            var world = Game.World;
            GameStartup.LoadCatalogues(world);
            LocationBuilder.RegisterAll(world);
            // The cloud is added before the service objects and the scene are created. It writes
            // below the temporary folder and answers without delay, so short waits are enough in
            // the tests.
            Cloud = world.AddSystem(new FolderCloudSave(Path.Combine(Folder, "cloud"), world.Time.Clock) { AnswerDelaySeconds = 0f });
            GameStartup.CreateServiceObjects(world);
            Assert.True(SceneChange.Load(world, "1"));
            world.StepSeconds(1f); // signed in, the empty cloud copy read
        }

        /// <summary>
        /// Counts one exact log line since startup, so the total grows over a test and depends on
        /// that wording.
        /// </summary>
        public int CloudWrites => Log.Texts.Count(t => t == "I RUN SAVED");

        /// <summary>
        /// Reads the file that was written, not the objects in memory. A packed save is unwrapped
        /// first and a bare one is deserialised as it is. With no write made yet there is no file
        /// and the read throws.
        /// </summary>
        public SaveData CloudCopy()
        {
            var file = File.ReadAllBytes(Path.Combine(Cloud.Folder, "save.txt"));
            if (SavedGameFile.IsPacked(file))
            {
                Assert.True(SavedGameFile.TryUnpack(file, "save.txt", DateTime.Now, out _, out var blob, out var problem), problem);
                file = blob.ToArray();
            }
            return (SaveData)HelpSerialize.ByteArrayToObject(file)!;
        }

        /// <summary>
        /// Looked up on each use, because a scene change or restart replaces the heroine and a
        /// stored reference would point at the old one.
        /// </summary>
        public PlayerController Heroine => Game.World.FindWithTag("Player")!.GetComponent<PlayerController>()!;

        /// <summary>
        /// The folder goes last, after the game that writes into it has been disposed.
        /// </summary>
        public void Dispose()
        {
            Log.Dispose();
            Game.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    [Fact]
    public void Travelling_through_the_portal_and_restarting_after_a_fall_each_write_the_cloud_copy()
    {
        using var r = new Running();
        var world = r.Game.World;
        Assert.Equal(0, r.CloudWrites);

        var level = LocationScene.Of(world)!.Level;
        // Must come before the next line, which reads the portal it sets up.
        level.InitPortal();
        level.portal!.GetComponent<PortalController>()!.LoadNextLocation();
        world.StepSeconds(1f);
        Assert.Equal("2", world.ActiveSceneName);
        Assert.Equal(1, r.CloudWrites);
        // She now stands in location 2, but the copy records 1, the location she has just left.
        Assert.Equal(1, r.CloudCopy().lastLocatinID);

        // Her fall opens the death window; its restart plays the location again.
        r.Heroine.ApplayDamage(1_000_000);
        world.StepSeconds(1f);
        LevelExit.Restart(world);
        world.StepSeconds(1f);
        // The count is cumulative: one write from the portal and one from the restart.
        Assert.Equal(2, r.CloudWrites);
        Assert.Contains("Restarting location 2", r.Log.Texts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_game_or_leaving_its_window_stores_what_was_earned_and_the_cloud_copy_carries_it(bool quit)
    {
        using var r = new Running();
        var world = r.Game.World;
        var ui = world.FindWithTag(UIManager.UiRootTag)!;
        var coins = ui.GetComponent<CoinsGoldManager>()!;
        long coinsBefore = coins.GetCoins();
        coins.PlusCoinsMobs(50); // enemy gold waits for the next save
        ui.GetComponent<PotionsManager>()!.MinusOnePotion();
        ExperienceManager.GetInstance().AddExperience(40);
        r.Heroine.ApplayDamage(100);
        // The live values are read before the game closes. The check that the stored experience
        // still differs is what gives the later comparison meaning: equality then can come only
        // from a save.
        int health = r.Heroine.health, experience = ExperienceManager.GetInstance().experience;
        Assert.True(coins.GetCoins() > coinsBefore);
        Assert.NotEqual(experience, r.Game.Store.GetInt(SaveKeys.Experience));

        // Both ways out must leave the same result, so the checks below are shared.
        if (quit) ApplicationEvents.Quit(world);
        else ApplicationEvents.Focus(world, focused: false);
        world.StepSeconds(1f);

        var store = r.Game.Store;
        Assert.Equal((coins.GetCoins(), 4, health, experience),
            (SavedState.ReadCoins(store), store.GetInt(SaveKeys.Potions), store.GetInt(SaveKeys.Health), store.GetInt(SaveKeys.Experience)));
        var copy = r.CloudCopy();
        // Health is compared in the store above but not in the cloud copy. The 4 is the number of
        // potions left after one was used.
        Assert.Equal((coins.GetCoins(), 4, experience), (copy.coins, copy.potions, copy.exp));
    }

    [Fact]
    public void Closing_before_the_scene_has_started_stores_nothing_over_the_player_s_progress()
    {
        using var game = new GameFixture();
        var world = game.World;
        // The values are planted before the scene is built, and they are unlike what a fresh start
        // would give, so an early save would visibly overwrite them.
        game.Store.SetInt(SaveKeys.Experience, 777);
        SavedState.WriteCoins(game.Store, 999);
        GameStartup.LoadCatalogues(world);
        LocationBuilder.RegisterAll(world);
        Assert.True(SceneChange.Load(world, "1")); // built, no frame stepped yet

        ApplicationEvents.Quit(world);

        Assert.Equal(777, game.Store.GetInt(SaveKeys.Experience));
        Assert.Equal(999, SavedState.ReadCoins(game.Store));
        // Health was not planted, so the missing key shows that the quit wrote no health at all,
        // not even a default.
        Assert.False(game.Store.HasKey(SaveKeys.Health));
    }
}
