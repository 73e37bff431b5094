using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>The parts of a built HUD, for the scene that wires it to its heroine and camera.</summary>
public sealed class BuiltHud
{
    public required UIManager Manager { get; init; }
    public required CoinsGoldManager Coins { get; init; }
    public required CrystalsManager Crystals { get; init; }
    public required PotionsManager Potions { get; init; }
    public required HUD Hud { get; init; }
    public required TouchCamera TouchCamera { get; init; }
    public required UIJoystick Joystick { get; init; }
    public required UIButton AttackButton { get; init; }
    public required UIButton PotionButton { get; init; }
    public required UIButton TalkButton { get; init; }
    public required UIButton TakeButton { get; init; }
    public required PotionsVisibility PotionCounter { get; init; }
    public required UIProgressBar HealthBar { get; init; }
    public required UIProgressBar ExperienceBar { get; init; }
    public required UILabel LevelLabel { get; init; }
    public required UILabel CoinsLabel { get; init; }
    public required UILabel CrystalsLabel { get; init; }

    /// <summary>The panel of the enemy in front of the heroine, named "targetUI", hidden until she faces one.</summary>
    public required SceneObject TargetPanel { get; init; }
    public required UIProgressBar TargetHealth { get; init; }
    public required UIPicture TargetPortrait { get; init; }
}

/// <summary>
/// Builds the UI root of a playing scene and its HUD, laid out on the 1280×720 reference screen
/// the way a phone action game is: the stick bottom left, the big attack button and the potion
/// button bottom right, health and experience with the level top left, coins and crystals top
/// right, the target panel top centre.
/// <code>
/// UI root (tag "UIManager": UIManager, CoinsGoldManager, CrystalsManager, PotionsManager)
///   HUD (UIPanel, HUD, TouchCamera)
///     Joystick/Thumb, AttackButton, PotionButton (Icon, Cooldown, Count/Infinity),
///     TalkButton, TakeButton, Level/Label, HealthBar/Fill, ExperienceBar/Fill,
///     Coins (Icon, Label), Crystals (Icon, Label), targetUI (Portrait, Health/Fill),
///     Freeze, Pink, Fade
/// </code>
/// </summary>
public static class HudBuilder
{
    public const float Margin = 28f;
    public const float StickSize = 230f;
    public const float AttackSize = 170f;
    public const float PotionSize = 104f;

    private static readonly Rgba Frame = new(0.08f, 0.07f, 0.1f, 0.72f);
    private static readonly Rgba Gold = new(1f, 0.8f, 0.25f);
    private static readonly Rgba Crystal = new(0.45f, 0.85f, 1f);

