namespace Korvane.Matchmaker;

/// <summary>
/// The match-maker running in this process on a free loopback port, for tests and tools:
/// <c>await using var server = await MatchmakerServer.StartAsync();</c> then talk to <see cref="Address"/>.
/// </summary>
public sealed class MatchmakerServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private bool stopped;

    private MatchmakerServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    /// <summary>The base address, e.g. http://127.0.0.1:41234/.</summary>
    public Uri Address { get; }

    public static async Task<MatchmakerServer> StartAsync(MatchmakerOptions? options = null, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null, CancellationToken cancellationToken = default)
    {
        // Its own silo on a free port and no gateway, so that several run side by side.
        string[] args = ["--urls", "http://127.0.0.1:0", "--hostBuilder:reloadConfigOnChange=false",
            $"--{MatchmakerOptions.SectionName}:SiloPort={FreePort()}", $"--{MatchmakerOptions.SectionName}:GatewayPort=0"];
        var app = MatchmakerApp.Build(args, options, clock, logging);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Urls.Select(url => new Uri(url)).First(uri => uri.Port != 0);
        return new MatchmakerServer(app, address);
    }

    /// <summary>A TCP port on 127.0.0.1 that nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        await app.StopAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
    }
}
