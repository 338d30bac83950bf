namespace Gatehouse.Host;

/// <summary>
/// Frame clock. Scaled time follows <see cref="TimeScale"/> (0 freezes scaled time, waits, delayed
/// calls and physics; frame steps still run). Physics steps are fixed at <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>Longest frame the clock accepts (a stalled window must not jump the game ahead).</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal double FixedAccumulator;

    /// <summary>How far the clock has run into the next physics step, 0 … 1: where drawing sits between the last two steps.</summary>
    public float FixedStepFraction => FixedDeltaTime > 0 ? (float)Math.Clamp(FixedAccumulator / FixedDeltaTime, 0, 1) : 0;

    internal void Advance(float unscaledDt)
    {
        unscaledDt = Math.Clamp(unscaledDt, 0f, MaxDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * _timeScale;
        UnscaledTimeAsDouble += unscaledDt;
        TimeAsDouble += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}

/// <summary>Static view of the running engine's clock, for component code.</summary>
public static class Time
{
    private static GameTime T => Engine.Current.Time;
    /// <summary>Seconds of scaled time since the last frame (0 while paused); inside physics steps, the fixed step.</summary>
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float Now => T.Time;
    public static float UnscaledNow => T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
}
