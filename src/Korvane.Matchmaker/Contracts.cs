namespace Korvane.Matchmaker;

// The JSON bodies of the HTTP interface (camelCase on the wire). Request fields are nullable so
// that a missing field is told apart from a default value and answered with 400.

internal sealed class CreateMatchRequest
{
    public string? Name { get; set; }
    public int? Size { get; set; }
    public bool? Advertised { get; set; }
    public string? Password { get; set; }
    public string? HostAddress { get; set; }
    public int? HostPort { get; set; }
}

internal sealed class JoinMatchRequest
{
    public string? Password { get; set; }
}

internal sealed class DropConnectionRequest
{
    public int? ConnectionId { get; set; }
}

internal sealed record CreatedMatch(long NetworkId, string HostToken, string HostAddress, int HostPort, double TimeoutSeconds);

internal sealed record MatchListing(long NetworkId, string Name, int CurrentSize, int MaxSize, bool IsPrivate);

internal sealed record MatchPage(int Page, int PageSize, int Total, IReadOnlyList<MatchListing> Matches);

[GenerateSerializer, Immutable]
internal sealed record JoinGrant([property: Id(0)] long NetworkId, [property: Id(1)] string HostAddress, [property: Id(2)] int HostPort,
    [property: Id(3)] int ConnectionId);

/// <summary>What the host sees after a refresh or a drop: the join connection ids not dropped yet.</summary>
[GenerateSerializer, Immutable]
internal sealed record HostView([property: Id(0)] int CurrentSize, [property: Id(1)] int MaxSize, [property: Id(2)] int[] ConnectionIds);

internal sealed record ErrorBody(string Error);
