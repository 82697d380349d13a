namespace Korvane.Engine;

/// <summary>The device's local date and time, as mission and reward timers read it.</summary>
public interface ILocalClock
{
    /// <summary>The local date and time (kind Local).</summary>
    DateTime Now { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until it is set or advanced; tests use it for day-long timers.</summary>
public sealed class ManualClock(DateTime start) : ILocalClock
{
    private DateTime now = DateTime.SpecifyKind(start, DateTimeKind.Local);

    public ManualClock()
        : this(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local))
    {
    }

    public DateTime Now
    {
        get => now;
        set => now = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public void Advance(TimeSpan by) => now += by;

    public void AdvanceSeconds(double seconds) => now = now.AddSeconds(seconds);
}

/// <summary>The local clock of the current engine context.</summary>
public static class LocalClock
{
    public static DateTime Now => EngineContext.Current.Clock.Now;
}
