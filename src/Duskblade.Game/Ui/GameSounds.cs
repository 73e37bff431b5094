using Duskblade.Engine.Audio;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Enemies;
using Duskblade.Game.Levels;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>
/// The scene's sound effects that no single component plays itself: coins, potions, the level-up,
/// doors, the dialogue's typing, windows opening and closing, button clicks and blows landing on
/// zombies. It listens to the models and looks over the scene's windows, doors, typewriters,
/// buttons and enemies once a second for new ones, so objects spawned later are heard too.
/// Everything plays through the effects group.
/// </summary>
public sealed class GameSounds : Component
{
    public const string Coin = "coin", Potion = "potion", LevelUp = "level_up", Door = "door", Typing = "typing",
        WindowOpen = "window_open", WindowClose = "window_close", Click = SoundPref.ClickClip, Hit = "hit";

    /// <summary>Every clip this component plays.</summary>
    public static readonly string[] Clips = [Coin, Potion, LevelUp, Door, Typing, WindowOpen, WindowClose, Click, Hit];

    private const float RescanSeconds = 1f;
    private const int CharactersPerTick = 2;

    private AudioSource? source;
    private AudioLibrary? library;
    private CoinsGoldManager? coins;
    private PotionsManager? potions;
    private ExperienceManager? experience;
    private long lastCoins;
    private float rescanLeft;
    // The lists and tables below start with room for a location's windows, doors, buttons and
    // enemies, so a window or a zombie that turns up in play does not grow them.
    private readonly List<(UIWindow Window, bool Open)> windows = new(128);
    private readonly List<(DoorController Door, bool Open)> doors = new(32);
    private readonly List<(UILabel Label, int Shown)> typed = new(32);
    private readonly HashSet<UIButton> buttons = new(256);
    // The life of each enemy listened to: a pooled zombie back for a new life lost its listeners with the old one.
    private readonly Dictionary<EnemyContext, int> enemies = new(64);
    private readonly List<EnemyContext> goneEnemies = new(64);
    private readonly Action onHit;

    public GameSounds() => onHit = OnHit;
    private readonly List<UIWindow> foundWindows = new(128);
    private readonly List<DoorController> foundDoors = new(32);
    private readonly List<TypewriterEffect> foundTypewriters = new(32);
    private readonly List<UIButton> foundButtons = new(256);

    private bool HasWindow(UIWindow w)
    {
        foreach (var x in windows) if (x.Window == w) return true;
        return false;
    }

    private bool HasDoor(DoorController d)
    {
        foreach (var x in doors) if (x.Door == d) return true;
        return false;
    }

    private bool HasTyped(UILabel label)
    {
        foreach (var x in typed) if (x.Label == label) return true;
        return false;
    }

    /// <summary>How many times each clip was asked for; for tests and the automatic player's checks.</summary>
    public Dictionary<string, int> Played { get; } = new(StringComparer.Ordinal);

    protected override void Start()
    {
        source = GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputGroup = AudioMixer.Effects;
        library = World.GetOrAddSystem<AudioSystem>().Library;
        // Every clip's count and library entry exist from the start: the first coin or blow of
        // the fight then adds nothing to either table.
        foreach (var clip in Clips)
        {
            Played.TryAdd(clip, 0);
            library.Get(clip);
        }
        experience = ExperienceManager.GetInstance();
        experience.OnLevelUp += OnLevelUp;
        Rescan();
    }

    protected override void OnDestroy()
    {
        if (experience != null) experience.OnLevelUp -= OnLevelUp;
        if (coins != null) coins.OnCoinsGoldChanged -= OnCoins;
        if (potions != null) potions.OnPotionsUsed -= OnPotion;
    }

    private void OnLevelUp() => Play(LevelUp);
    private void OnPotion() => Play(Potion);
    private void OnClick() => Play(Click);
    private void OnHit() => Play(Hit, 0.8f);

