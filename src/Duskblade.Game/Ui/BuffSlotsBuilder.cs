/*
 * Assembles buff slots from scene objects and hands the wired parts back in a BuiltBuffSlot, so
 * that callers can extend them. BuildHud lays out a row, calls BuildSlot for the ids of the
 * catalogue and adds input names and key labels; BuffPanelBuilder calls BuildSlot itself and adds
 * its own children. Within a slot the visual children come first, because the components added
 * after them take references to them. A click runs from the button to the spell slot, which holds
 * the cooldown component and through it the cover, seconds, bar and time label. Slots share one
 * sparkle template and one tooltip per world.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>The parts of one built buff slot.</summary>
public sealed class BuiltBuffSlot
{
    /// <summary>
    /// Its Owner is the slot's root object; callers hang further children such as "Key", "Name" or
    /// "Active" on it.
    /// </summary>
    public required VesperUI_SpellSlot Slot { get; init; }
    public required VesperUI_SlotCooldown Cooldown { get; init; }
    public required VesperUI_Assign_SpellSlot Assign { get; init; }
    /// <summary>
    /// The switching component, not the label named "TimeLeft"; that label is handed to Cooldown as
    /// labelTimeLeft.
    /// </summary>
    public required BafTimeLeft TimeLeft { get; init; }
    public required UIButton Button { get; init; }
    /// <summary>
    /// Its Owner need not stay directly below the slot: BuffPanelBuilder moves it into the "Active"
    /// window, so reach the bar through this reference and not by its path.
    /// </summary>
    public required UIProgressBar Bar { get; init; }
    /// <summary>The "watch a video" badge: shown while the buff can be started.</summary>
    public required SceneObject UseBadge { get; init; }
}

/// <summary>
/// Builds buff slots: the four of the game HUD (a row bottom centre, pressed by the keys 1–4 and
/// the gamepad's d-pad) and single slots for other screens (<see cref="BuffPanelBuilder"/>).
/// <code>
/// Buff1 (UISprite frame, UIButton, VesperUI_SpellSlot, VesperUI_SlotCooldown, VesperUI_Assign_SpellSlot, BafTimeLeft)
///   Caption, TimeLeft (the running labels), Icon, Cover (radial), Seconds, Bar/Fill, Use/Label, Key
/// </code>
/// </summary>
public static class BuffSlotsBuilder
{
    public const string SlotsObjectName = "BuffSlots";
    /// <summary>
    /// Serves both as the registration key and as the name given to the cooldown component, so the
    /// two must stay equal.
    /// </summary>
    public const string SparkleTemplate = "BuffSparkle";
    public const float HudSlotSize = 68f;
    public const float HudSpacing = 18f;

    /// <summary>The named input that presses the HUD slot of a buff ("Buff1" … "Buff4").</summary>
    public static string InputName(int buffId) => "Buff" + buffId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Tint of each buff's icon, in the colours of its effect on the heroine.</summary>
    public static Rgba Tint(int buffId) => buffId switch
    {
        1 => new Rgba(1f, 0.42f, 0.45f),
        2 => new Rgba(0.5f, 0.7f, 1f),
        3 => new Rgba(1f, 0.92f, 0.45f),
        4 => new Rgba(0.82f, 0.55f, 1f),
        _ => Rgba.White,
    };

    private static readonly Rgba Frame = new(0.08f, 0.07f, 0.1f, 0.78f);

    /// <summary>The HUD's four slots, in a row above the bottom edge, centred.</summary>
    public static IReadOnlyList<BuiltBuffSlot> BuildHud(World world, SceneObject hudObject)
    {
        using var _ = world.BeginBuild();
        var row = world.CreateObject(SlotsObjectName, hudObject);
        int n = BuffCatalogue.RequiredIds.Count;
        // There is one gap fewer than there are slots: four slots give 4 * 68 + 3 * 18 = 326. The
        // slots start at 0, 86, 172 and 258, so the last one ends exactly at 326 and the row is
        // truly centred.
        float width = n * HudSlotSize + (n - 1) * HudSpacing;
        row.AddComponent<UiWidget>(w =>
        {
            w.SetAnchor(UiAnchor.Bottom);
            // Y grows downwards, so the negative offset lifts the row off the bottom edge; that
            // leaves room for the bar, which hangs below the slots.
            w.Position = new Vector2(0, -(HudBuilder.Margin + 38));
            w.Size = new Vector2(width, HudSlotSize);
        });
        var slots = new List<BuiltBuffSlot>();
        for (int i = 0; i < n; i++)
        {
            int id = BuffCatalogue.RequiredIds[i];
            var slot = BuildSlot(world, row, id, HudSlotSize, new Vector2(i * (HudSlotSize + HudSpacing), 0));
            slot.Slot.inputName = InputName(id);
            var key = world.CreateObject("Key", slot.Slot.Owner).AddComponent<UILabel>(l =>
            {
                l.SetAnchor(UiAnchor.TopLeft);
                l.Position = new Vector2(3, 1);
                l.Size = new Vector2(20, 20);
                l.FontSize = 16;
                l.Alignment = UiTextAlign.Left;
                l.Color = new Rgba(1, 1, 1, 0.8f);
                l.Depth = 6;
                // The digit is the place in the row, while inputName comes from the buff id; they
                // agree only as long as RequiredIds runs 1, 2, 3, 4.
                l.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            });
            slots.Add(slot);
        }
        EnsureTooltip(world, hudObject);
        return slots;
    }

    /// <summary>
    /// One slot for the buff <paramref name="buffId"/> of the catalogue, at a top-left offset
    /// inside its parent. The running labels (caption and time left) sit above it, the bar below.
    /// </summary>
    public static BuiltBuffSlot BuildSlot(World world, SceneObject parent, int buffId, float size, Vector2 topLeft)
    {
        using var _ = world.BeginBuild();
        // The cooldown component receives the sparkle only by name, so the template is registered
        // before any slot refers to it.
        EnsureSparkleTemplate(world);
        var o = world.CreateObject("Buff" + buffId.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        o.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.TopLeft);
            s.Position = topLeft;
            s.Size = new Vector2(size, size);
            s.Color = Frame;
            s.Sprite = "slot_frame";
        });
        var button = o.AddComponent<UIButton>();

        // The time-left switch takes the first two labels below it: caption, then time left.
        var caption = Label(world, o, "Caption", new Vector2(0, -size / 2f - 40), new Vector2(size + 40, 20), 15, new Rgba(1f, 0.9f, 0.6f), 5);
        // Offsets count from the slot's centre: at size 68 the top edge is at -34, this label at
        // -54 and the caption at -74. Other labels ("Seconds", the badge's, a caller's "Key" or
        // "Name") are created later, so they cannot take the place of these two; a new label must
        // not go in before them.
        var timeLeft = Label(world, o, "TimeLeft", new Vector2(0, -size / 2f - 20), new Vector2(size + 40, 22), 18, Rgba.White, 5);

        var icon = world.CreateObject("Icon", o).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(size * 0.72f, size * 0.72f);
            s.Color = Tint(buffId);
            s.Depth = 1;
            s.Enabled = false;
        });
        // Depth 2 puts the shade over the icon (1) but under the seconds (3) and the badge (4), so
        // the digits stay readable.
        var cover = world.CreateObject("Cover", o).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(size, size);
            s.Color = new Rgba(0, 0, 0, 0.62f);
            s.FillMethod = UiFillMethod.Radial360;
            s.Depth = 2;
            s.Enabled = false;
        });
        var seconds = Label(world, o, "Seconds", Vector2.Zero, new Vector2(size, size), size * 0.36f, Rgba.White, 3);
        seconds.Enabled = false;

        // Frame, fill and progress bar stay together below this one object, since BuffPanelBuilder
        // re-parents it as a whole.
        var barObject = world.CreateObject("Bar", o);
        barObject.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Bottom);
            s.Position = new Vector2(0, 10);
            s.Size = new Vector2(size, 7);
            s.Color = Frame;
        });
        var fill = world.CreateObject("Fill", barObject).AddComponent<UISprite>(s =>
        {
            // An inset of 1 on each side leaves the frame visible as a border: of the bar's height
            // of 7 the fill takes 5.
            s.Stretch(1, 1, 1, 1);
            s.Color = Tint(buffId);
            s.Depth = 1;
        });
        var bar = barObject.AddComponent<UIProgressBar>(b => { b.Foreground = fill; b.Value = 0f; });

        var use = world.CreateObject("Use", o);
        use.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Bottom);
            s.Position = new Vector2(0, -4);
            s.Size = new Vector2(size * 0.62f, 18);
            s.Color = new Rgba(0.95f, 0.75f, 0.2f, 0.95f);
            s.Sprite = "badge_video";
            s.Depth = 4;
        });
        Label(world, use, "Label", Vector2.Zero, new Vector2(size * 0.62f, 18), 13, new Rgba(0.1f, 0.08f, 0.05f), 5).Text = "AD";

        // Gets the whole badge object, so its "AD" label appears and disappears together with it.
        var timeSwitch = o.AddComponent<BafTimeLeft>(b => b.buttonUseBaf = use);
        var cooldown = o.AddComponent<VesperUI_SlotCooldown>(c =>
        {
            c.cooldownSprite = cover;
            c.cooldownLabel = seconds;
            c.sparkleTemplate = SparkleTemplate;
            c.activeBafSlider = bar;
            c.labelTimeLeft = timeLeft;
        });
        var slot = o.AddComponent<VesperUI_SpellSlot>(s => { s.iconSprite = icon; s.cooldownHandle = cooldown; });
        // The event passes no argument, so the listener reads the static current slot; with no
        // slot or no spell there, the caption keeps its text. It is added before the assigning
        // component exists, so that component's assignment finds it in place.
        slot.onAssign.AddSceneListener(() => { if (VesperUI_SpellSlot.current?.spellInfo is { } info) caption.Text = info.Name; });
        button.OnClick.AddSceneListener(slot.OnClickButton);
        var assign = o.AddComponent<VesperUI_Assign_SpellSlot>(a =>
        {
            a.slot = slot;
            a.spellDatabase = NewUI_SpellDatabase.Instance();
            a.assignSpell = buffId;
        });
        return new BuiltBuffSlot { Slot = slot, Cooldown = cooldown, Assign = assign, TimeLeft = timeSwitch, Button = button, Bar = bar, UseBadge = use };
    }

    /// <summary>The scene's tooltip, made under <paramref name="parent"/> when there is none yet.</summary>
    public static VesperUI_Tooltip EnsureTooltip(World world, SceneObject parent)
    {
        // An existing tooltip is returned where it is and parent is ignored, so the first caller
        // decides which object it hangs under.
        var existing = VesperUI_Tooltip.Find(world);
        if (existing != null) return existing;
        using var _ = world.BeginBuild();
        var o = world.CreateObject("Tooltip", parent);
        o.AddComponent<UIPanel>(p => { p.Stretch(); p.Depth = 60; });
        var card = world.CreateObject("Card", o).AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.TopLeft);
            s.Size = new Vector2(300, 170);
            s.Color = new Rgba(0.06f, 0.05f, 0.09f, 0.94f);
            s.Sprite = "tooltip";
        });
        // Lines are 272 wide at x 14, leaving 14 free on the right of the 300-wide card. Downwards
        // they fill 8–36, 38–90 and 92–164 of its 170, so a taller line means moving those below
        // it and enlarging the card.
        UILabel Line(string name, float top, float height, float font, Rgba color, bool wrap) =>
            world.CreateObject(name, card.Owner).AddComponent<UILabel>(l =>
            {
                l.SetAnchor(UiAnchor.TopLeft);
                l.Position = new Vector2(14, top);
                l.Size = new Vector2(272, height);
                l.FontSize = font;
                l.Alignment = UiTextAlign.Left;
                l.Wrap = wrap;
                l.Color = color;
                l.Depth = 1;
            });
        var tooltip = o.AddComponent<VesperUI_Tooltip>(t =>
        {
            t.background = card;
            t.title = Line("Title", 8, 28, 22, new Rgba(1f, 0.85f, 0.45f), false);
            t.description = Line("Description", 38, 52, 16, Rgba.White, true);
            t.attributes = Line("Attributes", 92, 72, 15, new Rgba(0.7f, 0.85f, 1f), true);
        });
        o.SetActive(false);
        return tooltip;
    }

    /// <summary>Registers the sparkle a finished countdown plays over its slot.</summary>
    public static void EnsureSparkleTemplate(World world)
    {
        // BuildSlot comes here for every slot; only the first call in a world registers.
        if (world.Templates.Contains(SparkleTemplate)) return;
        world.Templates.Register(SparkleTemplate, w =>
        {
            var o = w.CreateObject(SparkleTemplate);
            o.AddComponent<UISprite>(s =>
            {
                s.Size = new Vector2(60, 60);
                s.Sprite = "icon_star";
                s.Color = new Rgba(1f, 0.93f, 0.55f);
            });
            // Grows the 60-unit star from 24 to 102 units while the alpha tween of equal length
            // fades it out.
            o.AddComponent<TweenScale>(t => { t.From = new Vector3(0.4f, 0.4f, 1f); t.To = new Vector3(1.7f, 1.7f, 1f); t.Duration = 0.6f; });
            o.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0f; t.Duration = 0.6f; });
            // The sparkle removes itself 0.1 s after both 0.6 s tweens end; raise this delay along
            // with their durations, or the fade is cut short.
            w.Destroy(o, 0.7f);
            return o;
        });
    }

    /// <summary>
    /// Sets no anchor, so the offset is from the parent's centre, and leaves the text empty for the
    /// caller or a component to fill.
    /// </summary>
    private static UILabel Label(World world, SceneObject parent, string name, Vector2 offset, Vector2 size, float font, Rgba color, int depth) =>
        world.CreateObject(name, parent).AddComponent<UILabel>(l =>
        {
            l.Position = offset;
            l.Size = size;
            l.FontSize = font;
            l.Color = color;
            l.Depth = depth;
        });
}
