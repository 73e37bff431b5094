using System.Globalization;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Player;
using Duskblade.Game.Services;

namespace Duskblade.Game.Ui.Shop;

/// <summary>
/// One card of a shop list: the item's picture, name, value, stars and price, its Buy/Upgrade
/// button with the confirmation, and the toggle that wears it.
///
/// A purchase pays and raises the item's level inside one write of the settings store, so the
/// store holds either the old coins and level or the new ones, whatever happens in between.
/// </summary>
public sealed class SelectItem : Component, IShopCard
{
    public int id;
    public MyItemDatabase? database;

    public UILabel? labelName;
    public UIPicture? texture;
    public UILabel? labelDescriptionValue { get; set; }
    public UILabel? localizeItemProperty;
    public UILabel? labelAtkSpd;
    public SceneObject? costBuyObject;
    public SceneObject? costUpgradeObject;
    public UILabel? costBuyLabel;
    public UILabel? costUpgradeLabel;
    public UILabel? labelUpgradeValue;
    /// <summary>The coin or crystal pictures beside the prices.</summary>
    public List<UISprite> currencyIcons = new();
    public UIButton? button;
    public UILabel? buttonLabel;
    public SceneObject? stars;
    public SceneObject? stars_more;
    public List<TweenAlpha> starsTween = new();
    public UILabel? stars_more_count;
    public UIToggle? toggle;
    /// <summary>The owned look: the card's colour and its picture coming up to full light.</summary>
    public TweenColor? tweenColor;
    public TweenAlpha? tweenTexture;

    public WindowSelectLocation? windowBuyUpgrade;
    public UILabel? labelCoins;
    /// <summary>The item's picture in the confirmation.</summary>
    public UIPicture? confirmPicture;
    /// <summary>The question's text, named after what is bought.</summary>
    public UILabel? confirmName;
    /// <summary>The coin or crystal beside the price in the confirmation.</summary>
    public UISprite? confirmCurrency;

    public UIManager? uIManager;
    public CoinsGoldManager? coinsGoldManager;
    public CrystalsManager? crystalsManager;
    public WeaponManager? weaponManager;
    public MyItemInfo? itemInfo { get; private set; }

    public bool isAllActive;
    private bool initialised;
    private bool subscribed;
    private int shownLevel = int.MinValue;
    private readonly CloudListener cloud = new();

    public const string CoinIcon = "icon_coin", CrystalIcon = "icon_crystal";

    /// <summary>The record's kind name ("Sword" …); empty before the card found its record.</summary>
    public string itemType => itemInfo?.itemType.ToString() ?? "";

    /// <summary>Only an owned item can be worn.</summary>
    public bool canSelected => itemInfo is { current_upgrade: >= 0 };

    /// <summary>True while this card's handlers listen to the confirmation.</summary>
    public bool IsAsking => subscribed;

    protected override void Start()
    {
        Init();
        SetValues();
    }

    protected override void OnDestroy()
    {
        cloud.Unsubscribe();
        Unsubscribe();
    }

    /// <summary>Finds the record and the managers; safe to call again (the automatic player does so for cards not yet shown).</summary>
    public void Init()
    {
        if (initialised) return;
        initialised = true;
        database ??= MyItemDatabase.Instance();
        itemInfo = database.GetByID(id);
        if (itemInfo == null) Log.Error($"Shop card '{Owner.Name}': no item with id {id} in the catalogue");
        var root = World.FindWithTag(UIManager.UiRootTag);
        uIManager ??= root?.GetComponent<UIManager>();
        coinsGoldManager ??= root?.GetComponent<CoinsGoldManager>();
        crystalsManager ??= root?.GetComponent<CrystalsManager>();
        weaponManager ??= GetComponentInParent<WeaponManager>(includeInactive: true);
        cloud.Subscribe(World, PlayServices_OnDataLoaded);
        if (toggle != null) toggle.OnChange.AddListener(OnChangeCurrent);
    }

