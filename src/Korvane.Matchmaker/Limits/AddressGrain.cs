namespace Korvane.Matchmaker;

/// <summary>
/// One address's limits. Requests draw on a bucket of <see cref="MatchmakerOptions.RequestLimit"/> that refills
/// evenly over <see cref="MatchmakerOptions.RequestWindow"/> (kept in memory: losing it only forgives a few
/// requests). Wrong passwords and held matches are stored, so they outlive the instance that counted them.
/// </summary>
internal sealed class AddressGrain : Grain, IAddressGrain
{
    private readonly IPersistentState<AddressState> state;
    private readonly MatchmakerOptions options;
    private readonly MatchClock clock;
    private double tokens;
    private DateTimeOffset filled;

    public AddressGrain([PersistentState("address", ClusterSetup.StorageName)] IPersistentState<AddressState> state,
        MatchmakerOptions options, MatchClock clock)
    {
        this.state = state;
        this.options = options;
        this.clock = clock;
        tokens = options.RequestLimit;
        filled = clock.Now;
    }

    public Task<TimeSpan?> TakeRequest()
    {
        var now = clock.Now;
        var perToken = options.RequestWindow / options.RequestLimit;
        if (now > filled)
        {
            tokens = Math.Min(options.RequestLimit, tokens + ((now - filled) / perToken));
        }

        filled = now;
        if (tokens >= 1)
        {
            tokens--;
            return Task.FromResult<TimeSpan?>(null);
        }

        return Task.FromResult<TimeSpan?>(perToken * (1 - tokens));
    }

    public Task<TimeSpan?> PasswordPause(long networkId)
    {
        var now = clock.Now;
        return Task.FromResult(state.State.Passwords.TryGetValue(networkId, out var tries) && tries.PausedUntil > now
            ? tries.PausedUntil - now
            : null);
    }

    public async Task<TimeSpan?> WrongPassword(long networkId)
    {
        var now = clock.Now;
        Prune(now);
        var passwords = state.State.Passwords;
        var tries = passwords.TryGetValue(networkId, out var old) ? old : new PasswordTries(0, now, null);
        if (tries.PausedUntil > now)
        {
            return tries.PausedUntil - now;
        }

        tries = tries with { Wrong = tries.Wrong + 1 };
        TimeSpan? pause = null;
        if (tries.Wrong >= options.WrongPasswordLimit)
        {
            tries = tries with { PausedUntil = now + options.WrongPasswordPause };
            pause = options.WrongPasswordPause;
        }

        passwords[networkId] = tries;
        await SaveAsync();
        return pause;
    }

    public async Task RightPassword(long networkId)
    {
        if (state.State.Passwords.Remove(networkId))
        {
            await SaveAsync();
        }
    }

    public async Task<bool> HoldMatch(long networkId)
    {
        var matches = state.State.Matches;
        if (matches.Count >= options.MaxMatchesPerAddress && !matches.Contains(networkId))
        {
            return false;
        }

        matches.Add(networkId);
        await SaveAsync();
        return true;
    }

    public Task<long[]> HeldMatches() => Task.FromResult<long[]>([.. state.State.Matches]);

    public async Task ReleaseMatch(long networkId)
    {
        if (state.State.Matches.Remove(networkId))
        {
            await SaveAsync();
        }
    }

    /// <summary>Stores the state, or clears it once nothing is left to count, so idle addresses cost no storage.</summary>
    private async Task SaveAsync()
    {
        if (state.State.Passwords.Count == 0 && state.State.Matches.Count == 0)
        {
            await state.ClearStateAsync();
            state.State = new AddressState();
        }
        else
        {
            await state.WriteStateAsync();
        }
    }

    /// <summary>
    /// Forgets wrong passwords once they are a pause old and any pause they started is over, so every pause
    /// window allows at most <see cref="MatchmakerOptions.WrongPasswordLimit"/> guesses per match.
    /// </summary>
    private void Prune(DateTimeOffset now)
    {
        List<long>? stale = null;
        foreach (var (id, tries) in state.State.Passwords)
        {
            var paused = tries.PausedUntil is { } until && until > now;
            if (!paused && (tries.PausedUntil is not null || now - tries.Since >= options.WrongPasswordPause))
            {
                (stale ??= []).Add(id);
            }
        }

        foreach (var id in stale ?? [])
        {
            state.State.Passwords.Remove(id);
        }
    }
}
