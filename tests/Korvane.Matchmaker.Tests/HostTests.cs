/*
 * Checks over HTTP what a host may do to its match and how long the match lives without it. Each
 * test starts its own service, so listings and logs hold nothing from elsewhere. Time moves only
 * when a test advances the harness clock, which lets expiry be checked to a tenth of a second.
 */
using System.Net;

namespace Korvane.Matchmaker.Tests;

public sealed class HostTests
{
    [Theory]
    [InlineData("refresh", HttpStatusCode.OK)]
    [InlineData("destroy", HttpStatusCode.NoContent)]
    [InlineData("drop", HttpStatusCode.OK)]
    public async Task Only_the_creating_host_token_commands_a_match(string operation, HttpStatusCode done)
    {
        await using var mm = await MatchmakerHarness.StartAsync();
        var mine = await mm.CreateAsync("mine");
        var other = await mm.CreateAsync("other");
        // Gives the drop case a player to remove and raises the size to the 2 checked below.
        Assert.Equal(HttpStatusCode.OK, (await mm.JoinAsync(mine.NetworkId)).StatusCode);

        // A valid token of another match, then the right one a character short and a character
        // long, which a prefix comparison would let through.
        foreach (var token in new[] { other.HostToken, mine.HostToken[..^1], mine.HostToken + "A" })
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await mm.HostCallAsync(operation, mine.NetworkId, token)).StatusCode);
        }

        // Still the host and one player, so no refused drop took effect. After a refused destroy
        // that worked, Single would throw.
        Assert.Equal(2, (await mm.ListAsync("?filter=mine")).Matches.Single().CurrentSize);

        Assert.Equal(done, (await mm.HostCallAsync(operation, mine.NetworkId, mine.HostToken)).StatusCode);
        string[] listed = operation == "destroy" ? ["other"] : ["mine", "other"];
        Assert.Equal(listed, (await mm.ListAsync()).Matches.Select(m => m.Name));
    }

    [Fact]
    public async Task Matches_expire_when_their_host_stops_refreshing_and_logs_keep_no_secret()
    {
        await using var mm = await MatchmakerHarness.StartAsync();
        var kept = await mm.CreateAsync("kept", password: "hunter2-secret");
        var lapsed = await mm.CreateAsync("lapsed");

        mm.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.OK, (await mm.HostCallAsync("refresh", kept.NetworkId, kept.HostToken)).StatusCode);
        mm.Clock.Advance(TimeSpan.FromSeconds(15));

        Assert.Equal(["kept"], (await mm.ListAsync()).Matches.Select(m => m.Name));
        Assert.Equal(HttpStatusCode.NotFound, (await mm.JoinAsync(lapsed.NetworkId)).StatusCode);
        // A late refresh does not revive an expired match.
        Assert.Equal(HttpStatusCode.NotFound, (await mm.HostCallAsync("refresh", lapsed.NetworkId, lapsed.HostToken)).StatusCode);

        // The kept match lives exactly the time-out after its last refresh.
        mm.Clock.Advance(TimeSpan.FromMilliseconds(14_900));
        // This join comes 29.9 seconds after the refresh. The match is still gone at 30, so
        // joining does not prolong its life.
        Assert.Equal(HttpStatusCode.OK, (await mm.JoinAsync(kept.NetworkId, "hunter2-secret")).StatusCode);
        mm.Clock.Advance(TimeSpan.FromMilliseconds(100));
        Assert.Empty((await mm.ListAsync()).Matches);

        var gone = await mm.CreateAsync("gone");
        Assert.Equal(HttpStatusCode.NoContent, (await mm.HostCallAsync("destroy", gone.NetworkId, gone.HostToken)).StatusCode);

        var lines = mm.Logs.Lines;
        foreach (var (id, events) in new[] { (kept.NetworkId, "created expired"), (lapsed.NetworkId, "created expired"), (gone.NetworkId, "created destroyed") })
        {
            foreach (var what in events.Split(' '))
            {
                // Exactly one line per event, although a listing, a join and a refresh all ran
                // into the lapsed match. The space after the id keeps match 1 from matching the
                // lines of match 10.
                Assert.Single(lines, line => line.StartsWith($"match {id} {what}", StringComparison.Ordinal));
            }
        }

        string[] secrets = ["hunter2-secret", kept.HostToken, lapsed.HostToken, gone.HostToken];
        Assert.DoesNotContain(lines, line => secrets.Any(secret => line.Contains(secret, StringComparison.Ordinal)));
    }
}
