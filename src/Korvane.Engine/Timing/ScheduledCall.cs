namespace Korvane.Engine;

/// <summary>
/// A call scheduled on a component after a delay of game time, once or repeating. It pauses while the
/// component's object is inactive and ends when the component or its object is destroyed.
/// </summary>
public sealed class ScheduledCall
{
    private float remaining;
    private int setFrame;

    internal ScheduledCall(Component owner, string name, Action action, float delay, float interval, int frame)
    {
        Owner = owner;
        Name = name;
        Action = action;
        remaining = delay;
        Interval = interval;
        setFrame = frame;
    }

    public Component Owner { get; }

    /// <summary>The method name the call was scheduled under (empty for a delegate).</summary>
    public string Name { get; }

    public Action Action { get; }

    /// <summary>Seconds between repeats; 0 or less for a single call.</summary>
    public float Interval { get; }

    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;

    /// <summary>Counts down; returns true when the call is due now.</summary>
    internal bool Tick(TimeState time)
    {
        if (time.FrameCount == setFrame)
        {
            return false;
        }

        remaining -= time.FrameDeltaTime;
        return remaining <= 1e-6f;
    }

    /// <summary>After a call ran: true when it should stay scheduled.</summary>
    internal bool Rearm()
    {
        if (Interval <= 0 || IsCancelled)
        {
            IsCancelled = true;
            return false;
        }

        remaining += Interval;
        if (remaining < 0)
        {
            remaining = 0;
        }

        return true;
    }
}
