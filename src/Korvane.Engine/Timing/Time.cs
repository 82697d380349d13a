namespace Korvane.Engine;

/// <summary>The clocks of the current engine context.</summary>
public static class Time
{
    private static TimeState State => EngineContext.Current.Time;

    public static float time => (float)State.Time;

    public static double timeAsDouble => State.Time;

    /// <summary>Seconds of game time since the active scene was loaded (a scene added beside it does not count).</summary>
    public static float timeSinceLevelLoad => (float)State.TimeSinceLevelLoad;

    public static float deltaTime => State.DeltaTime;

    public static float unscaledTime => (float)State.UnscaledTime;

    public static float unscaledDeltaTime => State.UnscaledDeltaTime;

    public static float realtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static float fixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float fixedTime => (float)State.FixedTime;

    public static int frameCount => State.FrameCount;

    public static float timeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
