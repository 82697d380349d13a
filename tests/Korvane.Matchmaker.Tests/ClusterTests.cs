/*
 * Runs the match-maker on a three-silo Orleans cluster inside the test process and checks that it
 * answers alike whichever silo is asked. The fixture deploys the cluster once and exposes each
 * silo's service provider; the tests pick a silo by index and call its services directly, without
 * HTTP. Work is deliberately spread, with a match made through one silo, joined through another
 * and dropped through a third. Both tests share the cluster, its manual clock and its options, so
 * each has to end with no live match.
 */
using Microsoft.Extensions.DependencyInjection;
using Orleans.Hosting;
using Orleans.TestingHost;

namespace Korvane.Matchmaker.Tests;

/// <summary>Three silos in this process, each with the match-maker's services, sharing one manual clock.</summary>
public sealed class ThreeSilos : IAsyncLifetime
{
    /// <summary>
    /// Static because the configurator below is handed to the cluster builder as a type, not an
    /// object, so it can't be passed a clock. The silos run in this process and therefore all see
    /// the same instance.
    /// </summary>
    internal static readonly ManualClock Clock = new();

    /// <summary>
    /// Small limits let a test reach them in a few calls. Settings not named here keep their
    /// defaults, and the tests read WrongPasswordPause back from this object instead of repeating
    /// its value.
    /// </summary>
    internal static readonly MatchmakerOptions Options = new()
    {
        PasswordIterations = 1000,
        WrongPasswordLimit = 3,
        MaxMatchesPerAddress = 2,
        RequestLimit = 4,
    };

    private TestCluster cluster = null!;

    /// <summary>
    /// Indexed by silo number, 0 to 2, and empty until the cluster is deployed.
    /// </summary>
    internal IReadOnlyList<IServiceProvider> Silos { get; private set; } = [];

    public async Task InitializeAsync()
    {
        var builder = new TestClusterBuilder(3);
        builder.AddSiloBuilderConfigurator<Services>();
        cluster = builder.Build();
        await cluster.DeployAsync();
        // Only possible after DeployAsync, when the silos exist. The cast relies on the test
        // cluster hosting its silos in process, which is what makes their service providers
        // reachable.
        Silos = [.. cluster.Silos.Select(silo => ((InProcessSiloHandle)silo).ServiceProvider)];
    }

    public async Task DisposeAsync() => await cluster.DisposeAsync();

    private sealed class Services : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            silo.AddMemoryGrainStorage(ClusterSetup.StorageName);
            // Options and clock are registered as ready-made instances, so advancing the clock
            // once moves time for all three silos.
            silo.Services.AddSingleton(Options);
            silo.Services.AddSingleton(new MatchClock(Clock));
            silo.Services.AddSingleton<IAddressLimits, ClusterAddressLimits>();
            // Registered by type, so each silo builds its own MatchService and address limits.
            // Equal answers must therefore come through the cluster, not from an object the silos
            // happen to share.
            silo.Services.AddSingleton<MatchService>();
        }
    }
}

public sealed class ClusterTests(ThreeSilos silos) : IClassFixture<ThreeSilos>
{
    private MatchService Front(int silo) => silos.Silos[silo].GetRequiredService<MatchService>();

    private IAddressLimits Limits(int silo) => silos.Silos[silo].GetRequiredService<IAddressLimits>();

    /// <summary>
    /// The last argument is the creator's address, made different for each name. With one common
    /// address the cap of two matches would refuse the third of the five creates in the first test.
    /// </summary>
    private async Task<CreatedMatch> CreateAsync(int silo, string name, int size = 4, bool advertised = true, string? password = null)
    {
        var created = await Front(silo).CreateAsync(name, size, advertised, password, "192.0.2.10", 7777, "creator of " + name);
        Assert.Equal(MatchStatus.Ok, created.Status);
        return created.Value!;
    }

