using System.Diagnostics;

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

    /// <summary>
    /// Runs until the context asks to quit or the time is up, then shuts it down; with <paramref name="realTime"/>
    /// the frames are paced to the wall clock, as a server runs. Returns the exit code 0.
    /// </summary>
    public int Run(float? quitAfterSeconds, bool realTime = false)
    {
        var limit = quitAfterSeconds.HasValue ? (long)Math.Ceiling((quitAfterSeconds.Value / FrameTime) - 1e-4) : long.MaxValue;
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim();
        long frames = 0;
        while (frames < limit && !Context.QuitRequested)
        {
            Step();
            frames++;
            var ahead = (frames * (double)FrameTime) - clock.Elapsed.TotalSeconds;
            if (realTime && ahead > 0.001)
            {
                pause.Wait(TimeSpan.FromSeconds(ahead));
            }
        }

        Context.Log.Info($"Stopped after {frames * FrameTime:0.0} s");
        Context.Shutdown();
        return 0;
    }
}
