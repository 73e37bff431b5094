using Duskblade.Engine.Logging;
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Game.Levels;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Scenes.Locations;

/// <summary>
/// Plays a location by itself, beside the <see cref="AutoPlayer"/> that fights: while the fighter
/// has no enemy to go for, this walks the heroine along the navigation grid to whatever the
/// level waits for — the portal once it is open, else the place of the step that is running
/// (for a stealth door, the box behind it; for a talk or the kiss, the character or the spot).
/// It walks her on the fixed steps, after the fighter, and only takes the stick when the fighter
/// has let go of it. A talk it reads through like a player tapping the window, a phrase every
/// <see cref="pressSeconds"/> of real time (the game stands still meanwhile), and when the HUD
/// offers a talk with a character she has not yet spoken to, it presses the talk button.
/// When a death window is open it revives her as soon as a video is ready; when none is ready
/// within <see cref="reviveWaitSeconds"/> of real time it goes back to the main menu (to spend the
/// gold there before entering again), or restarts the location in a game without a menu,
/// answering the confirmation with yes.
/// In a fight she starts a buff from the HUD whenever one is ready and a video can be watched.
/// </summary>
public sealed class LocationAutoPlayer : Component
{
    public float repathSeconds = 0.3f;
    /// <summary>Real seconds between taps on the open dialogue window.</summary>
    public float pressSeconds = 0.25f;
    /// <summary>Real seconds a death window waits for a video before she restarts instead.</summary>
    public float reviveWaitSeconds = 3f;

    private AutoPlayer? fighter;
    private PlayerController? heroine;
    private LevelController? level;
    private NavigationSystem? navigation;
    private SceneObject? camera;
    private readonly NavPath path = new();
    private Vector3? goal;
    private float untilRepath;
    private float untilPress;
    private DialogWindowController? window;
    private float deathWindowSeconds;
    private readonly OfferTaker offerTaker = new();

    /// <summary>How she answered the end-of-location offers (<see cref="OfferTaker"/>) so far.</summary>
    public OfferTaker Offers => offerTaker;

    /// <summary>Taps on the dialogue window and the talk button so far.</summary>
    public int DialoguePresses { get; private set; }

    /// <summary>Where she is walking to, or null while she fights or waits.</summary>
    public Vector3? Goal => goal;

    protected override void Start()
    {
        fighter = GetComponent<AutoPlayer>();
        heroine = GetComponent<PlayerController>();
        level = World.FindWithTag(LevelController.LevelTag)?.GetComponent<LevelController>();
        navigation = World.GetOrAddSystem<NavigationSystem>();
        camera = World.FindWithTag("MainCamera");
        window = World.FindWithTag(DialogWindowController.ControllerTag)?.GetComponent<DialogWindowController>();
        // One line per location she finishes, so a long run shows where it is.
        startedAt = World.Time.GameSeconds;
        if (heroine != null) heroine.OnDeath += CountFall;
        level?.OnLevelComplited.AddListener(ReportFinished);
    }

    private double startedAt;
    private int falls;

    private void CountFall() => falls++;

    // The managed figure is taken after a full collection, so a long run shows what it holds, not
    // what the collector has yet to sweep.
    private void ReportFinished()
    {
        var scene = LocationScene.Of(World);
        if (scene == null) return;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Autoplay finished location {scene.Data.Level} (round {Duskblade.Game.Locations.MyLocationDatabase.Instance().GetCurrentHardMode()}): {World.Time.GameSeconds - startedAt:0} s of game time, {falls} falls, {GC.GetTotalMemory(true) / (1024 * 1024)} MB managed live"));
    }

    protected override void OnDestroy()
    {
        if (heroine != null) heroine.OnDeath -= CountFall;
    }

    /// <summary>Revivals she asked for, and restarts and returns to the menu she chose, in death windows.</summary>
    public int Revives { get; private set; }
    public int Restarts { get; private set; }
    public int MenuReturns { get; private set; }

    // Windows are answered every frame: a talk or a death window holds the game still, so no
    // fixed step may come while one is up.
    protected override void Update()
    {
        if (offerTaker.Answer(World)) return;
        if (DeathWindow()) return;
        if (Talk()) return;
        if (fighter?.Target != null && heroine is { isDeath: false }) UseReadyBuff();
    }

