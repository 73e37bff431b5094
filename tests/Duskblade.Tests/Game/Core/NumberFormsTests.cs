/*
 * Pins the text forms of numbers in AllStrings and the integer arithmetic in GameMath, with rows
 * chosen at thresholds, ties and the ends of the types.
 */
using Duskblade.Game.Core;

namespace Duskblade.Tests.Game.Core;

public class NumberFormsTests
{
    [Theory]
    [InlineData(0L, "")]
    [InlineData(7L, "7")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1234L, "-1,234")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void Grouped_form(long value, string expected) => Assert.Equal(expected, AllStrings.GetGroupedValue(value));

    /// <summary>
    /// The single decimal is cut, not rounded: 1999 gives "1,9 K" and 999,999 stays "999,9 K"
    /// instead of becoming a million. Negative values keep their plain digits, and B is the largest
    /// unit however long the number gets.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(-5000L, "-5000")]
    [InlineData(1000L, "1,0 K")]
    [InlineData(1050L, "1,0 K")]
    [InlineData(1500L, "1,5 K")]
    [InlineData(1800L, "1,8 K")]
    [InlineData(1999L, "1,9 K")]
    [InlineData(999_999L, "999,9 K")]
    [InlineData(1_000_000L, "1,0 M")]
    [InlineData(2_345_678L, "2,3 M")]
    [InlineData(1_000_000_000L, "1,0 B")]
    [InlineData(12_980_000_000L, "12,9 B")]
    [InlineData(long.MaxValue, "9223372036,8 B")]
    public void Short_form(long value, string expected) => Assert.Equal(expected, AllStrings.GetShortValue(value));

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(12.5f, 12)]
    [InlineData(17.5f, 18)]
    [InlineData(2.4999f, 2)]
    [InlineData(1e20f, int.MaxValue)]
    [InlineData(-1e20f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Rounding_goes_half_to_even_and_clamps(float value, int expected) => Assert.Equal(expected, GameMath.RoundToInt(value));

    /// <summary>
    /// The order matters: 12 * 7 / 10 is 84 / 10 = 8, while dividing first would give 1 * 7 = 7. A
    /// result above the int range is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(12, 7, 10, 8)]
    [InlineData(300, 5, 10, 150)]
    [InlineData(100, 4, 2, 200)]
    [InlineData(int.MaxValue, 3, 2, int.MaxValue)] // the product is not wrapped
    public void Whole_number_formulas_multiply_first(int a, int b, int c, int expected) => Assert.Equal(expected, GameMath.MulDiv(a, b, c));

    [Theory]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    [InlineData(long.MaxValue, long.MinValue, -1L)]
    [InlineData(5L, -7L, -2L)]
    public void Coin_sums_stop_at_the_64_bit_ends(long a, long b, long expected) => Assert.Equal(expected, GameMath.AddClamped(a, b));

    /// <summary>
    /// C# division cuts toward zero, so -3 / 2 would give -1; the floor is -2.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, -1)]
    [InlineData(-1, 2, -1)]
    [InlineData(3, 2, 1)]
    [InlineData(-3, 2, -2)]
    public void Floor_division_rounds_down_for_negatives(int a, int b, int expected) => Assert.Equal(expected, GameMath.FloorDiv(a, b));
}
