using System.Globalization;
using Duskblade.Engine.Ui;
using Duskblade.Game.Core;

namespace Duskblade.Game.Ui;

/// <summary>How the HUD counters print a number: a zero as "0" (the grouped form would print nothing).</summary>
internal static class NumberDisplay
{
    public static string Grouped(long value) =>
        value == 0 ? "0" : AllStrings.GetGroupedValue(value);

    public static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Room enough for a long in either form.</summary>
    public const int MaxLength = 32;

    /// <summary>Writes <see cref="Grouped"/>'s text into <paramref name="into"/> (at least <see cref="MaxLength"/> long); gives its length.</summary>
    public static int WriteGrouped(long value, Span<char> into)
    {
        if (value == 0) { into[0] = '0'; return 1; }
        value.TryFormat(into, out int written, AllStrings.GroupedFormat, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>Shows the grouped form on the label without a new string.</summary>
    public static void ShowGrouped(UILabel label, long value)
    {
        Span<char> chars = stackalloc char[MaxLength];
        label.SetText(chars[..WriteGrouped(value, chars)]);
    }

    /// <summary>Shows the plain decimal on the label without a new string (counters that move every frame).</summary>
    public static void ShowPlain(UILabel label, long value)
    {
        Span<char> chars = stackalloc char[MaxLength];
        value.TryFormat(chars, out int written, default, CultureInfo.InvariantCulture);
        label.SetText(chars[..written]);
    }
}
