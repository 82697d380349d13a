namespace Korvane.Matchmaker;

/// <summary>
/// The clock that ages matches and limits. It is its own service so that a test's manual clock reaches the
/// grains without becoming the clock of the cluster's own timers.
/// </summary>
internal sealed class MatchClock(TimeProvider provider)
{
    public TimeProvider Provider { get; } = provider;

    public DateTimeOffset Now => Provider.GetUtcNow();
}
