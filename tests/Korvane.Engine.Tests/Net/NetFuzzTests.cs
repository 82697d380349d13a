using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>Bad traffic sent straight to a host: it must never throw, and drops the message and the sender.</summary>
public class NetFuzzTests
{
    /// <summary>A client made of a bare transport, which sends whatever it is told to.</summary>
    private sealed class RawClient : INetTransportEvents
    {
        private readonly MemoryTransport transport;

        public RawClient(NetWorld world, string name)
        {
            var context = world.AddBareContext(name);
            transport = world.Network.CreateClient(context, NetWorld.Address, NetSession.DefaultConnectionKey);
            Assert.True(transport.Start(out _));
        }

        public bool Connected { get; private set; }

        public NetDisconnectInfo? Closed { get; private set; }

        public void Poll() => transport.Poll(this);

        public void Send(byte[] packet, int channel = NetChannel.Reliable) => transport.Send(0, channel, packet);

        public void OnTransportConnected(int connectionId, string address) => Connected = true;

        public void OnTransportData(int connectionId, int channel, ArraySegment<byte> packet)
        {
        }

        public void OnTransportDisconnected(int connectionId, NetDisconnectInfo info) => Closed = info;

        public void OnTransportError(int connectionId, string error)
        {
        }
    }

    private static RawClient Connect(NetWorld world, string name)
    {
        var raw = new RawClient(world, name);
        Assert.True(world.StepUntil(() =>
        {
            raw.Poll();
            return raw.Connected;
        }));
        return raw;
    }

    private static void StepAndPoll(NetWorld world, RawClient raw, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step();
            raw.Poll();
        }
    }

    /// <summary>Frames one message: its packed length, then its bytes.</summary>
    private static byte[] Framed(params byte[] message)
    {
        var w = new NetWriter();
        w.WriteBytes(message);
        return w.ToArray();
    }

    private static byte[] Command(uint netId, uint component, uint call)
    {
        var w = new NetWriter();
        w.WritePackedUInt32(16);
        w.WritePackedUInt32(netId);
        w.WritePackedUInt32(component);
        w.WritePackedUInt32(call);
        return Framed(w.ToArray());
    }

    public static TheoryData<string> Cases => new()
    {
        "truncated command", "huge length prefix", "zero-length message", "unknown message type", "host message sent to the host",
        "unknown net id", "unknown component", "unknown command", "bad string in a game message",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_message_is_dropped_and_its_sender_disconnected(string what)
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        world.Host.Session.RegisterServerHandler(48, (_, r) => r.ReadString());
        var crate = world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<NetIdentity>()!.netId);
        var raw = Connect(world, "raw");
        Assert.Equal(2, world.Host.Session.Connections.Count);

        raw.Send(what switch
        {
            "truncated command" => Framed(16, 0x80),
            "huge length prefix" => [0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 16, 1],
            "zero-length message" => [0],
            "unknown message type" => Framed(31),
            "host message sent to the host" => Framed(1, 1, 0),
            "unknown net id" => Command(9999, 0, 0),
            "unknown component" => Command(crate, 7, 0),
            "unknown command" => Command(crate, 0, 99),
            _ => Framed(48, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 1),
        });
        StepAndPoll(world, raw, 5);

        Assert.Contains(world.Host.Warnings, w => w.StartsWith("Dropped a bad message from connection", StringComparison.Ordinal));
        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Remote, "protocol error"), raw.Closed);
        Assert.Single(world.Host.Session.Connections);
        Assert.Contains(world.Host.Session.Events, e => e.StartsWith("server-error", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_and_truncated_traffic_never_breaks_the_host()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        world.Host.Session.RegisterServerHandler(48, (_, r) => r.ReadString());
        var crate = world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<NetIdentity>()!.netId);
        var random = new Random(1234);
        var valid = new[] { Command(crate, 0, 0), Command(crate, 0, 1), Framed(17, 4, (byte)'P', (byte)'l', (byte)'a', (byte)'y'), Framed(48, 2, (byte)'h', (byte)'i') };
        var raw = Connect(world, "raw0");
        var dropped = 0;
        for (var i = 0; i < 400; i++)
        {
            byte[] packet;
            switch (random.Next(4))
            {
                case 0:
                    packet = new byte[random.Next(0, 48)];
                    random.NextBytes(packet);
                    break;
                case 1:
                    // A real message cut short or with a byte changed.
                    var source = valid[random.Next(valid.Length)];
                    packet = source.AsSpan(0, random.Next(1, source.Length + 1)).ToArray();
                    packet[random.Next(packet.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    var body = new byte[random.Next(1, 24)];
                    random.NextBytes(body);
                    body[0] = (byte)random.Next(0, 64);
                    packet = Framed(body);
                    break;
                default:
                    packet = valid[random.Next(valid.Length)];
                    break;
            }

            raw.Send(packet, random.Next(NetChannel.Count));
            StepAndPoll(world, raw, 1);
            if (raw.Closed is not null)
            {
                dropped++;
                raw = Connect(world, $"raw{i + 1}");
            }
        }

        Assert.True(dropped > 50, $"only {dropped} connections were dropped");
        var client = world.Join("honest");
        Assert.True(world.StepUntil(() => client.Session.LocalPlayer is not null));
        world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag = 5);
        world.Step(20);
        client.Do(() => Assert.Equal(5, SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag));
    }

    [Fact]
    public void A_command_to_an_object_the_client_was_never_sent_is_refused()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        var spawner = world.Host.Do(() => SceneObject.Find("Spawner")!.GetComponent<TestItem>()!);
        var raw = Connect(world, "raw");

        raw.Send(Command(spawner.netId, 0, 1));
        StepAndPoll(world, raw, 5);

        Assert.Empty(spawner.Pokes);
        Assert.Contains(world.Host.Warnings, w => w.StartsWith("Refused the command TestItem.Poke", StringComparison.Ordinal) && w.EndsWith("it has not been sent that object.", StringComparison.Ordinal));
        Assert.Null(raw.Closed);
    }
}
