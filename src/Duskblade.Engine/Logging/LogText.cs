using System.Globalization;
using System.Text;

namespace Duskblade.Engine.Logging;

/// <summary>
/// Keeps one logged text on one line of the log: a stored name or value holding a line break
/// could otherwise write a line that looks like the game's own. Control characters and the
/// Unicode line separators are written as escapes (\n, \r, \t, \u001b…).
/// </summary>
public static class LogText
{
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = -1;
        for (int i = 0; i < text.Length; i++)
            if (NeedsEscape(text[i])) { first = i; break; }
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    /// <summary>Whether <see cref="OneLine"/> would change the text.</summary>
    public static bool NeedsEscape(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (NeedsEscape(c)) return true;
        return false;
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
