/*
 * Drives an address past each of its limits (requests, wrong passwords and matches held) and
 * checks both the refusal and the way back. Each HTTP test starts from the harness's roomy options
 * and tightens only the limit it is about, so a 429 has one possible cause. A shared helper checks
 * every refusal, and the harness clock is advanced to let allowances refill, pauses end and
 * matches lapse. The last test checks directly which key an address is counted under.
 */
using System.Net;
using System.Text.Json;

namespace Korvane.Matchmaker.Tests;

public sealed class LimitTests
{
    private static async Task AssertLimitedAsync(HttpResponseMessage response, string says)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // With a missing header or one holding a date, Delta is null, and comparing null with >=
        // gives false, so the assertion fails instead of throwing.
        Assert.True(response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1), "Retry-After should say when to come back");
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // All the limits answer 429, so the error text is what tells which of them refused.
        Assert.Contains(says, error.RootElement.GetProperty("error").GetString(), StringComparison.Ordinal);
    }

    // A create and two listings use the allowance of three; the fourth request, on any route, is refused.
    [Theory]
    [InlineData("POST", "/matches", """{"name":"more","size":2,"hostPort":7777}""", false)]
    [InlineData("GET", "/matches?filter=x", null, false)]
    [InlineData("POST", "/matches/{id}/join", "{}", false)]
    [InlineData("POST", "/matches/{id}/refresh", null, true)]
    [InlineData("POST", "/matches/{id}/drop", """{"connectionId":1}""", true)]
    [InlineData("DELETE", "/matches/{id}", null, true)]
    [InlineData("GET", "/no/such/route", null, false)]
    public async Task Every_route_answers_429_past_the_address_allowance_until_it_refills(string method, string path, string? body,
        bool withToken)
    {
        var options = MatchmakerHarness.Roomy();
        options.RequestLimit = 3;
        options.RequestWindow = TimeSpan.FromSeconds(30);
        await using var mm = await MatchmakerHarness.StartAsync(options);
        var match = await mm.CreateAsync("open");
        await mm.ListAsync();
        await mm.ListAsync();

        // Kept as a delegate because the same request goes out three times: refused, let through
        // and refused again.
        var request = () => mm.SendAsync(new HttpMethod(method), path.Replace("{id}", match.NetworkId.ToString()),
            body is null ? null : "application/json", body, withToken ? match.HostToken : null);
        await AssertLimitedAsync(await request(), "too many requests");

        // The allowance refills evenly: one request every ten seconds here.
        mm.Clock.Advance(TimeSpan.FromSeconds(10));
        // What comes back depends on the route, for example 404 for the unknown one, so only the
        // absence of a 429 is checked.
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await request()).StatusCode);
        // In the DELETE case the match is already gone by now, and the unknown route never had a
        // handler. A 429 for both shows that the allowance is checked before the route does its
        // work.
        await AssertLimitedAsync(await request(), "too many requests");
    }

    [Fact]
    public async Task A_few_wrong_passwords_per_match_and_address_start_a_pause_that_even_the_right_one_waits_out()
    {
        var options = MatchmakerHarness.Roomy();
        options.WrongPasswordLimit = 3;
        options.WrongPasswordPause = TimeSpan.FromSeconds(20);
        await using var mm = await MatchmakerHarness.StartAsync(options);
        var locked = await mm.CreateAsync("vault", password: "right");
        var other = await mm.CreateAsync("other vault", password: "right");

        // A right password forgets earlier wrong ones.
        Assert.Equal(HttpStatusCode.Forbidden, (await mm.JoinAsync(locked.NetworkId, "wrong")).StatusCode);
        // Had the earlier wrong guess still counted, "a" and the missing password would bring the
        // total to 3, and "b" below would meet the pause instead of a plain 403.
        Assert.Equal(HttpStatusCode.OK, (await mm.JoinAsync(locked.NetworkId, "right")).StatusCode);

        // A join without a password counts as a wrong guess like the other two.
        string?[] guesses = ["a", null, "b"];
        foreach (var guess in guesses)
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await mm.JoinAsync(locked.NetworkId, guess)).StatusCode);
        }

        await AssertLimitedAsync(await mm.JoinAsync(locked.NetworkId, "right"), "too many wrong passwords");
        // The same address may still join another match, because wrong guesses are counted per
        // match.
        Assert.Equal(HttpStatusCode.OK, (await mm.JoinAsync(other.NetworkId, "right")).StatusCode);

        mm.Clock.Advance(TimeSpan.FromSeconds(19));
        // A guess during the pause does not restart it: one second later, 20 seconds after the
        // third wrong guess, the right password works.
        await AssertLimitedAsync(await mm.JoinAsync(locked.NetworkId, "c"), "too many wrong passwords");
        // The pause holds back joins only; the host at the same address can still refresh.
        Assert.Equal(HttpStatusCode.OK, (await mm.HostCallAsync("refresh", locked.NetworkId, locked.HostToken)).StatusCode);
        mm.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await mm.JoinAsync(locked.NetworkId, "right")).StatusCode);
    }

    [Fact]
    public async Task An_address_holds_at_most_its_cap_of_matches_and_a_destroyed_or_expired_one_frees_a_place()
    {
        var options = MatchmakerHarness.Roomy();
        options.MaxMatchesPerAddress = 2;
        await using var mm = await MatchmakerHarness.StartAsync(options);
        var first = await mm.CreateAsync("one");
        var second = await mm.CreateAsync("two");

        var create = () => mm.SendAsync(HttpMethod.Post, "/matches", "application/json", """{"name":"three","size":2,"hostPort":7777}""", null);
        await AssertLimitedAsync(await create(), "too many matches");

        Assert.Equal(HttpStatusCode.NoContent, (await mm.HostCallAsync("destroy", first.NetworkId, first.HostToken)).StatusCode);
        // Destroying one match frees exactly one place: this create takes it and the next is
        // refused again.
        Assert.Equal(HttpStatusCode.Created, (await create()).StatusCode);
        await AssertLimitedAsync(await create(), "too many matches");

        // The third match lapses without a refresh; the next listing notices and frees its place.
        mm.Clock.Advance(TimeSpan.FromSeconds(20));
        // Keeps "two" alive. After the next step it is 15 seconds past its refresh, while "three"
        // has gone 35 seconds without one.
        Assert.Equal(HttpStatusCode.OK, (await mm.HostCallAsync("refresh", second.NetworkId, second.HostToken)).StatusCode);
        mm.Clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(["two"], (await mm.ListAsync()).Matches.Select(m => m.Name));
        Assert.Equal(HttpStatusCode.Created, (await create()).StatusCode);
        await AssertLimitedAsync(await create(), "too many matches");
    }

    /// <summary>
    /// The two 2001:db8 rows differ in their last 64 bits and yield the same key, so changing
    /// address inside one network wins no new allowance. An IPv4 address written in IPv6 form
    /// counts as plain IPv4, loopback stays whole, and a missing address gets a fixed key.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("::1", "::1")]
    [InlineData(null, ClientAddress.Unknown)]
    public void Limits_count_an_IPv4_address_alone_and_an_IPv6_address_by_its_64_bit_network(string? remote, string counted) =>
        Assert.Equal(counted, ClientAddress.Of(remote is null ? null : IPAddress.Parse(remote)));
}
