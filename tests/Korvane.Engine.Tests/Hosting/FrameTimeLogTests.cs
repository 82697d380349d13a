/*
 * Feeds FrameTimeLog made-up frame lengths and running times instead of a real clock, then reads
 * the summary lines it leaves in the log's memory.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Hosting;

public sealed class FrameTimeLogTests
{
    [Fact]
    public void Each_interval_gets_one_line_with_the_mean_the_longest_and_the_hitches()
    {
        var log = new DebugLog();
        var frames = new FrameTimeLog(log, interval: 1);
        var now = 0.0;
        frames.Add(0, now);
        foreach (var seconds in new[] { 0.02, 0.02, 0.02, 0.5, 0.02, 0.3, 0.15 })
        {
            now += seconds;
            frames.Add(seconds, now);
        }

        // The seven frames sum to 1.03 s, so only the last passes the interval: 1030 / 7 = 147.1
        // ms.
        var line = Assert.Single(log.Memory.Entries).Text;
        Assert.Contains("Frames over 1.0 s: 7,", line, StringComparison.Ordinal);
        Assert.Contains("mean 147.1 ms", line, StringComparison.Ordinal);
        Assert.Contains("longest 500 ms, 3 over 100 ms", line, StringComparison.Ordinal);

        now += 0.5;
        frames.Add(0.5, now);
        // Only 0.5 s into the new interval, so no second line yet.
        Assert.Single(log.Memory.Entries);
        now += 0.6;
        frames.Add(0.6, now);
        Assert.Contains("Frames over 1.1 s: 2,", log.Memory.Entries.Last().Text, StringComparison.Ordinal);
    }
}
