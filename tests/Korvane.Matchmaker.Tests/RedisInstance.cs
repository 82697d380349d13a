using System.Diagnostics;
using System.Net.Sockets;

namespace Korvane.Matchmaker.Tests;

/// <summary>
/// The Redis server for the tests over real processes: the one named by KORVANE_TEST_REDIS (CI starts one), or
/// else one of our own on a free loopback port when redis-server is installed.
/// </summary>
internal sealed class RedisInstance : IDisposable
{
    public const string Variable = "KORVANE_TEST_REDIS";

    private readonly Process? own;

    private RedisInstance(string configuration, Process? own)
    {
        Configuration = configuration;
        this.own = own;
    }

    /// <summary>A StackExchange.Redis configuration, such as 127.0.0.1:6390.</summary>
    public string Configuration { get; }

    public static string? Installed() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given ? given
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, "redis-server")).FirstOrDefault(File.Exists);

    public static async Task<RedisInstance> StartAsync()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
        {
            return new RedisInstance(given, null);
        }

        var port = MatchmakerServer.FreePort();
        var start = new ProcessStartInfo(Installed()!)
        {
            ArgumentList = { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var redis = new RedisInstance($"127.0.0.1:{port}", process);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync("127.0.0.1", port);
                return redis;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }

        redis.Dispose();
        throw new InvalidOperationException("redis-server did not start");
    }

    public void Dispose()
    {
        if (own is { HasExited: false })
        {
            own.Kill();
            own.WaitForExit(5000);
        }

        own?.Dispose();
    }
}

/// <summary>A test that needs a Redis server: skipped, with the reason, where there is none.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisInstance.Installed() is null)
        {
            Skip = $"No Redis server: install Debian's redis-server, or name one in {RedisInstance.Variable}, to include this test.";
        }
    }
}
