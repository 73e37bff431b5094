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
    public required UILabel RoundLabel { get; init; }
    /// <summary>The potion stock top right, shown while the potion button is hidden.</summary>
    public required UILabel PotionsLabel { get; init; }

    /// <summary>The panel of the enemy in front of the heroine, named "targetUI", hidden until she faces one.</summary>
    public required SceneObject TargetPanel { get; init; }
    public required UIProgressBar TargetHealth { get; init; }
    public required UIPicture TargetPortrait { get; init; }

    /// <summary>The panel over the stick and the attack and potion buttons (shown for mouse and touch only).</summary>
    public required UIPanel Controls { get; init; }
    public required HudInputMode InputMode { get; init; }
    public required BarNumbers HealthNumbers { get; init; }
    public required BarNumbers ExperienceNumbers { get; init; }
    public required LevelObjective Objective { get; init; }
    /// <summary>The control hints at the bottom; switched off unless the scene asks for them.</summary>
    public required SceneObject Hints { get; init; }
    public required HudDialogCover DialogCover { get; init; }
    public required DamageNumbers DamageNumbers { get; init; }
    public required EnemyHealthBars EnemyBars { get; init; }
    public required HitFromBehindMark HitMark { get; init; }
    public required LevelUpFlash LevelUpFlash { get; init; }
}

/// <summary>
/// Builds the UI root of a playing scene and its HUD, laid out on the 1280×720 reference screen
/// the way an action game is: the stick bottom left, the big attack button and the potion button
/// bottom right (both shown for mouse and touch only), the level, health and experience with
/// their numbers top left and the objective line under them, coins and crystals top right, the
/// target panel top centre, the control hints bottom centre (where the scene wants them), and in
/// front of the scene the fight's feedback: damage numbers, hurt zombies' bars, the hit mark
/// and the level-up flash. Colours follow <see cref="HudPalette"/>; pictures are icon sprites.
/// <code>
/// UI root (tag "UIManager": UIManager, CoinsGoldManager, CrystalsManager, PotionsManager)
///   HUD (UIPanel, HUD, TouchCamera, LevelObjective, HudInputMode, HudDialogCover)
///     Controls (UIPanel): Joystick/Thumb, AttackButton/Icon, PotionButton (Icon, Cooldown, Count/Infinity)
///     TalkButton/Icon, TakeButton/Icon, Level, HealthBar (Fill, Value), ExperienceBar (Fill, LevelLabel, Value),
///     Objective (Arrow, Label), Coins, Crystals, Potions (each Icon, Label), targetUI (Portrait, Health/Fill),
///     Hints/Label, Feedback (Bars, Numbers, Edges, LevelUp), Freeze, Pink, Fade
/// </code>
/// </summary>
public static class HudBuilder
{
    public const float Margin = 28f;
    public const float StickSize = 230f;
    public const float AttackSize = 170f;
    public const float PotionSize = 104f;

    /// <summary>Pools of the fight's feedback.</summary>
    public const int DamageNumberCount = 12;
    public const int EnemyBarCount = 6;

    private static Rgba Frame => HudPalette.Panel;

    /// <param name="showControlHints">Show the control hints of the device in use (the first location does).</param>
    public static BuiltHud Build(World world, SceneObject uiRoot, float saveIntervalSeconds = 30f, bool showControlHints = false)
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
        var hudPanel = hudObject.AddComponent<UIPanel>();
        var hud = hudObject.AddComponent<HUD>();
        var touch = hudObject.AddComponent<TouchCamera>();
        manager.hud = hud;

        // ---------------------------------------------------------------- the on-screen controls
        var controlsObject = world.CreateObject("Controls", hudObject);
        var controls = controlsObject.AddComponent<UIPanel>();

        var stickObject = world.CreateObject("Joystick", controlsObject);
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

