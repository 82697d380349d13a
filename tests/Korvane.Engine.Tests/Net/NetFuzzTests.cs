/*
 * Builds packets by hand and sends them to a host over a bare transport, passing by the client
 * session that would write only proper ones. The tests separate two outcomes: a malformed message
 * closes its connection at once, while a well-formed command that is not allowed is refused, and
 * closes it only when too many come within a second. Each test connects a RawClient, sends bytes,
 * runs host frames while polling the client, and then looks at the close reason, the log and the
 * connections. The time limit on joining is checked in the same way.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>Bad traffic sent straight to a host: it must never throw, and drops the message and the sender.</summary>
public class NetFuzzTests
{
    /// <summary>A client made of a bare transport, which sends whatever it is told to.</summary>
    private sealed class RawClient : INetTransportEvents
    {
        private readonly MemoryTransport transport;

        /// <summary>
        /// The client gets a context of its own but no session, so its owner has to poll it by
        /// hand.
        /// </summary>
        public RawClient(NetWorld world, string name)
        {
            var context = world.AddBareContext(name);
            transport = world.Network.CreateClient(context, NetWorld.Address, NetSession.DefaultConnectionKey);
            Assert.True(transport.Start(out _));
        }

        public bool Connected { get; private set; }

        /// <summary>
        /// Stays null while the connection is open. It is set from within Poll, so a test sees a
        /// disconnect only after polling.
        /// </summary>
        public NetDisconnectInfo? Closed { get; private set; }

        public void Poll() => transport.Poll(this);

        /// <summary>
        /// Connection 0 is the client's link to the host. The bytes go out as given, so framing is
        /// up to the caller.
        /// </summary>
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

    /// <summary>
    /// Polls inside the condition, because the connected event is raised by Poll and the world's
    /// own step does not poll this client.
    /// </summary>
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

    /// <summary>
    /// Polls after each host frame, so that a disconnect sent in that frame can be picked up
    /// straight away.
    /// </summary>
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

    /// <summary>
    /// Builds a framed command: the message type 16, the net id, the component's index on the
    /// object and the index of the call. Command(9999, 0, 0) becomes 05 10 8F 4E 00 00: a length of
    /// five, type 16, 9999 packed as 15 + 78 * 128, and two zeros.
    /// </summary>
    private static byte[] Command(uint netId, uint component, uint call)
    {
        var w = new NetWriter();
        w.WritePackedUInt32(16);
        w.WritePackedUInt32(netId);
        w.WritePackedUInt32(component);
        w.WritePackedUInt32(call);
        return Framed(w.ToArray());
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. "bad string in a game message" has
    /// no arm of its own and uses the default, so a new name added here without an arm would
    /// silently repeat that case.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "truncated command", "huge length prefix", "zero-length message", "unknown message type", "host message sent to the host",
        "unknown net id", "unknown component", "unknown command", "bad string in a game message",
        "packed integer above 255 for a byte", "NaN in a vector", "vector at 1e30",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_message_is_dropped_and_its_sender_disconnected(string what)
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        // The three handlers do nothing but read, so whatever goes wrong with these messages comes
        // from the reader's own checks.
        world.Host.Session.RegisterServerHandler(48, (_, r) => r.ReadString());
        world.Host.Session.RegisterServerHandler(49, (_, r) => r.ReadPackedByte());
        world.Host.Session.RegisterServerHandler(50, (_, r) => r.ReadVector3());
        var crate = world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<NetIdentity>()!.netId);
        var raw = Connect(world, "raw");
        // The host's local connection and the raw one.
        Assert.Equal(2, world.Host.Session.Connections.Count);

        // The truncated command ends on a byte that announces another. The huge prefix claims
        // 4294967295 bytes with two behind it, and the default case makes the same claim for a
        // string. 0x80 0x02 is 256, one more than a byte holds. Each vector is a bad float and
        // eight zero bytes, the full twelve, so it fails on its value and not on its length. The
        // net id, component and command cases are well formed but name something the host does not
        // have.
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
            "packed integer above 255 for a byte" => Framed(49, 0x80, 0x02),
            "NaN in a vector" => Framed([50, .. BitConverter.GetBytes(float.NaN), .. new byte[8]]),
            "vector at 1e30" => Framed([50, .. BitConverter.GetBytes(1e30f), .. new byte[8]]),
            _ => Framed(48, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 1),
        });
        StepAndPoll(world, raw, 5);

        Assert.Contains(world.Host.Warnings, w => w.StartsWith("Dropped a bad message from connection", StringComparison.Ordinal));
        // The client is told only "protocol error"; the details stay in the host's log.
        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Remote, "protocol error"), raw.Closed);
        // Only the host's local connection is left.
        Assert.Single(world.Host.Session.Connections);
        Assert.Contains(world.Host.Session.Events, e => e.StartsWith("server-error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sends 400 random packets, one per frame, and replaces the client each time the host drops
    /// it. The seed is fixed, so a failing run can be repeated.
    /// </summary>
    [Fact]
    public void Random_and_truncated_traffic_never_breaks_the_host()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        world.Host.Session.RegisterServerHandler(48, (_, r) => r.ReadString());
        var crate = world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<NetIdentity>()!.netId);
        var random = new Random(1234);
        // Four well-formed messages, used whole and as raw material for damage: two commands to
        // the crate, a type 17 message with the string "Play", and a game message with the string
        // "hi".
        var valid = new[] { Command(crate, 0, 0), Command(crate, 0, 1), Framed(17, 4, (byte)'P', (byte)'l', (byte)'a', (byte)'y'), Framed(48, 2, (byte)'h', (byte)'i') };
        var raw = Connect(world, "raw0");
        var dropped = 0;
        for (var i = 0; i < 400; i++)
        {
            byte[] packet;
            switch (random.Next(4))
            {
                case 0:
                    // The length can be zero, so an empty packet is among the inputs.
                    packet = new byte[random.Next(0, 48)];
                    random.NextBytes(packet);
                    break;
                case 1:
                    // A real message cut short or with a byte changed.
                    var source = valid[random.Next(valid.Length)];
                    // The length runs from one to the whole message, so the index on the next line
                    // has a byte to hit. One bit is then flipped in each of these packets, also in
                    // those that were not shortened.
                    packet = source.AsSpan(0, random.Next(1, source.Length + 1)).ToArray();
                    packet[random.Next(packet.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    var body = new byte[random.Next(1, 24)];
                    random.NextBytes(body);
                    // Keeps the type below 64 and the frame intact, so that more packets get past
                    // the framing and reach the code for the single message types.
                    body[0] = (byte)random.Next(0, 64);
                    packet = Framed(body);
                    break;
                default:
                    packet = valid[random.Next(valid.Length)];
                    break;
            }

            raw.Send(packet, random.Next(NetChannel.Count));
            StepAndPoll(world, raw, 1);
            // A closed client can send nothing more. The new name is taken from the loop counter,
            // which starts at one here, so it does not repeat "raw0" or a later name.
            if (raw.Closed is not null)
            {
                dropped++;
                raw = Connect(world, $"raw{i + 1}");
            }
        }

        // Shows that the traffic really reached the checks, since a host that ignored it would
        // also survive.
        Assert.True(dropped > 50, $"only {dropped} connections were dropped");
        // Surviving is not enough: a normal client must still be able to join and receive a field
        // change.
        var client = world.Join("honest");
        Assert.True(world.StepUntil(() => client.Session.LocalPlayer is not null));
        world.Host.Do(() => SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag = 5);
        world.Step(20);
        client.Do(() => Assert.Equal(5, SceneObject.Find("Crate")!.GetComponent<TestItem>()!.NumTag));
    }

    /// <summary>
    /// The command is well formed and names a real object, so it counts as refused and not as a bad
    /// message: it has no effect, but the connection stays open.
    /// </summary>
    [Fact]
    public void A_command_to_an_object_the_client_was_never_sent_is_refused()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        var spawner = world.Host.Do(() => SceneObject.Find("Spawner")!.GetComponent<TestItem>()!);
        var raw = Connect(world, "raw");

        // Call 1 on the first component is Poke, as the warning checked below shows.
        raw.Send(Command(spawner.netId, 0, 1));
        StepAndPoll(world, raw, 5);

        Assert.Empty(spawner.Pokes);
        Assert.Contains(world.Host.Warnings, w => w.StartsWith("Refused the command TestItem.Poke", StringComparison.Ordinal) && w.EndsWith("it has not been sent that object.", StringComparison.Ordinal));
        Assert.Null(raw.Closed);
    }

    [Fact]
    public void A_flood_of_refused_commands_disconnects_its_sender_and_is_logged_in_a_few_lines()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        var spawner = world.Host.Do(() => SceneObject.Find("Spawner")!.GetComponent<TestItem>()!);
        var raw = Connect(world, "raw");
        var linesBefore = world.Host.Context.Log.Memory.Entries.Count;
        var poke = Command(spawner.netId, 0, 1);
        // One packet carries 100 complete frames, so the host meets a hundred refusals in a single
        // send.
        var packet = Enumerable.Repeat(poke, 100).SelectMany(b => b).ToArray();
        // The 200 rounds are only an upper limit; the loop ends as soon as the client learns it
        // was closed.
        for (var i = 0; i < 200 && raw.Closed is null; i++)
        {
            raw.Send(packet);
            StepAndPoll(world, raw, 1);
        }

        StepAndPoll(world, raw, 5);
        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Remote, "too many refused messages"), raw.Closed);
        Assert.Single(world.Host.Session.Connections);
        // Lines from starting the host and connecting are skipped, so that the range below covers
        // only what the flood caused.
        var lines = world.Host.Context.Log.Memory.Lines.Skip(linesBefore).ToList();
        Assert.InRange(lines.Count, 2, 8);
        // The first refusal is written out and the repeats are not, so the sender cannot fill the
        // log.
        Assert.Single(lines, l => l.StartsWith("Refused the command TestItem.Poke", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Disconnected connection", StringComparison.Ordinal) && l.EndsWith("refused messages in one second.", StringComparison.Ordinal));
    }

    [Fact]
    public void Refusals_under_the_budget_keep_the_sender_and_are_summed_up_once_a_second()
    {
        using var world = new NetWorld();
        world.StartHost("Play");
        var spawner = world.Host.Do(() => SceneObject.Find("Spawner")!.GetComponent<TestItem>()!);
        var raw = Connect(world, "raw");
        var linesBefore = world.Host.Context.Log.Memory.Entries.Count;
        var poke = Command(spawner.netId, 0, 1);
        for (var second = 0; second < 3; second++)
        {
            // One below the budget, so the connection survives. The first refusal gets its own
            // line and the rest go into the summary: with a budget of 100, 99 are sent, one is
            // logged and 98 are summed up, hence the "- 2" below.
            raw.Send([.. Enumerable.Repeat(poke, world.Host.Session.Guard.RefusalsPerSecond - 1).SelectMany(b => b)]);
            // One frame more than a second of 60, so that the next batch falls into a new counting
            // period and the summary of this one has been written.
            StepAndPoll(world, raw, 61);
        }

        Assert.Null(raw.Closed);
        var lines = world.Host.Context.Log.Memory.Lines.Skip(linesBefore).ToList();
        Assert.Equal(3, lines.Count(l => l.StartsWith("Refused the command TestItem.Poke", StringComparison.Ordinal)));
        // Index 1 is the raw client, which connected after the host's local connection.
        Assert.Equal(3, lines.Count(l => l == $"Refused {world.Host.Session.Guard.RefusalsPerSecond - 2} more messages from {world.Host.Session.Connections[1]} in the last second."));
    }

    /// <summary>
    /// The raw client connects and then stays silent, so it does not finish joining. The honest one
    /// joins under the same deadline and must not be caught by it.
    /// </summary>
    [Fact]
    public void A_connection_that_never_finishes_joining_is_dropped_at_the_deadline_and_an_honest_one_stays()
    {
        using var world = new NetWorld();
        world.Host.Session.Guard.JoinDeadline = 3;
        world.StartHost("Play");
        var raw = Connect(world, "raw");
        var honest = world.Join("honest");

        // Two seconds are inside the deadline of three and the connection must still be open; two
        // more take it past.
        StepAndPoll(world, raw, 60 * 2);
        Assert.Null(raw.Closed);
        StepAndPoll(world, raw, 60 * 2);

        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Remote, "joining took too long"), raw.Closed);
        Assert.True(honest.Session.IsConnected);
        Assert.NotNull(honest.Session.LocalPlayer);
        Assert.Equal(2, world.Host.Session.Connections.Count);
    }
}
