namespace Korvane.Matchmaker;

/// <summary>One registered match. Mutable fields are guarded by the registry's lock.</summary>
internal sealed class MatchEntry
{
    public required long NetworkId { get; init; }
    public required long Sequence { get; init; }
    public required string Name { get; init; }
    public required int MaxSize { get; init; }
    public required bool Advertised { get; init; }
    public required PasswordHash? Password { get; init; }
    public required string HostAddress { get; init; }
    public required int HostPort { get; init; }
    public required byte[] HostTokenDigest { get; init; }

    public DateTimeOffset LastRefresh { get; set; }

    /// <summary>Connection ids handed out by joins that the host has not dropped yet.</summary>
    public HashSet<int> Connections { get; } = [];

    public int NextConnectionId { get; set; } = 1;

    /// <summary>The host counts as one player.</summary>
    public int CurrentSize => 1 + Connections.Count;

    public bool IsPrivate => Password is not null;
}
