/*
 * Starts real copies of the game as separate processes to check that a profile is open in one copy
 * at a time. StartGame launches a headless copy whose data and state lie under a temporary root,
 * and Finish waits for its end and returns the exit code and error text. One long-running copy
 * holds the profile while the others are tried, and is then killed to see the profile open again.
 */
using System.Diagnostics;

namespace Korvane.Game.Tests.Program;

public sealed class ProfileInUseTests : IDisposable
{
    /// <summary>
    /// Copies started by one test share this root and so compete for the same profile, apart from
    /// the profiles of the user running the tests.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-profile-" + Guid.NewGuid().ToString("N"));

    private Process StartGame(params string[] args)
    {
        // UseShellExecute must be false, or neither the redirected streams nor the changed
        // environment can be used.
        var info = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Korvane.Game.dll"), "--headless", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(root, "state");
        return Process.Start(info)!;
    }

    private static (int Code, string Error) Finish(Process p)
    {
        // Both streams are read while the process runs. If one were left unread, its pipe could
        // fill, the game would block on writing and the wait would time out.
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, error.Result);
    }

    [Fact]
    public void A_second_copy_on_a_profile_in_use_says_so_and_exits_without_touching_it_and_the_profile_opens_again_once_the_first_is_gone()
    {
        var log = Path.Combine(root, "state", "korvane", "shared", "log.txt");
        using var first = StartGame("--profile", "shared", "--quit-after", "60");
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        // The second copy may start only after the first has loaded its boot scene; started
        // sooner, it could win the profile itself.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Scene \"boot\" loaded", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }

        Assert.True(File.Exists(log), "the first copy never started");
        var (code, error) = Finish(StartGame("--profile", "shared", "--quit-after", "1"));
        Assert.Equal(GameApp.ProfileInUseExitCode, code);
        Assert.Contains(GameApp.ProfileInUseMessage("shared"), error, StringComparison.Ordinal);
        // A single line naming the profile shows that the refused copy wrote no such line to the
        // log of the first.
        Assert.Single(File.ReadAllLines(log), l => l.Contains("profile \"shared\"", StringComparison.Ordinal));

        // Another profile runs beside it.
        Assert.Equal(0, Finish(StartGame("--profile", "other", "--quit-after", "1")).Code);

        // A copy that ends abruptly leaves no lock behind.
        first.Kill();
        // Kill only asks for the end, so the test waits for the exit before it opens the profile
        // again.
        Assert.True(first.WaitForExit(30_000));
        Assert.Equal(0, Finish(StartGame("--profile", "shared", "--quit-after", "1")).Code);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
