using System.Collections;
using Duskblade.Engine.Objects;

namespace Duskblade.Engine.Sequences;

/// <summary>
/// A resumable routine (a C# iterator) stepped by the frame loop. What it yields decides when
/// it goes on:
/// <list type="bullet">
/// <item><c>null</c> (or anything unknown): next frame;</item>
/// <item><see cref="WaitGameSeconds"/> / <see cref="WaitRealSeconds"/>: after that much game / real time;</item>
/// <item><see cref="WaitFixedSeconds"/>: inside the fixed step that has that much game time behind it;</item>
/// <item><see cref="WaitEndOfFrame"/>: after this frame's late updates;</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: when the condition says so;</item>
/// <item>an <see cref="IAsyncOperation"/> or another <see cref="TimedSequence"/>: when it is done;</item>
/// <item>an <see cref="IEnumerator"/>: runs it as a sub-routine to its end.</item>
/// </list>
/// </summary>
public sealed class TimedSequence : IAsyncOperation
{
    private enum WaitKind { NextFrame, GameTime, FixedTime, RealTime, EndOfFrame, Until, While, Operation }

    private IEnumerator current;
    private List<IEnumerator>? outer;
    private WaitKind wait;
    private double wakeAt;
    private Func<bool>? condition;
    private IAsyncOperation? operation;
    private long lastStepFrame = -1;

    internal TimedSequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        current = routine;
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;

    internal void StepFirst()
    {
        lastStepFrame = Owner.World.Time.FrameCount;
        Advance();
    }

    /// <summary>Per-frame step, after the frame's updates.</summary>
    internal void Step(World world)
    {
        if (IsDone) return;
        var t = world.Time;
        if (lastStepFrame == t.FrameCount) return;
        bool ready;
        try
        {
            ready = wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameTime => t.GameSeconds >= wakeAt,
                WaitKind.FixedTime => false,
                WaitKind.RealTime => t.RealSeconds >= wakeAt,
                WaitKind.EndOfFrame => false,
                WaitKind.Until => condition!(),
                WaitKind.While => !condition!(),
                WaitKind.Operation => operation!.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            // A condition or operation that throws is the routine's own fault, like a throw
            // inside it: the sequence ends and the frame goes on.
            Finish();
            world.ReportComponentError(Owner, "sequence wait", e);
            return;
        }
        if (!ready) return;
        lastStepFrame = t.FrameCount;
        Advance();
    }

    /// <summary>Fixed-step step, after the step's FixedUpdate: only a fixed-time wait goes on here.</summary>
    internal void StepFixed(World world)
    {
        if (IsDone || wait != WaitKind.FixedTime || !world.Time.FixedTimeReached(wakeAt)) return;
        lastStepFrame = world.Time.FrameCount;
        Advance();
    }

    internal bool WaitsForFixedStep => !IsDone && wait == WaitKind.FixedTime;

    /// <summary>End-of-frame step, after the late updates.</summary>
    internal void StepEndOfFrame(World world)
    {
        if (IsDone || wait != WaitKind.EndOfFrame) return;
        lastStepFrame = world.Time.FrameCount;
        Advance();
    }

    private void Advance()
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                Finish();
                Owner.World.ReportComponentError(Owner, "sequence", e);
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                if (outer is { Count: > 0 })
                {
                    current = outer[^1];
                    outer.RemoveAt(outer.Count - 1);
                    continue;
                }
                Finish();
                return;
            }
            if (Arm(current.Current)) return;
        }
    }

    /// <summary>Sets the wait for a yielded value; false when the routine goes on at once (a sub-routine).</summary>
    private bool Arm(object? yielded)
    {
        var t = Owner.World.Time;
        condition = null;
        operation = null;
        switch (yielded)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case WaitGameSeconds g:
                wait = WaitKind.GameTime;
                wakeAt = t.GameSeconds + g.Seconds;
                return true;
            case WaitFixedSeconds f:
                wait = WaitKind.FixedTime;
                wakeAt = t.FixedTime + f.Seconds;
                Owner.World.Sequences.fixedWaits++;
                return true;
            case WaitRealSeconds r:
                wait = WaitKind.RealTime;
                wakeAt = t.RealSeconds + r.Seconds;
                return true;
            case WaitEndOfFrame:
                wait = WaitKind.EndOfFrame;
                return true;
            case WaitUntil u:
                wait = WaitKind.Until;
                condition = u.Condition;
                return true;
            case WaitWhile w:
                wait = WaitKind.While;
                condition = w.Condition;
                return true;
            case IAsyncOperation op:
                wait = WaitKind.Operation;
                operation = op;
                return true;
            case IEnumerator sub:
                (outer ??= new List<IEnumerator>(2)).Add(current);
                current = sub;
                return false;
            default:
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Ends the sequence; it never resumes again.</summary>
    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.ForgetSequence(this);
        Owner.World.Sequences.MarkDirty();
    }
}

/// <summary>Every running sequence of a world, stepped in the order they were started.</summary>
public sealed class SequenceRunner
{
    private readonly List<TimedSequence> running = new();
    private bool dirty;
    private static readonly Predicate<TimedSequence> IsFinished = s => s.IsDone;

    public int Count => running.Count;

    internal void Add(TimedSequence s) => running.Add(s);
    internal void MarkDirty() => dirty = true;

    // Sequences armed with a fixed-time wait since the list was last walked in a fixed step: when
    // none is, a fixed step walks nothing.
    internal int fixedWaits;

    internal void Step(World world)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++) running[i].Step(world);
        Compact();
    }

    internal void StepFixed(World world)
    {
        if (fixedWaits == 0) return;
        int n = running.Count, waiting = 0;
        for (int i = 0; i < n; i++)
        {
            running[i].StepFixed(world);
            if (running[i].WaitsForFixedStep) waiting++;
        }
        // Those armed meanwhile (past n) are counted on: they are walked in the next step.
        for (int i = n; i < running.Count; i++)
            if (running[i].WaitsForFixedStep) waiting++;
        fixedWaits = waiting;
        Compact();
    }

    internal void StepEndOfFrame(World world)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++) running[i].StepEndOfFrame(world);
        Compact();
    }

    private void Compact()
    {
        if (!dirty) return;
        dirty = false;
        running.RemoveAll(IsFinished);
    }
}