    /// <summary>Draws the card from its record and reports to the list.</summary>
    public void SetValues()
    {
        var item = itemInfo;
        if (item == null) return;
        if (labelName != null && item.key_name != null) SetLocalizeKey(labelName, item.key_name);
        if (texture != null) texture.Texture = item.Icon;
        foreach (var icon in currencyIcons) icon.Sprite = item.isForCoins ? CoinIcon : CrystalIcon;
        if (costBuyLabel != null) costBuyLabel.Text = AllStrings.GetShortValue(item.cost_start);
        if (costUpgradeLabel != null) costUpgradeLabel.Text = AllStrings.GetGroupedValue(item.GetCostUpgrade());
        if (localizeItemProperty != null) SetLocalizeKey(localizeItemProperty, item.itemProperty.ToString());
        string s = Suffix(item);
        if (labelUpgradeValue != null) labelUpgradeValue.Text = "+ " + AllStrings.GetGroupedValue(item.value_upgrade) + s;
        if (labelAtkSpd != null) labelAtkSpd.Text = item.value_start_attk_spd.ToString(CultureInfo.InvariantCulture) + "%";
        if (item.current_upgrade < 0)
        {
            if (labelDescriptionValue != null) labelDescriptionValue.Text = AllStrings.GetGroupedValue(item.value_start) + s;
            costBuyObject?.SetActive(true);
            costUpgradeObject?.SetActive(false);
            if (buttonLabel != null) SetLocalizeKey(buttonLabel, "Buy");
            if (toggle != null) toggle.Enabled = false;
            isAllActive = false;
        }
        else
        {
            SetAllActive();
            if (labelDescriptionValue != null) labelDescriptionValue.Text = AllStrings.GetGroupedValue(item.GetCurrentValue()) + s;
        }
        SetStars();
        shownLevel = item.current_upgrade;
        weaponManager?.OnItemEnable();
    }

    /// <summary>"%" for a pet's values, which are percentages.</summary>
    public static string Suffix(MyItemInfo item) => item.itemType == ItemType.Pet ? "%" : "";

    /// <summary>The owned look: the upgrade price instead of the buying one, Upgrade, the toggle usable.</summary>
    public void SetAllActive()
    {
        costBuyObject?.SetActive(false);
        costUpgradeObject?.SetActive(true);
        if (buttonLabel != null) SetLocalizeKey(buttonLabel, "Upgrade");
        if (toggle != null) toggle.Enabled = true;
        tweenColor?.PlayForward();
        tweenTexture?.PlayForward();
        isAllActive = true;
    }

    public void SetStars() => ShopStars.ShowOnCard(stars, stars_more, starsTween, stars_more_count, itemInfo?.current_upgrade ?? -1);

    public static void SetLocalizeKey(UILabel label, string key)
    {
        // Re-enabling makes a label read its key again, as the localisation components do.
        label.Key = key;
        label.Enabled = false;
        label.Enabled = true;
    }

    /// <summary>Switches the toggle on without further effect; false changes nothing.</summary>
    public void SetSelected(bool value)
    {
        if (value && toggle != null) toggle.Set(true, notify: false);
    }

    public ItemProperty GetItemProperty() => itemInfo?.itemProperty ?? ItemProperty.None;

    // ================================================================ the transaction

    /// <summary>The card's button: when the purse pays the price, the confirmation asks.</summary>
    public void OnClickItem()
    {
        var item = itemInfo;
        if (item == null) return;
        int price = item.GetCostUpgrade();
        if (!Enough(item, price)) return;
        if (windowBuyUpgrade == null)
        {
            Log.Warning($"Shop card '{Owner.Name}' has no confirmation window");
            return;
        }
        windowBuyUpgrade.GetComponent<UIWindow>()?.ShowAlternative();
        if (labelCoins != null) labelCoins.Text = AllStrings.GetGroupedValue(price);
        if (confirmPicture != null) confirmPicture.Texture = item.Icon;
        if (confirmName != null && item.key_name != null) SetLocalizeKey(confirmName, item.key_name);
        if (confirmCurrency != null) confirmCurrency.Sprite = item.isForCoins ? CoinIcon : CrystalIcon;
        // A second press while the question is open must not make one Ok pay twice.
        Unsubscribe();
        windowBuyUpgrade.ClickOk += OnClickBuyOk;
        windowBuyUpgrade.ClickNo += OnClickBuyNo;
        subscribed = true;
    }

