/*
 * Measures the match-maker by starting it as separate processes and loading them over HTTP.
 * RunAsync takes the setups in turn: it starts the service, waits until it answers, then calls
 * ThroughputAsync, which creates the matches and drives listings and joins through LoadAsync.
 * FilteredPageAsync must follow on the same service, because the total it prints includes the
 * matches ThroughputAsync left there. Service processes are stopped by disposing them, and Redis
 * is killed after the last of them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Korvane.Matchmaker;

namespace Korvane.Bench.Matchmaker;

/// <summary>
/// Figures of the match-maker over HTTP on 127.0.0.1: listings and joins a second with one instance (matches
/// in memory), one instance on Redis and two on the same Redis (the load split between them), and the time
/// to serve a filtered page out of 10,000 matches. The Redis runs need redis-server (a private one is started
/// on a free port) and are skipped without it. Every loop is bounded by a count and a time.
/// </summary>
public static class MatchmakerBench
{
    /// <summary>
    /// Both the number of clients ThroughputAsync makes and the number of loops LoadAsync runs;
    /// LoadAsync indexes its clients by worker, so the array may not be shorter.
    /// </summary>
    private const int Workers = 64;
    private const int Matches = 1500;
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The option is recognised only as the first argument; otherwise each load runs for 5
        // seconds.
        var seconds = args.Length > 1 && args[0] == "--seconds" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        RunAsync(TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync(TimeSpan duration)
    {
        // Every instance runs as a process of its own, so that the callers here do not share its processor time or heap.
        using (var embedded = ServiceProcess.Start(null, "bench-memory"))
        {
            await embedded.WaitReadyAsync();
            await ThroughputAsync("one instance, in memory", [embedded.Address], duration);
            await FilteredPageAsync("one instance, in memory", embedded.Address);
        }

        if (FindRedis() is not { } redisServer)
        {
            Console.WriteLine("redis-server not found: the runs on Redis are skipped");
            return;
        }

        var redisPort = FreePort();
        // The empty --save and "--appendonly no" turn persistence off, so disk writes do not enter
        // the figures. Redirecting the output keeps the server's log out of the report.
        using var redis = Process.Start(new ProcessStartInfo(redisServer)
        {
            ArgumentList = { "--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            var configuration = $"127.0.0.1:{redisPort}";
            using (var one = ServiceProcess.Start(configuration, "bench-one"))
            {
                await one.WaitReadyAsync();
                await ThroughputAsync("one instance on Redis", [one.Address], duration);
            }

            // Both instances get the same cluster id and the same Redis, which makes them two
            // halves of one service; the single instance above ran under another id.
            using var first = ServiceProcess.Start(configuration, "bench-two");
            using var second = ServiceProcess.Start(configuration, "bench-two");
            await Task.WhenAll(first.WaitReadyAsync(), second.WaitReadyAsync());
            await ThroughputAsync("two instances on Redis", [first.Address, second.Address], duration);
            // Queries go to the first instance only, although ThroughputAsync created its matches
            // through both.
            await FilteredPageAsync("two instances on Redis", first.Address);
        }
        finally
        {
            // Disposing a Process object does not end the process, so it is killed here. The
            // instances declared inside the try are disposed before this block runs, so they never
            // outlive their Redis.
            redis.Kill();
            redis.WaitForExit(5000);
        }
    }

    /// <summary>Listings, then joins, from <see cref="Workers"/> concurrent callers spread over the instances.</summary>
    private static async Task ThroughputAsync(string label, Uri[] instances, TimeSpan duration)
    {
        // Each caller comes from its own loopback address, as players do from theirs, and talks to one instance.
        var clients = Enumerable.Range(0, Workers).Select(worker => Client(instances[worker % instances.Length], worker)).ToArray();
        try
        {
            // Enough open slots that no join within the run finds its match full.
            var matches = new List<long>();
            // Creation rotates through the callers, so each address makes 23 or 24 of the 1500
            // matches and the instances share them evenly.
            for (var i = 0; i < Matches; i++)
            {
                matches.Add(await CreateAsync(clients[i % clients.Length], $"bench {i}", 64));
            }

            // A second of each first, so that compiling and connecting are not counted.
            await LoadAsync(clients, TimeSpan.FromSeconds(1), async (http, _) =>
                (await http.GetAsync(new Uri("matches?filter=bench 1&pageSize=50", UriKind.Relative))).IsSuccessStatusCode);
            // One caller alone: how long one request takes without queueing.
            var alone = new List<double>();
            // One request at a time, still rotating through the callers. GetAsync returns once the
            // body has arrived, so the time covers the whole answer.
            for (var i = 0; i < 400; i++)
            {
                var clock = Stopwatch.StartNew();
                using var answer = await clients[i % clients.Length].GetAsync(new Uri("matches?filter=bench 1&pageSize=50", UriKind.Relative));
                alone.Add(clock.Elapsed.TotalMilliseconds);
            }

            alone.Sort();
            // The filter is a broad one: 611 of the 1500 names contain "bench 1" (1, 10 to 19, 100
            // to 199 and 1000 to 1499).
            var listings = await LoadAsync(clients, duration, async (http, _) =>
                (await http.GetAsync(new Uri("matches?filter=bench 1&pageSize=50", UriKind.Relative))).StatusCode == HttpStatusCode.OK);
            // The request number picks the match, so joins go round all of them evenly: request
            // 1500 returns to the first match.
            var joins = await LoadAsync(clients, duration, async (http, n) =>
                (await http.PostAsJsonAsync(new Uri($"matches/{matches[n % matches.Count]}/join", UriKind.Relative), new { }, Json)).StatusCode
                    == HttpStatusCode.OK);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {listings:F0} listings/s, {joins:F0} joins/s ({Workers} concurrent callers from as many addresses, {Matches} matches); one listing alone: median {alone[alone.Count / 2]:F2} ms"));
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>Requests a second that answered as expected; the run stops at the time or at a million requests.</summary>
    private static async Task<double> LoadAsync(HttpClient[] clients, TimeSpan duration, Func<HttpClient, int, Task<bool>> request)
    {
        // Starts at -1 so that the first increment yields 0. The workers share the counter, so no
        // two requests get the same number.
        var next = -1;
        var good = 0;
        var clock = Stopwatch.StartNew();
        // Each worker sends its next request only after the last was answered, so at most 64 are
        // in flight and a slower service is simply asked less often.
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(worker => Task.Run(async () =>
        {
            while (clock.Elapsed < duration)
            {
                var n = Interlocked.Increment(ref next);
                if (n >= 1_000_000)
                {
                    return;
                }

                // An unexpected status is left out of the count, while an exception ends that
                // worker and comes out of WhenAll once the others have finished.
                if (await request(clients[worker], n))
                {
                    Interlocked.Increment(ref good);
                }
            }
        })));
        // The time is read after the last answer, not taken from duration, because requests under
        // way at the deadline still finish and count: 10,200 good answers in 5.1 s give 2000 a
        // second.
        return good / clock.Elapsed.TotalSeconds;
    }

    /// <summary>A client whose connections leave from 127.0.0.(10 + caller), so that each caller has its own limits.</summary>
    private static HttpClient Client(Uri instance, int caller)
    {
        var source = new IPAddress([127, 0, 0, (byte)(10 + caller)]);
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting is what fixes the source address; port 0 lets the
                    // system choose the port.
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // Until the NetworkStream takes ownership nobody else would close the socket,
                    // so a failed bind or connect has to do it here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = instance };
    }

    private static async Task FilteredPageAsync(string label, Uri address)
    {
        // All these requests share one client and the default source address, so the 10,000
        // matches count against a single address; ServiceProcess.Start raises that limit for this.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = Workers }) { BaseAddress = address };
        var created = 0;
        await Task.WhenAll(Enumerable.Range(0, 16).Select(worker => Task.Run(async () =>
        {
            // Workers stride by 16, so worker 3 makes 3, 19, 35 and so on, and together they make
            // each number once.
            for (var n = worker; n < 10_000; n += 16)
            {
                await CreateAsync(http, string.Create(CultureInfo.InvariantCulture, $"room {n:D5}"), 8);
                Interlocked.Increment(ref created);
            }
        })));

        // Names are padded to five digits, so "room 0999" is contained in just ten of them, 09990
        // to 09999.
        foreach (var (query, what) in new[]
        {
            ("matches?filter=7&page=3&pageSize=10", "a filtered page (\"7\", page 3 of 10)"),
            ("matches?filter=room 0999&pageSize=10", "a narrow filter (\"room 0999\")"),
            ("matches?page=999&pageSize=10", "the last unfiltered page"),
        })
        {
            var times = new List<double>();
            var total = 0;
            for (var i = 0; i < 300; i++)
            {
                // Covers the request, the body and parsing its JSON.
                var clock = Stopwatch.StartNew();
                using var response = await http.GetAsync(new Uri(query, UriKind.Relative));
                var page = await response.Content.ReadFromJsonAsync<JsonElement>(Json);
                times.Add(clock.Elapsed.TotalMilliseconds);
                total = page.GetProperty("total").GetInt32();
            }

            times.Sort();
            // Integer arithmetic puts the percentile of 300 sorted times at index 297. Adding
            // Matches relies on ThroughputAsync having run on this service first.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}, {what} out of {created + Matches} matches ({total} match): median {times[times.Count / 2]:F2} ms, 99th percentile {times[times.Count * 99 / 100]:F2} ms"));
        }
    }

    /// <summary>
    /// Returns the id that the join requests put in their path. A refused creation throws, so a run
    /// does not go on with fewer matches than it reports.
    /// </summary>
    private static async Task<long> CreateAsync(HttpClient http, string name, int size)
    {
        using var response = await http.PostAsJsonAsync(new Uri("matches", UriKind.Relative), new { name, size, hostPort = 7777 }, Json);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>(Json)).GetProperty("networkId").GetInt64();
    }

    /// <summary>
    /// Takes the first hit in PATH order, or null when there is none, which makes RunAsync skip the
    /// Redis runs.
    /// </summary>
    private static string? FindRedis() => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, "redis-server")).FirstOrDefault(File.Exists);

    private static int FreePort() => MatchmakerServer.FreePort();

    /// <summary>The built service as its own process on free loopback ports.</summary>
    private sealed class ServiceProcess : IDisposable
    {
        private readonly Process process;

        private ServiceProcess(Process process, Uri address)
        {
            this.process = process;
            Address = address;
        }

        public Uri Address { get; }

        /// <summary>Starts an instance: on its own with its matches in memory when <paramref name="redis"/> is null.</summary>
        public static ServiceProcess Start(string? redis, string cluster)
        {
            // Five levels up from the build output folder is the root of the repository, when the
            // bench is built to its usual place. The service must already be built in Release.
            var dll = Path.Combine(Path.GetDirectoryName(typeof(MatchmakerServer).Assembly.Location)!, "..", "..", "..", "..", "..",
                "src", "Korvane.Matchmaker", "bin", "Release", "net10.0", "Korvane.Matchmaker.dll");
            var port = FreePort();
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            // The limits are set far above the load, so that requests are not refused for their
            // number: one address alone creates 10,000 matches. The entry timeout of an hour keeps
            // matches listed while a run lasts. Separate silo and gateway ports let two instances
            // run side by side.
            string[] args =
            [
                Path.GetFullPath(dll), "--urls", $"http://127.0.0.1:{port}", "--Matchmaker:Redis=" + (redis ?? ""), "--Matchmaker:ClusterId=" + cluster, "--Matchmaker:ServiceId=" + cluster,
                $"--Matchmaker:SiloPort={FreePort()}", $"--Matchmaker:GatewayPort={FreePort()}", "--Matchmaker:MaxMatches=50000", "--Matchmaker:EntryTimeout=01:00:00",
                "--Matchmaker:RequestLimit=100000000", "--Matchmaker:MaxMatchesPerAddress=100000", "--Logging:LogLevel:Default=Warning",
            ];
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            // The output is read and thrown away, because a child blocks once a redirected pipe
            // nobody reads is full.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            return new ServiceProcess(process, new Uri($"http://127.0.0.1:{port}/"));
        }

        public async Task WaitReadyAsync()
        {
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = Address };
            // Up to 300 tries with 200 ms between them, about a minute plus the requests
            // themselves; a process that has exited ends the wait early.
            for (var attempt = 0; attempt < 300 && !process.HasExited; attempt++)
            {
                try
                {
                    if ((await http.GetAsync(new Uri("matches", UriKind.Relative))).IsSuccessStatusCode)
                    {
                        return;
                    }
                }
                catch (HttpRequestException)
                {
                    // Not listening yet.
                }

                await Task.Delay(200);
            }

            // Reached when the tries run out and also when the process died, for instance because
            // its dll was missing.
            throw new InvalidOperationException("a match-maker instance did not get ready");
        }

        public void Dispose()
        {
            // Killing a process that has ended is avoided by the check. Kill does not wait, so up
            // to 10 seconds are allowed for the process to be gone before the next setup starts.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }

            process.Dispose();
        }
    }
}
