using Duskblade.Engine.Navigation;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Art;
using Duskblade.Game.Economy;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Player;

/// <summary>
/// Puts the worn items on a heroine figure: suit and hair recolour and re-pattern her figure,
/// sword, helmet and pet spawn their models under their attachment points (tagged "Sword",
/// "Helmet", "Pet"; a pet place that trails her is made when the scene has none), replacing
/// what was there, so she never holds two swords. It registers itself as the character the
/// stats dress when an item is bought, upgraded or chosen.
/// </summary>
public sealed class PlayerMenuController : Component, ICharacterDisplay
{
    public static PlayerMenuController? playerMenuController;

    public HelmetVisible? helmetVisible;
    public PlayerCharacteristics characteristics = null!;
    /// <summary>The figure whose suit slot the suit fills (her body).</summary>
    public FigureRenderer? mat;
    /// <summary>The figure whose hair slot the hair fills.</summary>
    public FigureRenderer? matHair;
    public SceneObject? hoshiHair, hair;
    /// <summary>Where the pet's model goes; null: the scene's object tagged "Pet".</summary>
    public SceneObject? petPlace;

    /// <summary>Dress the stored choices when the character starts (the menu's character; in a location the UI root does it).</summary>
    public bool dressSelectedOnStart;
    /// <summary>Wear the chosen helmet when the character starts (its stats count only once it is chosen in the shop).</summary>
    public bool dressHelmetOnStart = true;

    public static PlayerMenuController? Instance() => playerMenuController;

    protected override void Awake()
    {
        playerMenuController = this;
        characteristics = PlayerCharacteristics.Instance();
        characteristics.characterDisplay = this;
        mat ??= GetComponent<FigureRenderer>() ?? World.FindWithTag("Suit")?.GetComponent<FigureRenderer>();
        matHair ??= mat ?? World.FindWithTag("Hair")?.GetComponent<FigureRenderer>();
        helmetVisible ??= World.FindObjectOfType<HelmetVisible>();
        ItemModelTemplates.EnsureRegistered(World);
    }

    protected override void Start()
    {
        var db = MyItemDatabase.Instance();
        if (dressSelectedOnStart)
            foreach (var type in new[] { ItemType.Sword, ItemType.Hair, ItemType.Suit, ItemType.Pet })
                if (db.GetByID(Chosen(type)) is { current_upgrade: >= 0 } item) DressItem(item);
        if (dressHelmetOnStart && db.GetByID(Chosen(ItemType.Helmet)) is { current_upgrade: >= 0 } helmet)
            DressItem(helmet);
    }

    /// <summary>The stored choice of a kind; before anything is stored (a new player), the kind's starting item.</summary>
    private int Chosen(ItemType type) =>
        World.Settings.HasKey(Core.SaveKeys.ItemSelected(type)) ? UIManager.GetSelectedItemId(type.ToString()) : MyItemDatabase.DefaultSelection(type);

    protected override void OnDestroy()
    {
        if (playerMenuController == this) playerMenuController = null;
        if (characteristics?.characterDisplay == this) characteristics.characterDisplay = null;
    }

    public void DressItem(MyItemInfo item)
    {
        switch (item.itemType)
        {
            case ItemType.Hair:
                if (matHair != null) DressHair(matHair, ItemLooks.Hair(item));
                return;
            case ItemType.Suit:
                if (mat != null) DressSuit(mat, ItemLooks.Suit(item));
                return;
            case ItemType.Helmet:
                if (helmetVisible != null)
                {
                    helmetVisible.Init();
                    helmetVisible.LoadVisibility();
                }
                else if (mat != null) mat.HelmetShown = HelmetVisible.StoredVisibility(World.Settings);
                break;
            case ItemType.None:
                return;
        }

        var point = (item.itemType == ItemType.Pet ? petPlace : null) ?? AttachmentPoint(item.itemType.ToString())
                    ?? (item.itemType == ItemType.Pet ? petPlace = CreatePetPlace() : null);
        if (point == null) return;
        foreach (var child in point.Children.ToArray()) World.DestroyImmediate(child);
        if (string.IsNullOrEmpty(item.modelTemplate)) return;
        ItemModelTemplates.Ensure(World, item);
        var copy = World.Spawn(item.modelTemplate, parent: point);
        if (copy == null) return;

        var figure = mat;
        switch (item.itemType)
        {
            case ItemType.Pet:
                var agent = copy.GetComponent<NavMeshAgent>();
                if (agent != null) agent.Enabled = false;
                copy.LocalPosition = System.Numerics.Vector3.Zero;
                if (agent != null) agent.Enabled = true;
                break;
            case ItemType.Sword:
                if (figure != null)
                {
                    figure.SwordShape = ItemLooks.Sword(item);
                    // A sword put away (a stealth level) stays away.
                    figure.HasSword = point.ActiveInHierarchy;
                }
                copy.GetComponentInChildren<SwordEffect>()?.SetColor(item.current_upgrade);
                break;
            case ItemType.Helmet:
                if (figure != null) figure.HelmetLook = ItemLooks.Helmet(item);
                break;
        }
    }

    /// <summary>The pet's place when the scene has none: beside her, trailing her.</summary>
    private SceneObject CreatePetPlace()
    {
        var place = World.CreateObject("Pet");
        place.Tag = "Pet";
        var follow = place.AddComponent<PetFollow>(f => f.target = Owner);
        place.SetPositionAndRotation(follow.Spot, Owner.Rotation);
        // Sneaking, she leaves the pet behind.
        if (GetComponent<PlayerController>() is { isSteathMode: true }) place.SetActive(false);
        return place;
    }

    /// <summary>The attachment point of a kind: her own first, else any in the scene.</summary>
    private SceneObject? AttachmentPoint(string tag)
    {
        var own = FindTagged(Owner, tag);
        return own ?? World.FindWithTag(tag);
    }

    private static SceneObject? FindTagged(SceneObject root, string tag)
    {
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed) continue;
            if (child.Tag == tag) return child;
            if (FindTagged(child, tag) is { } deep) return deep;
        }
        return null;
    }

    public static void DressSuit(FigureRenderer figure, SuitLook look)
    {
        figure.SuitMaterial.Color = look.Color with { A = figure.SuitMaterial.Color.A };
        figure.SuitPattern = look.Pattern;
        figure.SuitAccent = look.Accent;
        if (figure.Body != null && figure.Body.Garment != look.Garment) figure.Body = figure.Body with { Garment = look.Garment };
    }

    public static void DressHair(FigureRenderer figure, HairLook look)
    {
        figure.Hair = look.Style;
        figure.HairMaterial.Color = look.Color;
        figure.HairAccent = look.Accent;
    }
}
