using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Scenes.Special;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Locations;

/// <summary>
/// The gold mine's item for the location map, built under the map's <paramref name="parent"/>:
/// <code>
/// MiningLocation (UISprite, UIButton, MiningLocation)
///   Lock (UIPicture, TweenAlpha)        ← first alpha tween: the lock fades when it opens
///   Title (UILabel, key "GoldMine")      ← its key is the store key of the next opening time
///   Reward (UILabel)
///   Clock (UiWidget, TweenAlpha)
///     Time (UILabel)
/// Window Select GoldMine (the confirmation)
/// </code>
/// </summary>
public static class MiningLocationBuilder
{
    public const string TitleKey = "GoldMine";
    /// <summary>Four hours between visits.</summary>
    public const float CooldownSeconds = 4 * 3600f;
    public const int Reward = 12500;

    public static MiningLocation Build(SceneObject parent) => Build(parent, null, default);

    /// <summary>
    /// The item as a card of <paramref name="cardSize"/> (the map's bottom row) anchored bottom left
    /// at <paramref name="place"/>; null builds the full-size item in the middle of its parent.
    /// </summary>
    public static MiningLocation Build(SceneObject parent, Vector2? cardSize, Vector2 place)
    {
        var world = parent.World;
        using var _ = world.BeginBuild();
        bool card = cardSize != null;
        var item = world.CreateObject("MiningLocation", parent);
        var back = item.AddComponent<UISprite>(s =>
        {
            s.Size = cardSize ?? new Vector2(300, 220);
            if (card) { s.SetAnchor(UiAnchor.BottomLeft); s.Position = place; s.Sprite = "panel"; }
            s.Color = new Rgba(0.3f, 0.22f, 0.1f, 0.95f);
            s.RaycastTarget = true;
            s.Depth = 1;
        });
        var button = item.AddComponent<UIButton>(b => b.Target = back);
        world.CreateObject("Lock", item).AddComponent<UIPicture>(p =>
        {
            p.Texture = "icon_lock";
            p.Size = card ? new Vector2(56, 56) : new Vector2(96, 96);
            if (card) { p.SetAnchor(UiAnchor.Left); p.Position = new Vector2(12, 0); }
            p.Depth = 3;
        });
        item.FindChild("Lock")!.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0f; t.Duration = 0.5f; t.Enabled = false; });
        world.CreateObject("Title", item).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top); l.Position = new Vector2(card ? 30 : 0, card ? 6 : 12); l.Size = new Vector2(card ? 200 : 280, card ? 32 : 40); l.FontSize = card ? 24 : 30; l.Key = TitleKey; l.Depth = 2;
            l.Color = new Rgba(1f, 0.85f, 0.4f);
        });
        var reward = world.CreateObject("Reward", item).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom); l.Position = new Vector2(card ? 30 : 0, card ? -40 : -60); l.Size = new Vector2(card ? 200 : 280, 32); l.FontSize = card ? 20 : 26; l.Depth = 2;
        });
        var clock = world.CreateObject("Clock", item);
        clock.AddComponent<UiWidget>(w => { w.SetAnchor(UiAnchor.Bottom); w.Position = new Vector2(card ? 30 : 0, card ? -8 : -20); w.Size = new Vector2(card ? 200 : 280, 32); });
        clock.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0f; t.Duration = 0.5f; t.Enabled = false; });
        var time = world.CreateObject("Time", clock).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = card ? 20 : 26; l.Depth = 2; });
        var (_, select) = WindowBuilder.BuildConfirmation<WindowSelectLocation>(world, parent, new WindowOptions
        {
            Name = "Window Select GoldMine",
            Title = "The gold mine",
            Message = "Go down into the mine? It opens again four hours after you enter.",
        });
        var mining = item.AddComponent<MiningLocation>(m =>
        {
            m.reward = Reward;
            m.timeNextOpenSec = CooldownSeconds;
            m.isFirstOpened = true;
            m.sceneName = SpecialScenes.GoldMineScene;
            m.labelReward = reward;
            m.labelTimeLeft = time;
            m.windowSelect = select;
            m.button = button;
        });
        button.OnClick.AddSceneListener(mining.OnClickItem);
        return mining;
    }
}
