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

        return condition();
    }

    [Fact]
    public void A_host_and_a_client_play_over_udp_on_loopback()
    {
        using var world = new NetWorld();
        var host = world.Host;
        host.Do(() =>
        {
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
        Assert.True(StepUntil(world, () => player.Quantity == 4
            && client.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag) == -1));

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
        Assert.Equal([$"Could not host: port {port} is in use"], said);
    }

    /// <summary>A client made of a bare UDP transport, which sends whatever it is told to.</summary>
    private sealed class RawUdpClient : INetTransportEvents, IDisposable
    {
        private readonly UdpTransport transport;

        public RawUdpClient(int port)
        {
            transport = UdpTransport.CreateClient("127.0.0.1", port, NetSession.DefaultConnectionKey);
            Assert.True(transport.Start(out _));
        }

        public bool Connected { get; private set; }

        public NetDisconnectInfo? Closed { get; private set; }

        public void Poll() => transport.Poll(this);

        public void Send(byte[] packet)
        {
            transport.Send(0, NetChannel.Reliable, packet);
            transport.Flush();
        }

        public void OnTransportConnected(int connectionId, string address) => Connected = true;

        public void OnTransportData(int connectionId, int channel, ArraySegment<byte> packet)
        {
        }

        public void OnTransportDisconnected(int connectionId, NetDisconnectInfo info) => Closed = info;

        public void OnTransportError(int connectionId, string error)
        {
        }

        public void Dispose() => transport.Dispose();
    }

    private static byte[] Framed(params byte[] message)
    {
        var w = new NetWriter();
        w.WriteBytes(message);
        return w.ToArray();
    }

    public static TheoryData<string, string> Attacks => new()
    {
        { "200,000 refused commands", "too many refused messages" },
        { "a packed 256 for a byte", "protocol error" },
        { "a connection that never joins", "joining took too long" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_real_udp_host_disconnects_an_attacker_keeps_its_log_small_and_serves_an_honest_client(string attack, string reason)
    {
        using var world = new NetWorld();
        var host = world.Host;
        // Short only where it is the point: a loaded machine may take a while to connect.
        host.Session.Guard.JoinDeadline = attack.EndsWith("never joins", StringComparison.Ordinal) ? 2 : 20;
        host.Session.RegisterServerHandler(49, (_, r) => r.ReadPackedByte());
        host.Do(() =>
        {
            host.Context.Scenes.LoadNow("Play");
            Assert.True(host.Session.StartHost(0));
        });
        var spawner = host.Do(() => SceneObject.Find("Spawner")!.GetComponent<NetIdentity>()!.netId);
        using var raw = new RawUdpClient(host.Session.HostPort);
        Assert.True(StepUntil(world, () =>
        {
            raw.Poll();
            return raw.Connected;
        }));
        var logBefore = host.Context.Log.Memory.Lines.Sum(l => l.Length);

        if (attack.StartsWith("200,000", StringComparison.Ordinal))
        {
            raw.Send(Framed([17, .. Framed("Play"u8.ToArray())[..]]));
            var packet = Enumerable.Repeat(Framed(16, (byte)spawner, 0, 1), 250).SelectMany(b => b).ToArray();
            for (var i = 0; i < 800 && raw.Closed is null; i++)
            {
                raw.Send(packet);
                world.Step();
                raw.Poll();
            }
        }
        else if (attack.StartsWith("a packed", StringComparison.Ordinal))
        {
            raw.Send(Framed(49, 0x80, 0x02));
        }

        Assert.True(StepUntil(world, () =>
        {
            raw.Poll();
            return raw.Closed is not null;
        }));
        Assert.Equal(reason, raw.Closed!.Value.Text);
        Assert.InRange(host.Context.Log.Memory.Lines.Sum(l => l.Length) - logBefore, 1, 4096);

        var client = world.AddPeer("honest");
        client.Do(() => Assert.True(client.Session.StartClient("127.0.0.1", host.Session.HostPort)));
        Assert.True(StepUntil(world, () => client.Session.LocalPlayer is not null));
        Assert.Equal(2, host.Session.Connections.Count);
    }
}
