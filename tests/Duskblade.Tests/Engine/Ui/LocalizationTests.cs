/*
 * Checks loading of the text table, its fallback to the key itself, and the labels that read from
 * it. Log.Capture collects the log lines of a test, so the number and kind of reports are checked
 * along with the returned texts. Labels find the table through the UI system's Localization
 * property.
 */
using Duskblade.Engine.Logging;
using Duskblade.Engine.Ui;

namespace Duskblade.Tests.Engine.Ui;

public class LocalizationTests
{
    [Fact]
    public void The_shipped_table_loads_and_a_missing_key_reads_as_itself_with_one_warning()
    {
        using var cap = Log.Capture();
        var table = Localization.Load(Path.Combine(AppContext.BaseDirectory, "data", Localization.DefaultFileName));
        Assert.True(table.Count > 0);
        Assert.Equal("Buy", table.Get("Buy"));
        Assert.Empty(cap.Lines);

        Assert.Equal("NoSuchKey", table.Get("NoSuchKey"));
        // The second lookup of the same missing key returns the same text but adds no further
        // warning.
        Assert.Equal("NoSuchKey", table.Get("NoSuchKey"));
        var warning = Assert.Single(cap.Lines);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains("NoSuchKey", warning.Text);
    }

    [Theory]
    [InlineData("{ \"a\": \"x\", ")]
    [InlineData("[\"a\", \"b\"]")]
    [InlineData("not json at all")]
    public void A_malformed_table_gives_one_error_line_naming_the_file_and_an_empty_table(string json)
    {
        using var cap = Log.Capture();
        var table = Localization.Parse(json, "strings.en.json");
        Assert.Equal(0, table.Count);
        // Counted before the lookup below, because a missing key logs a line of its own.
        var error = Assert.Single(cap.Lines);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains("strings.en.json", error.Text);
        Assert.Equal("Buy", table.Get("Buy"));
    }

    [Fact]
    public void A_missing_file_or_a_value_that_is_not_text_is_reported_and_the_rest_is_kept()
    {
        using var cap = Log.Capture();
        var none = Localization.Load(Path.Combine(Path.GetTempPath(), "duskblade-no-such-dir", "strings.en.json"));
        Assert.Equal(0, none.Count);
        // A missing file is only a warning, unlike malformed content, which is an error.
        Assert.Single(cap.Lines, l => l.Kind == LogKind.Warning);

        // The number under "n" is left out of the table, while "a" beside it stays usable.
        var table = Localization.Parse("{ \"a\": \"A\", \"n\": 5 }");
        Assert.Equal(("A", true, false), (table.Get("a"), table.Has("a"), table.Has("n")));
    }

    [Fact]
    public void Labels_and_localize_components_show_the_text_for_their_key()
    {
        var kit = new UiTestKit();
        var table = Localization.Parse("{ \"Buy\": \"Kaufen\", \"Upgrade\": \"Verbessern\" }");
        kit.Ui.Localization = table;
        var label = kit.World.CreateObject("l", kit.Root).AddComponent<UILabel>(l => l.Key = "Buy");
        Assert.Equal("Kaufen", label.Text);
        label.Key = "Upgrade";
        Assert.Equal("Verbessern", label.Text);

        var other = kit.World.CreateObject("m", kit.Root);
        var otherLabel = other.AddComponent<UILabel>();
        var loc = other.AddComponent<UILocalize>(l => l.Key = "Buy");
        Assert.Equal("Kaufen", otherLabel.Text);
        loc.Key = "Upgrade";
        // Switching the component off and on makes it apply its new key to the label on the same
        // object. The text is not checked between the key change and this switch.
        loc.Enabled = false;
        loc.Enabled = true;
        Assert.Equal("Verbessern", otherLabel.Text);
    }
}
