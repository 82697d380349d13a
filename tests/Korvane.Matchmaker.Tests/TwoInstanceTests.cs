/*
 * Checks that two match-maker processes sharing one Redis server behave as a single service, and
 * that killing one loses no match. The test creates matches through both, compares listings, joins
 * and wrong-password counts across them, then kills the first and polls the second until a host
 * refresh succeeds. After that it checks connections, listing order and host tokens again. The
 * helpers take the HttpClient as a parameter, so each call states which instance it reaches.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;

namespace Korvane.Matchmaker.Tests;

public sealed class TwoInstanceTests
{
    /// <summary>
    /// The page size exceeds the 14 matches made here, so one page holds the whole listing.
    /// </summary>
    private static readonly Uri Listing = new("matches?pageSize=100", UriKind.Relative);

    [RedisFact]
    public async Task Two_instances_on_one_Redis_serve_the_same_matches_and_the_survivor_keeps_them_all_when_one_is_killed()
    {
        using var redis = await RedisInstance.StartAsync();
        // Both processes get this same name and so form one cluster, while a fresh GUID keeps them
        // apart from other runs on a shared Redis server.
        var cluster = "test-" + Guid.NewGuid().ToString("N");
        string[] settings =
        [
            "--Matchmaker:PasswordIterations=1000", "--Matchmaker:RequestLimit=100000", "--Matchmaker:MaxMatchesPerAddress=100",
            "--Matchmaker:WrongPasswordLimit=2",
        ];
        using var first = MatchmakerProcess.Start(redis.Configuration, cluster, settings);
        using var second = MatchmakerProcess.Start(redis.Configuration, cluster, settings);
        await Task.WhenAll(first.WaitReadyAsync(), second.WaitReadyAsync());

        // Enough matches on the first to land in every directory, one on the second.
        var hosted = new List<CreatedMatch>();
        // Only match 0 has a password; it is the one watched across the kill.
        for (var i = 0; i < 12; i++)
        {
            hosted.Add(await CreateAsync(first.Http, $"first {i}", i == 0 ? "pw" : null));
        }

        hosted.Add(await CreateAsync(second.Http, "second", null));
        var watched = hosted[0];
        // The comparison is ordered: the second instance must list the 13 matches in the order
        // they were created, 12 of them made through the first.
        Assert.Equal(hosted.Select(m => m.NetworkId), await ListedAsync(second.Http));
        // One wrong guess stays below the limit of 2, so the right password still works next and
        // receives connection 1.
        Assert.Equal(HttpStatusCode.Forbidden, (await JoinAsync(second.Http, watched.NetworkId, "guess")).StatusCode);
        Assert.Equal(1, await JoinedAsync(second.Http, watched.NetworkId));

        // Wrong passwords count together, whichever instance they reach.
        var locked = await CreateAsync(second.Http, "locked", "pw");
        Assert.Equal(HttpStatusCode.Forbidden, (await JoinAsync(first.Http, locked.NetworkId, "guess 1")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await JoinAsync(second.Http, locked.NetworkId, "guess 2")).StatusCode);
        // Each instance has seen just one wrong guess for this match, yet together they reach 2,
        // so even the right password is now refused.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await JoinAsync(first.Http, locked.NetworkId, "pw")).StatusCode);
        // Added in creation order, since the listing after the kill is compared as a sequence of
        // 14.
        hosted.Add(locked);

        first.Kill();

        // The host keeps refreshing through the survivor until it answers, as the game's host does.
        var clock = Stopwatch.StartNew();
        // Declared outside the loop because the last response is both the loop's condition and
        // what the assertions below read. The 45 seconds are checked between attempts, so a slow
        // last call can run past them.
        HttpResponseMessage refresh;
        do
        {
            await Task.Delay(250);
            refresh = await TryAsync(() => HostCallAsync(second.Http, "refresh", watched));
        }
        while (refresh.StatusCode != HttpStatusCode.OK && clock.Elapsed < TimeSpan.FromSeconds(45));

        Assert.True(refresh.StatusCode == HttpStatusCode.OK, $"no refresh after the kill ({refresh.StatusCode}):\n{second.Output}");
        var view = await refresh.Content.ReadFromJsonAsync<HostView>(JsonBody.Options);
        // Connection 1 was granted before the kill and must still be there. The next join must get
        // 2, which shows that numbering carried on instead of starting over.
        Assert.Equal([1], view!.ConnectionIds);
        Assert.Equal(2, await JoinedAsync(second.Http, watched.NetworkId));
        Assert.Equal(hosted.Select(m => m.NetworkId), await ListedAsync(second.Http));
        // Each match must still accept the host token issued at its creation, including those
        // created through the killed instance.
        foreach (var match in hosted)
        {
            Assert.Equal(HttpStatusCode.OK, (await HostCallAsync(second.Http, "refresh", match)).StatusCode);
        }
    }

    private static async Task<CreatedMatch> CreateAsync(HttpClient http, string name, string? password)
    {
        // The body leaves out advertised, so the listing checks rely on matches being advertised
        // by default. Size 3 leaves room for the two successful joins on the watched match.
        var response = await http.PostAsJsonAsync(new Uri("matches", UriKind.Relative),
            new { name, size = 3, hostPort = 7777, password }, JsonBody.Options);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<CreatedMatch>(JsonBody.Options))!;
    }

    private static async Task<long[]> ListedAsync(HttpClient http)
    {
        var page = await http.GetFromJsonAsync<MatchPage>(Listing, JsonBody.Options);
        return [.. page!.Matches.Select(m => m.NetworkId)];
    }

    private static Task<HttpResponseMessage> JoinAsync(HttpClient http, long networkId, string password) =>
        http.PostAsJsonAsync(new Uri($"matches/{networkId}/join", UriKind.Relative), new { password }, JsonBody.Options);

    /// <summary>
    /// This is a real join, not a query: each call adds a connection to the match. It sends "pw",
    /// so it suits a match created with that password.
    /// </summary>
    private static async Task<int> JoinedAsync(HttpClient http, long networkId)
    {
        var response = await JoinAsync(http, networkId, "pw");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JoinGrant>(JsonBody.Options))!.ConnectionId;
    }

    private static Task<HttpResponseMessage> HostCallAsync(HttpClient http, string operation, CreatedMatch match)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri($"matches/{match.NetworkId}/{operation}", UriKind.Relative));
        request.Headers.Add(MatchEndpoints.HostTokenHeader, match.HostToken);
        return http.SendAsync(request);
    }

    /// <summary>
    /// Turns a failed connection or a timeout into a 503 response, so the polling loop sees it as
    /// one more status that is not OK and tries again. Other exceptions still fail the test.
    /// </summary>
    private static async Task<HttpResponseMessage> TryAsync(Func<Task<HttpResponseMessage>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
        }
    }
}
