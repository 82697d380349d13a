namespace Korvane.Matchmaker;

/// <summary>One match, keyed by its network id. It decides its own expiry from its stored last refresh.</summary>
internal interface IMatchGrain : IGrainWithIntegerKey
{
    /// <summary>Makes the match; <see cref="MatchStatus.Taken"/> when a live match already has this id.</summary>
    Task<MatchStatus> Create(NewMatch plan);

    /// <summary>The salt and iterations of the match's password (none for a public match).</summary>
    Task<JoinTicket> PrepareJoin();

    /// <summary>Hands out a connection id when the hash matches the kept one and a slot is free.</summary>
    Task<JoinReply> Join(byte[]? passwordHash);

    Task<HostReply> Refresh(byte[] tokenDigest);

    Task<HostReply> Drop(byte[] tokenDigest, int connectionId);

    Task<MatchStatus> Destroy(byte[] tokenDigest);

    /// <summary>Removes the match when its time-out has passed; otherwise lists it again where it belongs.</summary>
    Task Expire();
}
