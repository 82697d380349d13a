/*
 * Creates, joins, refreshes and removes a single match held in persistent grain state. Calls from
 * outside pass through IsLiveAsync first, either directly or by way of OwnedAsync when they carry
 * a host token digest. A change is written to storage and only then sent to the directory as a
 * fresh summary, so a write that throws ends the call before the listing is touched. RemoveAsync
 * does the clean-up both for a host's request and for a time-out.
 */
using System.Security.Cryptography;

namespace Korvane.Matchmaker;

/// <summary>
/// A match's state and rules. Every call first checks the stored last refresh against the time-out, so an
/// expired match is gone for every instance even when no timer of its own ever ran. It never calls back into
/// whoever calls it: it only tells its directory and its creator's address limits what changed.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
internal sealed class MatchGrain : Grain, IMatchGrain
{
    private readonly IPersistentState<MatchState> state;
    private readonly MatchmakerOptions options;
    private readonly MatchClock clock;
    private readonly IAddressLimits limits;
    private readonly ILogger<MatchGrain> log;

    public MatchGrain([PersistentState("match", ClusterSetup.StorageName)] IPersistentState<MatchState> state,
        MatchmakerOptions options, MatchClock clock, IAddressLimits limits, ILogger<MatchGrain> log)
    {
        this.state = state;
        this.options = options;
        this.clock = clock;
        this.limits = limits;
        this.log = log;
    }

    private long NetworkId => this.GetPrimaryKeyLong();

    /// <summary>
    /// Read through the state holder on each use, because Create and RemoveAsync replace the whole
    /// object and a kept reference would go stale.
    /// </summary>
    private MatchState Match => state.State;

    private IMatchDirectoryGrain Directory => DirectoryOf(GrainFactory, NetworkId, options);

    /// <summary>
    /// The remainder picks the directory: with 4 shards, id 10 belongs to directory 2. Ids must not
    /// be negative, as the remainder keeps the sign and would fall outside the keys that
    /// MatchService asks. A changed shard count sends existing ids to other directories.
    /// </summary>
    public static IMatchDirectoryGrain DirectoryOf(IGrainFactory grains, long networkId, MatchmakerOptions options) =>
        grains.GetGrain<IMatchDirectoryGrain>(networkId % options.DirectoryShards);

    public async Task<MatchStatus> Create(NewMatch plan)
    {
        // An expired match under the same id is removed by this check, which also gives back its
        // creator's place, so the id can be used again in the same call.
        if (await IsLiveAsync())
        {
            return MatchStatus.Taken;
        }

        var now = clock.Now;
        state.State = new MatchState
        {
            Exists = true,
            Name = plan.Name,
            MaxSize = plan.MaxSize,
            Advertised = plan.Advertised,
            Password = plan.Password,
            HostAddress = plan.HostAddress,
            HostPort = plan.HostPort,
            HostTokenDigest = plan.HostTokenDigest,
            CreatorAddress = plan.CreatorAddress,
            CreatedTicks = now.UtcTicks,
            Order = plan.Order,
            LastRefresh = now,
        };
        await state.WriteStateAsync();
        await Directory.Put(Summary());
        log.LogInformation("match {NetworkId} created: \"{Name}\", size {Size}, {Listed}, {Access}, host {HostAddress}:{HostPort}",
            NetworkId, plan.Name, plan.MaxSize, plan.Advertised ? "listed" : "unlisted", plan.Password is null ? "public" : "private",
            plan.HostAddress, plan.HostPort);
        return MatchStatus.Ok;
    }

    public async Task<JoinTicket> PrepareJoin()
    {
        if (!await IsLiveAsync())
        {
            return new JoinTicket(MatchStatus.NotFound, null, 0);
        }

        // Ok with a null salt tells the caller that the match is public and can be joined without
        // a hash.
        return new JoinTicket(MatchStatus.Ok, Match.Password?.Salt, Match.Password?.Iterations ?? 0);
    }

