using System.Globalization;
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>
/// The sponsored break the desktop ad stand-in shows in place of a video: a full-window panel in
/// front of everything with a countdown on real time (it runs while game time stands still) and
/// a close button. A rewarded break may be closed at any moment (before the end it pays
/// nothing); an interstitial's button only works once the countdown is over. It lives on a kept
/// object of its own, so it outlasts scene loads. The automatic player closes it when the
/// countdown is over.
/// </summary>
public sealed class SponsoredBreakOverlay : Component
{
    public const string ObjectName = "Sponsored Break";
    public const int PanelDepth = 1000;

    public SponsoredBreakAds? ads;
    public SceneObject? content;
    public UILabel? countdownLabel;
    public UISprite? progress;
    public UIButton? closeButton;
    public UILabel? closeLabel;

    private bool rewarded;
    private float duration;
    private float elapsed;

    public bool IsShowing => content != null && content.ActiveSelf;
    public bool IsRewarded => rewarded;

    /// <summary>Real seconds left of the countdown (0 once it is over).</summary>
    public float SecondsLeft => MathF.Max(0f, duration - elapsed);

    public bool CountdownOver => elapsed >= duration;

    public void Begin(bool rewarded, float seconds)
    {
        this.rewarded = rewarded;
        duration = MathF.Max(0f, seconds);
        elapsed = 0f;
        content?.SetActive(true);
        UiSystem.For(World).BringToFront(Owner);
        Refresh();
    }

    public void End() => content?.SetActive(false);

    /// <summary>The close button: watched when the countdown is over, else closed early.</summary>
    public void OnClickClose()
    {
        if (!IsShowing) return;
        if (!rewarded && !CountdownOver) return;
        ads?.Close(finished: CountdownOver);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        elapsed += World.Time.UnscaledDeltaTime;
        Refresh();
        // The automatic player watches every break to its end.
        if (CountdownOver && GameServices.Current.Autoplay) closeButton?.Press();
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(SecondsLeft);
        if (countdownLabel != null)
            countdownLabel.Text = CountdownOver
                ? "Thank you for watching. You may close the break now."
                : string.Create(CultureInfo.InvariantCulture, $"The game goes on in {left} s");
        if (progress != null) progress.FillAmount = duration <= 0f ? 1f : MathUtil.Clamp01(elapsed / duration);
        if (closeButton != null) closeButton.IsEnabled = rewarded || CountdownOver;
        if (closeLabel != null) closeLabel.Text = CountdownOver ? "Close" : rewarded ? "Skip (no reward)" : "Wait…";
    }

    /// <summary>Builds the overlay, hidden, on a kept object with its own UI root.</summary>
    public static SponsoredBreakOverlay Build(World world, SponsoredBreakAds ads)
    {
        using var _ = world.BeginBuild();
        var root = Ui.KeptUiLayer.Create(world, ObjectName, PanelDepth);
        var content = world.CreateObject("Content", root);

        world.CreateObject("Backdrop", content).AddComponent<UISprite>(s =>
        {
            s.Stretch();
            s.Color = new Rgba(0.05f, 0.04f, 0.08f, 0.97f);
            s.RaycastTarget = true; // nothing behind the break can be pressed
        });
        var card = world.CreateObject("Card", content).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(760, 400);
            s.Color = new Rgba(0.16f, 0.12f, 0.22f);
            s.Depth = 1;
        });
        world.CreateObject("Title", card.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Position = new Vector2(0, 36);
            l.Size = new Vector2(700, 60);
            l.FontSize = 48;
            l.Color = new Rgba(1f, 0.86f, 0.55f);
            l.Text = "Sponsored break";
            l.Depth = 2;
        });
        world.CreateObject("Note", card.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Position = new Vector2(0, 112);
            l.Size = new Vector2(680, 70);
            l.FontSize = 24;
            l.Wrap = true;
            l.Color = new Rgba(0.85f, 0.82f, 0.9f);
            l.Text = "A short pause in place of an advertisement. Nothing is sent anywhere.";
            l.Depth = 2;
        });
        var countdown = world.CreateObject("Countdown", card.Owner).AddComponent<UILabel>(l =>
        {
            l.Size = new Vector2(680, 50);
            l.Position = new Vector2(0, 20);
            l.FontSize = 32;
            l.Depth = 2;
        });
        var track = world.CreateObject("Track", card.Owner).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(600, 18);
            s.Position = new Vector2(0, 76);
            s.Color = new Rgba(0.3f, 0.26f, 0.36f);
            s.Depth = 2;
        });
        var bar = world.CreateObject("Progress", track.Owner).AddComponent<UISprite>(s =>
        {
            s.Stretch();
            s.Color = new Rgba(1f, 0.75f, 0.3f);
            s.FillMethod = UiFillMethod.Horizontal;
            s.FillAmount = 0f;
            s.Depth = 3;
        });
        var closeObject = world.CreateObject("CloseButton", card.Owner);
        closeObject.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Bottom, movePivot: false);
            s.Position = new Vector2(0, -60);
            s.Size = new Vector2(280, 60);
            s.Color = new Rgba(0.55f, 0.38f, 0.16f);
            s.Depth = 2;
        });
        var close = closeObject.AddComponent<UIButton>();
        var closeLabel = world.CreateObject("Label", closeObject).AddComponent<UILabel>(l =>
        {
            l.Stretch();
            l.FontSize = 26;
            l.Depth = 3;
        });

        var overlay = root.AddComponent<SponsoredBreakOverlay>(o =>
        {
            o.ads = ads;
            o.content = content;
            o.countdownLabel = countdown;
            o.progress = bar;
            o.closeButton = close;
            o.closeLabel = closeLabel;
        });
        close.OnClick.AddSceneListener(overlay.OnClickClose);
        content.SetActive(false);
        return overlay;
    }
}
