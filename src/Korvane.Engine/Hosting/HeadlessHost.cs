namespace Korvane.Engine;

/// <summary>
/// Runs a context without a window: fixed frame times and a fake real-time clock (the sum of frame times),
/// so a run repeats exactly. Tests and the dedicated server use it; several can be stepped in turn.
/// </summary>
public sealed class HeadlessHost(EngineContext context, float frameTime = 1f / 60f)
{
    public EngineContext Context { get; } = context;

    /// <summary>Seconds each frame covers.</summary>
    public float FrameTime { get; set; } = frameTime;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Context.Time.RealtimeSinceStartup += FrameTime;
        Context.RunFrame(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Context.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the given seconds of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-4);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time allowed.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !Context.QuitRequested; i++)
        {
            using (Context.Enter())
            {
                if (condition())
                {
                    return true;
                }
            }

            Step();
        }

        using (Context.Enter())
        {
            return condition();
        }
    }

    /// <summary>Runs until the context asks to quit or the time is up, then shuts it down. Returns the exit code 0.</summary>
    public int Run(float? quitAfterSeconds)
    {
        var limit = quitAfterSeconds.HasValue ? (long)Math.Ceiling(quitAfterSeconds.Value / FrameTime) : long.MaxValue;
        for (long i = 0; i < limit && !Context.QuitRequested; i++)
        {
            Step();
        }

        Context.Shutdown();
        return 0;
    }
}
