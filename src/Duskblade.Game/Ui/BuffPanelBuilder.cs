using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui;

/// <summary>The parts of a built buff panel.</summary>
public sealed class BuiltBuffPanel
{
    public required SceneObject Panel { get; init; }
    public required IReadOnlyList<BuiltBuffSlot> Slots { get; init; }
    /// <summary>Per slot, the small window with the running buff's bar; it closes by itself when the bar empties.</summary>
    public required IReadOnlyList<UIWindow> ActiveWindows { get; init; }
}

/// <summary>
/// A card with the four buff slots side by side, for a screen outside the locations (the main
/// menu places it where it likes: the card is centred in <c>parent</c>; move its
/// <see cref="UIRect.Position"/> to put it elsewhere). A buff started here runs on into the next
/// location, as its end time is stored. Under each slot an "Active" window shows the buff's bar
/// while it runs and closes when the bar has emptied.
/// <code>
/// BuffPanel (UISprite card): Title, Buff1 … Buff4 (each as BuffSlotsBuilder builds it, its Bar inside Active/Content, and a Name below)
/// </code>
/// </summary>
public static class BuffPanelBuilder
{
    public const string PanelName = "BuffPanel";
    public const float SlotSize = 92f;
    public const float Spacing = 46f;

    public static BuiltBuffPanel Build(SceneObject parent)
    {
        var world = parent.World;
        using var _ = world.BeginBuild();
        int n = BuffCatalogue.RequiredIds.Count;
        float inner = n * SlotSize + (n - 1) * Spacing;
        var panel = world.CreateObject(PanelName, parent);
        panel.AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(inner + 2 * Spacing, SlotSize + 150);
            s.Color = new Rgba(0.07f, 0.06f, 0.1f, 0.88f);
            s.Sprite = "panel";
        });
        world.CreateObject("Title", panel).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Position = new Vector2(0, 10);
            l.Size = new Vector2(inner, 30);
            l.FontSize = 24;
            l.Color = new Rgba(1f, 0.85f, 0.45f);
            l.Depth = 1;
            l.Text = "Buffs: watch a video, get stronger for a while";
        });
        var slots = new List<BuiltBuffSlot>();
        var windows = new List<UIWindow>();
        for (int i = 0; i < n; i++)
        {
            var slot = BuffSlotsBuilder.BuildSlot(world, panel, BuffCatalogue.RequiredIds[i], SlotSize, new Vector2(Spacing + i * (SlotSize + Spacing), 92));
            windows.Add(ActiveWindow(slot));
            NameBelow(slot);
            slots.Add(slot);
        }
        BuffSlotsBuilder.EnsureTooltip(world, parent);
        return new BuiltBuffPanel { Panel = panel, Slots = slots, ActiveWindows = windows };
    }

    /// <summary>The buff's name under its slot, always shown (the caption above shows only while it runs).</summary>
    private static void NameBelow(BuiltBuffSlot slot)
    {
        var name = slot.Slot.World.CreateObject("Name", slot.Slot.Owner).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom);
            l.Position = new Vector2(0, 34);
            l.Size = new Vector2(SlotSize + Spacing, 24);
            l.FontSize = 18;
            l.Color = new Rgba(0.85f, 0.85f, 0.9f);
            l.Depth = 5;
        });
        slot.Slot.onAssign.AddSceneListener(() => { if (VesperUI_SpellSlot.current?.spellInfo is { } info) name.Text = info.Name; });
    }

    /// <summary>Moves the slot's bar into a window of its own that opens when the countdown starts.</summary>
    private static UIWindow ActiveWindow(BuiltBuffSlot slot)
    {
        var world = slot.Slot.World;
        var o = world.CreateObject("Active", slot.Slot.Owner);
        o.AddComponent<UIPanel>(p => p.Stretch());
        var content = world.CreateObject("Content", o);
        content.AddComponent<UiWidget>(w => w.Stretch());
        var window = o.AddComponent<UIWindow>(w =>
        {
            w.contentHolder = content;
            w.fading = false;
            w.startHidden = true;
        });
        slot.Bar.Owner.SetParent(content, keepWorld: false);
        slot.Bar.Owner.AddComponent<SelectBaf>();
        slot.Cooldown.onCooldownStart.AddSceneListener(window.ShowAlternative);
        return window;
    }
}
