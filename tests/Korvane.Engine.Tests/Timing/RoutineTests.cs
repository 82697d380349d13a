/*
 * Checks when routines, delayed calls and physics steps run relative to the frames of a headless
 * host. Frames last 0.02 seconds, so each expected moment can be counted in steps: 0.1 seconds is
 * five of them. Worker supplies a routine that passes through several kinds of wait and logs each
 * stage, StepClock sums up physics time, and Wait wraps a single wait around a callback. Tests
 * step the host and compare the logs or counters on either side of the moment something is due.
 */
using System.Collections;

namespace Korvane.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Worker : Component
    {
        public List<string> Log = [];
        public bool Flag;

        public IEnumerator Steps()
        {
            Log.Add("begin");
            yield return null;
            Log.Add("next frame");
            yield return new WaitForSeconds(0.1f);
            Log.Add("after 0.1");
            yield return new WaitUntil(() => Flag);
            Log.Add("flag");
            // Yielding another enumerator runs it as part of this routine, which goes on only when
            // the inner one has ended.
            yield return Nested();
            Log.Add("end");
        }

        private IEnumerator Nested()
        {
            Log.Add("nested");
            yield return null;
        }

        public void Ping() => Log.Add("ping");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_as_it_asked()
    {
        using var t = new TestContext();
        var w = new SceneObject("w").AddComponent<Worker>();
        var r = w.StartRoutine(w.Steps());
        // StartRoutine itself runs the code up to the first yield, before any frame has passed.
        Assert.Equal(["begin"], w.Log);
        t.Host.Step();
        Assert.Equal(["begin", "next frame"], w.Log);
        t.Host.RunFrames(4); // 0.08 s
        // The 0.1 second wait began in the previous step, so four frames reach only 0.08 and the
        // fifth completes it.
        Assert.Equal(2, w.Log.Count);
        t.Host.Step(); // 0.1 s
        Assert.Equal("after 0.1", w.Log[^1]);
        t.Host.RunFrames(3);
        Assert.Equal(3, w.Log.Count);
        w.Flag = true;
        t.Host.Step();
        // One step passes the flag and enters Nested, which runs straight to its own yield. The
        // next step finishes Nested and the outer routine together.
        Assert.Equal(["begin", "next frame", "after 0.1", "flag", "nested"], w.Log);
        t.Host.Step();
        Assert.Equal("end", w.Log[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routines_and_scheduled_calls_pause_while_inactive_and_end_with_their_object()
    {
        using var t = new TestContext();
        var w = new SceneObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Steps());
        w.Invoke(nameof(Worker.Ping), 0.1f);
        w.sceneObject.SetActive(false);
        t.Host.RunSeconds(1f);
        Assert.Equal(["begin"], w.Log);
        w.sceneObject.SetActive(true);
        t.Host.Step();
        // The routine moves on in the first active frame, but no ping appears although a full
        // second has passed: the delay of 0.1 did not run down while the object was inactive.
        Assert.Equal(["begin", "next frame"], w.Log);
        SceneObject.Destroy(w.sceneObject);
        t.Host.RunSeconds(1f);
        Assert.Equal(["begin", "next frame"], w.Log);
        // Destroying the object removes its waiting work from the runtime, not just its effects.
        Assert.Equal(0, t.Context.Runtime.RoutineCount);
        Assert.Equal(0, t.Context.Runtime.ScheduledCallCount);
    }

    [Fact]
    public void Scheduled_calls_fire_once_or_repeat_until_cancelled()
    {
        using var t = new TestContext();
        var w = new SceneObject("w").AddComponent<Worker>();
        w.Invoke(nameof(Worker.Ping), 0.5f);
        // This is 24 frames, one short of the 0.5 second delay, so the next step must fire the
        // call.
        t.Host.RunSeconds(0.48f);
        Assert.Empty(w.Log);
        t.Host.Step();
        Assert.Equal(["ping"], w.Log);
        t.Host.RunSeconds(1f);
        Assert.Single(w.Log);

        w.Log.Clear();
        var n = 0;
        // The first number is the delay before the first call and the second the gap between later
        // ones.
        var call = w.InvokeRepeating(() => n++, 0.1f, 0.2f);
        t.Host.RunSeconds(0.7f); // at 0.1, 0.3, 0.5, 0.7
        Assert.Equal(4, n);
        Assert.True(w.IsInvoking());
        call.Cancel();
        t.Host.RunSeconds(1f);
        Assert.Equal(4, n);
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_unscaled_waits()
    {
        using var t = new TestContext();
        var w = new SceneObject("w").AddComponent<Worker>();
        t.Context.Time.TimeScale = 0.5f;
        var scaled = 0;
        var real = 0;
        w.StartRoutine(Wait(new WaitForSeconds(0.5f), () => scaled++));
        w.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => real++));
        // At half speed 0.6 seconds gives 0.3 of game time, enough for the real-time wait only.
        // After another 0.5 the game clock stands at 0.55 and the scaled wait is over as well.
        t.Host.RunSeconds(0.6f);
        Assert.Equal((0, 1), (scaled, real));
        t.Host.RunSeconds(0.5f);
        Assert.Equal((1, 1), (scaled, real));
        Assert.InRange(t.Context.Time.Time, 0.54, 0.56);
    }

    private sealed class StepClock : Component
    {
        public float Stepped;
        public int Steps;

        protected internal override void OnPhysicsStep()
        {
            // Inside a physics step deltaTime is the fixed step, so 25 steps of 0.02 add up to
            // 0.5.
            Stepped += Time.deltaTime;
            Steps++;
        }
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_cover_game_time_whatever_the_time_scale(float scale, int steps)
    {
        // Time scale changes how many steps run, not how long each one is: half speed gives 25
        // instead of 50, and zero gives none.
        using var t = new TestContext();
        var clock = new SceneObject("clock").AddComponent<StepClock>();
        t.Context.Time.TimeScale = scale;
        t.Host.RunSeconds(1f);
        Assert.Equal(steps, clock.Steps);
        Assert.Equal(scale, clock.Stepped, 1e-3f);
    }

    private static IEnumerator Wait(object what, Action then)
    {
        yield return what;
        then();
    }
}
