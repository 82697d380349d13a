/*
 * Runs NetWorld peers in one process over real loopback UDP and checks joining, changes made on
 * either side, a kick, and a second host refused on a taken port. Sessions are started and scene
 * objects looked up inside a peer's Do. StepUntil then advances the world until the outcome shows,
 * because delivery takes real time.
 */
using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class UdpSessionTests
{
    /// <summary>Steps both peers, in real time since the sockets are real, until the condition holds or ten seconds pass.</summary>
    private static bool StepUntil(NetWorld world, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition())
            {
                return true;
            }

            world.Step();
            Thread.Sleep(2);
        }

        // One last look, since the final step may have met the condition just as the time ran out.
        return condition();
    }

    [Fact]
    public void A_host_and_a_client_play_over_udp_on_loopback()
    {
        using var world = new NetWorld();
        var host = world.Host;
        host.Do(() =>
        {
            // Only the host loads the scene; the client must end up in it by joining.
            host.Context.Scenes.LoadNow("Play");
            Assert.True(host.Session.StartHost(0));
        });
        Assert.NotEqual(0, host.Session.HostPort);

        var client = world.AddPeer("udp");
        client.Do(() => Assert.True(client.Session.StartClient("127.0.0.1", host.Session.HostPort)));
        Assert.True(StepUntil(world, () => client.Session.LocalPlayer is not null));
        Assert.Equal("Play", client.Scene);

        var player = client.Session.LocalPlayer!.GetComponent<TestItem>()!;
        client.Do(() => player.Use(4));
        host.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag = -1);
        // Both results are read on the client: its own use of the item and the tag set on the
        // host.
        Assert.True(StepUntil(world, () => player.Quantity == 4
            && client.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag) == -1));

        // Single throws unless exactly one remote connection exists.
        host.Do(() => host.Session.Kick(host.Session.Connections.Single(c => !c.IsLocal), "closing time"));
        Assert.True(StepUntil(world, () => !client.Session.IsActive));
        Assert.Contains("client-disconnect Remote closing time", client.Session.Events);
    }

    [Fact]
    public void Hosting_on_a_port_another_host_holds_fails_with_one_plain_line_that_names_the_port()
    {
        using var world = new NetWorld();
        var host = world.Host;
        host.Do(() => Assert.True(host.Session.StartHost(0)));
        var port = host.Session.HostPort;

        var second = world.AddPeer("second");
        second.Do(() => Assert.False(second.Session.StartHost(port)));

        Assert.Equal($"port {port} is in use", second.Session.LastStartError);
        var said = second.Context.Log.Memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text);
        // The whole list is compared, so a second warning or error would fail the test too.
        Assert.Equal([$"Could not host: port {port} is in use"], said);
    }
}
