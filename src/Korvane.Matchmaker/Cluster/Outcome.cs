namespace Korvane.Matchmaker;

/// <summary>A match operation's outcome, with how long to wait when a limit refused it.</summary>
internal readonly record struct Outcome<T>(MatchStatus Status, T? Value, TimeSpan? RetryAfter = null)
{
    public static implicit operator Outcome<T>(MatchStatus status) => new(status, default);
}
