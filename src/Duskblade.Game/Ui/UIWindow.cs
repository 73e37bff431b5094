using System.Collections;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// A window of the game: shows and hides its content at once or with an alpha fade of the
/// panel on its own object (fades run on game time), keeps track of the window holding the
/// focus and brings it to the front. Windows are found by <see cref="WindowId"/> through the
/// static operations, which take the world the windows live in.
/// </summary>
public class UIWindow : Component
{
    public enum FadeMethods { None = 0, In = 1, Out = 2 }

    /// <summary>A stoppable wrapper around one fade routine, started at once on its component.</summary>
    public sealed class UISequence
    {
        public bool stop;
        public readonly IEnumerator enumerator;
        public readonly Component behaviour;
        public readonly TimedSequence runHandle;

        public UISequence(IEnumerator enumerator, Component behaviour)
        {
            this.enumerator = enumerator;
            this.behaviour = behaviour;
            runHandle = behaviour.StartSequence(Run());
        }

        private IEnumerator Run()
        {
            while (!stop && enumerator.MoveNext())
                yield return enumerator.Current;
        }

        public void Stop() => stop = true;
    }

    // Scene settings.
    public int WindowId;
    public SceneObject? contentHolder;
    public bool startHidden = true;
    public bool fading = true;
    public float fadeDuration = 0.5f;
    public bool isDepth100;

    public event Action? onShowBegin;
    public event Action? onShowComplete;
    public event Action? onHideBegin;
    public event Action? onHideComplete;

    // Running state.
    public bool isFocused;
    public bool mShowWindow;
    public UIPanel? panel;
    public bool HookedEvents;
    public float HookEventsDelay = 1.0f;
    public FadeMethods animationCurrentMethod = FadeMethods.None;
    public UISequence? mFadeSequence;

    private readonly List<UiWidget> hookedWidgets = new();
    private bool requestedBeforeStart;
    private bool idSettled;
    private bool begun;

    public bool IsVisible => panel == null || panel.Alpha != 0f;
    public bool IsOpen => mShowWindow;

    // ================================================================ registry (per world)

    public static List<UIWindow> GetWindows(World world) => world.FindObjectsOfType<UIWindow>(includeInactive: true);

    public static UIWindow? GetWindow(World world, int id)
    {
        foreach (var w in GetWindows(world))
            if (w.WindowId == id) return w;
        return null;
    }

    public static void FocusWindow(World world, int id) => GetWindow(world, id)?.Focus();

    public static int NextUnusedID(World world)
    {
        var list = GetWindows(world);
        if (list.Count == 0) return 0;
        list.Sort(SortByWindowID);
        return list[^1].WindowId + 1;
    }

    public static int SortByWindowID(UIWindow a, UIWindow b) => a.WindowId.CompareTo(b.WindowId);

    /// <summary>The id of the focused window, -1 when none has been focused.</summary>
    public static int GetFocusedWindow(World world) => world.GetOrAddSystem<WindowFocus>().mFucusedWindow;

    public static void SetFocusedWindow(World world, int id) => world.GetOrAddSystem<WindowFocus>().mFucusedWindow = id;

    public static void OnFocusedWindow(World world, int id)
    {
        var focus = world.GetOrAddSystem<WindowFocus>();
        if (focus.mFucusedWindow >= 0)
        {
            var old = GetWindow(world, focus.mFucusedWindow);
            if (old != null) old.isFocused = false;
        }
        focus.mFucusedWindow = id;
    }

    /// <summary>The focus shared by the windows of one world.</summary>
    public sealed class WindowFocus : WorldSystem
    {
        public int mFucusedWindow = -1;
    }

    // ================================================================ lifecycle

    protected override void Awake()
    {
        panel = GetComponent<UIPanel>();
        // Only windows created before this one count: in a build batch the later windows of the
        // batch already exist, and one of them sharing the id must not renumber this one.
        var others = GetWindows(World);
        others.Remove(this);
        foreach (var w in others)
            if (w.idSettled && w.WindowId == WindowId) WindowId = NextUnusedID(World);
        idSettled = true;
    }

    protected override void Start()
    {
        panel = GetComponent<UIPanel>();
        contentHolder ??= Owner;
        begun = true;
        // A show or hide asked for before the window's first frame stands; the starting state
        // would otherwise undo it.
        if (requestedBeforeStart) return;
        if (startHidden)
        {
            if (panel != null) panel.Alpha = 0f;
            contentHolder.SetActive(false);
            mShowWindow = false;
        }
        else
        {
            if (panel != null) panel.Alpha = 1f;
            contentHolder.SetActive(true);
            mShowWindow = true;
        }
    }

    protected override void Update()
    {
        if (!HookedEvents && World.Time.Time >= HookEventsDelay) HookFocusEvents(true);
    }

    protected override void OnDestroy() => HookFocusEvents(false);

