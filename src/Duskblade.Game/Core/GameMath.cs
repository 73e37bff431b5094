namespace Duskblade.Game.Core;

/// <summary>
/// The game's rounding rules. "Round" turns a single-precision value into the nearest whole
/// number with exact halves going to the even neighbour (2.5 → 2, 3.5 → 4). Whole-number formulas
/// multiply first and divide after, dropping the remainder (12·7 ÷ 10 = 8).
///
/// Results never wrap: a value past the target range is clamped to the range's end, and NaN
/// counts as 0, so a huge multiplier can cost a player nothing but the excess.
/// </summary>
public static class GameMath
{
    /// <summary>Nearest 32-bit integer, halves to even; clamped to the 32-bit range.</summary>
    public static int RoundToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>Truncates toward zero into the 32-bit range, clamped (the game's "converted to an integer").</summary>
    public static int TruncateToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        double t = Math.Truncate((double)value);
        if (t >= int.MaxValue) return int.MaxValue;
        if (t <= int.MinValue) return int.MinValue;
        return (int)t;
    }

    /// <summary>a·b ÷ c with the product taken first, the remainder dropped, the result clamped to 32 bits.</summary>
    public static int MulDiv(int a, int b, int c)
    {
        if (c == 0) throw new DivideByZeroException();
        return ClampToInt((long)a * b / c);
    }

    public static int ClampToInt(long value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    /// <summary>a + b, clamped to the 32-bit range.</summary>
    public static int AddClamped(int a, int b) => ClampToInt((long)a + b);

    /// <summary>a + b, clamped to the 64-bit range.</summary>
    public static long AddClamped(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both operands share a sign that the sum lost.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    /// <summary>a·b, clamped to the 64-bit range.</summary>
    public static long MultiplyClamped(long a, long b)
    {
        Int128 p = (Int128)a * b;
        if (p > long.MaxValue) return long.MaxValue;
        if (p < long.MinValue) return long.MinValue;
        return (long)p;
    }

    /// <summary>⌊a / b⌋ for b &gt; 0, also for negative a (−1 / 2 gives −1).</summary>
    public static int FloorDiv(int a, int b)
    {
        int q = a / b;
        return (a % b != 0 && (a < 0) != (b < 0)) ? q - 1 : q;
    }
}
