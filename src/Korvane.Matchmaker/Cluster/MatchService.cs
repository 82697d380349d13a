/*
 * Carries out creating, listing, joining and host calls by combining match grains, directory
 * grains and the per-address limits. Creating checks the total, holds a place for the creator and
 * then tries new ids until a match grain accepts one. Joining takes two calls to the match, one to
 * fetch the salt and one to hand over the finished hash. Listing and counting ask the directories,
 * then pass the ids reported as expired to the match grains, which make the final decision.
 */
namespace Korvane.Matchmaker;

/// <summary>
/// The match-maker's operations over the cluster, as the HTTP routes use them. Password hashing (slow on
/// purpose) and token digests run here, on the instance the request reached, so no secret travels further.
/// </summary>
internal sealed class MatchService
{
    /// <summary>
    /// Limits the tries when new ids turn out to be taken; after that many in a row CreateAsync
    /// answers TableFull.
    /// </summary>
    private const int IdAttempts = 16;

    /// <summary>
    /// Breaks ties between matches created in the same clock tick. It counts per process, so two
    /// instances can both hand out 7, and the network id then settles the order.
    /// </summary>
    private static long nextOrder;

    private readonly IGrainFactory grains;
    private readonly IAddressLimits limits;
    private readonly MatchmakerOptions options;

    public MatchService(IGrainFactory grains, IAddressLimits limits, MatchmakerOptions options)
    {
        this.grains = grains;
        this.limits = limits;
        this.options = options;
    }

    public async Task<Outcome<CreatedMatch>> CreateAsync(string name, int size, bool advertised, string? password,
        string hostAddress, int hostPort, string creator)
    {
        // Directories drop timed-out entries before they count, so dead matches do not use up
        // MaxMatches. Checking first also spares a full table the slow password hash.
        if (await CountAsync() >= options.MaxMatches)
        {
            return MatchStatus.TableFull;
        }

        var hash = string.IsNullOrEmpty(password) ? null : Secrets.HashPassword(password, options.PasswordIterations);
        var (token, digest) = Secrets.NewHostToken();
        for (var attempt = 0; attempt < IdAttempts; attempt++)
        {
            var id = Secrets.NewNetworkId();
            // The place is held before the match exists. A refusal leads to one clean-up of the
            // address's vanished matches and, only if that freed something, to one more try.
            if (!await limits.HoldMatchAsync(creator, id) && (!await ReleaseGoneAsync(creator) || !await limits.HoldMatchAsync(creator, id)))
            {
                return new Outcome<CreatedMatch>(MatchStatus.AddressCap, null, options.EntryTimeout);
            }

            var plan = new NewMatch(name, size, advertised, hash, hostAddress, hostPort, digest, creator,
                Interlocked.Increment(ref nextOrder));
            if (await grains.GetGrain<IMatchGrain>(id).Create(plan) == MatchStatus.Ok)
            {
                return new Outcome<CreatedMatch>(MatchStatus.Ok,
                    new CreatedMatch(id, token, hostAddress, hostPort, options.EntryTimeout.TotalSeconds));
            }

            // The id belongs to a live match. Without this release, each failed attempt would keep
            // one of the creator's places.
            await limits.ReleaseMatchAsync(creator, id);
        }

        return MatchStatus.TableFull;
    }

    /// <summary>Asks every directory for its first entries in parallel and merges them in creation order.</summary>
    public async Task<MatchPage> ListAsync(int page, int pageSize, string filter)
    {
        // Pages count from zero. Page 2 of size 20 asks each directory for 60 entries, because the
        // first 60 overall may all sit in one of them. The long arithmetic keeps a huge page
        // number from overflowing before the cap applies.
        var take = (int)Math.Min(int.MaxValue, ((long)page + 1) * pageSize);
        var shards = await Task.WhenAll(Directories().Select(directory => directory.List(filter, take)));
        await ExpireAsync(shards.SelectMany(shard => shard.Expired));

        // The sort key must match the directory's KeyOf, or entries would be skipped or repeated
        // between pages.
        var matches = shards.SelectMany(shard => shard.First)
            .OrderBy(entry => (entry.CreatedTicks, entry.Order, entry.NetworkId))
            .Skip((int)Math.Min(int.MaxValue, (long)page * pageSize))
            .Take(pageSize)
            .Select(entry => entry.ToListing())
            .ToList();
        return new MatchPage(page, pageSize, shards.Sum(shard => shard.Total), matches);
    }

