namespace Korvane.Engine;

/// <summary>
/// The clocks of one engine context. Game time is scaled by <see cref="TimeScale"/>; unscaled time is
/// not; real time comes from the host (a stopwatch in a window, the sum of frame times headless).
/// </summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    /// <summary>Game time in seconds at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Game time when the active scene last replaced the others.</summary>
    public double LevelLoadedAt { get; internal set; }

    /// <summary>Game time since the active scene last replaced the others.</summary>
    public double TimeSinceLevelLoad => Time - LevelLoadedAt;

    /// <summary>Scaled seconds this frame covers; inside a physics step, the step itself (already game time).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds since the context started, as the host measures real time.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Seconds of game time between two physics steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the current (or last) physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>The longest frame counted, so a stall does not run hundreds of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames completed since the context started (the current frame's number while it runs).</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scale of game time: 0 pauses it, 1 is normal.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }

        if (unscaledDelta > MaximumDeltaTime)
        {
            unscaledDelta = MaximumDeltaTime;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = unscaledDelta * timeScale;
        Time += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
    }
}