    private void OnCoins()
    {
        long now = coins?.GetCoins() ?? 0;
        if (now > lastCoins) Play(Coin, 0.7f);
        lastCoins = now;
    }

    public void Play(string clip, float volume = 1f)
    {
        if (source == null || library == null) return;
        Played[clip] = Played.GetValueOrDefault(clip) + 1;
        source.PlayOneShot(library.Get(clip), volume);
    }

    protected override void Update()
    {
        rescanLeft -= World.Time.UnscaledDeltaTime;
        if (rescanLeft <= 0f) Rescan();
        for (int i = 0; i < windows.Count; i++)
        {
            var (w, was) = windows[i];
            if (w.IsDestroyed || w.IsOpen == was) continue;
            windows[i] = (w, w.IsOpen);
            Play(w.IsOpen ? WindowOpen : WindowClose, 0.6f);
        }
        for (int i = 0; i < doors.Count; i++)
        {
            var (d, was) = doors[i];
            if (d.IsDestroyed || d.open == was) continue;
            doors[i] = (d, d.open);
            Play(Door);
        }
        for (int i = 0; i < typed.Count; i++)
        {
            var (label, shown) = typed[i];
            int now = label.IsDestroyed ? shown : label.VisibleCharacters;
            if (now < shown) typed[i] = (label, now);
            else if (now >= shown + CharactersPerTick && now < label.Text.Length)
            {
                typed[i] = (label, now);
                Play(Typing, 0.35f);
            }
        }
    }

    private void Rescan()
    {
        rescanLeft = RescanSeconds;
        if (coins == null && World.FindObjectOfType<CoinsGoldManager>() is { } c)
        {
            coins = c;
            lastCoins = c.GetCoins();
            c.OnCoinsGoldChanged += OnCoins;
        }
        if (potions == null && World.FindObjectOfType<PotionsManager>() is { } p)
        {
            potions = p;
            p.OnPotionsUsed += OnPotion;
        }
        // Found into kept lists and matched by loops: the scan runs every second of play.
        windows.RemoveAll(static x => x.Window.IsDestroyed);
        World.FindObjectsOfType(foundWindows, includeInactive: true);
        foreach (var w in foundWindows)
            if (!HasWindow(w)) windows.Add((w, w.IsOpen));
        doors.RemoveAll(static x => x.Door.IsDestroyed);
        World.FindObjectsOfType(foundDoors, includeInactive: true);
        foreach (var d in foundDoors)
            if (!HasDoor(d)) doors.Add((d, d.open));
        typed.RemoveAll(static x => x.Label.IsDestroyed);
        World.FindObjectsOfType(foundTypewriters, includeInactive: true);
        foreach (var t in foundTypewriters)
            if (t.GetComponent<UILabel>() is { } label && !HasTyped(label)) typed.Add((label, label.VisibleCharacters));
        buttons.RemoveWhere(static b => b.IsDestroyed);
        World.FindObjectsOfType(foundButtons, includeInactive: true);
        foreach (var b in foundButtons)
        {
            // The settings window clicks through its own sound preferences.
            if (buttons.Contains(b) || b.GetComponentInParent<SoundPref>(includeInactive: true) != null || !buttons.Add(b)) continue;
            b.OnClick.AddListener(OnClick);
        }
        foundWindows.Clear();
        foundDoors.Clear();
        foundTypewriters.Clear();
        foundButtons.Clear();
        goneEnemies.Clear();
        foreach (var (e, _) in enemies)
            if (e.IsDestroyed) goneEnemies.Add(e);
        foreach (var e in goneEnemies) enemies.Remove(e);
        foreach (var e in EnemyShared.Of(World).enemies)
        {
            if (enemies.TryGetValue(e, out int life) && life == e.Owner.Life) continue;
            enemies[e] = e.Owner.Life;
            e.OnHitTaken.AddListener(onHit);
        }
    }
}