    public async Task<Outcome<JoinGrant>> JoinAsync(long networkId, string? password, string joiner)
    {
        var match = grains.GetGrain<IMatchGrain>(networkId);
        var ticket = await match.PrepareJoin();
        if (ticket.Status != MatchStatus.Ok)
        {
            return ticket.Status;
        }

        // A public match is joined at once: any password sent is ignored, and the password limits
        // are not consulted.
        if (ticket.Salt is null)
        {
            var open = await match.Join(null);
            return new Outcome<JoinGrant>(open.Status, open.Grant);
        }

        // Asked before hashing, so a paused joiner costs no slow hash and its guess is not judged.
        if (await limits.PasswordPauseAsync(joiner, networkId) is { } pause)
        {
            return new Outcome<JoinGrant>(MatchStatus.PasswordPaused, null, pause);
        }

        // An empty password becomes a null hash, which the match rejects as wrong, so it is
        // reported to the limits like any other bad guess.
        var hash = string.IsNullOrEmpty(password) ? null : Secrets.HashWith(password, ticket.Salt, ticket.Iterations);
        var reply = await match.Join(hash);
        if (reply.Status == MatchStatus.WrongPassword)
        {
            var started = await limits.WrongPasswordAsync(joiner, networkId);
            return new Outcome<JoinGrant>(MatchStatus.WrongPassword, null, started);
        }

        // Full is only answered once the password has been accepted. NotFound says nothing about
        // the password, so the limits are left alone.
        if (reply.Status is MatchStatus.Ok or MatchStatus.Full)
        {
            await limits.RightPasswordAsync(joiner, networkId);
        }

        return new Outcome<JoinGrant>(reply.Status, reply.Grant);
    }

    public async Task<Outcome<HostView>> RefreshAsync(long networkId, string hostToken)
    {
        var reply = await grains.GetGrain<IMatchGrain>(networkId).Refresh(Secrets.DigestToken(hostToken));
        return new Outcome<HostView>(reply.Status, reply.View);
    }

    public async Task<Outcome<HostView>> DropAsync(long networkId, string hostToken, int connectionId)
    {
        var reply = await grains.GetGrain<IMatchGrain>(networkId).Drop(Secrets.DigestToken(hostToken), connectionId);
        return new Outcome<HostView>(reply.Status, reply.View);
    }

    public Task<MatchStatus> DestroyAsync(long networkId, string hostToken) =>
        grains.GetGrain<IMatchGrain>(networkId).Destroy(Secrets.DigestToken(hostToken));

    /// <summary>Has every match that a directory found past its time-out remove itself (and log it).</summary>
    public async Task SweepAsync() => await CountAsync();

    /// <summary>
    /// Frees the places of an address's matches that are gone but still counted (a release lost with an
    /// instance that died mid-call); true when it freed any. Asking a match also expires it when it is due.
    /// </summary>
    private async Task<bool> ReleaseGoneAsync(string creator)
    {
        var held = await limits.HeldMatchesAsync(creator);
        var tickets = await Task.WhenAll(held.Select(id => grains.GetGrain<IMatchGrain>(id).PrepareJoin()));
        // WhenAll keeps the order of its input, so ticket i belongs to held id i.
        var gone = held.Where((_, i) => tickets[i].Status == MatchStatus.NotFound).ToArray();
        await Task.WhenAll(gone.Select(id => limits.ReleaseMatchAsync(creator, id)));
        return gone.Length > 0;
    }

    private async Task<int> CountAsync()
    {
        var shards = await Task.WhenAll(Directories().Select(directory => directory.Count()));
        // Entries reported as expired are already left out of the counts, so a match that proves
        // to be live and is put back shows up from the next count on.
        await ExpireAsync(shards.SelectMany(shard => shard.Expired));
        return shards.Sum(shard => shard.Count);
    }

    private Task ExpireAsync(IEnumerable<long> networkIds) =>
        Task.WhenAll(networkIds.Select(id => grains.GetGrain<IMatchGrain>(id).Expire()));

    /// <summary>
    /// Covers the same keys that MatchGrain.DirectoryOf can produce: with 4 shards, 0 to 3.
    /// </summary>
    private IEnumerable<IMatchDirectoryGrain> Directories() =>
        Enumerable.Range(0, options.DirectoryShards).Select(shard => grains.GetGrain<IMatchDirectoryGrain>(shard));
}
