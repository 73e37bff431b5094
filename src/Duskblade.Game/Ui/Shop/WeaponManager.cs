using System.Collections;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;

namespace Duskblade.Game.Ui.Shop;

/// <summary>
/// One shop list (one kind of item): its cards, the information widget under each, the worn
/// card marked, and the scroll position, stored when the list is hidden and put back each time
/// all its cards have drawn themselves.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>Name of the information widget's template.</summary>
    public const string InfoWidgetTemplate = "InfoWidget";

    /// <summary>Picture of the list's property (damage, protection, healing) on the value lines and info widgets.</summary>
    public string? icon;
    /// <summary>The screen the list belongs to; part of the scroll key ("MenuShopScroll_Sword").</summary>
    public string menuName = "Menu";
    public ItemType listType;
    public UIScrollView? scrollView;
    public UIScrollBar? scrollBar;
    /// <summary>Played forward when every card fits (the bar has nothing to do): the bar's fades, its thumb's among them.</summary>
    public List<TweenAlpha> scrollBarFade = new();

    public readonly List<SelectItem> cards = new();
    public int countEnabled;
    public float scrollValue;
    public string itemType = "";
    public int selectedId = -1;
    private bool hasTemplate;
    private readonly Dictionary<SelectItem, SceneObject> infoWidgets = new();

    /// <summary>How often a full set of cards reported (each one runs the list's setup).</summary>
    public int Setups { get; private set; }

    protected override void Awake() => CollectCards();

    protected override void Start()
    {
        CollectCards();
        hasTemplate = World.Templates.Contains(InfoWidgetTemplate);
        foreach (var card in cards) card.Enabled = true;
    }

    private void CollectCards()
    {
        cards.Clear();
        cards.AddRange(Owner.GetComponentsInChildren<SelectItem>(includeInactive: true));
    }

    private string ScrollKey => SaveKeys.ShopScroll(listType, menuName);

    /// <summary>A card drew itself; once all have, the list sets itself up.</summary>
    public void OnItemEnable()
    {
        countEnabled++;
        if (countEnabled < cards.Count) return;
        countEnabled = 0;
        Setups++;
        if (scrollBar != null && scrollBar.BarSize > 0.98f) foreach (var fade in scrollBarFade) fade.PlayForward();
        StartSequence(RestoreScroll());
        if (cards.Count == 0) return;
        itemType = cards[0].itemType;
        selectedId = WornId(itemType);
        for (int i = 0; i < cards.Count; i++)
        {
            if (hasTemplate) AddInfoWidget(InfoWidgetTemplate, i);
            if (cards[i].id == selectedId)
            {
                cards[i].SetSelected(true);
                DeselectAnother(i);
            }
        }
    }

    /// <summary>
    /// The stored worn item of the kind; before anything is stored (a new player, the UI
    /// manager not yet through its load), the kind's starting item when it is owned.
    /// </summary>
    private int WornId(string type)
    {
        int id = UIManager.GetSelectedItemId(type);
        if (id >= 0 || World.Settings.HasKey(type + "_Selected") || !Enum.TryParse<ItemType>(type, out var kind)) return id;
        int fallback = MyItemDatabase.DefaultSelection(kind);
        return fallback >= 0 && MyItemDatabase.Instance().GetByID(fallback) is { current_upgrade: >= 0 } ? fallback : -1;
    }

    private IEnumerator RestoreScroll()
    {
        yield return new WaitRealSeconds(0.01f);
        scrollValue = World.Settings.GetFloat(ScrollKey);
        if (scrollBar != null) scrollBar.Value = scrollValue;
        else if (scrollView != null) scrollView.ScrollValue = scrollValue;
    }

    /// <summary>
    /// Puts a copy of the template under the card, stretched over it, showing the list's icon.
    /// A card keeps one: a second full set of reports (a cloud load redraws every card) only
    /// refreshes it.
    /// </summary>
    public void AddInfoWidget(string template, int index)
    {
        var card = cards[index];
        if (infoWidgets.TryGetValue(card, out var existing) && !existing.IsDestroyed)
        {
            existing.GetComponent<InfoWidget>()?.SetValues();
            return;
        }
        var copy = World.Spawn(template, parent: card.Owner);
        if (copy == null) return;
        infoWidgets[card] = copy;
        if (copy.Children.Count > 0) copy.Children[0].SetActive(true);
        var rect = copy.GetComponent<UIRect>();
        rect?.Stretch();
        var widget = copy.GetComponent<InfoWidget>();
        if (widget?.texture != null) widget.texture.Texture = icon;
    }

    /// <summary>The information widgets copy the value again after a purchase.</summary>
    public void RefreshInfoWidgets()
    {
        foreach (var w in infoWidgets.Values)
            if (!w.IsDestroyed) w.GetComponent<InfoWidget>()?.SetValues();
    }

    /// <summary>Every card but the one at <paramref name="index"/> is told it is not the worn one.</summary>
    public void DeselectAnother(int index)
    {
        for (int i = 0; i < cards.Count; i++)
            if (i != index) cards[i].SetSelected(false);
    }

    /// <summary>The list is hidden: the worn card's place is stored as the scroll position.</summary>
    protected override void OnDisable()
    {
        if (cards.Count == 0 || string.IsNullOrEmpty(itemType)) return;
        selectedId = UIManager.GetSelectedItemId(itemType);
        int i = cards.FindIndex(c => c.id == selectedId);
        float x = i <= 0 ? 0 : i + 1;
        scrollValue = x / cards.Count;
        World.Settings.SetFloat(ScrollKey, scrollValue);
    }
}