    /// <summary>Attaches (or removes) the focus handler on every touchable widget of the panel.</summary>
    public void HookFocusEvents(bool hook)
    {
        if (hook)
        {
            if (panel != null)
                foreach (var w in panel.GetWidgets())
                    if (w.RaycastTarget)
                    {
                        w.AddPressListener(OnWidgetPress);
                        hookedWidgets.Add(w);
                    }
            HookedEvents = true;
        }
        else
        {
            foreach (var w in hookedWidgets) w.RemovePressListener(OnWidgetPress);
            hookedWidgets.Clear();
            HookedEvents = false;
        }
    }

    public void OnWidgetPress(SceneObject obj, bool pressed)
    {
        if (pressed) Focus();
    }

    // ================================================================ show and hide

    public void Show() => Show(false);
    public void ShowAlternative() => Show(false);
    public void Hide() => Hide(false);
    public void HideAlternative() => Hide(false);

    public void Toggle()
    {
        if (mShowWindow) Hide(false);
        else Show(false);
    }

    public void Show(bool instant)
    {
        if (isDepth100 && panel != null) panel.Depth = 100;
        if (!IsActiveAndEnabled) return;
        if (mShowWindow)
        {
            Focus();
            return;
        }
        if (!begun) requestedBeforeStart = true;
        var content = contentHolder ?? Owner;
        if (instant || !fading)
        {
            if (panel != null) panel.Alpha = 1f;
            content.SetActive(true);
            onShowComplete?.Invoke();
        }
        else
        {
            FadeIn(fadeDuration);
            onShowBegin?.Invoke();
        }
        Focus();
        mShowWindow = true;
    }

    public void Hide(bool instant)
    {
        if (!IsActiveAndEnabled || !mShowWindow) return;
        if (!begun) requestedBeforeStart = true;
        var content = contentHolder ?? Owner;
        if (instant || !fading)
        {
            if (panel != null) panel.Alpha = 0f;
            content.SetActive(false);
            onHideComplete?.Invoke();
        }
        else
        {
            FadeOut(fadeDuration);
            onHideBegin?.Invoke();
        }
        mShowWindow = false;
    }

    public void Focus()
    {
        if (isFocused) return;
        isFocused = true;
        OnFocusedWindow(World, WindowId);
        isFocused = true; // the hand-over above clears the previous holder, which may share our id
        UiSystem.For(World).BringToFront(Owner);
    }

    // ================================================================ fades

    public void FadeIn(float duration)
    {
        var content = contentHolder ?? Owner;
        if (!content.ActiveSelf) content.SetActive(true);
        if (animationCurrentMethod == FadeMethods.In) return;
        StopFade();
        mFadeSequence = new UISequence(FadeAnimation(FadeMethods.In, duration), this);
    }

    public void FadeOut(float duration)
    {
        var content = contentHolder ?? Owner;
        if (!content.ActiveSelf || animationCurrentMethod == FadeMethods.Out) return;
        StopFade();
        mFadeSequence = new UISequence(FadeAnimation(FadeMethods.Out, duration), this);
    }

    private void StopFade()
    {
        if (mFadeSequence == null) return;
        mFadeSequence.Stop();
        mFadeSequence = null;
        // A stopped fade no longer runs, so it must not pass for the running one: a fade-out that
        // ends at once (alpha already 0) would otherwise leave "In" behind and every later
        // show would wait on a fade-in that is gone.
        animationCurrentMethod = FadeMethods.None;
    }

    private IEnumerator FadeAnimation(FadeMethods method, float D)
    {
        if (panel == null) yield break;
        float a = panel.Alpha;
        if ((method == FadeMethods.In && a == 1f) || (method == FadeMethods.Out && a == 0f)) yield break;
        animationCurrentMethod = method;
        float a0 = a;
        double t0 = World.Time.GameSeconds;
        switch (method)
        {
            case FadeMethods.In:
            {
                double L = D - D * a0;
                double s = t0 - D * a0;
                for (double t = t0; t < s + L; t = World.Time.GameSeconds)
                {
                    panel.Alpha = (float)((t - s) / D);
                    yield return null;
                }
                panel.Alpha = 1f;
                onShowComplete?.Invoke();
                animationCurrentMethod = FadeMethods.None;
                break;
            }
            case FadeMethods.Out:
            {
                double L = D * a0;
                double s = t0 - (D - D * a0);
                for (double t = t0; t < s + L; t = World.Time.GameSeconds)
                {
                    panel.Alpha = (float)((s + D - t) / D);
                    yield return null;
                }
                panel.Alpha = 0f;
                onHideComplete?.Invoke();
                (contentHolder ?? Owner).SetActive(false);
                animationCurrentMethod = FadeMethods.None;
                break;
            }
            default:
                animationCurrentMethod = FadeMethods.None;
                break;
        }
    }
}
