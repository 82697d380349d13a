namespace Korvane.Engine;

/// <summary>
/// Collects the time each frame took and writes one line about them to the log every
/// <see cref="Interval"/> seconds: how many frames, their mean, the 99th percentile and the longest, and how
/// many took longer than <see cref="HitchSeconds"/> (a stutter a player sees). The window host feeds it.
/// </summary>
public sealed class FrameTimeLog(DebugLog log, double interval = 10)
{
    /// <summary>A frame longer than this is counted as a hitch.</summary>
    public const double HitchSeconds = 0.1;

    private readonly List<double> frames = [];
    private double started = double.NaN;

    /// <summary>Seconds of real time each line covers.</summary>
    public double Interval { get; } = interval;

    /// <summary>Counts a frame of <paramref name="seconds"/> that ended at <paramref name="now"/>; writes the line when the interval is over.</summary>
    public void Add(double seconds, double now)
    {
        if (double.IsNaN(started))
        {
            started = now;
            return;
        }

        frames.Add(seconds);
        if (now - started >= Interval)
        {
            Flush(now);
        }
    }

    private void Flush(double now)
    {
        frames.Sort();
        var mean = frames.Average();
        var p99 = frames[Math.Min(frames.Count - 1, (int)Math.Ceiling(frames.Count * 0.99) - 1)];
        var longest = frames[^1];
        var hitches = frames.Count - frames.FindLastIndex(f => f <= HitchSeconds) - 1;
        log.Info(
            $"Frames over {now - started:0.0} s: {frames.Count}, mean {mean * 1000:0.0} ms ({1 / mean:0} fps), "
            + $"99% under {p99 * 1000:0.0} ms, longest {longest * 1000:0} ms, {hitches} over {HitchSeconds * 1000:0} ms");
        frames.Clear();
        started = now;
    }
}