        var attack = RoundButton(world, controlsObject, "AttackButton", UiAnchor.BottomRight,
            new Vector2(-Margin - 20, -(Margin + 20)), AttackSize, HudPalette.AttackButton, "icon_attack", HudPalette.Text);
        var attackPress = UIEventListener.Get(attack.Owner);
        attackPress.OnPress.AddSceneListener(down => { if (down) hud.AttackButtonPress(); else hud.AttackButtonRelease(); });
        hud.attackButton = attack.Owner;

        var potion = RoundButton(world, controlsObject, "PotionButton", UiAnchor.BottomRight,
            new Vector2(-Margin - 20 - AttackSize - 36, -(Margin + 20)), PotionSize, HudPalette.PotionButton, "icon_potion", HudPalette.Potion);
        var potionFade = potion.Owner.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0.4f; t.Duration = 0.3f; t.Enabled = false; });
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
            l.Position = new Vector2(-12, -4);
            l.Size = new Vector2(64, 34);
            l.FontSize = 26;
            l.Alignment = UiTextAlign.Right;
            l.Color = HudPalette.Text;
            l.Depth = 3;
        });
        var infinity = world.CreateObject("Infinity", countObject).AddComponent<UIPicture>(p =>
        {
            p.Texture = "icon_infinity";
            p.Size = new Vector2(40, 40);
            p.Color = HudPalette.Text;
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

        // The talk and take buttons are offers of the moment, shown whatever the device.
        var offerAt = new Vector2(-Margin - 20 - (AttackSize - PotionSize) / 2f, -(Margin + 20 + AttackSize + 30));
        var talk = RoundButton(world, hudObject, "TalkButton", UiAnchor.BottomRight, offerAt, PotionSize, HudPalette.Talk, "icon_talk", HudPalette.Text);
        hud.talkButton = talk.Owner;
        var take = RoundButton(world, hudObject, "TakeButton", UiAnchor.BottomRight, offerAt, PotionSize, HudPalette.Take, "icon_take", HudPalette.Text);
        take.OnClick.AddSceneListener(hud.TakeButtonPress);
        hud.takeButton = take.Owner;

        // ---------------------------------------------------------------- top left: level, health, experience, objective
        var levelObject = world.CreateObject("Level", hudObject);
        levelObject.AddComponent<UISprite>(s =>
        {
            Place(s, UiAnchor.TopLeft, new Vector2(Margin - 4, Margin - 4), new Vector2(80, 80), HudPalette.Gold);
            s.Sprite = "icon_level";
        });
        var health = Bar(world, hudObject, "HealthBar", new Vector2(Margin + 84, Margin + 4), new Vector2(340, 30), HudPalette.Health);
        var healthNumbers = BarValue(world, health, 20);
        health.Owner.AddComponent<HealthVisibility>(h => { h.bar = health; h.numbers = healthNumbers; });
        var experience = Bar(world, hudObject, "ExperienceBar", new Vector2(Margin + 84, Margin + 42), new Vector2(280, 20), HudPalette.Gold);
        // The level label is the experience bar's child, so the bar's display finds it; it sits on the badge.
        var levelLabel = world.CreateObject("LevelLabel", experience.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopLeft);
            l.Position = new Vector2(-84, -42);
            l.Size = new Vector2(72, 66);
            l.FontSize = 30;
            l.Color = HudPalette.DarkText;
            l.Depth = 3;
            l.Text = "1";
        });
        var experienceNumbers = BarValue(world, experience, 15);
        experience.Owner.AddComponent<ExperienceVisibility>(e => { e.levelLabel = levelLabel; e.numbers = experienceNumbers; });

        var objectiveObject = world.CreateObject("Objective", hudObject);
        objectiveObject.AddComponent<UISprite>(s =>
        {
            Place(s, UiAnchor.TopLeft, new Vector2(Margin + 84, Margin + 72), new Vector2(330, 40), Frame);
            s.Sprite = HudPalette.PanelSprite;
        });
        var objectiveArrow = world.CreateObject("Arrow", objectiveObject).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Left);
            s.Position = new Vector2(10, 0);
            s.Size = new Vector2(22, 26);
            s.Color = HudPalette.Gold;
            s.Sprite = "arrow";
            s.Depth = 1;
        });
        var objectiveLabel = world.CreateObject("Label", objectiveObject).AddComponent<UILabel>(l =>
        {
            l.Stretch(44, 0, 10, 0);
            l.FontSize = 22;
            l.Alignment = UiTextAlign.Left;
            l.Color = HudPalette.Text;
            l.Depth = 1;
        });
        // The line waits hidden for the level's first objective (scenes without one never show it).
        objectiveObject.SetActive(false);
        var objective = hudObject.AddComponent<LevelObjective>(o => { o.label = objectiveLabel; o.arrow = objectiveArrow; o.line = objectiveObject; });

        // ---------------------------------------------------------------- top right: coins and crystals
        var coinsLabel = Counter(world, hudObject, "Coins", new Vector2(-Margin, Margin), HudPalette.Gold, "icon_coin");
        coinsLabel.Owner.AddComponent<CoinsGoldVisibility>(c => { c.label = coinsLabel; c.isShortForm = true; });
        var crystalsLabel = Counter(world, hudObject, "Crystals", new Vector2(-Margin, Margin + 54), HudPalette.Crystal, "icon_crystal");
        crystalsLabel.Owner.AddComponent<CrystalsVisibility>(c => c.label = crystalsLabel);
        // With the potion button hidden (keys or a gamepad) the stock shows here instead.
        var potionsLabel = Counter(world, hudObject, "Potions", new Vector2(-Margin, Margin + 108), HudPalette.Potion, "icon_potion");
        potionsLabel.Owner.AddComponent<PotionsCountVisibility>(c => c.label = potionsLabel);
        var potionsCounter = potionsLabel.Owner.Parent!;
        // The harder round under way, beside the gold (nothing in the first round).
        var roundLabel = world.CreateObject("Round", hudObject).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.TopRight);
            l.Position = new Vector2(-Margin - 222, Margin + 6);
            l.Size = new Vector2(150, 34);
            l.FontSize = 24;
            l.Alignment = UiTextAlign.Right;
            l.Color = HudPalette.Gold;
        });
        roundLabel.Owner.AddComponent<RoundLabel>(r => { r.label = roundLabel; r.hideFirstRound = true; });

        // ---------------------------------------------------------------- top centre: the target
        var target = world.CreateObject("targetUI", hudObject);
        target.AddComponent<UISprite>(s =>
        {
            Place(s, UiAnchor.Top, new Vector2(0, Margin), new Vector2(360, 76), Frame);
            s.Sprite = HudPalette.PanelSprite;
        });
        var portrait = world.CreateObject("Portrait", target).AddComponent<UIPicture>(p =>
        {
            p.SetAnchor(UiAnchor.Left);
            p.Position = new Vector2(8, 0);
            p.Size = new Vector2(60, 60);
            p.Color = Rgba.White;
            p.Depth = 1;
        });
        var targetHealth = Bar(world, target, "Health", new Vector2(80, 26), new Vector2(264, 24), HudPalette.Danger);
        target.SetActive(false);

        // ---------------------------------------------------------------- bottom centre: the control hints
        var hints = world.CreateObject("Hints", hudObject);
        hints.AddComponent<UISprite>(s =>
        {
            // Above the buff slots, which sit at the bottom centre too.
            Place(s, UiAnchor.Bottom, new Vector2(0, -(Margin + 178)), new Vector2(640, 40), Frame);
            s.Sprite = HudPalette.PanelSprite;
        });
        var hintsLabel = world.CreateObject("Label", hints).AddComponent<UILabel>(l =>
        {
            l.Stretch(12, 0, 12, 0);
            l.FontSize = 18;
            l.Color = HudPalette.Text;
            l.Depth = 1;
        });
        hints.SetActive(showControlHints);
        var inputMode = hudObject.AddComponent<HudInputMode>(m =>
        {
            m.controls = controls;
            m.withoutControls = potionsCounter;
            m.hints = hints;
            m.hintsLabel = hintsLabel;
        });

        // ---------------------------------------------------------------- the fight's feedback, over the scene
        var feedback = BuildFeedback(world, hudObject);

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

        // The talk takes the screen: the HUD steps aside while it runs.
        var dialogCover = hudObject.AddComponent<HudDialogCover>(c => c.panel = hudPanel);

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
            PotionsLabel = potionsLabel,
            RoundLabel = roundLabel,
            TargetPanel = target,
            TargetHealth = targetHealth,
            TargetPortrait = portrait,
            Controls = controls,
            InputMode = inputMode,
            HealthNumbers = healthNumbers,
            ExperienceNumbers = experienceNumbers,
            Objective = objective,
            Hints = hints,
            DialogCover = dialogCover,
            DamageNumbers = feedback.Numbers,
            EnemyBars = feedback.Bars,
            HitMark = feedback.Mark,
            LevelUpFlash = feedback.Flash,
        };
    }

    /// <summary>
    /// Hands the HUD's controls to the heroine (her stick, and the attack and potion buttons she
    /// hides in stealth levels), her target ray to the target panel, and the drag turning to the
    /// orbit camera she measures "forward" from.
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
        var ray = player.GetComponentInChildren<RayCastForward>(includeInactive: true);
        if (ray != null)
        {
            ray.targetUI = hud.TargetPanel;
            ray.targetSlider = hud.TargetHealth;
            ray.targetIcon = hud.TargetPortrait;
        }
        if (camera == null) return;
        hud.TouchCamera.cameraNew = camera;
        camera.Target ??= player.Owner;
        player.mainCamera = camera.Owner;
    }

    private readonly record struct Feedback(DamageNumbers Numbers, EnemyHealthBars Bars, HitFromBehindMark Mark, LevelUpFlash Flash);

    /// <summary>Damage numbers, hurt zombies' bars, the edge marks of blows from out of sight and the level-up flash, all made once.</summary>
    private static Feedback BuildFeedback(World world, SceneObject hudObject)
    {
        var root = world.CreateObject("Feedback", hudObject);
        root.AddComponent<UIPanel>();

        var barsObject = world.CreateObject("Bars", root);
        var bars = new UISprite[EnemyBarCount];
        var fills = new UISprite[EnemyBarCount];
        for (int i = 0; i < EnemyBarCount; i++)
        {
            var bar = world.CreateObject("Bar", barsObject);
            bars[i] = bar.AddComponent<UISprite>(s => { ScreenPlacement.MakePinnable(s, new Vector2(74, 12)); s.Color = new Rgba(0.05f, 0.05f, 0.07f, 0.8f); });
            fills[i] = world.CreateObject("Fill", bar).AddComponent<UISprite>(s => { s.Stretch(2, 2, 2, 2); s.Color = HudPalette.Danger; s.Depth = 1; });
            bar.SetActive(false);
        }
        var enemyBars = barsObject.AddComponent<EnemyHealthBars>(b => { b.bars = bars; b.fills = fills; });

        var numbersObject = world.CreateObject("Numbers", root);
        var labels = new UILabel[DamageNumberCount];
        for (int i = 0; i < DamageNumberCount; i++)
            labels[i] = world.CreateObject("Number", numbersObject).AddComponent<UILabel>(l =>
            {
                ScreenPlacement.MakePinnable(l, new Vector2(120, 44));
                l.FontSize = DamageNumbers.FontSize;
                l.Color = new Rgba(1f, 0.42f, 0.32f);
                l.Depth = 2;
            });
        var numbers = numbersObject.AddComponent<DamageNumbers>(n => n.labels = labels);

        var edges = world.CreateObject("Edges", root);
        UISprite Edge(string name, UiAnchor anchor, Vector2 size) =>
            world.CreateObject(name, edges).AddComponent<UISprite>(s =>
            {
                s.SetAnchor(anchor);
                s.Size = size;
                s.Sprite = name;
                s.Color = HudPalette.Danger;
                s.Depth = 3;
            });
        var bottom = Edge("edge_bottom", UiAnchor.Bottom, new Vector2(900, 90));
        var left = Edge("edge_left", UiAnchor.Left, new Vector2(90, 560));
        var right = Edge("edge_right", UiAnchor.Right, new Vector2(90, 560));
        var mark = edges.AddComponent<HitFromBehindMark>(m => { m.bottom = bottom; m.left = left; m.right = right; });

        var levelUp = world.CreateObject("LevelUp", root);
        var flash = levelUp.AddComponent<UISprite>(s => { s.Stretch(); s.Color = HudPalette.Gold; s.Depth = 4; });
        var flashLabel = world.CreateObject("Label", levelUp).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Center);
            l.Position = new Vector2(0, -120);
            l.Size = new Vector2(600, 90);
            l.FontSize = LevelUpFlash.FontSize;
            l.Color = HudPalette.Gold;
            l.Depth = 5;
        });
        var levelUpFlash = levelUp.AddComponent<LevelUpFlash>(f => { f.flash = flash; f.label = flashLabel; });
        return new Feedback(numbers, enemyBars, mark, levelUpFlash);
    }

    private static void Place(UIRect r, UiAnchor anchor, Vector2 offset, Vector2 size, Rgba color)
    {
        r.SetAnchor(anchor);
        r.Position = offset;
        r.Size = size;
        if (r is UiWidget w) w.Color = color;
    }

    /// <summary>A round button with its icon in the middle.</summary>
    private static UIButton RoundButton(World world, SceneObject parent, string name, UiAnchor anchor, Vector2 offset, float size, Rgba color, string icon, Rgba iconColor)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s =>
        {
            Place(s, anchor, offset, new Vector2(size, size), color);
            s.Sprite = "button_round";
        });
        var button = o.AddComponent<UIButton>();
        world.CreateObject("Icon", o).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(size * 0.58f, size * 0.58f);
            s.Sprite = icon;
            s.Color = iconColor;
            s.Depth = 1;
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

    /// <summary>The numbers of a bar, "value / whole" with the slash in the bar's middle.</summary>
    private static BarNumbers BarValue(World world, UIProgressBar bar, float fontSize)
    {
        var o = world.CreateObject("Value", bar.Owner);
        UILabel Part(string name, float left, float right, UiTextAlign align, string text) =>
            world.CreateObject(name, o).AddComponent<UILabel>(l =>
            {
                l.AnchorMin = new Vector2(left, 0);
                l.AnchorMax = new Vector2(right, 1);
                l.Size = Vector2.Zero;
                l.FontSize = fontSize;
                l.Alignment = align;
                l.Color = HudPalette.Text;
                l.Depth = 2;
                l.Text = text;
            });
        var value = Part("Current", 0f, 0.47f, UiTextAlign.Right, "");
        Part("Slash", 0.47f, 0.53f, UiTextAlign.Center, "/");
        var whole = Part("Whole", 0.53f, 1f, UiTextAlign.Left, "");
        return o.AddComponent<BarNumbers>(n => { n.value = value; n.whole = whole; });
    }

    /// <summary>A counter at a top-right offset: an icon and a right-aligned label left of it.</summary>
    private static UILabel Counter(World world, SceneObject parent, string name, Vector2 topRight, Rgba color, string icon)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s =>
        {
            Place(s, UiAnchor.TopRight, topRight, new Vector2(210, 46), Frame);
            s.Sprite = HudPalette.PanelSprite;
        });
        world.CreateObject("Icon", o).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Right);
            s.Position = new Vector2(-8, 0);
            s.Size = new Vector2(34, 34);
            s.Sprite = icon;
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
