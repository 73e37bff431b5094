using Duskblade.Engine.Objects;

namespace Duskblade.Engine;

/// <summary>
/// One of the world's lists of components called every step or frame, in their order. Each entry
/// says whether its component has paused its calls or is switched off (itself, or its object out
/// of the hierarchy's active part), so a pass steps over those without reading the component
/// itself: a crowd's thousands of idle effects and hidden stun stars cost a flag each, not a
/// visit to memory each. A component keeps where it stands in each list, so pausing, resuming,
/// switching and leaving need no search.
/// </summary>
internal sealed class FrameList(FrameList.Kind kind)
{
    public enum Kind { Fixed, Update, Late }

    public struct Entry
    {
        public Component? Component;
        public bool Paused;
        public bool Off; // not active and enabled: the pass would find as much on the component

        public readonly bool Skipped => Paused | Off;
    }

    private Entry[] entries = new Entry[64];

    public int Count { get; private set; }

    public ref Entry this[int index] => ref entries[index];

    /// <summary>Puts <paramref name="c"/> at the back, paused or not as it last said.</summary>
    public void Add(Component c)
    {
        if (Count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[Count] = new Entry { Component = c, Paused = c.frameCallsPaused, Off = c.frameCallsOff };
        c.ListIndex(kind) = Count++;
    }

    /// <summary>Empties the component's entry in place; the list may be running just now, so <see cref="Compact"/> takes it out.</summary>
    public void Forget(Component c)
    {
        ref int at = ref c.ListIndex(kind);
        if ((uint)at < (uint)Count && ReferenceEquals(entries[at].Component, c)) entries[at].Component = null;
        at = -1;
    }

    /// <summary>Brings the component's entry, if it has one here, in line with what it last said: paused, switched off.</summary>
    public void Refresh(Component c)
    {
        int at = c.ListIndex(kind);
        if ((uint)at >= (uint)Count || !ReferenceEquals(entries[at].Component, c)) return;
        entries[at].Paused = c.frameCallsPaused;
        entries[at].Off = c.frameCallsOff;
    }

    /// <summary>Takes out the emptied entries and those of destroyed components, keeping the order.</summary>
    public void Compact()
    {
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var e = entries[read];
            if (e.Component == null) continue;
            if (e.Component.IsDestroyed)
            {
                e.Component.ListIndex(kind) = -1;
                continue;
            }
            entries[write] = e;
            e.Component.ListIndex(kind) = write++;
        }
        Array.Clear(entries, write, Count - write);
        Count = write;
    }
}
