/*
 * Checks where widgets end up in reference pixels and what the draw list holds for them. The
 * layout tests set a window size, build widgets under the kit's root and read Rect, Scale or
 * ReferenceSize directly, without stepping the world. The drawing tests call CollectDrawList and
 * look at the order, kind, size, colour and clip of its items. Most expected numbers follow from a
 * reference space of 1280×720 with its origin at the top left.
 */
using System.Numerics;
using Duskblade.Engine.Math;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

public class LayoutAndDrawingTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the window divided by it
    /// gives the reference space. For 960×720 that is 0.75 and 1, so 0.75, which makes 1280×960:
    /// the space grows on one axis and never falls below 1280×720.
    /// </summary>
    public static TheoryData<float, float, UiAnchor, float, float> Anchors => new()
    {
        // window, anchor → expected top-left of a 100×50 widget offset by (10, 20)
        { 1280, 720, UiAnchor.TopLeft, 10, 20 },
        { 1280, 720, UiAnchor.Center, 640 - 50 + 10, 360 - 25 + 20 },
        { 1280, 720, UiAnchor.BottomRight, 1280 - 100 + 10, 720 - 50 + 20 },
        { 1920, 1080, UiAnchor.BottomRight, 1280 - 100 + 10, 720 - 50 + 20 }, // same shape: same reference rect
        { 1440, 720, UiAnchor.TopRight, 1440 - 100 + 10, 20 },                // wider: reference space is 1440 wide
        { 1440, 720, UiAnchor.Center, 720 - 50 + 10, 360 - 25 + 20 },
        { 960, 720, UiAnchor.Bottom, 640 - 50 + 10, 960 - 50 + 20 },          // taller: 1280×960
        { 640, 360, UiAnchor.Right, 1280 - 100 + 10, 360 - 25 + 20 },          // half size: scale 0.5
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Anchors_place_a_widget_in_reference_pixels_for_each_window_size(float sw, float sh, UiAnchor anchor, float x, float y)
    {
        var kit = new UiTestKit();
        kit.World.Input.ScreenSize = new Vector2(sw, sh);
        var w = kit.World.CreateObject("w", kit.Root).AddComponent<UISprite>(s =>
        {
            // The pivot moves along with the anchor here, which keeps the widget inside the edge:
            // for BottomRight the left side is 1280 - 100, and the offset of 10 makes it 1190.
            s.SetAnchor(anchor);
            s.Size = new Vector2(100, 50);
            s.Position = new Vector2(10, 20);
        });
        Assert.Equal(new RectF(x, y, 100, 50), w.Rect);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_scale_carries_down()
    {
        var kit = new UiTestKit();
        var frame = kit.World.CreateObject("frame", kit.Root).AddComponent<UISprite>(s => s.Size = new Vector2(400, 200));
        // The margins are left, top, right and bottom. The frame is centred at (440, 260), so the
        // child starts at (450, 280) and loses 10 + 30 in width and 20 + 40 in height.
        var inner = kit.World.CreateObject("inner", frame.Owner).AddComponent<UISprite>(s => s.Stretch(10, 20, 30, 40));
        Assert.Equal(new RectF(450, 280, 400 - 40, 200 - 60), inner.Rect);

        // The frame shrinks around its centre, and the child's margins halve with it: left 5 gives
        // 545, top 10 gives 320.
        frame.Scale = new Vector2(0.5f, 0.5f);
        Assert.Equal(new RectF(540, 310, 200, 100), frame.Rect);
        Assert.Equal(new RectF(545, 320, 180, 70), inner.Rect);

        kit.World.Input.ScreenSize = new Vector2(1280, 720);
        Assert.Equal(new Vector2(640, 360), kit.Ui.ScreenToReference(kit.Ui.ReferenceToScreen(new Vector2(640, 360))));
    }

    [Fact]
    public void MatchHeight_keeps_the_height_and_lets_the_width_follow_the_window()
    {
        var kit = new UiTestKit();
        // The scale is now height / 720 alone. 960×720 keeps its width of 960 instead of growing
        // to 1280×960, and a height of 1440 gives 2.
        kit.Root.GetComponent<UiRoot>()!.ScaleMode = UiScaleMode.MatchHeight;
        kit.World.Input.ScreenSize = new Vector2(960, 720);
        Assert.Equal(new Vector2(960, 720), kit.Ui.ReferenceSize);
        kit.World.Input.ScreenSize = new Vector2(1920, 1440);
        Assert.Equal(2f, kit.Ui.Scale);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Radial_fill_is_clamped_to_0_to_1(float set, float expected)
    {
        var kit = new UiTestKit();
        var s = kit.World.CreateObject("cooldown", kit.Root).AddComponent<UISprite>(x =>
        {
            x.FillMethod = UiFillMethod.Radial360;
            x.Sprite = "potion";
        });
        // The setter clamps, so reading back gives the limited value. NaN becomes 0 and therefore
        // draws nothing.
        s.FillAmount = set;
        Assert.Equal(expected, s.FillAmount);

        var items = new List<UiDrawItem>();
        kit.Ui.CollectDrawList(items);
        if (expected == 0f) Assert.Empty(items);
        else
        {
            var item = Assert.Single(items);
            // A full circle needs no radial cut and goes out as a plain sprite; only a part
            // between 0 and 1 is a radial fill.
            Assert.Equal(expected < 1f ? UiDrawKind.RadialFill : UiDrawKind.Sprite, item.Kind);
            Assert.Equal(expected, item.Fill);
        }
    }

    [Fact]
    public void The_draw_list_is_back_to_front_with_panel_alpha_applied_and_clipping_passed_on()
    {
        var kit = new UiTestKit();
        var top = kit.Panel("top", depth: 2, alpha: 0.5f);
        var bottom = kit.Panel("bottom", depth: 1);
        top.GetComponent<UIPanel>()!.Clipping = true;
        kit.World.CreateObject("label", top).AddComponent<UILabel>(l => { l.Text = "Hi"; l.Color = new Rgba(1, 1, 1, 0.8f); });
        // Depth 99 does not lift this sprite over the label, as its panel has depth 1 and the
        // label's has 2.
        kit.World.CreateObject("back", bottom).AddComponent<UISprite>(s => { s.Depth = 99; s.Color = Rgba.Blue; });
        kit.World.CreateObject("gone", bottom).AddComponent<UISprite>(s => s.Alpha = 0f);
        var hiddenPanel = kit.Panel("hidden", alpha: 0f);
        kit.World.CreateObject("unseen", hiddenPanel).AddComponent<UISprite>();

        // The list starts with a leftover item to show that collecting replaces the old contents.
        // The two items counted below exclude the sprite of alpha zero and the one in the hidden
        // panel.
        var items = new List<UiDrawItem> { default };
        kit.Ui.CollectDrawList(items);
        Assert.Equal(2, items.Count);
        Assert.Equal(UiDrawKind.Rect, items[0].Kind);
        Assert.Null(items[0].Clip);
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        Assert.Equal("Hi", items[1].Text.ToString());
        // Label alpha 0.8 times panel alpha 0.5.
        Assert.Equal(0.4f, items[1].Color.A, 4);
        Assert.Equal(new ClipRect(0, 0, 1280, 720), items[1].Clip);
    }

    [Fact]
    public void Bringing_an_object_to_front_raises_its_panels_above_all_others_in_their_order()
    {
        var kit = new UiTestKit();
        var a = kit.Panel("a", depth: 3);
        var b = kit.Panel("b", depth: 1);
        var bInner = kit.Panel("b inner", b, depth: 2);
        kit.Ui.BringToFront(b);
        var pb = b.GetComponent<UIPanel>()!.Depth;
        var pbi = bInner.GetComponent<UIPanel>()!.Depth;
        Assert.True(pb > a.GetComponent<UIPanel>()!.Depth);
        // The inner panel moves along and stays directly above its parent, one depth higher, as it
        // was before with 1 and 2.
        Assert.Equal(pb + 1, pbi);

        kit.Ui.BringToFront(b); // already in front: nothing moves
        Assert.Equal(pb, b.GetComponent<UIPanel>()!.Depth);
    }

    [Fact]
    public void Bar_fills_draw_the_part_from_the_left_or_from_the_bottom()
    {
        var kit = new UiTestKit();
        var bar = kit.World.CreateObject("bar", kit.Root).AddComponent<UISprite>(s => { s.Size = new Vector2(200, 20); s.FillAmount = 0.25f; });
        var items = new List<UiDrawItem>();
        kit.Ui.CollectDrawList(items);
        // A quarter of 200 is 50, starting at the bar's left edge, 640 - 100.
        Assert.Equal((540f, 50f), (items[0].X, items[0].Width));

        bar.FillMethod = UiFillMethod.Vertical;
        kit.Ui.CollectDrawList(items);
        // The bar covers 350 to 370 in height, so a quarter of 20 at the bottom starts at 365.
        Assert.Equal((365f, 5f), (items[0].Y, items[0].Height));
    }
}
