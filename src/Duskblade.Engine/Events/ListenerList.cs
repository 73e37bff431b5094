namespace Duskblade.Engine.Events;

/// <summary>
/// An event's listeners in the order added. Adding and removing change the array in place, so
/// a listener that comes and goes all fight long (an enemy stepping in and out of her reach)
/// costs no garbage; only while a raise is walking the listeners is the array copied instead,
/// so that raise calls exactly the listeners it started with.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? items;
    private int count;
    private int raising;

    public readonly int Count => count;

    public void Add(TDelegate listener)
    {
        if (items == null) items = new TDelegate[4];
        else if (raising > 0 || count == items.Length)
            items = CopyOf(items, count, count == items.Length ? items.Length * 2 : items.Length);
        items[count++] = listener;
    }

    /// <summary>Makes room for <paramref name="capacity"/> listeners now, so adding them later makes no garbage.</summary>
    public void Reserve(int capacity)
    {
        if (items == null) items = new TDelegate[System.Math.Max(4, capacity)];
        else if (items.Length < capacity && raising == 0) items = CopyOf(items, count, capacity);
    }

    /// <summary>Removes the last entry equal to <paramref name="listener"/>, if any.</summary>
    public void Remove(TDelegate listener)
    {
        if (items == null || count == 0) return;
        int i = Array.LastIndexOf(items, listener, count - 1, count);
        if (i < 0) return;
        if (raising > 0) items = CopyOf(items, count, items.Length);
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null!;
    }

    public void Clear()
    {
        if (raising > 0) items = null;
        else if (items != null) Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>The listeners as they stand; pair with <see cref="EndRaise"/> (in a finally).</summary>
    public TDelegate[]? BeginRaise(out int n)
    {
        raising++;
        n = count;
        return items;
    }

    public void EndRaise() => raising--;

    private static TDelegate[] CopyOf(TDelegate[] from, int n, int capacity)
    {
        var copy = new TDelegate[capacity];
        Array.Copy(from, copy, n);
        return copy;
    }
}
