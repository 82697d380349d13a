namespace Korvane.Engine;

/// <summary>The answer to a match-maker request, on the main thread: whether it worked, a short text saying what happened, and the result.</summary>
public delegate void MatchmakerCallback<in T>(bool success, string info, T? result);

/// <summary>A match just created. Keep <see cref="HostToken"/> to refresh, drop from and destroy the match; it is never logged.</summary>
public sealed record MatchCreated(long NetworkId, string HostToken, string HostAddress, int HostPort, double TimeoutSeconds)
{
    public override string ToString() => $"match {NetworkId} at {HostAddress}:{HostPort}";
}

/// <summary>One match of a listing.</summary>
public sealed record MatchListing(long NetworkId, string Name, int CurrentSize, int MaxSize, bool IsPrivate);

/// <summary>A page of the listing.</summary>
public sealed record MatchPage(int Page, int PageSize, int Total, IReadOnlyList<MatchListing> Matches);

/// <summary>Where to connect to a match that let us in, and our connection number there.</summary>
public sealed record MatchJoin(long NetworkId, string HostAddress, int HostPort, int ConnectionId);

/// <summary>What the host of a match sees after a refresh or a drop: the size and the joins not dropped yet.</summary>
public sealed record MatchHostView(int CurrentSize, int MaxSize, IReadOnlyList<int> ConnectionIds);
