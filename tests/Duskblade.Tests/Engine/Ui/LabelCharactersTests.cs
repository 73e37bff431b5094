/*
 * Checks that a UILabel shows the same text whether it is set as a string or as characters through
 * SetText. The drawn text is taken from the draw list and compared with Text and ShownText, so the
 * buffer behind the label and the string made from it cannot drift apart unseen.
 */
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

public class LabelCharactersTests
{
    /// <summary>
    /// Returns the text of the one text item in the draw list. An empty label may add no item and
    /// then reads as "", while more than one text item fails the test.
    /// </summary>
    private static string Drawn(UiTestKit kit)
    {
        var items = new List<UiDrawItem>();
        kit.Ui.CollectDrawList(items);
        var text = items.Where(i => i.Kind == UiDrawKind.Text).ToList();
        return text.Count == 0 ? "" : Assert.Single(text).Text.ToString();
    }

    /// <summary>
    /// Texts set in turn, by characters ("#…") or as a string: growing past the first buffer,
    /// shrinking, coming back to a value shown before and switching between the two ways.
    /// </summary>
    [Theory]
    [InlineData("#90 / 1750", "#91 / 1750", "#90 / 1750")]
    [InlineData("#9", "#10", "#1,0 K", "#999,9 K", "#9223372036,8 B", "#7")]
    [InlineData("#12,9 K", "Level 3!", "#12,9 K", "#13,0 K", "Level 3!", "#")]
    [InlineData("plain", "#plain", "plainer", "#", "#x")]
    public void A_label_reads_and_draws_exactly_the_last_text_set_either_way(params string[] steps)
    {
        var kit = new UiTestKit();
        var label = kit.World.CreateObject("label", kit.Root).AddComponent<UILabel>();
        foreach (var step in steps)
        {
            // The leading '#' only picks the way of setting and is cut off, so a lone "#" sets an
            // empty text by characters.
            string expected = step.StartsWith('#') ? step[1..] : step;
            // Drawing before the read: the draw list must not lean on a string made by reading.
            if (step.StartsWith('#')) label.SetText(expected.AsSpan());
            else label.Text = expected;
            Assert.Equal(expected, Drawn(kit));
            Assert.Equal((expected, expected), (label.Text, label.ShownText));
        }
    }

    [Fact]
    public void Room_made_for_a_longer_text_keeps_the_characters_shown_now()
    {
        var kit = new UiTestKit();
        var label = kit.World.CreateObject("label", kit.Root).AddComponent<UILabel>();
        label.SetText("Level 3!".AsSpan());
        // Reserve must carry the current characters over to the larger room, which the next,
        // longer text then uses.
        label.Reserve(64);
        Assert.Equal(("Level 3!", "Level 3!"), (Drawn(kit), label.Text));
        label.SetText("Defeat the zombies 11/12".AsSpan());
        Assert.Equal("Defeat the zombies 11/12", Drawn(kit));
    }

    [Fact]
    public void The_typewriter_part_of_a_text_set_by_characters_is_its_start()
    {
        var kit = new UiTestKit();
        var label = kit.World.CreateObject("label", kit.Root).AddComponent<UILabel>();
        label.SetText("Hello there".AsSpan());
        label.VisibleCharacters = 5;
        Assert.Equal(("Hello", "Hello"), (Drawn(kit), label.ShownText));
        // Two characters are fewer than the five set above, so the whole text shows and nothing of
        // "Hello" is left behind.
        label.SetText("Hi".AsSpan());
        Assert.Equal(("Hi", "Hi", "Hi"), (Drawn(kit), label.ShownText, label.Text));
    }

    [Fact]
    public void Setting_the_same_characters_again_keeps_the_string_already_read()
    {
        var kit = new UiTestKit();
        var label = kit.World.CreateObject("label", kit.Root).AddComponent<UILabel>();
        label.SetText("1,5 K".AsSpan());
        var first = label.Text;
        label.SetText("1,5 K".AsSpan());
        // Compares references, not contents: setting equal characters must not throw away the
        // string already made, or each repeated update would build a new one.
        Assert.Same(first, label.Text);
    }
}