    // Walking is decided on the fixed steps, where she moves and where the fighter decides, so
    // the same seed walks her the same way at any frame rate.
    protected override void FixedUpdate()
    {
        if (HeldByWindow() || OpenOfferedTalk()) return;
        if (heroine == null || heroine.isDeath || (fighter != null && fighter.Target != null))
        {
            goal = null;
            return;
        }
        var next = CurrentGoal();
        if (next == null)
        {
            goal = null;
            return;
        }
        if (goal is not { } g || Vector3.DistanceSquared(g, next.Value) > 0.01f) untilRepath = 0f;
        goal = next;
        var here = heroine.Owner.Position;
        untilRepath -= World.Time.DeltaTime;
        if (untilRepath <= 0f)
        {
            untilRepath = repathSeconds;
            navigation!.CalculatePath(here, goal.Value, path);
        }
        var corner = goal.Value;
        // The path's first corner is where she stood when it was asked for (or the nearest cell's
        // middle, beside a wall): already passed, it would turn her back.
        var corners = path.Corners;
        for (int i = corners.Count > 1 ? 1 : 0; i < corners.Count; i++)
        {
            var c = corners[i];
            float dx = c.X - here.X, dz = c.Z - here.Z;
            if (dx * dx + dz * dz > 0.09f) { corner = c; break; }
        }
        var input = World.Input;
        input.AttackHeld = false;
        input.Stick = StickFor(MathUtil.Flat(corner - here));
    }

    /// <summary>An offer, a death window or a talk is up: the frame's answering has the stick.</summary>
    private bool HeldByWindow()
    {
        if (window is { IsDestroyed: false, IsTalking: true }) return true;
        var scene = LocationScene.Of(World);
        if (scene == null) return false;
        if (scene.Offer is { } offer && OfferTaker.AnyUp(offer)) return true;
        var windows = scene.DeathWindows;
        return windows != null && (windows.Heroine._windowDeath is { IsOpen: true } || windows.Friends._windowDeath is { IsOpen: true });
    }

    /// <summary>Buffs she started from the HUD's slots.</summary>
    public int BuffsUsed { get; private set; }

    private List<VesperUI_SpellSlot>? buffSlots;

    /// <summary>In a fight, presses the first HUD buff slot that can start, when a video is ready and none is on its way.</summary>
    private void UseReadyBuff()
    {
        var slots = buffSlots ??= HUD.Instance()?.Owner.GetComponentsInChildren<VesperUI_SpellSlot>();
        if (slots == null || slots.Exists(s => s.IsWaitingForVideo)) return;
        var ready = slots.Find(s => s.IsAssigned() && s.cooldownHandle is { IsOnCooldown: false });
        if (ready?.ads == null || !ready.ads.IsRewardedLoad(false)) return;
        ready.OnClickButton();
        BuffsUsed++;
    }

    /// <summary>Answers an open death window; true while one is open.</summary>
    private bool DeathWindow()
    {
        var windows = LocationScene.Of(World)?.DeathWindows;
        var open = windows == null ? null
            : windows.Heroine._windowDeath is { IsOpen: true } ? windows.Heroine
            : windows.Friends._windowDeath is { IsOpen: true } ? windows.Friends
            : null;
        if (open == null)
        {
            deathWindowSeconds = 0f;
            return false;
        }
        goal = null;
        World.Input.Stick = Vector2.Zero;
        World.Input.AttackHeld = false;
        if (open.IsWaitingForVideo || AnswersSceneChange()) return true;
        deathWindowSeconds += World.Time.UnscaledDeltaTime;
        if (open.buttonRespawn is { IsEnabled: true } revive)
        {
            revive.Press();
            Revives++;
        }
        else if (deathWindowSeconds >= reviveWaitSeconds)
        {
            bool toMenu = World.Scenes.Contains(UIManager.MainMenuScene);
            string name = toMenu ? "ButtonMenu" : "ButtonRestart";
            var button = open.GetComponentsInChildren<UIButton>(includeInactive: true).FirstOrDefault(b => b.Owner.Name == name);
            button?.Press();
            if (toMenu) MenuReturns++;
            else Restarts++;
            deathWindowSeconds = 0f;
        }
        return true;
    }

