using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// The menu's helmet switch. Hidden, the helmet comes off her figure and her whole hair shows in
/// place of the hair worn under it. The choice is stored ("HelmetShow": 1 shown, −1 hidden,
/// absent shown) and kept across runs. The first <see cref="Init"/> only sets the toggle; the
/// figure follows at the next <see cref="LoadVisibility"/> or <see cref="HideShow"/>.
/// </summary>
public sealed class HelmetVisible : Component
{
    public SceneObject? helmetParent;
    /// <summary>The figure that draws the helmet model.</summary>
    public FigureRenderer? render;
    public string key = DefaultKey;
    public SceneObject? player;
    public SceneObject? hoshiHair, hair;
    public UIToggle? toggle;
    public bool _isInit;
    private UIToggle? subscribed;

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnChange.RemoveListener(HideShow);
    }

    public void Init()
    {
        helmetParent = render?.Owner is { } owner && Tagged(owner, "Helmet") is { } own ? own : World.FindWithTag("Helmet");
        if (helmetParent == null) return;
        render = FigureOf(helmetParent);
        player = World.FindWithTag("Player");
        bool visible = LoadVisibility();
        toggle ??= GetComponent<UIToggle>();
        if (toggle != null)
        {
            toggle.Set(visible, notify: false);
            if (subscribed == null)
            {
                subscribed = toggle;
                toggle.OnChange.AddListener(HideShow);
            }
        }
        _isInit = true;
    }

    public const string DefaultKey = Core.SaveKeys.HelmetShow;

    /// <summary>The stored switch: shown unless it was turned off.</summary>
    public static bool StoredVisibility(Engine.Storage.ISettingsStore store, string key = DefaultKey) =>
        key == DefaultKey ? Core.SavedState.ReadHelmetShown(store) : !store.HasKey(key) || store.GetInt(key) == 1;

    public bool LoadVisibility()
    {
        bool visible = StoredVisibility(World.Settings, key);
        HideShow(visible);
        return visible;
    }

    public void HideShow(bool isShow)
    {
        if (!_isInit) return;
        if (render == null || render.IsDestroyed) render = helmetParent == null ? null : FigureOf(helmetParent);
        if (key == DefaultKey) Core.SavedState.WriteHelmetShown(World.Settings, isShow);
        else World.Settings.SetInt(key, isShow ? 1 : -1);
        if (render != null) render.HelmetShown = isShow;
    }

    private static FigureRenderer? FigureOf(SceneObject point) => point.GetComponentInParent<FigureRenderer>();

    private static SceneObject? Tagged(SceneObject root, string tag)
    {
        foreach (var child in root.Children)
        {
            if (child.Tag == tag) return child;
            if (Tagged(child, tag) is { } deep) return deep;
        }
        return null;
    }
}
