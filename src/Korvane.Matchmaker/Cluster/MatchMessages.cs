namespace Korvane.Matchmaker;

// What travels between the HTTP front end and the grains. Secrets never do: the front end sends
// password hashes and host-token digests, and the grains compare them in constant time.

/// <summary>Everything a new match is made of, worked out by the front end.</summary>
[GenerateSerializer, Immutable]
internal sealed record NewMatch(
    [property: Id(0)] string Name,
    [property: Id(1)] int MaxSize,
    [property: Id(2)] bool Advertised,
    [property: Id(3)] PasswordHash? Password,
    [property: Id(4)] string HostAddress,
    [property: Id(5)] int HostPort,
    [property: Id(6)] byte[] HostTokenDigest,
    [property: Id(7)] string CreatorAddress,
    [property: Id(8)] long Order);

/// <summary>What a joiner needs to hash its password the way the match keeps it.</summary>
[GenerateSerializer, Immutable]
internal sealed record JoinTicket([property: Id(0)] MatchStatus Status, [property: Id(1)] byte[]? Salt, [property: Id(2)] int Iterations);

[GenerateSerializer, Immutable]
internal sealed record JoinReply([property: Id(0)] MatchStatus Status, [property: Id(1)] JoinGrant? Grant);

[GenerateSerializer, Immutable]
internal sealed record HostReply([property: Id(0)] MatchStatus Status, [property: Id(1)] HostView? View);

/// <summary>A match as the directory lists it, with what it needs to order and age it.</summary>
[GenerateSerializer, Immutable]
internal sealed record MatchSummary(
    [property: Id(0)] long NetworkId,
    [property: Id(1)] long CreatedTicks,
    [property: Id(2)] long Order,
    [property: Id(3)] string Name,
    [property: Id(4)] int CurrentSize,
    [property: Id(5)] int MaxSize,
    [property: Id(6)] bool IsPrivate,
    [property: Id(7)] bool Advertised,
    [property: Id(8)] DateTimeOffset LastRefresh)
{
    public MatchListing ToListing() => new(NetworkId, Name, CurrentSize, MaxSize, IsPrivate);
}

/// <summary>One directory's share of a listing: its count of matching entries and the first few of them in creation order.</summary>
[GenerateSerializer, Immutable]
internal sealed record ShardPage([property: Id(0)] int Total, [property: Id(1)] MatchSummary[] First, [property: Id(2)] long[] Expired);

/// <summary>A directory's number of live matches and the ids it found expired (which it no longer lists).</summary>
[GenerateSerializer, Immutable]
internal sealed record ShardCount([property: Id(0)] int Count, [property: Id(1)] long[] Expired);
