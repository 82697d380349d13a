/*
 * Plays a lobby and a match start between a host and two clients whose UDP traffic passes through
 * a relay that delays and drops datagrams. The host must be listening before the relay is made,
 * because the relay needs its port, and the clients then connect to the relay's port instead of
 * the host's.
 */
using System.Diagnostics;

namespace Korvane.Game.Tests.Session;

public class LossyLinkTests
{
    /// <summary>Steps the peers in real time (the link's delays are real) until the condition holds or the seconds pass.</summary>
    private static bool StepUntil(SessionWorld world, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            world.Step();
            frames++;
            // Sleeps off the lead when the stepped frames are ahead of the clock; when they lag it
            // steps on without sleeping until it has caught up.
            var ahead = (frames * SessionWorld.FrameTime) - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        return condition();
    }

    private static SessionWorld.Peer AddOverUdp(SessionWorld world, string name, SessionLaunch launch)
    {
        var peer = world.Add(name, launch);
        // Swapped in before the next step, so that the launch hosts or joins over UDP.
        peer.Do(() => Korvane.gameNetwork!.Transports = new UdpSessionTransports());
        return peer;
    }

    [Fact]
    public void Over_a_relay_losing_a_fifth_of_the_datagrams_with_200_ms_each_way_the_lobby_meets_and_every_peer_sees_every_character()
    {
        using var world = new SessionWorld();
        var host = AddOverUdp(world, "Hana", new SessionLaunch { Host = true, Port = 0 });
        Assert.True(StepUntil(world, () => host.Session.IsServer, 5));
        // The fixed seed gives the relay the same random sequence on every run, though real timing
        // still varies.
        using var relay = new UdpRelay(host.Session.HostPort, UdpRelayOptions.Both(0.2, 0.2, 0.02), seed: 11);
        var clients = new[] { "Ann", "Bob" }
            .Select(n => AddOverUdp(world, n, new SessionLaunch { ConnectAddress = "127.0.0.1", ConnectPort = relay.Port, Ready = true }))
            .ToArray();

        Assert.True(StepUntil(world, () => host.LobbyPlayers.Length == 3 && host.LobbyPlayers.All(p => p.IsReady), 30), "the lobby never filled");
        host.Do(() => host.Network.StartServerGame());
        Assert.True(StepUntil(world, () => world.Peers.All(p => p.Scene == SessionWorld.PlayScene), 20), "not every peer loaded the play scene");

        Assert.True(StepUntil(world, () => world.Peers.All(p => p.Characters.Length == 3), 30), "not every peer saw every character within 30 s");
        // Without a dropped datagram the run would say nothing about loss.
        Assert.True(relay.Dropped > 0);
        Assert.All(clients, c => Assert.True(c.Session.IsConnected));
    }
}
