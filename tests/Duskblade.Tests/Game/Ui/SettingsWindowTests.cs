/*
 * Drives the settings window by pressing its buttons and feeding key names to the world's input,
 * then compares the captions with KeyBindings, DesktopSettings and the store. Open builds the
 * window in a fixture's world, and the small helpers find widgets by object name. The settings
 * objects come from static Instance() calls, so they are asked for again once a second GameFixture
 * stands on the same store, which plays the part of a restart.
 */
using Duskblade.Engine.Storage;
using Duskblade.Engine.Ui;
using Duskblade.Game.Platform;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class SettingsWindowTests
{
    /// <summary>
    /// The window is built visible under a new UiRoot and gets one frame before it is handed out,
    /// so a test starts from a window that has already been updated.
    /// </summary>
    private static SettingsWindow Open(GameFixture game)
    {
        var root = game.World.CreateObject("UI Root");
        root.AddComponent<UiRoot>();
        var settings = SettingsWindowBuilder.Build(root, startHidden: false);
        game.World.StepFrames(1);
        return settings;
    }

    /// <summary>
    /// The key name must be set before the step, because the frame that follows is the one meant to
    /// see it.
    /// </summary>
    private static void PressKey(GameFixture game, string key)
    {
        game.World.Input.KeyPressed = key;
        game.World.StepFrames(1);
    }

    /// <summary>
    /// The search goes by object name at any depth, so renaming an object in the builder breaks
    /// these tests with a null reference instead of a failed assertion.
    /// </summary>
    private static UIButton Button(SettingsWindow w, string name) => w.Built.Object.FindDeep(name)!.GetComponent<UIButton>()!;
    private static string Caption(SettingsWindow w, string name) => w.Built.Object.FindDeep(name)!.GetComponentInChildren<UILabel>()!.Text;

    /// <summary>
    /// The last column is the key the action must hold afterwards: the new key when it is bound,
    /// otherwise the default. Attack offered W therefore stays on Space.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Attack, "K", RebindResult.Bound, "K")]
    [InlineData(KeyAction.Attack, "W", RebindResult.Conflict, "Space")]       // Move forward has it
    [InlineData(KeyAction.Potion, "Up", RebindResult.Conflict, "Q")]          // a fixed key of Move forward
    [InlineData(KeyAction.Potion, "E", RebindResult.Bound, "E")]              // its own second key
    [InlineData(KeyAction.MoveLeft, "F11", RebindResult.Reserved, "A")]
    [InlineData(KeyAction.MoveLeft, "Kp7", RebindResult.Unknown, "A")]
    public void Rebinding_refuses_a_key_another_action_has_and_stores_the_rest(KeyAction action, string key, RebindResult result, string after)
    {
        var store = new MemorySettingsStore();
        using (var game = new GameFixture(store))
        {
            var w = Open(game);
            Button(w, "Button Key " + action).Press();
            // The press gets a frame of its own, so the button is already waiting when the key
            // arrives.
            game.World.StepFrames(1);
            Assert.Equal("...", Caption(w, "Button Key " + action));
            Assert.Equal(action, w.Screen.waitingFor);

            game.World.Input.KeyPressed = key;
            game.World.StepFrames(1);

            // A refused key ends the wait just as an accepted one does; the player has to press
            // the button again for another try.
            Assert.Null(w.Screen.waitingFor);
            Assert.Equal(after, KeyBindings.Instance()[action]);
            Assert.Equal(after, Caption(w, "Button Key " + action));
            string note = w.Built.Object.FindDeep("Label Note")!.GetComponent<UILabel>()!.Text;
            // The refusals share one ending of the note, so this check tells Bound from the other
            // results but not those from each other.
            Assert.Equal(result != RebindResult.Bound, note.EndsWith("not changed", StringComparison.Ordinal));
        }
        // The first game is disposed by now and only the store is carried over, so the key must
        // have been written there to be seen here.
        using (var next = new GameFixture(store))
        {
            // What a new start reads back from the store.
            Assert.Equal(after, KeyBindings.Instance()[action]);
            // No two actions may share a key, whichever row ran, so the list of all bindings must
            // be free of duplicates.
            var keys = Enum.GetValues<KeyAction>().Select(a => KeyBindings.Instance()[a]).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
        }
    }

    [Fact]
    public void Escape_keeps_the_key_and_default_keys_puts_every_action_back()
    {
        using var game = new GameFixture();
        var w = Open(game);
        Button(w, "Button Key Attack").Press();
        PressKey(game, "Escape");
        Assert.Equal("Space", KeyBindings.Instance()[KeyAction.Attack]);

        // The key is rebound directly, without the window, to give the default button something to
        // undo.
        KeyBindings.Instance().Rebind(KeyAction.Attack, "K", out _);
        w.Built.Button("Keys").Press();
        Assert.Equal("Space", KeyBindings.Instance()[KeyAction.Attack]);
        // No frame runs between the press and this check, so the press itself has to refresh the
        // caption.
        Assert.Equal("Space", Caption(w, "Button Key Attack"));
    }

    [Theory]
    [InlineData("W")]          // taken by another action
    [InlineData("Escape")]     // reserved
    [InlineData("NotAKey")]
    [InlineData("")]
    public void A_bad_stored_key_reads_as_the_default(string stored)
    {
        using var game = new GameFixture();
        // Writing straight to the store goes past the checks in Rebind, so the bad key has to be
        // turned down when the binding is read.
        game.Store.SetString(KeyBindings.KeyOf(KeyAction.Attack), stored);
        Assert.Equal("Space", KeyBindings.Instance()[KeyAction.Attack]);
    }

    [Fact]
    public void The_display_and_mouse_buttons_change_and_store_their_settings()
    {
        var store = new MemorySettingsStore();
        using (var game = new GameFixture(store))
        {
            var w = Open(game);
            Assert.Equal("Off", Caption(w, "Button Fullscreen"));
            Assert.Equal("1280 x 720", Caption(w, "Button WindowSize"));
            Assert.Equal("On", Caption(w, "Button VSync"));
            Assert.Equal("60 fps", Caption(w, "Button FrameCap"));
            Assert.Equal("Off", Caption(w, "Button Antialiasing"));
            // Version only has to grow; the test does not tie it to a number of changes.
            int version = DesktopSettings.Instance().Version;

            // One press moves each setting a single step: 1280 x 720 becomes 1600 x 900, 60 fps
            // becomes 30, and the on/off settings flip.
            Button(w, "Button Fullscreen").Press();
            Button(w, "Button WindowSize").Press();
            Button(w, "Button VSync").Press();
            Button(w, "Button FrameCap").Press();
            Button(w, "Button Invert").Press();
            Button(w, "Button Antialiasing").Press();
            // The slider runs in its own units, and its value 1 must come back from the store as
            // MaxSensitivity.
            w.Built.Object.FindDeep("Slider Sensitivity")!.GetComponent<UISlider>()!.Value = 1f;

            Assert.Equal("On", Caption(w, "Button Fullscreen"));
            Assert.Equal("1600 x 900", Caption(w, "Button WindowSize"));
            Assert.Equal("30 fps", Caption(w, "Button FrameCap"));
            Assert.Equal("On (next start)", Caption(w, "Button Antialiasing"));
            Assert.True(DesktopSettings.Instance().Version > version);
        }
        using (var next = new GameFixture(store))
        {
            var s = DesktopSettings.Instance();
            Assert.True(s.Fullscreen);
            Assert.Equal((1600, 900), s.WindowSize);
            Assert.False(s.VSync);
            Assert.Equal(30, s.FrameCap);
            Assert.True(s.InvertCamera);
            Assert.True(s.Antialiasing);
            Assert.Equal(DesktopSettings.MaxSensitivity, s.MouseSensitivity);
        }
    }

    [Fact]
    public void Stored_display_values_out_of_range_read_as_their_defaults()
    {
        using var game = new GameFixture();
        game.Store.SetInt(DesktopSettings.WindowSizeKey, 99);
        game.Store.SetInt(DesktopSettings.FrameCapKey, 7);
        game.Store.SetInt(DesktopSettings.AntialiasingKey, 5);
        // NaN needs a case of its own: every ordered comparison with it is false, so a plain range
        // test written with < and > can let it through.
        game.Store.SetFloat(DesktopSettings.MouseSensitivityKey, float.NaN);
        var s = DesktopSettings.Instance();
        Assert.Equal((1280, 720), s.WindowSize);
        Assert.Equal(60, s.FrameCap);
        Assert.Equal(1f, s.MouseSensitivity);
        // Nothing was stored for VSync, so this reads the default next to the rejected values.
        Assert.True(s.VSync);
        Assert.False(s.Antialiasing);
    }

    [Fact]
    public void Closing_the_window_while_a_key_button_waits_gives_the_keys_back_to_the_game()
    {
        using var game = new GameFixture();
        var w = Open(game);
        Button(w, "Button Key Attack").Press();
        w.Built.Button("Close").Press();
        // K comes a frame after closing, so the window has had its chance to drop the wait; were
        // it still waiting, K would become the attack key.
        game.World.StepFrames(1);
        PressKey(game, "K");
        Assert.Null(w.Screen.waitingFor);
        Assert.Equal("Space", KeyBindings.Instance()[KeyAction.Attack]);
    }
}
