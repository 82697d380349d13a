namespace Korvane.Matchmaker;

/// <summary>
/// Limits and timings of the match-maker. Bound from the "Matchmaker" configuration section, so
/// <c>--Matchmaker:EntryTimeout=00:00:10</c> on the command line overrides the time-out.
/// </summary>
public sealed class MatchmakerOptions
{
    public const string SectionName = "Matchmaker";

    /// <summary>A match whose host has not refreshed it for this long is removed.</summary>
    public TimeSpan EntryTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How often idle entries are swept (requests also sweep before they act).</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(1);

    public int MaxMatches { get; set; } = 10_000;

    public int MaxNameLength { get; set; } = 64;

    public int MaxPasswordLength { get; set; } = 128;

    /// <summary>The largest number of players a match may hold, its host included.</summary>
    public int MaxMatchSize { get; set; } = 64;

    public int DefaultPageSize { get; set; } = 10;

    public int MaxPageSize { get; set; } = 100;

    public int MaxPageIndex { get; set; } = 100_000;

    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>PBKDF2 (SHA-256) iterations for match passwords.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    internal void Validate()
    {
        if (EntryTimeout <= TimeSpan.Zero || SweepInterval <= TimeSpan.Zero)
        {
            throw new InvalidOperationException("Matchmaker time-outs must be positive.");
        }

        if (MaxMatches < 1 || MaxNameLength < 1 || MaxPasswordLength < 1 || MaxMatchSize < 1
            || MaxPageSize < 1 || DefaultPageSize < 1 || DefaultPageSize > MaxPageSize
            || MaxPageIndex < 0 || MaxBodyBytes < 64 || PasswordIterations < 1)
        {
            throw new InvalidOperationException("Matchmaker limits are out of range.");
        }
    }
}