    [Fact]
    public async Task Every_silo_gives_the_same_answers_about_matches_made_through_any_of_them()
    {
        // The matches are made one after another through silos 0, 1, 2, 0 and 1, so creation order
        // is known and the listing must keep it across silos.
        var raid = await CreateAsync(0, "Desert Raid");
        var outpost = await CreateAsync(1, "desert outpost", size: 8, password: "sand");
        var hidden = await CreateAsync(2, "Desert hideout", advertised: false);
        var forest = await CreateAsync(0, "Forest Night");
        var storm = await CreateAsync(1, "DESERT storm", size: 2);

        var all = await Front(2).ListAsync(0, 10, "");
        Assert.Equal(4, all.Total);
        Assert.Equal([raid.NetworkId, outpost.NetworkId, forest.NetworkId, storm.NetworkId], all.Matches.Select(m => m.NetworkId));
        Assert.Equal(new MatchListing(outpost.NetworkId, "desert outpost", 1, 8, IsPrivate: true), all.Matches[1]);
        // Page n is asked of silo n, all three at once. The filter ignores case and matches raid,
        // outpost and storm, while the unlisted hideout stays out. Two to a page gives two, one
        // and none, yet Total is 3 even on the empty page.
        var pages = await Task.WhenAll(Enumerable.Range(0, 3).Select(page => Front(page).ListAsync(page, 2, "dESert")));
        Assert.All(pages, page => Assert.Equal(3, page.Total));
        Assert.Equal([[raid.NetworkId, outpost.NetworkId], [storm.NetworkId], []], pages.Select(p => p.Matches.Select(m => m.NetworkId).ToArray()));

        Assert.Equal(MatchStatus.WrongPassword, (await Front(2).JoinAsync(outpost.NetworkId, null, "192.0.2.1")).Status);
        Assert.Equal(new JoinGrant(outpost.NetworkId, "192.0.2.10", 7777, 1), (await Front(0).JoinAsync(outpost.NetworkId, "sand", "192.0.2.1")).Value);
        // Storm has size 2 and its host takes one place, so this single join fills it and the next
        // is refused.
        Assert.Equal(MatchStatus.Ok, (await Front(0).JoinAsync(storm.NetworkId, null, "192.0.2.1")).Status);
        Assert.Equal(MatchStatus.Full, (await Front(2).JoinAsync(storm.NetworkId, null, "192.0.2.2")).Status);
        Assert.Equal(MatchStatus.NotFound, (await Front(1).JoinAsync(storm.NetworkId + 1, null, "192.0.2.2")).Status);

        var view = (await Front(2).RefreshAsync(storm.NetworkId, storm.HostToken)).Value!;
        Assert.Equal([1], view.ConnectionIds);
        Assert.Empty((await Front(0).DropAsync(storm.NetworkId, storm.HostToken, 1)).Value!.ConnectionIds);
        Assert.Equal(MatchStatus.UnknownConnection, (await Front(1).DropAsync(storm.NetworkId, storm.HostToken, 1)).Status);
        // The number 1 was dropped, but the new player gets 2: connection numbers are not handed
        // out again.
        Assert.Equal(2, (await Front(1).JoinAsync(storm.NetworkId, null, "192.0.2.2")).Value!.ConnectionId);

        Assert.Equal(MatchStatus.WrongToken, await Front(1).DestroyAsync(raid.NetworkId, storm.HostToken));
        Assert.Equal(MatchStatus.WrongToken, (await Front(2).RefreshAsync(raid.NetworkId, raid.HostToken + "x")).Status);
        Assert.Equal(MatchStatus.Ok, await Front(1).DestroyAsync(raid.NetworkId, raid.HostToken));
        Assert.Equal(["desert outpost", "Forest Night", "DESERT storm"], (await Front(0).ListAsync(0, 10, "")).Matches.Select(m => m.Name));
        // Outpost has its host and one player, forest only its host, and storm its host and the
        // player who joined after the drop.
        Assert.Equal([2, 1, 2], (await Front(2).ListAsync(0, 10, "")).Matches.Select(m => m.CurrentSize));

        // Only the refreshed match outlives the time-out, whichever silo asks.
        ThreeSilos.Clock.Advance(TimeSpan.FromSeconds(20));
        // After both steps outpost is 15 seconds past its refresh, while the others have gone 35
        // seconds without one.
        Assert.Equal(MatchStatus.Ok, (await Front(2).RefreshAsync(outpost.NetworkId, outpost.HostToken)).Status);
        ThreeSilos.Clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(["desert outpost"], (await Front(1).ListAsync(0, 10, "")).Matches.Select(m => m.Name));
        // The hidden match never shows in a listing, so only a join by id can tell that it has
        // expired.
        Assert.Equal(MatchStatus.NotFound, (await Front(0).JoinAsync(hidden.NetworkId, null, "192.0.2.1")).Status);
        Assert.Equal(MatchStatus.NotFound, (await Front(2).RefreshAsync(forest.NetworkId, forest.HostToken)).Status);
        Assert.Equal(MatchStatus.Ok, await Front(0).DestroyAsync(outpost.NetworkId, outpost.HostToken));
    }

