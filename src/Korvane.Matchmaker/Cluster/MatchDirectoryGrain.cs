namespace Korvane.Matchmaker;

/// <summary>
/// Keeps the summaries of the matches whose id falls to it, in creation order. New and removed entries are
/// stored at once; size and refresh updates are stored within <see cref="MatchmakerOptions.DirectoryFlushInterval"/>,
/// and a match that was updated in between lists itself again at its host's next refresh.
/// </summary>
internal sealed class MatchDirectoryGrain : Grain, IMatchDirectoryGrain
{
    private readonly IPersistentState<DirectoryState> state;
    private readonly MatchmakerOptions options;
    private readonly MatchClock clock;
    private readonly SortedDictionary<(long Created, long Order, long Id), MatchSummary> byCreation = [];
    private bool dirty;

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
            byCreation[KeyOf(entry)] = entry;
        }

        this.RegisterGrainTimer(FlushAsync, options.DirectoryFlushInterval, options.DirectoryFlushInterval);
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken) => await FlushAsync();

    public async Task Put(MatchSummary summary)
    {
        var entries = state.State.Entries;
        var isNew = !entries.TryGetValue(summary.NetworkId, out var old);
        if (old is not null)
        {
            byCreation.Remove(KeyOf(old));
        }

        entries[summary.NetworkId] = summary;
        byCreation[KeyOf(summary)] = summary;
        if (isNew)
        {
            await WriteAsync();
        }
        else
        {
            dirty = true;
        }
    }

    public async Task Remove(long networkId)
    {
        if (Drop(networkId))
        {
            await WriteAsync();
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

        dirty = true;
        return [.. expired];
    }

    private bool Drop(long networkId)
    {
        if (!state.State.Entries.Remove(networkId, out var old))
        {
            return false;
        }

        byCreation.Remove(KeyOf(old));
        return true;
    }

    private async Task FlushAsync()
    {
        if (dirty)
        {
            await WriteAsync();
        }
    }

    private async Task WriteAsync()
    {
        dirty = false;
        await state.WriteStateAsync();
    }

    private static (long, long, long) KeyOf(MatchSummary entry) => (entry.CreatedTicks, entry.Order, entry.NetworkId);
}
