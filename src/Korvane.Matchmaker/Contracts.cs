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

internal sealed record JoinGrant(long NetworkId, string HostAddress, int HostPort, int ConnectionId);

/// <summary>What the host sees after a refresh or a drop: the join connection ids not dropped yet.</summary>
internal sealed record HostView(int CurrentSize, int MaxSize, IReadOnlyList<int> ConnectionIds);

internal sealed record ErrorBody(string Error);
