/*
 * Checks how GameOptions.Parse turns the command line into options, or into null together with a
 * reason in its out parameter. Accepted lines are compared value by value, while refused ones must
 * give both the null and a readable error. The level names and the usage text are checked against
 * GameScenes.PlayScenes, and script files are tried through a temporary file.
 */
namespace Korvane.Game.Tests.Program;

public class GameOptionsTests
{
    [Fact]
    public void Every_working_option_is_read()
    {
        var o = GameOptions.Parse(["--headless", "--profile", "second_copy", "--size", "1600x900", "--fullscreen", "--no-ads", "--no-shadows", "--quit-after", "2.5"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal("second_copy", o.Profile);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.True(o.NoAds);
        Assert.True(o.NoShadows);
        Assert.Equal(2.5f, o.QuitAfter);

        // Parsed apart from the first line because a screenshot together with --headless is
        // refused.
        var w = GameOptions.Parse(["--screenshot", "/tmp/x.png", "--after", "3", "--pause-menu"], out _)!;
        Assert.Equal(("/tmp/x.png", 3f, true), (w.ScreenshotPath, w.ScreenshotAfter, w.PauseMenu));

        // --dedicated needs both --headless and --host; the refused rows below leave out one of
        // them at a time.
        var d = GameOptions.Parse(["--headless", "--host", "--dedicated", "--min-players", "3", "--max-players", "100"], out _)!;
        Assert.Equal((true, 3, 100), (d.Dedicated, d.MinPlayers, d.MaxPlayers));
    }

    /// <summary>
    /// The rows cover an unknown option, a missing value, values of the wrong form or range, and
    /// options that do not go together. Port 70000 is above the highest port, 65535. NaN needs a
    /// row of its own because it is not less than zero, so a plain test for negative numbers lets
    /// it through.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--profile")]
    [InlineData("--profile", "../../etc")]
    [InlineData("--profile", "a/b")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--port", "70000")]
    [InlineData("--connect", "")]
    [InlineData("--matchmaker", "ftp://example.org")]
    [InlineData("--level", "../secret")]
    [InlineData("--level", "mainmenu")]
    [InlineData("--input", "F")]
    [InlineData("--input", "12:F")]
    [InlineData("--input", "0 tap F", "--input", "0 tap G")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--host", "--dedicated")]
    [InlineData("--headless", "--dedicated")]
    [InlineData("--headless", "--host", "--dedicated", "--max-players", "0")]
    public void A_bad_option_or_value_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void An_unknown_level_is_refused_with_the_list_of_play_scenes_which_the_usage_shows_too()
    {
        Assert.Null(GameOptions.Parse(["--single", "--level", "nosuch"], out var error));
        // Walks the list itself, so a scene added to PlayScenes is checked in the error, the usage
        // and the parser without a change here.
        foreach (var scene in GameScenes.PlayScenes)
        {
            Assert.Contains(scene, error, StringComparison.Ordinal);
            Assert.Contains(scene, GameOptions.Usage, StringComparison.Ordinal);
            Assert.Equal(scene, GameOptions.Parse(["--level", scene], out _)!.Level);
        }

        // A brace in the usage would be a placeholder printed as it stands instead of the text
        // meant to fill it.
        Assert.DoesNotContain("{", GameOptions.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a port ConnectPort stays null, not zero. The brackets keep the colons of an IPv6
    /// address apart from the one before the port, and are stripped: [::1]:7001 gives ::1 and 7001.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7000", "127.0.0.1", 7000)]
    [InlineData("localhost", "localhost", null)]
    [InlineData("[::1]:7001", "::1", 7001)]
    public void A_connect_address_may_carry_a_port(string value, string host, int? port)
    {
        var o = GameOptions.Parse(["--connect", value], out var error);
        Assert.Null(error);
        Assert.Equal((host, port), (o!.ConnectAddress, o.ConnectPort));
    }

    [Fact]
    public void A_script_file_is_read_or_refused_naming_the_file_and_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            File.WriteAllText(path, "# join and look\n2 click Join a game\n0 tap Return\n");
            // Three lines give two steps, because the line starting with # is not one. The step at
            // 2 may stand before the step at 0.
            Assert.Equal(2, GameOptions.Parse(["--script", path], out var none)!.Script!.Count);
            Assert.Null(none);

            File.WriteAllText(path, "2 click Join a game\n0 fly away\n");
            Assert.Null(GameOptions.Parse(["--script", path], out var bad));
            Assert.StartsWith($"--script: {path}, line 2 ", bad, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }

        // The finally block has deleted the file by now, so the same path serves as the missing
        // one.
        Assert.Null(GameOptions.Parse(["--script", path], out var missing));
        Assert.StartsWith($"--script: {path} cannot be read", missing, StringComparison.Ordinal);
    }
}