    /// <summary>Says yes to the restart or menu question, and waits while the scene changes; true meanwhile.</summary>
    private bool AnswersSceneChange()
    {
        var flow = LocationScene.Of(World)?.SceneFlow;
        if (flow == null) return false;
        if (flow.Travel.IsLoading || flow.Restart.loadScene is { IsLoading: true } || flow.ToMainMenu.loadScene is { IsLoading: true }) return true;
        if (!flow.Restart.IsAsking && !flow.ToMainMenu.IsAsking) return false;
        flow.Confirmation.Button("Ok").Press();
        return true;
    }

    /// <summary>Reads the talk under way; true while a talk holds her.</summary>
    private bool Talk()
    {
        if (window == null || window.IsDestroyed) return false;
        if (window.IsTalking)
        {
            goal = null;
            World.Input.Stick = Vector2.Zero;
            World.Input.AttackHeld = false;
            untilPress -= World.Time.UnscaledDeltaTime;
            if (window.IsOpen && untilPress <= 0f)
            {
                untilPress = pressSeconds;
                PressWindow();
            }
            return true;
        }
        untilPress = pressSeconds;
        return false;
    }

    /// <summary>Presses the HUD's talk button when it offers a character she has not yet spoken to; true when pressed.</summary>
    private bool OpenOfferedTalk()
    {
        if (window == null || window.IsDestroyed || window.IsTalking) return false;
        var talkButton = HUD.Instance()?.talkButton;
        var offered = window._npcController;
        if (talkButton is not { ActiveInHierarchy: true } || offered is not { IsDestroyed: false, TalksCompleted: 0 }) return false;
        var button = talkButton.GetComponent<UIButton>();
        if (button == null) return false;
        button.Press();
        DialoguePresses++;
        return true;
    }

    /// <summary>A tap on the window, through its press area as a pointer would; straight to the window without one.</summary>
    private void PressWindow()
    {
        DialoguePresses++;
        var area = window!._dialogWindow?.GetComponent<UIEventListener>();
        if (area != null) area.OnClick.Invoke();
        else window.OnDialogWindowPressed();
    }

    private Vector3? CurrentGoal()
    {
        if (level == null || level.IsDestroyed) return null;
        if (level.portal is { IsDestroyed: false } portal) return portal.Position;
        // A character waiting to tell her something comes before the level's next errand.
        if (NearestUntoldTalker() is { } talker) return talker;
        var step = level.current;
        if (step == null || step.IsDestroyed || !step.Owner.ActiveInHierarchy) return null;
        if (step is DoorStealthController door)
        {
            if (door.IsDone) return null;
            var frame = door.Owner.Parent ?? door.Owner;
            return frame.Position + frame.Forward * (LocationBuilder.StealthDoorReactDistance + 1f);
        }
        return step.Owner.Position;
    }

    private Vector3? NearestUntoldTalker()
    {
        var scene = LocationScene.Of(World);
        if (scene == null || heroine == null) return null;
        Vector3? best = null;
        float bestSq = float.PositiveInfinity;
        // Over the pairs, not .Values: the table's value view is an object made on first use.
        foreach (var pair in scene.Talkers)
        {
            var t = pair.Value;
            if (t.IsDestroyed || !t.isAutoTalk || !t.HandlesContacts || t._isDialogCompleted || !t.Owner.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(t.Owner.Position, heroine.Owner.Position);
            if (d < bestSq) { bestSq = d; best = t.Owner.Position; }
        }
        return best;
    }

    private Vector2 StickFor(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return Vector2.Zero;
        direction = Vector3.Normalize(direction);
        if (camera != null && !camera.IsDestroyed)
        {
            var heading = MathUtil.Flat(camera.Forward);
            if (heading.LengthSquared() > 1e-8f)
                direction = Vector3.Transform(direction, Quaternion.Inverse(MathUtil.LookRotation(heading, Vector3.UnitY)));
        }
        return new Vector2(direction.X, direction.Z);
    }
}
