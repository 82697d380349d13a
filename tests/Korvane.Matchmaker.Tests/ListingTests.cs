/*
 * Checks over HTTP what the public listing shows and how the service-wide cap on matches behaves.
 * Each test starts its own service, so totals and order depend only on the matches it creates.
 * Creation order matters in both, because the listing is expected to follow it.
 */
using System.Net;

namespace Korvane.Matchmaker.Tests;

public sealed class ListingTests
{
    [Fact]
    public async Task Listing_filters_names_pages_in_creation_order_and_hides_unlisted_matches()
    {
        await using var mm = await MatchmakerHarness.StartAsync();
        var raid = await mm.CreateAsync("Desert Raid", size: 4);
        var outpost = await mm.CreateAsync("desert outpost", size: 8, password: "sand");
        await mm.CreateAsync("Desert hideout", advertised: false);
        var forest = await mm.CreateAsync("Forest Night");
        var storm = await mm.CreateAsync("DESERT storm", size: 2);

        var all = await mm.ListAsync();
        Assert.Equal(4, all.Total);
        Assert.Equal([raid.NetworkId, outpost.NetworkId, forest.NetworkId, storm.NetworkId],
            all.Matches.Select(m => m.NetworkId));
        // The current size is 1 with nobody joined, since the host counts, and IsPrivate follows
        // from the password.
        Assert.Equal(new MatchListing(outpost.NetworkId, "desert outpost", 1, 8, IsPrivate: true), all.Matches[1]);
        Assert.Equal(new MatchListing(raid.NetworkId, "Desert Raid", 1, 4, IsPrivate: false), all.Matches[0]);

        var pages = new List<MatchPage>();
        for (var page = 0; page < 3; page++)
        {
            // Three listed names match whatever their case. With two to a page, page 0 holds two,
            // page 1 one, and page 2 is empty but still a success with Total 3.
            pages.Add(await mm.ListAsync($"?filter=dESert&page={page}&pageSize=2"));
        }

        Assert.All(pages, p => Assert.Equal(3, p.Total));
        Assert.Equal([[raid.NetworkId, outpost.NetworkId], [storm.NetworkId], []],
            pages.Select(p => p.Matches.Select(m => m.NetworkId).ToArray()));
    }

    [Fact]
    public async Task A_full_table_refuses_new_matches_until_one_goes()
    {
        await using var mm = await MatchmakerHarness.StartAsync(new MatchmakerOptions { MaxMatches = 2 });
        var first = await mm.CreateAsync("one");
        await mm.CreateAsync("two");

        // Posted by hand because CreateAsync returns a created match, and here the status of a
        // refusal is wanted.
        var refused = await mm.Http.PostAsync(new Uri("/matches", UriKind.Relative),
            new StringContent("""{"name":"three","size":2,"hostPort":7777}""", null, "application/json"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await mm.HostCallAsync("destroy", first.NetworkId, first.HostToken)).StatusCode);
        await mm.CreateAsync("three");
        // The newcomer comes last; it does not take the destroyed match's position.
        Assert.Equal(["two", "three"], (await mm.ListAsync()).Matches.Select(m => m.Name));
    }
}