    public void OnClickBuyNo() => Unsubscribe();

    public void OnClickBuyOk()
    {
        Unsubscribe();
        var item = itemInfo;
        if (item == null) return;
        int price = item.GetCostUpgrade();
        // The purse may have changed while the question was open (a cloud copy came in); an
        // upgrade is never given for what could not be paid.
        if (!CanPay(item, price))
        {
            Enough(item, price);
            return;
        }
        bool first = item.current_upgrade < 0;
        World.Settings.WriteTogether(() =>
        {
            if (item.isForCoins) coinsGoldManager!.MinusCoins(price);
            else crystalsManager!.MinusCrystals(price);
            BuyUpgrade();
        });
        if (first) AnalyticsEvents.BuyItem(item.id.ToString(CultureInfo.InvariantCulture) + " " + item.key_name, price);
    }

    private bool CanPay(MyItemInfo item, int price) => item.isForCoins
        ? coinsGoldManager != null && coinsGoldManager.GetCoins() >= price
        : crystalsManager != null && crystalsManager.GetCrystals() >= price;

    private bool Enough(MyItemInfo item, int price)
    {
        if (item.isForCoins)
        {
            if (coinsGoldManager == null) { Log.Warning("The shop found no gold wallet"); return false; }
            return coinsGoldManager.EnoughCoins(price);
        }
        if (crystalsManager == null) { Log.Warning("The shop found no crystal wallet"); return false; }
        return crystalsManager.EnoughCrystals(price);
    }

    private void Unsubscribe()
    {
        if (!subscribed || windowBuyUpgrade == null) return;
        windowBuyUpgrade.ClickOk -= OnClickBuyOk;
        windowBuyUpgrade.ClickNo -= OnClickBuyNo;
        subscribed = false;
    }

    /// <summary>Raises the level by one step, wears the item, stores it and redraws the card.</summary>
    public void BuyUpgrade()
    {
        var item = itemInfo;
        if (item == null) return;
        item.current_upgrade = GameMath.AddClamped(item.current_upgrade, item.step_upgrade);
        PlayerCharacteristics.Instance().Change(item);
        (database ?? MyItemDatabase.Instance()).Save(item);
        if (labelDescriptionValue != null) labelDescriptionValue.Text = AllStrings.GetGroupedValue(item.GetCurrentValue()) + Suffix(item);
        if (costUpgradeLabel != null) costUpgradeLabel.Text = AllStrings.GetGroupedValue(item.GetCostUpgrade());
        if (!isAllActive) SetAllActive();
        if (toggle != null && toggle.Value) OnChangeCurrent(true);
        SetStars();
        shownLevel = item.current_upgrade;
        toggle?.Set(true, notify: true);
        weaponManager?.RefreshInfoWidgets();
    }

    /// <summary>The selection toggle: wearing an owned item stores it as the worn one of its kind.</summary>
    public void OnChangeCurrent(bool isSelected)
    {
        var item = itemInfo;
        if (item == null || !isSelected || !canSelected) return;
        PlayerCharacteristics.Instance().Change(item);
        if (uIManager != null) uIManager.SelectedItemChange(itemType, item.id);
        else World.Settings.SetInt(SaveKeys.ItemSelected(item.itemType), item.id);
    }

    /// <summary>
    /// A newer cloud copy: the card takes its level for this item and redraws when it differs
    /// from what the card shows (the catalogue has usually taken the level already, so the
    /// record alone would not tell).
    /// </summary>
    public void PlayServices_OnDataLoaded(SaveData save)
    {
        var item = itemInfo;
        if (item == null || save.dictItems == null) return;
        int level = save.dictItems.TryGetValue(id, out int l) ? l : -1;
        if (level == item.current_upgrade && level == shownLevel) return;
        item.current_upgrade = level;
        (database ?? MyItemDatabase.Instance()).Save(item);
        SetValues();
    }
}
