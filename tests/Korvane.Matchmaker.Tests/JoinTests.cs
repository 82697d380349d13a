/*
 * Follows players into a match over HTTP: password check, connection numbers, the size limit, and
 * the host's view of who has joined. Each test starts its own service and uses the private
 * helpers, which assert a 200 before they read the body. The steps of the first test build on one
 * another, since every expected number depends on the joins and drops before it.
 */
using System.Net;
using System.Net.Http.Json;

namespace Korvane.Matchmaker.Tests;

public sealed class JoinTests
{
    [Fact]
    public async Task Join_checks_the_password_counts_players_up_to_the_size_and_drop_frees_a_slot()
    {
        await using var mm = await MatchmakerHarness.StartAsync();
        var match = await mm.CreateAsync("Night raid", size: 3, password: "open sesame", hostPort: 9050);

        Assert.Equal(HttpStatusCode.Forbidden, (await mm.JoinAsync(match.NetworkId, "open sesame!")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await mm.JoinAsync(match.NetworkId, null)).StatusCode);
        // Refused joins take no place; the 1 is the host.
        Assert.Equal(1, (await mm.ListAsync()).Matches.Single().CurrentSize);

        var first = await JoinedAsync(mm, match.NetworkId, "open sesame");
        // Without a host address the host is reached where its create request came from.
        Assert.Equal(new JoinGrant(match.NetworkId, "127.0.0.1", 9050, 1), first);
        Assert.Equal(2, (await JoinedAsync(mm, match.NetworkId, "open sesame")).ConnectionId);
        Assert.Equal(3, (await mm.ListAsync()).Matches.Single().CurrentSize);
        // Size 3 means the host and two players, so the third join gets a conflict even with the
        // right password.
        Assert.Equal(HttpStatusCode.Conflict, (await mm.JoinAsync(match.NetworkId, "open sesame")).StatusCode);

        // The host sees the joins it has not dropped, and drops one that left or never arrived.
        var refreshed = await HostViewAsync(mm.HostCallAsync("refresh", match.NetworkId, match.HostToken));
        Assert.Equal([1, 2], refreshed.ConnectionIds);
        var afterDrop = await HostViewAsync(mm.HostCallAsync("drop", match.NetworkId, match.HostToken, connectionId: 1));
        // Dropping one of two players leaves the host and one other, 2 of 3.
        Assert.Equal((2, 3), (afterDrop.CurrentSize, afterDrop.MaxSize));
        Assert.Equal([2], afterDrop.ConnectionIds);
        Assert.Equal(2, (await mm.ListAsync()).Matches.Single().CurrentSize);
        // The freed place is filled under the new number 3, not 1. Dropping 1 again therefore
        // finds nobody and does not hit the newcomer.
        Assert.Equal(3, (await JoinedAsync(mm, match.NetworkId, "open sesame")).ConnectionId);
        Assert.Equal(HttpStatusCode.NotFound,
            (await mm.HostCallAsync("drop", match.NetworkId, match.HostToken, connectionId: 1)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await mm.JoinAsync(match.NetworkId + 1, "open sesame")).StatusCode);
    }

    [Fact]
    public async Task An_unlisted_match_is_joined_by_its_id_at_the_address_its_host_gave()
    {
        await using var mm = await MatchmakerHarness.StartAsync();
        var hidden = await mm.CreateAsync("friends only", size: 2, advertised: false, hostAddress: "localhost", hostPort: 7001);

        Assert.Empty((await mm.ListAsync()).Matches);
        // The host address comes back as the text the host gave, not resolved to an IP address.
        Assert.Equal(new JoinGrant(hidden.NetworkId, "localhost", 7001, 1), await JoinedAsync(mm, hidden.NetworkId, null));
    }

    /// <summary>
    /// Takes the call as a task not yet awaited, so a test can wrap a host call in one expression.
    /// </summary>
    private static async Task<HostView> HostViewAsync(Task<HttpResponseMessage> call)
    {
        var response = await call;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<HostView>(JsonBody.Options))!;
    }

    private static async Task<JoinGrant> JoinedAsync(MatchmakerHarness mm, long networkId, string? password)
    {
        var response = await mm.JoinAsync(networkId, password);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JoinGrant>(JsonBody.Options))!;
    }
}
