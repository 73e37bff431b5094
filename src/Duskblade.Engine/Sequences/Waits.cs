namespace Duskblade.Engine.Sequences;

/// <summary>Something a sequence can wait on; done when <see cref="IsDone"/> turns true.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitGameSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Waits a number of seconds of game time counted in fixed steps (rounded to whole steps) from
/// the last fixed step, and goes on inside the fixed step that reaches it, after its FixedUpdate:
/// what the routine does then happens in the same step at any frame rate.
/// </summary>
public sealed class WaitFixedSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame's late updates.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A plain completion flag to hand to a sequence.</summary>
public sealed class AsyncFlag : IAsyncOperation
{
    public bool IsDone { get; set; }
}
