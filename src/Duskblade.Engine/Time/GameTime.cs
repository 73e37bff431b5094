namespace Duskblade.Engine.Time;

/// <summary>The local date and time of the device; injectable so tests can move it.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public DateTime UtcNow => Now.ToUniversalTime();
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// Frame and game time. The frame loop takes the real frame time from outside (the host's
/// stopwatch, or a test's fixed step) and derives the rest: game time runs at <see cref="TimeScale"/>,
/// fixed physics steps are <see cref="FixedDeltaTime"/> of game time each, real time always runs.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Game time speed; 0 stops game time, fixed steps and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Game seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame, in game seconds, that game time may advance by in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame (scaled).</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (not scaled).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start; inside a fixed step, the fixed step's time.</summary>
    public float Time => (float)(InFixedStep ? FixedTime : GameSeconds);

    public double GameSeconds { get; private set; }
    public double FixedTime { get; private set; }

    /// <summary>
    /// Whether the fixed steps have reached game time <paramref name="at"/>, give or take half a
    /// step: 0.02 s steps do not add up exactly in floating point, so a wait of a whole number of
    /// steps would otherwise end a step late now and then.
    /// </summary>
    public bool FixedTimeReached(double at) => FixedTime >= at - FixedDeltaTime * 0.5;

    /// <summary>How far game time has got past the last fixed step, as a share of a step (0–1): where to draw between steps.</summary>
    public float FixedStepFraction =>
        FixedDeltaTime <= 0 ? 1f : System.Math.Clamp((float)((GameSeconds - FixedTime) / FixedDeltaTime), 0f, 1f);

    /// <summary>Real seconds since start.</summary>
    public float RealTime => (float)RealSeconds;
    public double RealSeconds { get; private set; }

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public IClock Clock { get; set; } = SystemClock.Instance;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealSeconds += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        GameSeconds += FrameDeltaTime;
    }

    /// <summary>True while another fixed step fits into the game time reached; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        // A small epsilon keeps float drift from losing a step at exact multiples.
        if (FixedTime + FixedDeltaTime > GameSeconds + 1e-7) return false;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
