using Duskblade.Engine.Storage;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>What a key can be bound to.</summary>
public enum KeyAction { MoveForward, MoveBack, MoveLeft, MoveRight, Attack, Potion }

public enum RebindResult
{
    Bound,
    /// <summary>Another action has that key; nothing changed.</summary>
    Conflict,
    /// <summary>The key belongs to the game (Esc, F11, Alt+Enter): nothing changed.</summary>
    Reserved,
    /// <summary>Not a key name the game knows: nothing changed.</summary>
    Unknown,
}

/// <summary>
/// The keyboard keys of the game's actions. Each action has one key the player can change and
/// may have fixed second keys (the arrows move, J and left Ctrl attack, E drinks a potion); Esc,
/// F11 and Enter belong to the game. Keys are stored by name ("Space", "W") under
/// "platform.keys.&lt;Action&gt;"; a stored name that is unknown or already taken reads as the
/// default. A rebinding that would give one key to two actions is refused.
/// </summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<KeyAction, string> Defaults = new Dictionary<KeyAction, string>
    {
        [KeyAction.MoveForward] = "W", [KeyAction.MoveBack] = "S", [KeyAction.MoveLeft] = "A", [KeyAction.MoveRight] = "D",
        [KeyAction.Attack] = "Space", [KeyAction.Potion] = "Q",
    };

    public static readonly IReadOnlyDictionary<KeyAction, string[]> Fixed = new Dictionary<KeyAction, string[]>
    {
        [KeyAction.MoveForward] = ["Up"], [KeyAction.MoveBack] = ["Down"], [KeyAction.MoveLeft] = ["Left"], [KeyAction.MoveRight] = ["Right"],
        [KeyAction.Attack] = ["J", "LeftControl"], [KeyAction.Potion] = ["E"],
    };

    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.Ordinal) { "Escape", "F11", "Enter", "LeftAlt", "RightAlt" };

    /// <summary>Names of the keys that can be bound: letters, digits, the space bar and the modifiers.</summary>
    public static readonly IReadOnlySet<string> KnownKeys = BuildKnownKeys();

    private readonly ISettingsStore store;
    private readonly Dictionary<KeyAction, string> keys = new();

    public KeyBindings(ISettingsStore store)
    {
        this.store = store;
        Load();
    }

    public static KeyBindings Instance() => GameServices.Current.Single(s => new KeyBindings(s.Store));

    public static string KeyOf(KeyAction action) => SaveKeys.Platform("keys." + action);

    /// <summary>Grows with every change, so the host reads the keys again.</summary>
    public int Version { get; private set; }

    public string this[KeyAction action] => keys[action];

    /// <summary>The action a key already does (its changeable or fixed key), or null.</summary>
    public KeyAction? ActionOf(string key)
    {
        foreach (var (action, k) in keys) if (k == key) return action;
        foreach (var (action, extra) in Fixed) if (extra.Contains(key)) return action;
        return null;
    }

    public RebindResult Rebind(KeyAction action, string key, out KeyAction? takenBy)
    {
        takenBy = null;
        if (Reserved.Contains(key)) return RebindResult.Reserved;
        if (!KnownKeys.Contains(key)) return RebindResult.Unknown;
        var owner = ActionOf(key);
        if (owner != null && owner != action)
        {
            takenBy = owner;
            return RebindResult.Conflict;
        }
        keys[action] = key;
        store.SetString(KeyOf(action), key);
        Version++;
        return RebindResult.Bound;
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        foreach (var (action, key) in Defaults)
        {
            keys[action] = key;
            store.SetString(KeyOf(action), key);
        }
        Version++;
    }

    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.MoveForward => "Move forward",
        KeyAction.MoveBack => "Move back",
        KeyAction.MoveLeft => "Move left",
        KeyAction.MoveRight => "Move right",
        KeyAction.Attack => "Attack",
        _ => "Drink a potion",
    };

    private void Load()
    {
        foreach (var (action, key) in Defaults) keys[action] = key;
        foreach (var action in Defaults.Keys)
        {
            string stored = store.GetString(KeyOf(action));
            if (stored.Length == 0 || stored == keys[action]) continue;
            if (Reserved.Contains(stored) || !KnownKeys.Contains(stored) || ActionOf(stored) is { } other && other != action) continue;
            keys[action] = stored;
        }
    }

    private static HashSet<string> BuildKnownKeys()
    {
        var set = new HashSet<string>(StringComparer.Ordinal)
        {
            "Space", "LeftShift", "RightShift", "LeftControl", "RightControl", "Tab", "Backspace",
            "Up", "Down", "Left", "Right", "Minus", "Equal", "Comma", "Period", "Slash", "Semicolon", "Apostrophe",
        };
        for (char c = 'A'; c <= 'Z'; c++) set.Add(c.ToString());
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var d in digits) set.Add(d);
        return set;
    }
}
