/*
 * Keeps the live matches in memory in two dictionaries, one for lookup by network id and one in
 * creation order for listing, all guarded by a single lock. The two must hold the same entries, so
 * matches are added to both and removed from both under that lock. Methods ending in Locked expect
 * the caller to hold it. Host calls go through FindOwnedLocked, which sweeps, looks up and checks
 * the token, while joins check a password and receive a connection id.
 */
namespace Korvane.Matchmaker;

internal enum MatchStatus
{
    Ok,
    NotFound,
    WrongPassword,
    WrongToken,
    Full,
    TableFull,
    UnknownConnection,
}

/// <summary>
/// The table of live matches. Thread-safe; every operation first removes the entries whose host
/// stopped refreshing them, so an expired match is never seen even between sweeps.
/// </summary>
internal sealed class MatchRegistry
{
    /// <summary>
    /// Bounds the draws made while holding the lock; if they all hit taken ids, Create gives up
    /// with TableFull.
    /// </summary>
    private const int IdAttempts = 16;

    private readonly Lock gate = new();
    private readonly Dictionary<long, MatchEntry> byId = [];
    /// <summary>
    /// Keyed by Sequence, which only grows, so enumeration runs oldest first and a new match never
    /// pushes earlier ones to a later page.
    /// </summary>
    private readonly SortedDictionary<long, MatchEntry> byCreation = [];
    private readonly MatchmakerOptions options;
    private readonly TimeProvider clock;
    private readonly ILogger<MatchRegistry> log;
    /// <summary>
    /// Read and incremented only under the lock, so each entry gets its own key in byCreation.
    /// </summary>
    private long nextSequence;

