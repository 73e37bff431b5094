/*
 * Works the shop through the world's input, by keys, wheel and pointer, and reads back the focus,
 * the scroll offset and the purchases. Key feeds one frame of keyboard input, and tests that need
 * a known starting point first place the focus with FocusOn. The pointer tests write the input
 * fields themselves, since a drag has to be held over several frames.
 */
using System.Numerics;
using Duskblade.Engine.Input;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;
using Duskblade.Game.Economy;
using Duskblade.Game.Scenes.MainMenu;

namespace Duskblade.Tests.Game.Ui.Shop;

public class ShopInputTests
{
    /// <summary>
    /// Both fields are written on every call, so an argument left out clears what the call before
    /// had set.
    /// </summary>
    private static void Key(ShopKit kit, Vector2 navigate = default, bool submit = false)
    {
        kit.World.Input.LastDevice = InputDevice.Keyboard;
        kit.World.Input.Navigate = navigate;
        kit.World.Input.SubmitPressed = submit;
        kit.World.StepFrames(1);
    }

    private static readonly Vector2[] Directions = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_arrow_keys_reach_every_button_and_toggle_of_a_tab(int tab)
    {
        using var kit = new ShopKit(s => SavedState.WriteCoins(s, 50_000), tab: tab);
        kit.World.StepFrames(3);
        var window = kit.Shop.Window.contentHolder!;
        // The expected set holds the enabled buttons and active toggles in the window's content,
        // whether or not they are scrolled into view.
        var all = window.GetComponentsInChildren<UIButton>().Where(b => b.IsEnabled).Cast<Component>()
            .Concat(window.GetComponentsInChildren<UIToggle>().Where(t => t.IsActiveAndEnabled)).ToHashSet();
        var focus = kit.Shop.Focus;
        // The first arrow press only has to put the focus somewhere; the search starts from there.
        Key(kit, new Vector2(1, 0));
        Assert.NotNull(focus.Focused);
        var seen = new HashSet<Component> { focus.Focused! };
        // This is a breadth-first search: every control found is tried in all four directions, and
        // what it leads to joins the queue.
        var queue = new Queue<Component>(seen);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var d in Directions)
            {
                // The key press before this one moved the focus, so it is put back for each
                // direction.
                focus.FocusOn(from);
                Key(kit, d);
                // Add returns false for a control already seen, so each is queued once and the
                // loop comes to an end.
                if (focus.Focused is { } to && seen.Add(to)) queue.Enqueue(to);
            }
        }
        // What is left over is listed by name and parent, so a failure tells which controls the
        // arrows miss.
        Assert.Empty(all.Except(seen).Select(c => c.Owner.Name + " in " + c.Owner.Parent?.Name));
    }

    [Fact]
    public void A_purchase_can_be_made_with_the_keys_alone_and_the_highlight_follows_into_the_question()
    {
        using var kit = new ShopKit(s => SavedState.WriteCoins(s, 5_000));
        var iron = kit.Card(1);
        var focus = kit.Shop.Focus;
        focus.FocusOn(kit.Card(0).button);
        Key(kit, new Vector2(1, 0));
        Assert.Same(iron.button, focus.Focused);
        Key(kit, submit: true);
        Assert.True(kit.Shop.Confirmation.Window.IsOpen);
        Key(kit, new Vector2(1, 0)); // the highlight now lives in the question
        Assert.Contains(focus.Focused, new Component[] { kit.Ok, kit.No });
        // Either answer may be highlighted first; from No, one step left must lead to Ok.
        if (focus.Focused == kit.No) Key(kit, new Vector2(-1, 0));
        Assert.Same(kit.Ok, focus.Focused);
        Assert.True(focus.highlight!.Owner.ActiveSelf);
        Key(kit, submit: true);
        Assert.Equal(0, kit.Database.GetByID(1)!.current_upgrade);
        // 5,000 coins less the sword's price of 1,500.
        Assert.Equal(3_500, kit.Coins.GetCoins());
        // Back in the shop the keys go on from the card that was bought.
        Key(kit, new Vector2(1, 0));
        Assert.Same(kit.Card(2).button, focus.Focused);
    }

    [Fact]
    public void A_card_out_of_view_is_scrolled_in_when_the_keys_reach_it()
    {
        using var kit = new ShopKit();
        var view = kit.Shop.Pages[0].GetComponentInChildren<UIScrollView>()!;
        Assert.Equal(0f, view.ContentOffset.X);
        // The focus is set on the card before the last, so that a key press, not FocusOn, brings
        // card 7 in.
        kit.Shop.Focus.FocusOn(kit.Card(6).button);
        Key(kit, new Vector2(1, 0));
        Assert.Same(kit.Card(7).button, kit.Shop.Focus.Focused);
        var card = kit.Card(7).GetComponent<UISprite>()!.Rect;
        var viewRect = view.GetComponent<UIPanel>()!.Rect;
        // Only the left and right edges matter, as the list scrolls sideways; half a unit is
        // allowed for rounding.
        Assert.True(card.Right <= viewRect.Right + 0.5f && card.X >= viewRect.X - 0.5f, $"card {card} in view {viewRect}");
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_a_drag_over_a_button_buys_nothing()
    {
        using var kit = new ShopKit(s => SavedState.WriteCoins(s, 5_000));
        var view = kit.Shop.Pages[0].GetComponentInChildren<UIScrollView>()!;
        var input = kit.World.Input;
        var button = kit.Card(1).button!.GetComponent<UISprite>()!.Rect;
        input.PointerPosition = button.Center;
        input.ScrollWheel = -1;
        kit.World.StepFrames(1);
        Assert.Equal(UiSystem.WheelStep, view.ContentOffset.X, 1);
        input.ScrollWheel = 1;
        kit.World.StepFrames(1);
        Assert.Equal(0f, view.ContentOffset.X, 1);

        // The wheel has moved the cards, so the button's place is read anew before the drag
        // starts.
        button = kit.Card(1).button!.GetComponent<UISprite>()!.Rect;
        input.PointerPosition = button.Center;
        input.PointerPressed = true;
        input.PointerHeld = true;
        kit.World.StepFrames(1);
        for (int i = 1; i <= 4; i++)
        {
            // Four moves of 50 to the left make the 200 of scrolling expected below. The card
            // travels with the pointer, so the button is still under it at release and only the
            // drag keeps this from being a click.
            input.PointerPosition = button.Center - new Vector2(50 * i, 0);
            kit.World.StepFrames(1);
        }
        input.PointerHeld = false;
        input.PointerReleased = true;
        // A question opened by mistake gets two frames to appear before it is looked for.
        kit.World.StepFrames(2);
        Assert.Equal(200f, view.ContentOffset.X, 1);
        Assert.False(kit.Shop.Confirmation.Window.IsOpen);
        Assert.Equal(-1, kit.Database.GetByID(1)!.current_upgrade);
    }

    [Fact]
    public void Pointer_users_see_no_highlight()
    {
        using var kit = new ShopKit();
        kit.Shop.Focus.FocusOn(kit.Card(0).button);
        // The focus stays set on the card, so it is the change of device that has to hide the
        // highlight.
        kit.World.Input.LastDevice = InputDevice.Pointer;
        kit.World.StepFrames(1);
        Assert.False(kit.Shop.Focus.highlight!.Owner.ActiveSelf);
    }
}
