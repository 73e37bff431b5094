using System.Numerics;
using System.Text.RegularExpressions;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Ui;

namespace Duskblade.Game.Ui;

/// <summary>
/// Builds the credits window under a UI root: the text of CREDITS.md (the icon set, fonts,
/// sounds and their licences), read when the window is built and shown a page at a time, with
/// More and Close. A copy of the game without the file shows a short note instead.
/// </summary>
public static class CreditsWindowBuilder
{
    public const string Name = "Window Credits";
    public const int PanelDepth = 60;
    public const string FileName = "CREDITS.md";
    public const int LinesPerPage = 12;
    public const string Missing = "The credits file (CREDITS.md) is missing from this copy of the game.";

    /// <summary>Said in every copy, whatever the file holds.</summary>
    public const string OwnWork =
        "Duskblade - the game, its engine, figures and all its sounds and music are made in code by the Duskblade developers.";

    public static (BuiltWindow Built, CreditsPages Pages) Build(SceneObject uiRoot)
    {
        var world = uiRoot.World;
        var lines = ReadLines(FindFile(world));
        using var _ = world.BeginBuild();
        var built = WindowBuilder.Build(world, uiRoot, new WindowOptions
        {
            Name = Name, Title = "Credits", Message = "", Size = new Vector2(1000, 640), Fading = false,
            Buttons = [new WindowButton("More", "More"), new WindowButton("Close", "Close")],
        });
        built.Panel.Depth = PanelDepth;
        built.Message.Alignment = UiTextAlign.Left;
        built.Message.FontSize = 22;
        var pages = built.Object.AddComponent<CreditsPages>(p =>
        {
            p.lines = lines;
            p.text = built.Message;
        });
        built.Button("More").OnClick.AddSceneListener(pages.Next);
        built.Button("Close").OnClick.AddSceneListener(built.Window.HideAlternative);
        return (built, pages);
    }

    /// <summary>CREDITS.md beside the game's data folder (the executable's folder), else null.</summary>
    public static string? FindFile(World world)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(world.DataDirectory));
        string[] candidates = folder == null
            ? [Path.Combine(world.DataDirectory, FileName)]
            : [Path.Combine(folder, FileName), Path.Combine(world.DataDirectory, FileName)];
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>The credits as plain lines: markdown marks taken off, links as "text (address)", blank runs folded.</summary>
    public static List<string> ReadLines(string? path)
    {
        var lines = new List<string> { OwnWork, "" };
        string text;
        try
        {
            if (path == null) throw new FileNotFoundException(FileName);
            text = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            Log.Info("There is no CREDITS.md beside the game; the credits window shows a short note");
            lines.Add(Missing);
            return lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The credits cannot be read ({e.Message}); the credits window shows a short note");
            lines.Add(Missing);
            return lines;
        }
        foreach (var raw in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string line = Plain(raw);
            if (line.Length == 0 && (lines.Count == 0 || lines[^1].Length == 0)) continue;
            lines.Add(line);
        }
        return lines;
    }

    private static string Plain(string line)
    {
        line = line.Trim();
        line = Regex.Replace(line, @"^#+\s*", "");
        line = Regex.Replace(line, @"^[-*+]\s+", "- ");
        line = Regex.Replace(line, @"!?\[([^\]]*)\]\(([^)]*)\)", "$1 ($2)");
        line = line.Replace("**", "", StringComparison.Ordinal).Replace("`", "", StringComparison.Ordinal);
        return line;
    }
}

/// <summary>Shows the credits a page at a time; More goes on to the next page and from the last back to the first.</summary>
public sealed class CreditsPages : Component
{
    public List<string> lines = new();
    public UILabel? text;
    public int page;

    public int PageCount => Math.Max(1, (lines.Count + CreditsWindowBuilder.LinesPerPage - 1) / CreditsWindowBuilder.LinesPerPage);

    protected override void Start() => Show();

    public void Next()
    {
        page = (page + 1) % PageCount;
        Show();
    }

    private void Show()
    {
        if (text == null) return;
        var shown = lines.Skip(page * CreditsWindowBuilder.LinesPerPage).Take(CreditsWindowBuilder.LinesPerPage);
        text.Text = string.Join("\n", shown) + (PageCount > 1 ? $"\n\n(page {page + 1} of {PageCount})" : "");
    }
}
