using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;

namespace Duskblade.Game.Ui.Shop;

/// <summary>
/// The main menu's display of the worn item of one kind: its picture, name, value and stars.
/// With nothing chosen yet it takes the kind's starting item and stores it as the choice.
/// </summary>
public sealed class SelectedItem : Component, ISelectedItemDisplay
{
    public ItemType itemType { get; set; }
    public MyItemDatabase? database;
    public UILabel? localizeItemName;
    public UILabel? localizeMainDescription;
    public UILabel? labelDescriptionValue;
    public SceneObject? stars;
    public SceneObject? stars_more;

    public UIPicture? icon;
    public UIPicture? texture;
    public List<TweenAlpha> starsTween = new();
    public UILabel? stars_more_count;
    public TweenColor? _tweenColor;
    public TweenAlpha? _tweenAlpha;
    public MyItemInfo? itemInfo;
    private UIManager? registeredWith;

    protected override void Start()
    {
        // The UI manager redraws the displays of a kind when its worn item changes.
        registeredWith = World.FindWithTag(UIManager.UiRootTag)?.GetComponent<UIManager>();
        if (registeredWith != null && !registeredWith.selectedItemsOnMain.Contains(this)) registeredWith.selectedItemsOnMain.Add(this);
        database ??= MyItemDatabase.Instance();
        icon ??= Owner.GetComponentInChildren<UIPicture>(includeInactive: true);
        texture ??= icon;
        stars_more_count ??= stars_more?.GetComponentInChildren<UILabel>(includeInactive: true);
        _tweenColor ??= Owner.GetComponentInChildren<TweenColor>(includeInactive: true);
        _tweenAlpha ??= icon?.Owner.GetComponentInChildren<TweenAlpha>(includeInactive: true);
        SetValues(UIManager.GetSelectedItemId(itemType.ToString()));
    }

    protected override void OnDestroy() => registeredWith?.selectedItemsOnMain.Remove(this);

    public void SetValues(int id)
    {
        if (id == -1) id = MyItemDatabase.DefaultSelection(itemType);
        if (id < 0)
        {
            itemInfo = null;
            if (icon != null) icon.Texture = null;
            if (labelDescriptionValue != null) labelDescriptionValue.Text = "";
            SetStars(-1);
            return;
        }
        database ??= MyItemDatabase.Instance();
        var found = database.GetByID(id);
        if (found == null)
        {
            // Every stored choice names a catalogue item; a hand-edited one that does not is reported, not drawn.
            Log.Warning($"The worn {itemType} is item {id}, which the catalogue does not have");
            return;
        }
        itemInfo = found;
        World.Settings.SetInt(SaveKeys.ItemSelected(found.itemType), id);
        OnItemClick();
        if (!Owner.ActiveInHierarchy) return;
        if (localizeItemName != null && found.key_name != null) SetLocalizeKey(localizeItemName, found.key_name);
        if (texture != null) texture.Texture = found.Icon;
        if (localizeMainDescription != null) SetLocalizeKey(localizeMainDescription, found.itemProperty.ToString());
        bool owned = found.current_upgrade >= 0;
        if (labelDescriptionValue != null)
        {
            // Level times the value step, not level ÷ step as the card and the stats count it.
            long value = found.value_start + (owned ? (long)found.current_upgrade * found.value_upgrade : 0);
            labelDescriptionValue.Text = value.ToString(CultureInfo.InvariantCulture);
        }
        if (owned) _tweenAlpha?.PlayForward();
        SetStars(found.current_upgrade);
    }

    public void SetStars(int curr_upgrade)
    {
        ShopStars.ShowOnDisplay(stars, stars_more, starsTween, stars_more_count, curr_upgrade);
        if (curr_upgrade >= 0) _tweenColor?.PlayForward();
    }

    /// <summary>Dresses the menu's heroine in the item, when the menu shows her.</summary>
    public void OnItemClick()
    {
        if (itemInfo != null) PlayerCharacteristics.Instance().characterDisplay?.DressItem(itemInfo);
    }

    public static void SetLocalizeKey(UILabel label, string key) => SelectItem.SetLocalizeKey(label, key);
}
