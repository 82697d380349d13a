namespace Korvane.Matchmaker;

/// <summary>
/// Keeps the summaries of the matches whose id falls to it, in creation order. New and removed entries are
/// stored before the call returns; size and refresh updates are stored within
/// <see cref="MatchmakerOptions.DirectoryFlushInterval"/>, and a match updated in between lists itself again at
/// its host's next refresh. Calls interleave while a write is under way, and every change made meanwhile goes
/// into the next single write, so a burst of new matches costs a few writes rather than one each.
/// </summary>
[Orleans.Concurrency.Reentrant]
internal sealed class MatchDirectoryGrain : Grain, IMatchDirectoryGrain
{
    private readonly IPersistentState<DirectoryState> state;
    private readonly MatchmakerOptions options;
    private readonly MatchClock clock;
    private readonly Dictionary<long, MatchSummary> byId = [];
    private readonly SortedDictionary<(long Created, long Order, long Id), MatchSummary> byCreation = [];

    /// <summary>Counts changes; <see cref="stored"/> is the count the last finished write included.</summary>
    private long changes;
    private long stored;
    private Task? writing;

    public MatchDirectoryGrain([PersistentState("directory", ClusterSetup.StorageName)] IPersistentState<DirectoryState> state,
        MatchmakerOptions options, MatchClock clock)
    {
        this.state = state;
        this.options = options;
        this.clock = clock;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        foreach (var entry in state.State.Entries.Values)
        {
            byId[entry.NetworkId] = entry;
            byCreation[KeyOf(entry)] = entry;
        }

        this.RegisterGrainTimer(StoreAsync, options.DirectoryFlushInterval, options.DirectoryFlushInterval);
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken) => StoreAsync();

    public async Task Put(MatchSummary summary)
    {
        var isNew = !byId.TryGetValue(summary.NetworkId, out var old);
        if (old is not null)
        {
            byCreation.Remove(KeyOf(old));
        }

        byId[summary.NetworkId] = summary;
        byCreation[KeyOf(summary)] = summary;
        changes++;
        if (isNew)
        {
            await StoreAsync();
        }
    }

    public async Task Remove(long networkId)
    {
        if (Drop(networkId))
        {
            changes++;
            await StoreAsync();
        }
    }

    public Task<ShardPage> List(string filter, int take)
    {
        var expired = TakeExpired();
        var first = new List<MatchSummary>(Math.Min(take, byCreation.Count));
        var total = 0;
        foreach (var entry in byCreation.Values)
        {
            if (!entry.Advertised || !entry.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (first.Count < take)
            {
                first.Add(entry);
            }

            total++;
        }

        return Task.FromResult(new ShardPage(total, [.. first], expired));
    }

    public Task<ShardCount> Count()
    {
        var expired = TakeExpired();
        return Task.FromResult(new ShardCount(byCreation.Count, expired));
    }

    /// <summary>Stops listing the entries past their time-out; the caller has their matches clean up.</summary>
    private long[] TakeExpired()
    {
        var now = clock.Now;
        List<long>? expired = null;
        foreach (var entry in byCreation.Values)
        {
            if (now - entry.LastRefresh >= options.EntryTimeout)
            {
                (expired ??= []).Add(entry.NetworkId);
            }
        }

        if (expired is null)
        {
            return [];
        }

        foreach (var id in expired)
        {
            Drop(id);
        }

        changes++;
        return [.. expired];
    }

    private bool Drop(long networkId)
    {
        if (!byId.Remove(networkId, out var old))
        {
            return false;
        }

        byCreation.Remove(KeyOf(old));
        return true;
    }

    /// <summary>Returns once every change made before the call is stored, joining a write under way when it can.</summary>
    private async Task StoreAsync()
    {
        var wanted = changes;
        while (stored < wanted)
        {
            var current = writing;
            if (current is null || current.IsCompleted)
            {
                current = writing = WriteOnceAsync();
            }

            await current;
        }
    }

    private async Task WriteOnceAsync()
    {
        var upTo = changes;
        // The write gets a copy, so calls that interleave with it change only the live entries.
        state.State = new DirectoryState { Entries = new Dictionary<long, MatchSummary>(byId) };
        await state.WriteStateAsync();
        stored = Math.Max(stored, upTo);
    }

    private static (long, long, long) KeyOf(MatchSummary entry) => (entry.CreatedTicks, entry.Order, entry.NetworkId);
}
