/*
 * Checks the SaveTools commands: Export writes a save to a file, and Inspect prints such a file as
 * JSON. Both report through an exit code, 0 or 1, and a text writer for errors, so the tests pass
 * StringWriters and compare the text. Every test works in its own temporary directory, removed in
 * Dispose.
 */
using System.Text.Json;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Services;

public class SaveToolsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each case a separate
    /// directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "duskblade-tools-" + Guid.NewGuid().ToString("N"));

    public SaveToolsTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Export_then_inspect_prints_every_member_with_maps_as_pairs_in_stored_order()
    {
        var save = HelpSerializeTests.Typical();
        // Known kinds print as names, but 42 has none and must come out as the bare number.
        save.dictItemsSelectedByType[(ItemType)42] = 1; // a kind this build does not know
        string file = Path.Combine(dir, "save.txt");
        var err = new StringWriter();
        Assert.Equal(0, SaveTools.Export(file, () => save, err));
        Assert.Equal("", err.ToString());

        var output = new StringWriter();
        Assert.Equal(0, SaveTools.Inspect(file, output));
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal(
            ["dictItems", "dictItemsSelectedByType", "lastLocatinID", "coins", "crystals", "potions", "exp", "currentHardMode"],
            root.EnumerateObject().Select(p => p.Name));
        // Key 17 stands before 5, so sorting the keys would break this.
        Assert.Equal("[[0,3],[1,-1],[17,0],[5,9]]", Compact(root.GetProperty("dictItems")));
        Assert.Equal("[[\"Sword\",0],[\"Suit\",17],[\"Pet\",-1],[\"Hair\",5],[42,1]]", Compact(root.GetProperty("dictItemsSelectedByType")));
        // Above int.MaxValue (2,147,483,647), so it must be read as a 64-bit number.
        Assert.Equal(12_345_678_901L, root.GetProperty("coins").GetInt64());
        Assert.Equal((7, 42, 5, 98_765, 2), (root.GetProperty("lastLocatinID").GetInt32(), root.GetProperty("crystals").GetInt32(),
            root.GetProperty("potions").GetInt32(), root.GetProperty("exp").GetInt32(), root.GetProperty("currentHardMode").GetInt32()));
    }

    /// <summary>
    /// Serializes again without whitespace, so the comparison doesn't depend on how Inspect lays
    /// out its output.
    /// </summary>
    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    [Theory]
    [InlineData(new byte[0], "empty, or not a regular file")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, "not a cloud save: no stream header")]
    [InlineData(null, "no such file")]
    public void A_file_that_is_not_a_blob_gets_one_error_line_and_exit_code_1(byte[]? content, string problem)
    {
        string file = Path.Combine(dir, "bad.bin");
        // Null content leaves the file uncreated, which produces the "no such file" case.
        if (content != null) File.WriteAllBytes(file, content);
        var output = new StringWriter();
        var err = new StringWriter();
        Assert.Equal(1, SaveTools.Inspect(file, output, err));
        Assert.Equal("", output.ToString());
        Assert.Equal($"{file}: {problem}" + Environment.NewLine, err.ToString());
    }

    [Fact]
    public void Export_to_an_unwritable_place_reports_one_line_and_exit_code_1()
    {
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        var err = new StringWriter();
        // The parent of the target is a regular file, so writing fails whatever permissions the
        // test runs with.
        Assert.Equal(1, SaveTools.Export(Path.Combine(blocker, "save.txt"), () => new SaveData(), err));
        // Assert.Single fails on zero or several lines, so a stack trace in the output would be
        // caught.
        var line = Assert.Single(err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", line);
    }
}
