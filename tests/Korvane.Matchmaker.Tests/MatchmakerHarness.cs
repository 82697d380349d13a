/*
 * Runs the match-maker in the test's own process and talks to it over real HTTP. StartAsync builds
 * the clock and log capture, passes both to the server, and only then creates the client, because
 * the base address comes from the running server. CreateAsync and ListAsync assert success and
 * return parsed results, while the join and host calls return the raw response so that a test can
 * check refusals too. Dispose the harness to stop the server.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Korvane.Matchmaker.Tests;

/// <summary>The real service on a free 127.0.0.1 port, with a manual clock, captured logs and a client.</summary>
internal sealed class MatchmakerHarness : IAsyncDisposable
{
    private MatchmakerHarness(MatchmakerServer server, ManualClock clock, LogCapture logs)
    {
        Server = server;
        Clock = clock;
        Logs = logs;
        // Without UseProxy = false, a proxy set on the machine could receive these loopback
        // requests.
        Http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = server.Address };
    }

    public MatchmakerServer Server { get; }
    public ManualClock Clock { get; }
    public LogCapture Logs { get; }
    public HttpClient Http { get; }

    /// <summary>Default options, but with limits no test reaches by accident: every test comes from 127.0.0.1.</summary>
    public static MatchmakerOptions Roomy() => new()
    {
        RequestLimit = 1_000_000,
        WrongPasswordLimit = 1000,
        MaxMatchesPerAddress = 1000,
        PasswordIterations = 1000,
    };

    /// <summary>
    /// Null options mean Roomy(); a test about a limit passes its own options with that limit
    /// lowered.
    /// </summary>
    public static async Task<MatchmakerHarness> StartAsync(MatchmakerOptions? options = null)
    {
        options ??= Roomy();
        var clock = new ManualClock();
        var logs = new LogCapture();
        var server = await MatchmakerServer.StartAsync(options, clock, logging => logging.AddProvider(logs));
        Assert.Equal("127.0.0.1", server.Address.Host);
        return new MatchmakerHarness(server, clock, logs);
    }

    public async Task<CreatedMatch> CreateAsync(string name, int size = 4, bool advertised = true, string? password = null,
        string? hostAddress = null, int hostPort = 7777)
    {
        var response = await PostJsonAsync("/matches", new { name, size, advertised, password, hostAddress, hostPort });
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<CreatedMatch>(JsonBody.Options))!;
    }

    public async Task<MatchPage> ListAsync(string query = "")
    {
        var response = await Http.GetAsync(new Uri("/matches" + query, UriKind.Relative));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<MatchPage>(JsonBody.Options))!;
    }

    public Task<HttpResponseMessage> JoinAsync(long networkId, string? password = null) =>
        PostJsonAsync($"/matches/{networkId}/join", new { password });

    /// <summary>A host call (refresh, destroy or drop) carrying the given token.</summary>
    public Task<HttpResponseMessage> HostCallAsync(string operation, long networkId, string? token, int connectionId = 1)
    {
        // Refresh and destroy carry no body; drop with connectionId 1 sends {"connectionId":1}. An
        // unknown operation throws here, before any request is made.
        var (method, path, body) = operation switch
        {
            "refresh" => (HttpMethod.Post, $"/matches/{networkId}/refresh", null),
            "destroy" => (HttpMethod.Delete, $"/matches/{networkId}", null),
            "drop" => (HttpMethod.Post, $"/matches/{networkId}/drop", $"{{\"connectionId\":{connectionId}}}"),
            _ => throw new ArgumentException(operation, nameof(operation)),
        };
        return SendAsync(method, path, body is null ? null : "application/json", body, token);
    }

    /// <summary>
    /// Body and content type are separate raw strings, so a test can send malformed JSON or a wrong
    /// type. ByteArrayContent sets no Content-Type itself: a body with a null contentType goes out
    /// without that header. TryAddWithoutValidation lets an ill-formed value through.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? contentType, string? body, string? token)
    {
        var request = new HttpRequestMessage(method, new Uri(path, UriKind.Relative));
        if (body is not null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null)
            {
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
        }

        // A null token leaves the header out altogether, which is a different case from sending a
        // wrong token.
        if (token is not null)
        {
            request.Headers.Add(MatchEndpoints.HostTokenHeader, token);
        }

        return Http.SendAsync(request);
    }

    private Task<HttpResponseMessage> PostJsonAsync(string path, object body) =>
        Http.PostAsJsonAsync(new Uri(path, UriKind.Relative), body, JsonBody.Options);

    public async ValueTask DisposeAsync()
    {
        // The client goes first, closing its pooled connections before the server stops.
        Http.Dispose();
        await Server.DisposeAsync();
    }
}
