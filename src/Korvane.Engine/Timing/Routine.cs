using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// A timed routine: an iterator that yields what it waits for (null for one frame, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, an <see cref="IWaitable"/>, a task, another routine, or a nested
/// iterator that runs in place). It belongs to a component: it pauses while the component's object is
/// inactive and ends when the component or its object is destroyed.
/// </summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> stack = new();
    private float remaining;
    private bool realtimeWait;
    private object? waitingOn;
    private int waitSetFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>Runs the routine up to its next wait. Called when it starts and then once a frame.</summary>
    internal void Step(TimeState time, DebugLog log, bool firstRun)
    {
        if (IsDone)
        {
            return;
        }

        if (!firstRun && !WaitOver(time))
        {
            return;
        }

        waitingOn = null;
        remaining = 0;
        // A routine that keeps yielding nested iterators that finish at once must still end this frame.
        for (var guard = 0; guard < 10_000 && stack.Count > 0; guard++)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                log.Error($"Routine of {Owner.GetType().Name} on \"{Owner.sceneObject.Name}\" failed: {e}");
                Stop();
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            var current = top.Current;
            switch (current)
            {
                case null:
                    Wait(null, 0, false, time);
                    return;
                case WaitForSeconds w:
                    Wait(w, w.Seconds, false, time);
                    return;
                case WaitForSecondsRealtime r:
                    Wait(r, r.Seconds, true, time);
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Wait(current, 0, false, time);
                    return;
            }
        }

        if (stack.Count == 0)
        {
            IsDone = true;
        }
    }

    private void Wait(object? on, float seconds, bool realtime, TimeState time)
    {
        waitingOn = on;
        remaining = seconds;
        realtimeWait = realtime;
        waitSetFrame = time.FrameCount;
    }

    private bool WaitOver(TimeState time)
    {
        // Waits begin counting on the frame after they were set.
        if (time.FrameCount == waitSetFrame)
        {
            return false;
        }

        switch (waitingOn)
        {
            case WaitForSeconds or WaitForSecondsRealtime:
                remaining -= realtimeWait ? time.UnscaledDeltaTime : time.FrameDeltaTime;
                return remaining <= 1e-6f;
            case IWaitable w:
                return w.IsDone;
            case Task t:
                return t.IsCompleted;
            default:
                return true;
        }
    }
}
