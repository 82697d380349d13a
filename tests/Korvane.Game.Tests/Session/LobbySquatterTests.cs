/*
 * Fills a lobby over real UDP sockets with a host and three clients that never ready up, then
 * checks that a fifth peer gets the place of the one idle longest. JoinOverUdp starts a client and
 * StepUntil drives all the peers, with a short sleep per step so that datagrams have time to
 * arrive. The squatters must join one after another, since their order decides both their slots
 * and who has idled longest.
 */
using System.Diagnostics;

namespace Korvane.Game.Tests.Session;

public class LobbySquatterTests
{
    /// <summary>Steps the peers, in about real time since the sockets are real, until the condition holds or twenty seconds pass.</summary>
    private static bool StepUntil(SessionWorld world, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition())
            {
                return true;
            }

            world.Step();
            Thread.Sleep(1);
        }

        // Looks once more, as the last step may have met the condition just as the time ran out.
        return condition();
    }

    private static SessionWorld.Peer JoinOverUdp(SessionWorld world, string name, int port)
    {
        var peer = world.Add(name);
        peer.Do(() =>
        {
            var network = Korvane.gameNetwork!;
            // The transports, address and port must be in place before JoinGame, which uses them
            // to connect.
            network.Transports = new UdpSessionTransports();
            network.networkAddress = "127.0.0.1";
            network.networkPort = port;
            network.JoinGame();
        });
        return peer;
    }

    [Fact]
    public void On_a_real_udp_host_an_honest_player_joins_past_three_idle_squatters_and_the_one_idle_longest_reads_kicked_by_server()
    {
        using var world = new SessionWorld();
        var host = world.Add("Hana");
        world.Step();
        host.Do(() =>
        {
            host.Network.Transports = new UdpSessionTransports();
            // Port 0 lets the system pick a free port, so the clients take the real one from
            // HostPort.
            host.Network.networkPort = 0;
            host.Menu.HostGame();
            host.Session.LobbyIdleLimit = 3;
        });
        var port = host.Session.HostPort;
        Assert.NotEqual(0, port);

        world.Step();
        var squatters = new List<SessionWorld.Peer>();
        foreach (var name in new[] { "Sq1", "Sq2", "Sq3" })
        {
            squatters.Add(JoinOverUdp(world, name, port));
            Assert.True(StepUntil(world, () => host.LobbyPlayers.Length == squatters.Count + 1));
        }

        var honest = JoinOverUdp(world, "Honest", port);
        // Seeing the honest player wait first proves that the lobby was full and that the place
        // came from a removal.
        Assert.True(StepUntil(world, () => host.Session.WaitingForSlot.Count == 1));
        Assert.True(StepUntil(world, () => honest.LobbyPlayers.Any(p => p.HasAuthority)));
        Assert.True(StepUntil(world, () => !squatters[0].Session.IsActive));

        Assert.Equal(1, squatters[0].LogCount("Kicked by Server"));
        Assert.All(squatters.Skip(1), s => Assert.True(s.Session.IsConnected));
        // The squatter's slot 1 went to the honest player; the others keep theirs.
        Assert.Equal(1, honest.LobbyPlayers.Single(p => p.HasAuthority).Slot);
        Assert.Equal([2, 3], squatters.Skip(1).Select(q => q.LobbyPlayers.Single(p => p.HasAuthority).Slot));
        Assert.Equal(4, host.LobbyPlayers.Length);
    }
}