    [Fact]
    public async Task An_address_limits_count_together_whichever_silo_its_requests_reach()
    {
        const string guesser = "203.0.113.7";
        var vault = await CreateAsync(0, "vault", password: "right");
        for (var silo = 0; silo < 3; silo++)
        {
            // One wrong guess per silo. Counted separately, each silo would stand at 1 of 3 and
            // the right password below would be let in.
            Assert.Equal(MatchStatus.WrongPassword, (await Front(silo).JoinAsync(vault.NetworkId, "guess" + silo, guesser)).Status);
        }

        var paused = await Front(1).JoinAsync(vault.NetworkId, "right", guesser);
        Assert.Equal(MatchStatus.PasswordPaused, paused.Status);
        // The manual clock has not moved since the third wrong guess, so the whole pause is still
        // to come.
        Assert.Equal(ThreeSilos.Options.WrongPasswordPause, paused.RetryAfter);
        Assert.Equal(MatchStatus.Ok, (await Front(2).JoinAsync(vault.NetworkId, "right", "203.0.113.8")).Status);

        const string hoster = "203.0.113.9";
        var held = await Task.WhenAll(Front(0).CreateAsync("a", 2, true, null, "192.0.2.10", 7777, hoster),
            Front(1).CreateAsync("b", 2, true, null, "192.0.2.10", 7777, hoster));
        Assert.All(held, created => Assert.Equal(MatchStatus.Ok, created.Status));
        Assert.Equal(MatchStatus.AddressCap, (await Front(2).CreateAsync("c", 2, true, null, "192.0.2.10", 7777, hoster)).Status);

        // Places still counted for matches that are gone (a release lost with a dead instance) free up.
        const string unlucky = "203.0.113.11";
        // No match has the ids 11 and 12, yet they use up both places of this address. The create
        // that follows succeeds only if those places are checked against live matches and
        // released.
        Assert.True(await Limits(0).HoldMatchAsync(unlucky, 11) && await Limits(1).HoldMatchAsync(unlucky, 12));
        var healed = await Front(2).CreateAsync("d", 2, true, null, "192.0.2.10", 7777, unlucky);
        Assert.Equal(MatchStatus.Ok, healed.Status);
        Assert.Equal([healed.Value!.NetworkId], await Limits(1).HeldMatchesAsync(unlucky));

        var answers = new List<bool>();
        for (var request = 0; request < 6; request++)
        {
            // A null answer means the request was allowed. Six requests over three silos give each
            // silo two, below the limit of 4, so the two refusals can only come from a common
            // count. The clock stands still, so nothing refills in between.
            answers.Add(await Limits(request % 3).TakeRequestAsync("203.0.113.10") is null);
        }

        Assert.Equal([true, true, true, true, false, false], answers);

        // The other test lists everything: leave nothing behind.
        foreach (var match in held.Select(created => created.Value!).Append(vault).Append(healed.Value!))
        {
            // Four matches remain: "a", "b", the vault and "d". The refused "c" was never made.
            Assert.Equal(MatchStatus.Ok, await Front(2).DestroyAsync(match.NetworkId, match.HostToken));
        }
    }
}
