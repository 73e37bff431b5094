using System.Globalization;
using Duskblade.Game.Core;

namespace Duskblade.Game.Ui;

/// <summary>How the HUD counters print a number: a zero as "0" (the grouped form would print nothing).</summary>
internal static class NumberDisplay
{
    public static string Grouped(long value) =>
        value == 0 ? "0" : AllStrings.GetGroupedValue(value);

    public static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);
}
