using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Korvane.Matchmaker.Tests;

/// <summary>
/// The built match-maker run as a process of its own on free loopback ports, with its output kept. Its cluster
/// and service are named by the caller, so that a shared Redis server holds nothing else for it.
/// </summary>
internal sealed class MatchmakerProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();

    private MatchmakerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
        Http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(15) };
        process.OutputDataReceived += (_, line) => output.Enqueue(line.Data ?? "");
        process.ErrorDataReceived += (_, line) => output.Enqueue(line.Data ?? "");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri Address { get; }

    public HttpClient Http { get; }

    public string Output => string.Join('\n', output);

    public static MatchmakerProcess Start(string redis, string clusterId, params string[] extra)
    {
        var dll = BuiltService();
        var port = MatchmakerServer.FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] args =
        [
            dll, "--urls", $"http://127.0.0.1:{port}",
            "--Matchmaker:Redis=" + redis, "--Matchmaker:ClusterId=" + clusterId, "--Matchmaker:ServiceId=" + clusterId,
            $"--Matchmaker:SiloPort={MatchmakerServer.FreePort()}", $"--Matchmaker:GatewayPort={MatchmakerServer.FreePort()}",
            .. extra,
        ];
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return new MatchmakerProcess(Process.Start(start)!, new Uri($"http://127.0.0.1:{port}/"));
    }

    /// <summary>Waits until the listing answers (the silo has joined its cluster), at most two minutes.</summary>
    public async Task WaitReadyAsync()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            Assert.False(process.HasExited, "the match-maker exited:\n" + Output);
            try
            {
                if ((await Http.GetAsync(new Uri("matches", UriKind.Relative))).StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            catch (TaskCanceledException)
            {
                // Listening, but still joining its cluster on a busy machine.
            }

            await Task.Delay(200);
        }

        Assert.Fail("the match-maker did not get ready:\n" + Output);
    }

    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        Http.Dispose();
        process.Dispose();
    }

    /// <summary>The service's build beside this test's (same configuration), found from the solution folder.</summary>
    private static string BuiltService()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent?.Name ?? "Debug";
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Korvane.sln")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var dll = Path.Combine(root.FullName, "src", "Korvane.Matchmaker", "bin", configuration, "net10.0", "Korvane.Matchmaker.dll");
        Assert.True(File.Exists(dll), "build the match-maker first: " + dll);
        return dll;
    }
}