    public static BuiltHud Build(World world, SceneObject uiRoot, float saveIntervalSeconds = 30f)
    {
        using var _ = world.BeginBuild();
        uiRoot.Tag = UIManager.UiRootTag;
        if (uiRoot.GetComponent<UiRoot>() == null) uiRoot.AddComponent<UiRoot>();
        // The UI manager loads the experience first; the wallets' advertisement reward depends on the level.
        var manager = uiRoot.GetComponent<UIManager>() ?? uiRoot.AddComponent<UIManager>();
        manager.isGame = true;
        manager.timerInSeconds = saveIntervalSeconds;
        var coins = uiRoot.GetComponent<CoinsGoldManager>() ?? uiRoot.AddComponent<CoinsGoldManager>();
        var crystals = uiRoot.GetComponent<CrystalsManager>() ?? uiRoot.AddComponent<CrystalsManager>();
        var potions = uiRoot.GetComponent<PotionsManager>() ?? uiRoot.AddComponent<PotionsManager>();

        var hudObject = world.CreateObject(HUD.ObjectName, uiRoot);
        hudObject.AddComponent<UIPanel>();
        var hud = hudObject.AddComponent<HUD>();
        var touch = hudObject.AddComponent<TouchCamera>();
        manager.hud = hud;

        // ---------------------------------------------------------------- bottom left: the stick
        var stickObject = world.CreateObject("Joystick", hudObject);
        stickObject.AddComponent<UISprite>(s =>
        {
            Place(s, UiAnchor.BottomLeft, new Vector2(Margin + 20, -(Margin + 20)), new Vector2(StickSize, StickSize), new Rgba(1, 1, 1, 0.16f));
            s.Sprite = "stick_base";
        });
        var thumb = world.CreateObject("Thumb", stickObject).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(96, 96);
            s.Sprite = "stick_thumb";
            s.Color = new Rgba(1, 1, 1, 0.5f);
            s.Depth = 1;
        });
        var joystick = stickObject.AddComponent<UIJoystick>(j => { j.Thumb = thumb; j.Radius = StickSize / 2f; });
        hud.joystick = joystick;

        // ---------------------------------------------------------------- bottom right: attack and potion
        var attack = RoundButton(world, hudObject, "AttackButton", UiAnchor.BottomRight,
            new Vector2(-Margin - 20, -(Margin + 20)), AttackSize, new Rgba(0.78f, 0.2f, 0.17f, 0.9f), "Attack", 30);
        var attackPress = UIEventListener.Get(attack.Owner);
        attackPress.OnPress.AddSceneListener(down => { if (down) hud.AttackButtonPress(); else hud.AttackButtonRelease(); });
        hud.attackButton = attack.Owner;

        var potion = RoundButton(world, hudObject, "PotionButton", UiAnchor.BottomRight,
            new Vector2(-Margin - 20 - AttackSize - 36, -(Margin + 20)), PotionSize, new Rgba(0.55f, 0.12f, 0.3f), null, 0);
        var potionFade = potion.Owner.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0.4f; t.Duration = 0.3f; t.Enabled = false; });
        world.CreateObject("Icon", potion.Owner).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(PotionSize * 0.42f, PotionSize * 0.55f);
            s.Color = new Rgba(1f, 0.32f, 0.45f);
            s.Depth = 1;
        });
        var cooldown = world.CreateObject("Cooldown", potion.Owner).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(PotionSize, PotionSize);
            s.Color = new Rgba(0, 0, 0, 0.6f);
            s.FillMethod = UiFillMethod.Radial360;
            s.FillAmount = 0f;
            s.Depth = 2;
        });
        var countObject = world.CreateObject("Count", potion.Owner);
        var countLabel = countObject.AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.BottomRight);
            l.Position = new Vector2(4, 4);
            l.Size = new Vector2(64, 34);
            l.FontSize = 28;
            l.Alignment = UiTextAlign.Right;
            l.Depth = 3;
        });
        var infinity = world.CreateObject("Infinity", countObject).AddComponent<UIPicture>(p =>
        {
            p.Texture = "infinity";
            p.Size = new Vector2(40, 24);
            p.Color = Rgba.White;
            p.Depth = 3;
            p.Enabled = false;
        });
        var potionCounter = countObject.AddComponent<PotionsVisibility>(v =>
        {
            v.potionButton = potion;
            v.tween = potionFade;
            v.cooldownSprite = cooldown;
            v.infinityTexture = infinity;
            v.label = countLabel;
        });
        potion.OnClick.AddSceneListener(hud.PotionButtonPress);
        potion.OnClick.AddSceneListener(potions.MinusOnePotion);
        hud.potionButton = potion.Owner;

        var talk = RoundButton(world, hudObject, "TalkButton", UiAnchor.BottomRight,
            new Vector2(-Margin - 20 - (AttackSize - PotionSize) / 2f, -(Margin + 20 + AttackSize + 30)), PotionSize, new Rgba(0.2f, 0.45f, 0.75f, 0.9f), "Talk", 24);
        hud.talkButton = talk.Owner;
        var take = RoundButton(world, hudObject, "TakeButton", UiAnchor.BottomRight,
            new Vector2(-Margin - 20 - (AttackSize - PotionSize) / 2f, -(Margin + 20 + AttackSize + 30)), PotionSize, new Rgba(0.25f, 0.6f, 0.35f, 0.9f), "Take", 24);
        take.OnClick.AddSceneListener(hud.TakeButtonPress);
        hud.takeButton = take.Owner;

        // ---------------------------------------------------------------- top left: level, health, experience
        var levelObject = world.CreateObject("Level", hudObject);
        levelObject.AddComponent<UISprite>(s => Place(s, UiAnchor.TopLeft, new Vector2(Margin, Margin), new Vector2(72, 72), new Rgba(0.16f, 0.13f, 0.22f, 0.92f)));
        var health = Bar(world, hudObject, "HealthBar", new Vector2(Margin + 84, Margin + 6), new Vector2(340, 30), new Rgba(0.86f, 0.16f, 0.2f));
        health.Owner.AddComponent<HealthVisibility>(h => h.bar = health);
        var experience = Bar(world, hudObject, "ExperienceBar", new Vector2(Margin + 84, Margin + 46), new Vector2(280, 16), new Rgba(0.45f, 0.8f, 1f));
        // The level label is the experience bar's child, so the bar's display finds it.
        var levelLabel = world.CreateObject("LevelLabel", experience.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopLeft);
            l.Position = new Vector2(-84, -46);
            l.Size = new Vector2(72, 72);
            l.FontSize = 34;
            l.Color = Gold;
            l.Depth = 3;
            l.Text = "1";
        });
        experience.Owner.AddComponent<ExperienceVisibility>();

        // ---------------------------------------------------------------- top right: coins and crystals
        var coinsLabel = Counter(world, hudObject, "Coins", new Vector2(-Margin, Margin), Gold);
        coinsLabel.Owner.AddComponent<CoinsGoldVisibility>(c => { c.label = coinsLabel; c.isShortForm = true; });
        var crystalsLabel = Counter(world, hudObject, "Crystals", new Vector2(-Margin, Margin + 54), Crystal);
        crystalsLabel.Owner.AddComponent<CrystalsVisibility>(c => c.label = crystalsLabel);

        // ---------------------------------------------------------------- top centre: the target
        var target = world.CreateObject("targetUI", hudObject);
        target.AddComponent<UISprite>(s => Place(s, UiAnchor.Top, new Vector2(0, Margin), new Vector2(360, 76), Frame));
        var portrait = world.CreateObject("Portrait", target).AddComponent<UIPicture>(p =>
        {
            p.SetAnchor(UiAnchor.Left);
            p.Position = new Vector2(8, 0);
            p.Size = new Vector2(60, 60);
            p.Color = new Rgba(0.55f, 0.7f, 0.45f);
            p.Depth = 1;
        });
        var targetHealth = Bar(world, target, "Health", new Vector2(80, 26), new Vector2(264, 24), new Rgba(0.9f, 0.3f, 0.15f));
        target.SetActive(false);

        BuffSlotsBuilder.BuildHud(world, hudObject);

        // ---------------------------------------------------------------- covers, in front of everything
        var freeze = world.CreateObject("Freeze", hudObject);
        freeze.AddComponent<UiWidget>(w => { w.Stretch(); w.RaycastTarget = true; w.Depth = 20; });
        hud.widgetFreeze = freeze;
        var pink = world.CreateObject("Pink", hudObject);
        pink.AddComponent<UISprite>(s => { s.Stretch(); s.Color = new Rgba(1f, 0.45f, 0.7f, 0f); s.Depth = 21; });
        hud.alphaPink = pink.AddComponent<TweenAlpha>(t => { t.From = 0f; t.To = 0.55f; t.Duration = 0.9f; t.Enabled = false; });
        var fade = world.CreateObject("Fade", hudObject);
        fade.AddComponent<UISprite>(s => { s.Stretch(); s.Color = Rgba.Black; s.Depth = 22; });
        hud.alpha = fade.AddComponent<TweenAlpha>(t => { t.From = 0f; t.To = 1f; t.Duration = 0.6f; t.Enabled = false; });
        hud.alpha.Sample(1f);

        return new BuiltHud
        {
            Manager = manager,
            Coins = coins,
            Crystals = crystals,
            Potions = potions,
            Hud = hud,
            TouchCamera = touch,
            Joystick = joystick,
            AttackButton = attack,
            PotionButton = potion,
            TalkButton = talk,
            TakeButton = take,
            PotionCounter = potionCounter,
            HealthBar = health,
            ExperienceBar = experience,
            LevelLabel = levelLabel,
            CoinsLabel = coinsLabel,
            CrystalsLabel = crystalsLabel,
            TargetPanel = target,
            TargetHealth = targetHealth,
            TargetPortrait = portrait,
        };
    }

    /// <summary>
    /// Hands the HUD's controls to the heroine (her stick, and the attack and potion buttons she
    /// hides in stealth levels) and the drag turning to the orbit camera she measures "forward" from.
    /// </summary>
    public static void Wire(BuiltHud hud, PlayerController player, CameraNew? camera)
    {
        hud.Manager.player = player;
        // The UI manager forwards the attack button (and the attack keys through the HUD) now.
        var bridge = player.GetComponent<PlayerInputBridge>();
        if (bridge != null) player.World.DestroyImmediate(bridge);
        player.joystick = hud.Joystick;
        player.attackButton = hud.Hud.attackButton;
        player.potionButton = hud.Hud.potionButton;
        if (camera == null) return;
        hud.TouchCamera.cameraNew = camera;
        camera.Target ??= player.Owner;
        player.mainCamera = camera.Owner;
    }

    private static void Place(UIRect r, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color)
    {
        r.SetAnchor(anchor);
        r.Position = offset;
        r.Size = size;
        if (r is UiWidget w) w.Color = color;
    }

    private static UIButton RoundButton(World world, SceneObject parent, string name, UiAnchor anchor, Vector2 offset, float size, Rgba color, string? caption, float fontSize)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s =>
        {
            Place(s, anchor, offset, new Vector2(size, size), color);
            s.Sprite = "button_round";
        });
        var button = o.AddComponent<UIButton>();
        if (caption != null)
            world.CreateObject("Label", o).AddComponent<UILabel>(l =>
            {
                l.Stretch();
                l.FontSize = fontSize;
                l.Depth = 1;
                l.Text = caption;
            });
        return button;
    }

    /// <summary>A horizontal bar at a top-left offset inside its parent: a dark frame and a coloured fill.</summary>
    private static UIProgressBar Bar(World world, SceneObject parent, string name, Vector2 topLeft, Vector2 size, Rgba color)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s => Place(s, UiAnchor.TopLeft, topLeft, size, Frame));
        var fill = world.CreateObject("Fill", o).AddComponent<UISprite>(s =>
        {
            s.Stretch(3, 3, 3, 3);
            s.Color = color;
            s.Depth = 1;
        });
        return o.AddComponent<UIProgressBar>(b => { b.Foreground = fill; b.Value = 1f; });
    }

    /// <summary>A counter at a top-right offset: an icon and a right-aligned label left of it.</summary>
    private static UILabel Counter(World world, SceneObject parent, string name, Vector2 topRight, Rgba color)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s => Place(s, UiAnchor.TopRight, topRight, new Vector2(210, 46), Frame));
        world.CreateObject("Icon", o).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Right);
            s.Position = new Vector2(-8, 0);
            s.Size = new Vector2(32, 32);
            s.Color = color;
            s.Depth = 1;
        });
        return world.CreateObject("Label", o).AddComponent<UILabel>(l =>
        {
            l.Stretch(10, 0, 48, 0);
            l.FontSize = 28;
            l.Alignment = UiTextAlign.Right;
            l.Color = color;
            l.Depth = 1;
            l.Text = "0";
        });
    }
}
