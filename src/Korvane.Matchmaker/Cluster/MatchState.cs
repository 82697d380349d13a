namespace Korvane.Matchmaker;

/// <summary>The stored state of one match.</summary>
[GenerateSerializer]
internal sealed class MatchState
{
    [Id(0)] public bool Exists { get; set; }
    [Id(1)] public string Name { get; set; } = "";
    [Id(2)] public int MaxSize { get; set; }
    [Id(3)] public bool Advertised { get; set; }
    [Id(4)] public PasswordHash? Password { get; set; }
    [Id(5)] public string HostAddress { get; set; } = "";
    [Id(6)] public int HostPort { get; set; }
    [Id(7)] public byte[] HostTokenDigest { get; set; } = [];
    [Id(8)] public string CreatorAddress { get; set; } = "";
    [Id(9)] public long CreatedTicks { get; set; }
    [Id(10)] public long Order { get; set; }
    [Id(11)] public DateTimeOffset LastRefresh { get; set; }

    /// <summary>Connection ids handed out by joins that the host has not dropped yet.</summary>
    [Id(12)] public List<int> Connections { get; set; } = [];
    [Id(13)] public int NextConnectionId { get; set; } = 1;

    /// <summary>The host counts as one player.</summary>
    public int CurrentSize => 1 + Connections.Count;
}