    public async Task<JoinReply> Join(byte[]? passwordHash)
    {
        // Checked again after PrepareJoin, since the match can expire while the caller is hashing
        // the password.
        if (!await IsLiveAsync())
        {
            return new JoinReply(MatchStatus.NotFound, null);
        }

        // The password is judged before the size, so Full also means that the password was right,
        // and MatchService relies on that. A missing hash counts as a wrong password.
        if (Match.Password is { } kept && (passwordHash is null || !CryptographicOperations.FixedTimeEquals(passwordHash, kept.Hash)))
        {
            return new JoinReply(MatchStatus.WrongPassword, null);
        }

        if (Match.CurrentSize >= Match.MaxSize)
        {
            return new JoinReply(MatchStatus.Full, null);
        }

        // The counter only goes up and is stored in the same write as the connection, so the id of
        // a dropped connection is not given to a later joiner.
        var connectionId = Match.NextConnectionId++;
        Match.Connections.Add(connectionId);
        await state.WriteStateAsync();
        await Directory.Put(Summary());
        return new JoinReply(MatchStatus.Ok, new JoinGrant(NetworkId, Match.HostAddress, Match.HostPort, connectionId));
    }

    public async Task<HostReply> Refresh(byte[] tokenDigest)
    {
        var status = await OwnedAsync(tokenDigest);
        if (status != MatchStatus.Ok)
        {
            return new HostReply(status, null);
        }

        // This has to reach storage and not just memory, because a later activation judges the
        // match's age by the stored value.
        Match.LastRefresh = clock.Now;
        await state.WriteStateAsync();
        // Every refresh lists the match again, so a directory that lost an update catches up.
        await Directory.Put(Summary());
        return new HostReply(MatchStatus.Ok, View());
    }

    public async Task<HostReply> Drop(byte[] tokenDigest, int connectionId)
    {
        var status = await OwnedAsync(tokenDigest);
        if (status != MatchStatus.Ok)
        {
            return new HostReply(status, null);
        }

        // A host call is a sign of life as good as a refresh.
        Match.LastRefresh = clock.Now;
        // The result is kept until after the write, since an unknown id must still store the new
        // LastRefresh before the host is told UnknownConnection.
        var dropped = Match.Connections.Remove(connectionId);
        await state.WriteStateAsync();
        await Directory.Put(Summary());
        return dropped ? new HostReply(MatchStatus.Ok, View()) : new HostReply(MatchStatus.UnknownConnection, null);
    }

    public async Task<MatchStatus> Destroy(byte[] tokenDigest)
    {
        var status = await OwnedAsync(tokenDigest);
        if (status == MatchStatus.Ok)
        {
            await RemoveAsync();
            log.LogInformation("match {NetworkId} destroyed by its host", NetworkId);
        }

        return status;
    }

    public async Task Expire()
    {
        // The directory drops entries by its own copy of LastRefresh, which can lag behind the
        // stored one. A match that proves to be live is put back here; otherwise it would stay
        // unlisted until its next change or refresh.
        if (await IsLiveAsync())
        {
            await Directory.Put(Summary());
        }
    }

    /// <summary>True while the match exists and is within its time-out; removes and logs it once past that.</summary>
    private async Task<bool> IsLiveAsync()
    {
        if (!Match.Exists)
        {
            return false;
        }

        var idle = clock.Now - Match.LastRefresh;
        // Idle time equal to the time-out counts as expired, in step with the directory's own
        // test: with a 30 s time-out, 29.9 s is live and 30 s is not.
        if (idle < options.EntryTimeout)
        {
            return true;
        }

        await RemoveAsync();
        log.LogInformation("match {NetworkId} expired: no refresh for {Seconds:0.#} s", NetworkId, idle.TotalSeconds);
        return false;
    }

    /// <summary>
    /// Liveness comes before the token, so an expired match answers NotFound whatever token was
    /// sent.
    /// </summary>
    private async Task<MatchStatus> OwnedAsync(byte[] tokenDigest)
    {
        if (!await IsLiveAsync())
        {
            return MatchStatus.NotFound;
        }

        return CryptographicOperations.FixedTimeEquals(tokenDigest, Match.HostTokenDigest) ? MatchStatus.Ok : MatchStatus.WrongToken;
    }

    private async Task RemoveAsync()
    {
        // Read before the state is cleared, because the address is needed for the last step.
        // Storage goes first: should a later step fail, the match is already gone and
        // ReleaseGoneAsync in MatchService can still free the creator's place.
        var creator = Match.CreatorAddress;
        await state.ClearStateAsync();
        state.State = new MatchState();
        await Directory.Remove(NetworkId);
        await limits.ReleaseMatchAsync(creator, NetworkId);
    }

    private MatchSummary Summary() => new(NetworkId, Match.CreatedTicks, Match.Order, Match.Name, Match.CurrentSize, Match.MaxSize,
        Match.Password is not null, Match.Advertised, Match.LastRefresh);

    private HostView View() => new(Match.CurrentSize, Match.MaxSize, [.. Match.Connections.Order()]);
}
