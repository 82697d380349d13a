/*
 * Checks that two engine contexts in one process keep their scene objects, preferences, log, clock
 * and random draws apart, and that the seeded random source keeps to its bounds. The static calls
 * (Prefs, Debug, Time, SceneObject) act on the context that was entered, so each block on Enter
 * decides whose state is touched. a.Time, a.Log and a.Random reach a context directly, without
 * entering it.
 */
namespace Korvane.Engine.Tests.Hosting;

public class ContextTests
{
    private sealed class Counter : Component
    {
        public int Frames;

        protected internal override void OnUpdate() => Frames++;
    }

    [Fact]
    public void Two_contexts_in_one_process_never_see_each_others_state()
    {
        using var a = new EngineContext(new EngineOptions { Name = "host", Seed = 1 });
        using var b = new EngineContext(new EngineOptions { Name = "client", Seed = 1 });
        var hostA = new HeadlessHost(a);
        var hostB = new HeadlessHost(b);
        Counter ca;
        using (a.Enter())
        {
            ca = new SceneObject("only-in-a").AddComponent<Counter>();
            Prefs.SetInt("Cash", 10);
            Debug.Log("hello from a");
            Time.timeScale = 0.5f;
        }

        // The frame counts differ, so a clock shared by both contexts would show as a wrong count
        // in the checks below.
        hostA.RunFrames(3);
        hostB.RunFrames(5);
        using (b.Enter())
        {
            Assert.Null(SceneObject.Find("only-in-a"));
            Assert.Equal(0, Prefs.GetInt("Cash"));
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(5, Time.frameCount);
        }

        Assert.Equal(3, ca.Frames);
        Assert.Equal(3, a.Time.FrameCount);
        Assert.Contains("hello from a", a.Log.Memory.Lines);
        Assert.DoesNotContain("hello from a", b.Log.Memory.Lines);
        // The same seed gives the same numbers, and drawing in one context leaves the other alone.
        var first = a.Random.Range(0, 1000);
        Assert.Equal(first, b.Random.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    public void Integer_ranges_exclude_the_maximum_and_float_ranges_stay_inside(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
            var f = r.Range(min, (float)max);
            Assert.InRange(f, min, max);
        }

        // With at most 10 possible values, 2000 draws reach them all: -5 to 5 must give exactly
        // 10. An empty range such as (3, 3) returns its minimum.
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(min, r.Range(min, min));
        Assert.InRange(r.OnUnitSphere().Length(), 0.999f, 1.001f);
    }
}
