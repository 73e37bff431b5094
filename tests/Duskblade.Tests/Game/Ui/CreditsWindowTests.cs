/*
 * Builds the credits window against a temporary folder and checks how its text is read, cleaned
 * and paged. The builder looks for the credits file in the parent of the world's DataDirectory, so
 * each case creates a data folder inside its own temporary one. Cleaned lines are kept in
 * pages.lines, and the window's message shows the current page of them. The More button moves
 * through the pages.
 */
using Duskblade.Engine.Ui;
using Duskblade.Game.Ui;

namespace Duskblade.Tests.Game.Ui;

public class CreditsWindowTests
{
    [Fact]
    public void The_credits_are_read_from_the_file_beside_the_data_folder_as_plain_lines_a_page_at_a_time()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-credits-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
            // The sample holds the markup that must disappear: headings, bold, a link, code marks
            // and two blank lines in a row. Twenty more entries follow so that the text is long
            // enough to page through.
            var lines = new List<string> { "# Credits", "", "## Icons", "", "- **Game icons** by [Lorc](https://lorcblog.blogspot.com), `CC BY 3.0`", "", "", "## Fonts" };
            for (int i = 0; i < 20; i++) lines.Add($"- font {i}");
            File.WriteAllLines(Path.Combine(dir.FullName, CreditsWindowBuilder.FileName), lines);

            using var game = new GameFixture();
            game.World.DataDirectory = data.FullName;
            var root = game.World.CreateObject("UI Root");
            root.AddComponent<UiRoot>();
            var (built, pages) = CreditsWindowBuilder.Build(root);
            built.Window.Show(true);
            game.World.StepFrames(1);

            // A link turns into its text followed by the address in brackets, while the asterisks
            // and backticks are dropped.
            Assert.Contains("- Game icons by Lorc (https://lorcblog.blogspot.com), CC BY 3.0", pages.lines);
            Assert.Contains("Icons", pages.lines);
            Assert.DoesNotContain(pages.lines, l => l.StartsWith('#'));
            // Pairs each line with the one after it; no pair may be blank on both sides, so runs
            // of blank lines shrink to one.
            Assert.DoesNotContain(pages.lines.Zip(pages.lines.Skip(1)), p => p.First.Length == 0 && p.Second.Length == 0);
            Assert.StartsWith(CreditsWindowBuilder.OwnWork, built.Message.Text);
            Assert.Contains($"(page 1 of {pages.PageCount})", built.Message.Text);

            // Starting on page 1, PageCount − 1 presses reach the last page, and the one after the
            // loop wraps round to the first.
            for (int i = 1; i < pages.PageCount; i++) built.Button("More").Press();
            Assert.Contains("- font 19", built.Message.Text);
            built.Button("More").Press();
            Assert.StartsWith(CreditsWindowBuilder.OwnWork, built.Message.Text);
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before its folder is deleted.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_copy_without_the_credits_file_shows_a_short_note()
    {
        var dir = Directory.CreateTempSubdirectory("duskblade-credits-");
        try
        {
            using var game = new GameFixture();
            // The data folder is created but no credits file is put beside it, which must lead to
            // a note and not to an exception.
            game.World.DataDirectory = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            var root = game.World.CreateObject("UI Root");
            root.AddComponent<UiRoot>();
            var (built, pages) = CreditsWindowBuilder.Build(root);
            game.World.StepFrames(1);
            Assert.Equal([CreditsWindowBuilder.OwnWork, "", CreditsWindowBuilder.Missing], pages.lines);
            Assert.Contains(CreditsWindowBuilder.Missing, built.Message.Text);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
