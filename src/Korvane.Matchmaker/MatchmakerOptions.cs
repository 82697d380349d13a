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

    /// <summary>
    /// A Redis server (a StackExchange.Redis configuration such as <c>127.0.0.1:6379</c>) that makes this
    /// instance one of a cluster: it joins through Redis and keeps the matches there. Empty: one instance
    /// on its own, with its matches in memory.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>The port the instance's silo talks to the other instances on.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>
    /// The port of the instance's cluster gateway, for Orleans clients outside the instances (tools); 0, the
    /// default, opens none, since the HTTP service talks to its own silo directly.
    /// </summary>
    public int GatewayPort { get; set; }

    /// <summary>The address the other instances reach this one at (in a cluster across machines, this machine's).</summary>
    public string SiloAddress { get; set; } = "127.0.0.1";

    /// <summary>Instances with the same cluster id (and Redis server) serve the same matches.</summary>
    public string ClusterId { get; set; } = "korvane";

    /// <summary>The name the stored state is kept under in Redis; services with different names share nothing.</summary>
    public string ServiceId { get; set; } = "korvane-matchmaker";

    /// <summary>How many directories the listing asks in parallel; the same on every instance of a cluster.</summary>
    public int DirectoryShards { get; set; } = 8;

    /// <summary>How soon a directory stores size and refresh updates (new and removed matches are stored at once).</summary>
    public TimeSpan DirectoryFlushInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Requests one address may make per <see cref="RequestWindow"/>, on every route; past that it gets 429.</summary>
    public int RequestLimit { get; set; } = 120;

    public TimeSpan RequestWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Wrong passwords one address may try on one match before a pause of <see cref="WrongPasswordPause"/>.</summary>
    public int WrongPasswordLimit { get; set; } = 5;

    public TimeSpan WrongPasswordPause { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Matches one address may have listed at once.</summary>
    public int MaxMatchesPerAddress { get; set; } = 8;

    internal void Validate()
    {
        if (RequestWindow <= TimeSpan.Zero || WrongPasswordPause <= TimeSpan.Zero || DirectoryFlushInterval <= TimeSpan.Zero)
        {
            throw new InvalidOperationException("Matchmaker limit windows must be positive.");
        }

        if (RequestLimit < 1 || WrongPasswordLimit < 1 || MaxMatchesPerAddress < 1 || DirectoryShards < 1
            || SiloPort is < 1 or > 65535 || GatewayPort is < 0 or > 65535 || string.IsNullOrWhiteSpace(ClusterId) || string.IsNullOrWhiteSpace(ServiceId)
            || !System.Net.IPAddress.TryParse(SiloAddress, out _))
        {
            throw new InvalidOperationException("Matchmaker cluster settings or limits are out of range.");
        }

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