    public MatchRegistry(MatchmakerOptions options, TimeProvider clock, ILogger<MatchRegistry> log)
    {
        this.options = options;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// The plain host token leaves only through created; the entry keeps just its digest, so a host
    /// that loses the token cannot obtain it here again.
    /// </summary>
    public MatchStatus Create(string name, int size, bool advertised, string? password, string hostAddress, int hostPort,
        out CreatedMatch? created)
    {
        created = null;
        // Hash before taking the lock: PBKDF2 is slow on purpose.
        var hash = string.IsNullOrEmpty(password) ? null : Secrets.HashPassword(password, options.PasswordIterations);
        var (token, digest) = Secrets.NewHostToken();
        var id = 0L;
        lock (gate)
        {
            SweepLocked();
            if (byId.Count >= options.MaxMatches)
            {
                return MatchStatus.TableFull;
            }

            // The starting 0 forces the first draw, since NewNetworkId never returns 0; the loop
            // then ends at the first free id.
            for (var attempt = 0; attempt < IdAttempts && (id == 0 || byId.ContainsKey(id)); attempt++)
            {
                id = Secrets.NewNetworkId();
            }

            // True only when the last permitted draw also collided; without this check byId.Add
            // would throw.
            if (byId.ContainsKey(id))
            {
                return MatchStatus.TableFull;
            }

            var entry = new MatchEntry
            {
                NetworkId = id,
                Sequence = nextSequence++,
                Name = name,
                MaxSize = size,
                Advertised = advertised,
                Password = hash,
                HostAddress = hostAddress,
                HostPort = hostPort,
                HostTokenDigest = digest,
                LastRefresh = clock.GetUtcNow(),
            };
            byId.Add(id, entry);
            byCreation.Add(entry.Sequence, entry);
            log.LogInformation("match {NetworkId} created: \"{Name}\", size {Size}, {Listed}, {Access}, host {HostAddress}:{HostPort}",
                id, name, size, advertised ? "listed" : "unlisted", hash is null ? "public" : "private", hostAddress, hostPort);
        }

        created = new CreatedMatch(id, token, hostAddress, hostPort, options.EntryTimeout.TotalSeconds);
        return MatchStatus.Ok;
    }

    public MatchPage List(int page, int pageSize, string filter)
    {
        // Widened to long before multiplying, so a large page index cannot overflow int. Page 2 of
        // size 10 skips 20 matches.
        var skip = (long)page * pageSize;
        var matches = new List<MatchListing>(pageSize);
        var total = 0;
        lock (gate)
        {
            SweepLocked();
            foreach (var entry in byCreation.Values)
            {
                if (!entry.Advertised || !entry.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                // Before its increment, total is this match's index among those that pass the
                // filter: with skip 20 and size 10, indexes 20 to 29 are added. The loop runs on
                // after the page is full so that total covers them all.
                if (total >= skip && matches.Count < pageSize)
                {
                    matches.Add(new MatchListing(entry.NetworkId, entry.Name, entry.CurrentSize, entry.MaxSize, entry.IsPrivate));
                }

                total++;
            }
        }

        return new MatchPage(page, pageSize, total, matches);
    }

    /// <summary>
    /// Takes the lock twice, with the slow password hash in between, so other callers are not held
    /// up by it.
    /// </summary>
    public MatchStatus Join(long networkId, string? password, out JoinGrant? grant)
    {
        grant = null;
        MatchEntry? entry;
        lock (gate)
        {
            SweepLocked();
            if (!byId.TryGetValue(networkId, out entry))
            {
                return MatchStatus.NotFound;
            }
        }

        // The password check runs outside the lock; the entry's hash never changes.
        if (entry.Password is not null && (string.IsNullOrEmpty(password) || !Secrets.PasswordMatches(password, entry.Password)))
        {
            return MatchStatus.WrongPassword;
        }

        lock (gate)
        {
            SweepLocked();
            // During the password check the match may have expired or been destroyed, and its id
            // may even belong to a new match. Comparing references ensures the password was
            // checked against this very entry.
            if (!byId.TryGetValue(networkId, out var current) || !ReferenceEquals(current, entry))
            {
                return MatchStatus.NotFound;
            }

            // CurrentSize includes the host, so a MaxSize of 4 admits three connections. Testing
            // and adding under one lock keeps two joins from taking the last slot.
            if (entry.CurrentSize >= entry.MaxSize)
            {
                return MatchStatus.Full;
            }

            // Ids are not reused after a drop, so a repeated Drop for a departed player cannot
            // free someone else's slot.
            var connectionId = entry.NextConnectionId++;
            entry.Connections.Add(connectionId);
            grant = new JoinGrant(entry.NetworkId, entry.HostAddress, entry.HostPort, connectionId);
            return MatchStatus.Ok;
        }
    }

    /// <summary>
    /// The sweep inside FindOwnedLocked comes before the new timestamp, so a late refresh gets
    /// NotFound and cannot revive an expired match.
    /// </summary>
    public MatchStatus Refresh(long networkId, string hostToken, out HostView? view)
    {
        view = null;
        lock (gate)
        {
            var status = FindOwnedLocked(networkId, hostToken, out var entry);
            if (status == MatchStatus.Ok)
            {
                entry!.LastRefresh = clock.GetUtcNow();
                view = ViewLocked(entry);
            }

            return status;
        }
    }

    public MatchStatus Destroy(long networkId, string hostToken)
    {
        lock (gate)
        {
            var status = FindOwnedLocked(networkId, hostToken, out var entry);
            if (status == MatchStatus.Ok)
            {
                RemoveLocked(entry!);
                log.LogInformation("match {NetworkId} destroyed by its host", networkId);
            }

            return status;
        }
    }

    /// <summary>The host tells that a joined player left (or never arrived): its slot frees up.</summary>
    public MatchStatus Drop(long networkId, string hostToken, int connectionId, out HostView? view)
    {
        view = null;
        lock (gate)
        {
            var status = FindOwnedLocked(networkId, hostToken, out var entry);
            if (status != MatchStatus.Ok)
            {
                return status;
            }

            // A host call is a sign of life as good as a refresh.
            entry!.LastRefresh = clock.GetUtcNow();
            // An unknown id leaves view null, yet the timestamp set above still stands.
            if (!entry.Connections.Remove(connectionId))
            {
                return MatchStatus.UnknownConnection;
            }

            view = ViewLocked(entry);
            return MatchStatus.Ok;
        }
    }

    /// <summary>Removes and logs every match whose host has not refreshed it within the time-out.</summary>
    public void Sweep()
    {
        lock (gate)
        {
            SweepLocked();
        }
    }

    /// <summary>
    /// On WrongToken entry is set too, so callers must go by the status and not by a null test.
    /// </summary>
    private MatchStatus FindOwnedLocked(long networkId, string hostToken, out MatchEntry? entry)
    {
        SweepLocked();
        if (!byId.TryGetValue(networkId, out entry))
        {
            return MatchStatus.NotFound;
        }

        return Secrets.TokenMatches(hostToken, entry.HostTokenDigest) ? MatchStatus.Ok : MatchStatus.WrongToken;
    }

    private void SweepLocked()
    {
        var now = clock.GetUtcNow();
        List<MatchEntry>? expired = null;
        foreach (var entry in byId.Values)
        {
            // The limit itself counts as expired: with a 30 s time-out, an entry goes at exactly
            // 30 s.
            if (now - entry.LastRefresh >= options.EntryTimeout)
            {
                (expired ??= []).Add(entry);
            }
        }

        if (expired is null)
        {
            return;
        }

        // Removal waits until the walk over byId is done; a pass that finds nothing expired
        // creates no list.
        foreach (var entry in expired)
        {
            RemoveLocked(entry);
            log.LogInformation("match {NetworkId} expired: no refresh for {Seconds:0.#} s",
                entry.NetworkId, (now - entry.LastRefresh).TotalSeconds);
        }
    }

    /// <summary>
    /// Copies the ids in ascending order, so the view stays stable after the lock is released.
    /// </summary>
    private static HostView ViewLocked(MatchEntry entry) =>
        new(entry.CurrentSize, entry.MaxSize, [.. entry.Connections.Order()]);

    private void RemoveLocked(MatchEntry entry)
    {
        byId.Remove(entry.NetworkId);
        byCreation.Remove(entry.Sequence);
    }
}
