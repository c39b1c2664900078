namespace Udoriz.Engine;

/// <summary>The clock of one world. Frame time is capped so a stall never floods the fixed step.</summary>
public sealed class TimeState
{
    // Clocks add up in double: a float sum of frame steps drifts by seconds within an hour.
    internal double timeD, unscaledTimeD, fixedTimeD, fixedAccumulator;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time => (float)timeD;
    public float unscaledTime => (float)unscaledTimeD;
    public float fixedTime => (float)fixedTimeD;
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; internal set; }
    public float realtimeSinceStartup => (float)stopwatch.Elapsed.TotalSeconds;
    internal bool inFixedStep;
    readonly System.Diagnostics.Stopwatch stopwatch = System.Diagnostics.Stopwatch.StartNew();
}

/// <summary>The current world's clock.</summary>
public static class Time
{
    static TimeState T => World.Current.Time;
    /// <summary>The frame's time step; inside a fixed update, the fixed step.</summary>
    public static float deltaTime => T.inFixedStep ? T.fixedDeltaTime : T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => T.inFixedStep ? T.fixedTime : T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedTime => T.fixedTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = Math.Max(0f, value); }
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float maximumDeltaTime { get => T.maximumDeltaTime; set => T.maximumDeltaTime = value; }
    public static int frameCount => T.frameCount;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
}
