/*
 * Parses command lines through GameOptions and checks the session values that come out, as well as
 * the error when two ways of starting are combined.
 */
namespace Korvane.Game.Tests.Session;

public class SessionOptionsTests
{
    [Fact]
    public void The_session_options_are_read()
    {
        var o = GameOptions.Parse(["--host", "--port", "7001", "--auto-start", "--level", "sessiontest", "--matchmaker", "http://127.0.0.1:5081"], out var error);
        Assert.Null(error);
        Assert.Equal((true, 7001, true, "sessiontest"), (o!.Host, o.Port, o.AutoStart, o.Level));
        Assert.Equal(new Uri("http://127.0.0.1:5081"), o.Matchmaker);

        // One argument carries both address and port, split at the colon; a valid line leaves
        // error null.
        var c = GameOptions.Parse(["--connect", "127.0.0.1:7001", "--ready", "--profile", "second"], out error)!;
        Assert.Null(error);
        Assert.Equal(("127.0.0.1", 7001, true), (c.ConnectAddress, c.ConnectPort, c.Ready));
    }

    [Theory]
    [InlineData("--single", "--host")]
    [InlineData("--host", "--connect", "127.0.0.1")]
    [InlineData("--single", "--connect", "127.0.0.1")]
    public void One_way_to_start_at_a_time(params string[] args)
    {
        // A refused line gives null options, and the reason arrives in error.
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.Contains("one of", error, StringComparison.Ordinal);
    }
}
