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

    public static MiningLocation Build(SceneObject parent)
    {
        var world = parent.World;
        using var _ = world.BeginBuild();
        var item = world.CreateObject("MiningLocation", parent);
        var back = item.AddComponent<UISprite>(s => { s.Size = new Vector2(300, 220); s.Color = new Rgba(0.3f, 0.22f, 0.1f, 0.95f); s.RaycastTarget = true; });
        var button = item.AddComponent<UIButton>(b => b.Target = back);
        world.CreateObject("Lock", item).AddComponent<UIPicture>(p => { p.Texture = "icon_lock"; p.Size = new Vector2(96, 96); p.Depth = 3; });
        item.FindChild("Lock")!.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0f; t.Duration = 0.5f; t.Enabled = false; });
        world.CreateObject("Title", item).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top); l.Position = new Vector2(0, 12); l.Size = new Vector2(280, 40); l.FontSize = 30; l.Key = TitleKey; l.Depth = 2;
            l.Color = new Rgba(1f, 0.85f, 0.4f);
        });
        var reward = world.CreateObject("Reward", item).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Bottom); l.Position = new Vector2(0, -60); l.Size = new Vector2(280, 32); l.FontSize = 26; l.Depth = 2;
        });
        var clock = world.CreateObject("Clock", item);
        clock.AddComponent<UiWidget>(w => { w.SetAnchor(UiAnchor.Bottom); w.Position = new Vector2(0, -20); w.Size = new Vector2(280, 32); });
        clock.AddComponent<TweenAlpha>(t => { t.From = 1f; t.To = 0f; t.Duration = 0.5f; t.Enabled = false; });
        var time = world.CreateObject("Time", clock).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 26; l.Depth = 2; });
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
