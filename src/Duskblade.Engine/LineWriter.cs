using System.Globalization;

namespace Duskblade.Engine;

/// <summary>
/// Puts a line of words and numbers together in room the caller holds (stackalloc), so a log
/// line written at every kill or a counter's label makes no string. Numbers are written in the
/// invariant culture, each by its own type's formatting: the general interpolated form would box
/// them until the JIT has optimised the caller, which a line written a few times a location
/// never waits for.
/// A line longer than its room ends with the last word or number that fitted whole.
/// </summary>
public ref struct LineWriter(Span<char> room)
{
    private readonly Span<char> room = room;
    private int length;
    private bool full;

    public readonly ReadOnlySpan<char> Text => room[..length];

    public void Add(ReadOnlySpan<char> text) => Advance(!full && text.TryCopyTo(room[length..]), text.Length);

    public void Add(int value)
    {
        int n = 0;
        Advance(!full && value.TryFormat(room[length..], out n, default, CultureInfo.InvariantCulture), n);
    }

    public void Add(long value)
    {
        int n = 0;
        Advance(!full && value.TryFormat(room[length..], out n, default, CultureInfo.InvariantCulture), n);
    }

    public void Add(float value)
    {
        int n = 0;
        Advance(!full && value.TryFormat(room[length..], out n, default, CultureInfo.InvariantCulture), n);
    }

    private void Advance(bool fitted, int written)
    {
        if (fitted) length += written;
        else full = true;
    }
}
