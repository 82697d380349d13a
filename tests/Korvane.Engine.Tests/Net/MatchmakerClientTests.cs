/*
 * Checks the matchmaker client twice over: through a whole match lifetime against a real server
 * started in the test, and against fixed answers from a fake HTTP handler. The client reports
 * through callbacks, so both tests go through Wait, which steps a headless engine until the
 * callback has filled an Answer. Wait also checks that the callback ran on the stepping thread. A
 * failed request is expected to come back as an unsuccessful result with a readable text, not as
 * an exception.
 */
using System.Diagnostics;
using System.Net;
using Korvane.Engine;
using Korvane.Matchmaker;

namespace Korvane.Engine.Tests.Net;

public class MatchmakerClientTests
{
    /// <summary>
    /// Holds what one callback delivered, so that the waiting loop can poll it and the test can
    /// read it afterwards.
    /// </summary>
    private sealed class Answer<T>
    {
        public bool Done { get; private set; }

        public bool Success { get; private set; }

        public string Info { get; private set; } = "";

        public T? Result { get; private set; }

        /// <summary>
        /// Managed id of the thread that ran the callback; Wait compares it with its own.
        /// </summary>
        public int Thread { get; private set; }

        public void Take(bool success, string info, T? result)
        {
            (Done, Success, Info, Result) = (true, success, info, result);
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Runs frames until the answer is in, at most ten seconds of real time.</summary>
    private static Answer<T> Wait<T>(HeadlessHost host, Action<MatchmakerCallback<T>> request)
    {
        var answer = new Answer<T>();
        // Only starts the request. The answer is picked up in the loop below, where stepping the
        // host gives the engine its chance to run the callback.
        request(answer.Take);
        var clock = Stopwatch.StartNew();
        while (!answer.Done && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            // The pause leaves time for the HTTP work, which runs in real time and not in frames.
            System.Threading.Thread.Sleep(2);
        }

        Assert.True(answer.Done, "no answer came");
        // Game code may touch engine objects in a callback only if it runs on the engine's thread,
        // so an answer delivered from a pool thread fails here.
        Assert.Equal(Environment.CurrentManagedThreadId, answer.Thread);
        return answer;
    }

    /// <summary>
    /// The steps depend on each other: the network id and host token from the creation are used by
    /// the later calls, and the connection id from the join is the one that is dropped.
    /// </summary>
    [Fact]
    public async Task Creates_lists_joins_refreshes_drops_and_destroys_a_match_on_the_real_match_maker()
    {
        await using var server = await MatchmakerServer.StartAsync(new MatchmakerOptions { PasswordIterations = 1000 });
        using var ctx = new EngineContext(new EngineOptions { Name = "mm" });
        var host = new HeadlessHost(ctx);
        using var client = new MatchmakerClient(ctx, server.Address);

        var created = Wait<MatchCreated>(host, cb => client.CreateMatch("Korvane night", 4, advertised: true, "secret", 7777, "127.0.0.1", cb));
        Assert.True(created.Success, created.Info);
        var match = created.Result!;
        Assert.Equal(("127.0.0.1", 7777), (match.HostAddress, match.HostPort));

        // The filter "night" is only a part of the name "Korvane night", so this also shows that a
        // partial name finds the match.
        var listed = Wait<MatchPage>(host, cb => client.ListMatches(0, 10, "night", cb));
        Assert.Equal([new MatchListing(match.NetworkId, "Korvane night", 1, 4, true)], listed.Result!.Matches);

        // A wrong password gives a failed result whose text starts with the HTTP status, and no
        // join data.
        var refused = Wait<MatchJoin>(host, cb => client.JoinMatch(match.NetworkId, "guess", cb));
        Assert.False(refused.Success);
        Assert.StartsWith("403", refused.Info, StringComparison.Ordinal);
        Assert.Null(refused.Result);

        var joined = Wait<MatchJoin>(host, cb => client.JoinMatch(match.NetworkId, "secret", cb));
        Assert.True(joined.Success, joined.Info);
        Assert.Equal(("127.0.0.1", 7777), (joined.Result!.HostAddress, joined.Result.HostPort));

        // The host's view must name exactly the connection the successful join was given; the
        // refused join left no entry.
        var view = Wait<MatchHostView>(host, cb => client.RefreshMatch(match.NetworkId, match.HostToken, cb));
        Assert.Equal([joined.Result.ConnectionId], view.Result!.ConnectionIds);
        var afterDrop = Wait<MatchHostView>(host, cb => client.DropConnection(match.NetworkId, match.HostToken, joined.Result.ConnectionId, cb));
        Assert.Empty(afterDrop.Result!.ConnectionIds);

        // The refusal must leave the match standing, or the destroy with the right token below
        // would have nothing to remove.
        var wrongToken = Wait<long>(host, cb => client.DestroyMatch(match.NetworkId, "not-the-token", cb));
        Assert.False(wrongToken.Success);
        var destroyed = Wait<long>(host, cb => client.DestroyMatch(match.NetworkId, match.HostToken, cb));
        Assert.True(destroyed.Success, destroyed.Info);
        Assert.Empty(Wait<MatchPage>(host, cb => client.ListMatches(0, 10, null, cb)).Result!.Matches);
        // Both the host token and the password have been through the client by now, so this is the
        // point to check that neither reached the engine log.
        Assert.DoesNotContain(ctx.Log.Memory.Lines, l => l.Contains(match.HostToken, StringComparison.Ordinal) || l.Contains("secret", StringComparison.Ordinal));

        // With the server stopped, the same list call has nobody to answer it and must still end
        // in a callback.
        await server.StopAsync();
        var down = Wait<MatchPage>(host, cb => client.ListMatches(0, 10, null, cb));
        Assert.False(down.Success);
        Assert.Contains("could not be reached", down.Info, StringComparison.Ordinal);
    }

    /// <summary>
    /// Answers any request with the given status and body without opening a connection, so the
    /// address handed to the client in the test is not contacted.
    /// </summary>
    private sealed class CannedHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") });
    }

    /// <summary>
    /// The first two rows have a success status but no usable body: broken JSON, and JSON that is
    /// validly null. The others have a failure status; where the body is JSON with an error field,
    /// its text follows the status, so a 409 with "the match is full" reads "409 Conflict: the
    /// match is full". The HTML body has no such field, and only its status number is required.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "{ not json", "could not be read")]
    [InlineData(HttpStatusCode.OK, "null", "empty answer")]
    [InlineData(HttpStatusCode.InternalServerError, "<html>oops</html>", "500")]
    [InlineData(HttpStatusCode.Conflict, "{\"error\":\"the match is full\"}", "409 Conflict: the match is full")]
    [InlineData(HttpStatusCode.TooManyRequests, "{\"error\":\"too many wrong passwords; try again in 60 s\"}",
        "429 Too Many Requests: too many wrong passwords; try again in 60 s")]
    public void A_bad_answer_is_a_failed_result(HttpStatusCode status, string body, string expected)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "mm" });
        using var handler = new CannedHandler(status, body);
        using var client = new MatchmakerClient(ctx, new Uri("http://127.0.0.1:9/"), handler);

        var answer = Wait<MatchJoin>(new HeadlessHost(ctx), cb => client.JoinMatch(5, null, cb));

        Assert.False(answer.Success);
        Assert.Contains(expected, answer.Info, StringComparison.Ordinal);
    }
}
