/*
 * Asks the player to buy or refuse one product and passes the answer to a DesktopStore. Build
 * creates the panel hidden and wires its buttons, and Open fills in the labels and reveals it.
 * Both buttons, and Update under autoplay, lead to Answer, which hides the panel before it calls
 * the store's Buy or Cancel. The open state is shared between the product field and the content
 * object's active flag.
 */
using System.Numerics;
using Duskblade.Engine;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>
/// The stand-in store's purchase dialog, drawn by the game's UI in front of everything: the
/// product, its price, Buy and Cancel. It lives on a kept object of its own. Under the automatic
/// player it presses Buy by itself after <see cref="AutoBuySeconds"/> of real time.
/// </summary>
public sealed class StoreDialog : Component
{
    public const string ObjectName = "Store Dialog";
    /// <summary>
    /// One above SponsoredBreakOverlay.PanelDepth (1000), so the two kept layers do not share a
    /// depth.
    /// </summary>
    public const int PanelDepth = 1001;

    public DesktopStore? store;
    public SceneObject? content;
    public UILabel? productLabel;
    public UILabel? priceLabel;
    public UIButton? buyButton;
    public UIButton? cancelButton;
    public float AutoBuySeconds = 1f;

    private Product? product;
    private float openFor;

    /// <summary>
    /// Both halves matter: Answer clears the product and hides the content, and a freshly built
    /// dialog has neither a product nor visible content.
    /// </summary>
    public bool IsOpen => product != null && content != null && content.ActiveSelf;
    public Product? Product => product;

    public void Open(Product p)
    {
        product = p;
        // Each opening counts from zero; time left over from an earlier one would make the
        // automatic player buy too soon.
        openFor = 0f;
        if (productLabel != null) productLabel.Text = p.metadata.localizedTitle;
        if (priceLabel != null) priceLabel.Text = p.metadata.localizedPriceString;
        content?.SetActive(true);
        UiSystem.For(World).BringToFront(Owner);
    }

    public void OnClickBuy() => Answer(buy: true);
    public void OnClickCancel() => Answer(buy: false);

    private void Answer(bool buy)
    {
        // A second press finds no product and returns, so one opening gives the store at most one
        // answer.
        if (product is not { } p || !IsOpen) return;
        // Cleared before the store is called, with p keeping the product, so a store that opens
        // the dialog again from its handler does not have the new product wiped.
        product = null;
        content?.SetActive(false);
        if (buy) store?.Buy(p);
        else store?.Cancel(p);
    }

    protected override void Update()
    {
        if (!IsOpen || !GameServices.Current.Autoplay) return;
        // Unscaled time keeps the count running even while TimeScale is 0.
        openFor += World.Time.UnscaledDeltaTime;
        if (openFor >= AutoBuySeconds) buyButton?.Press();
    }

    public static StoreDialog Build(World world, DesktopStore store)
    {
        // The build scope lasts until the method returns, so it also covers the wiring and the
        // final hiding.
        using var _ = world.BeginBuild();
        var root = Ui.KeptUiLayer.Create(world, ObjectName, PanelDepth);
        var content = world.CreateObject("Content", root);
        world.CreateObject("Blocker", content).AddComponent<UISprite>(s =>
        {
            s.Stretch();
            s.Color = new Rgba(0, 0, 0, 0.6f);
            // Stretched over the whole layer, it catches presses meant for whatever lies behind
            // the dialog.
            s.RaycastTarget = true;
        });
        var card = world.CreateObject("Card", content).AddComponent<UISprite>(s =>
        {
            s.Size = new Vector2(560, 420);
            s.Color = new Rgba(0.95f, 0.95f, 0.97f);
            s.RaycastTarget = true;
            s.Depth = 1;
        });
        Label(world, card.Owner, "Store", new Vector2(0, 30), 26, new Rgba(0.35f, 0.38f, 0.45f), "Desktop store");
        var productLabel = Label(world, card.Owner, "Product", new Vector2(0, 90), 40, new Rgba(0.1f, 0.1f, 0.15f), "");
        var priceLabel = Label(world, card.Owner, "Price", new Vector2(0, 150), 48, new Rgba(0.1f, 0.45f, 0.25f), "");
        var note = Label(world, card.Owner, "Note", new Vector2(0, 220), 20, new Rgba(0.4f, 0.4f, 0.45f),
            "A stand-in of the phone's store: nothing is charged.");
        note.Wrap = true;
        // Centres at -130 and 130 with a width of 220 leave a gap of 40 between the two buttons.
        var buy = Button(world, card.Owner, "BuyButton", -130, new Rgba(0.15f, 0.55f, 0.3f), "Buy");
        var cancel = Button(world, card.Owner, "CancelButton", 130, new Rgba(0.5f, 0.5f, 0.55f), "Cancel");
        var dialog = root.AddComponent<StoreDialog>(d =>
        {
            d.store = store;
            d.content = content;
            d.productLabel = productLabel;
            d.priceLabel = priceLabel;
            d.buyButton = buy;
            d.cancelButton = cancel;
        });
        buy.OnClick.AddSceneListener(dialog.OnClickBuy);
        cancel.OnClick.AddSceneListener(dialog.OnClickCancel);
        content.SetActive(false);
        return dialog;
    }

    private static UILabel Label(World world, SceneObject parent, string name, Vector2 top, float size, Rgba color, string text) =>
        world.CreateObject(name, parent).AddComponent<UILabel>(l =>
        {
            l.SetAnchor(UiAnchor.Top);
            l.Position = top;
            // Height follows the font size: the product label, size 40 at 90, is 56 high and ends
            // at 146, just before the price at 150.
            l.Size = new Vector2(500, size * 1.4f);
            l.FontSize = size;
            l.Color = color;
            l.Text = text;
            l.Depth = 2;
        });

    private static UIButton Button(World world, SceneObject parent, string name, float x, Rgba color, string caption)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UISprite>(s =>
        {
            s.SetAnchor(UiAnchor.Bottom, movePivot: false);
            s.Position = new Vector2(x, -64);
            s.Size = new Vector2(220, 64);
            s.Color = color;
            s.Depth = 2;
        });
        var button = o.AddComponent<UIButton>();
        world.CreateObject("Label", o).AddComponent<UILabel>(l => { l.Stretch(); l.FontSize = 28; l.Text = caption; l.Depth = 3; });
        return button;
    }
}
