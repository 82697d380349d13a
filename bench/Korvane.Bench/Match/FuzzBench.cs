/*
 * Sends bad traffic over an in-memory network and then checks that one ordinary client still
 * agrees with the host. ToHost uses a raw transport client that makes up command arguments, up to
 * 100 commands a frame; ToClient wraps the host's transport so that packets to chosen connections
 * get spoiled. Peer builds the full engine contexts, and nothing moves until Step runs them in
 * list order and then polls the raw client. Both checks end with 50 quiet frames before Character
 * reads the two views, and Run turns their results into exit code 0 or 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Match;

/// <summary>
/// Fuzzing both ways with the game's own commands, outside CI. To the host: an attacker that owns a
/// character sends the character's commands with random, cut or bit-flipped arguments (a million by
/// default); after each protocol error it joins again with a new character. To a client: the host's
/// traffic to one victim is spoiled now and then. Either way the host must not throw, and an honest
/// client's character must stay as the host has it. <c>--messages N</c> sets the count.
/// </summary>
public static class FuzzBench
{
    /// <summary>
    /// Shared by the full peers and the raw client, so that their clocks advance at the same pace.
    /// </summary>
    private const float Frame = 0.02f;
    private const string Arena = "arena";

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var at = Array.IndexOf(args, "--messages");
        var messages = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 1_000_000;
        var ok = ToHost(messages);
        // The count becomes frames here: 1,000,000 messages give 10,000 frames. The &= does not
        // short-circuit, so this part runs even when the first one failed.
        ok &= ToClient(messages / 100);
        return ok ? 0 : 1;
    }

    private static bool ToHost(int count)
    {
        var clock = Stopwatch.StartNew();
        var network = new MemoryNetwork(2);
        using var host = Peer(network, "host", hosting: true);
        using var honest = Peer(network, "honest", hosting: false);
        var peers = new List<EngineContext> { host, honest };
        var session = host.GetService<NetSession>()!;
        // Two ready connections with one remote client: the host's own connection counts as well.
        StepUntil(peers, () => session.Connections.Count(c => c.IsReady) == 2);
        // Single throws if the client has not joined by now, which ends the run before any
        // fuzzing.
        var honestId = SpawnFor(host, session.Connections.Single(c => c.Address == "memory:honest"), new Vector3(0, 0, 0));
        var commands = NetCallTable.MapFor(typeof(HumanCharacter)).Where(c => c.Kind == NetCallKind.Command).ToArray();
        // A fixed seed, so the choice of commands and arguments follows the same sequence from run
        // to run.
        var random = new Random(17);
        var sent = 0;
        var rejoins = 0;
        Attacker? attacker = null;
        while (sent < count)
        {
            if (attacker is null || attacker.Closed)
            {
                attacker?.Dispose();
                rejoins++;
                // The number gives each raw client an address of its own, so the lookups below
                // cannot pick up an earlier connection.
                attacker = new Attacker(network, $"attacker{rejoins}");
                // Both ends must agree: the raw client has answered the host, and the host counts
                // the connection as ready.
                StepUntil(peers, () => attacker.Ready && session.Connections.Any(c => c.Address == $"memory:attacker{rejoins}" && c.IsReady), attacker);
                var connection = session.Connections.SingleOrDefault(c => c.Address == $"memory:attacker{rejoins}");
                if (connection is null)
                {
                    continue;
                }

                attacker.Character = SpawnFor(host, connection, new Vector3(random.Next(-20, 20), 0, random.Next(-20, 20)));
                // Commands are addressed by the component's position in the object's list, so it
                // is looked up on the spawned object.
                attacker.Component = (uint)session.FindObject(attacker.Character)!.NetComponents.ToList().FindIndex(c => c is CharacterSystem);
                Step(peers, 3, attacker);
            }

            // The batch stops exactly at count. Closed is set only from a transport event during a
            // poll, so checking it once per batch is enough.
            for (var i = 0; i < 100 && sent < count; i++, sent++)
            {
                attacker.Send(commands[random.Next(commands.Length)].Index, random);
            }

            Step(peers, 1, attacker);
        }

        // The raw client is left out here and no longer polled. These 50 frames, one simulated
        // second, let the last changes reach the honest client.
        Step(peers, 50);
        var (hostView, honestView) = (Character(host, honestId), Character(honest, honestId));
        // Hp and team must match exactly, while the position may differ by just under 0.1. A
        // character missing on either side counts as a failure.
        var same = hostView is not null && honestView is not null && hostView.Value.Hp == honestView.Value.Hp && hostView.Value.Team == honestView.Value.Team
            && Vector3.Distance(hostView.Value.Position, honestView.Value.Position) < 0.1f;
        // Only reported: the returned result rests on the comparison alone.
        var failures = host.Log.Memory.Lines.Count(l => l.Contains(" failed", StringComparison.Ordinal));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz to the host: {sent} commands in {clock.Elapsed.TotalSeconds:F1} s ({sent / clock.Elapsed.TotalSeconds:F0}/s); {rejoins} joins after a disconnect; "
            + $"{failures} handler failures logged; the honest client {(same ? "unchanged" : "CHANGED")} and {(honest.GetService<NetSession>()!.IsConnected ? "connected" : "DISCONNECTED")}"));
        attacker?.Dispose();
        return same;
    }

    private static bool ToClient(int frames)
    {
        var clock = Stopwatch.StartNew();
        var network = new MemoryNetwork(3);
        using var host = Peer(network, "host", hosting: true, tamper: true);
        using var honest = Peer(network, "honest", hosting: false);
        var peers = new List<EngineContext> { host, honest };
        var session = host.GetService<NetSession>()!;
        // The cast holds because this host was built with tamper set to true.
        var tamper = (TamperingTransport)session.Transport!;
        StepUntil(peers, () => session.Connections.Count(c => c.IsReady) == 2);
        var honestId = SpawnFor(host, session.Connections.Single(c => c.Address == "memory:honest"), Vector3.Zero);
        var random = new Random(5);
        var victims = 0;
        EngineContext? victim = null;
        for (var f = 0; f < frames; f++)
        {
            // True for the first victim, and again once the current one has no active session
            // left.
            if (victim is null || victim.GetService<NetSession>() is not { IsActive: true })
            {
                if (victim is not null)
                {
                    // Taken out of the list before it is disposed, because Step runs every peer in
                    // that list.
                    peers.Remove(victim);
                    victim.Dispose();
                }

                victims++;
                victim = Peer(network, $"victim{victims}", hosting: false);
                peers.Add(victim);
                // The host needs frames to learn of the connection before its id can be looked up.
                // Only victims are added to Targets, so the honest client's id is not among them.
                Step(peers, 2);
                if (session.Connections.FirstOrDefault(c => c.Address == $"memory:victim{victims}") is { } v)
                {
                    tamper.Targets.Add(v.Id);
                }
            }

            using (host.Enter())
            {
                // About one frame in ten adds a character, until the session holds 40 objects. The
                // honest client's own character is one of those.
                if (random.Next(10) == 0 && session.Objects.Count < 40)
                {
                    var obj = SceneObject.Clone(host.GetService<Templates>()!.Human, new Vector3(random.Next(-30, 30), 0, random.Next(-30, 30)), Quaternion.Identity);
                    var c = obj.GetComponent<CharacterSystem>()!;
                    // Marks the characters that the loop below may steer; the honest client's
                    // character is left alone there.
                    c.isServerControl = true;
                    c.isSeeAround = true;
                    session.NetSpawn(obj);
                }

                foreach (var c in SceneObject.FindAll<CharacterSystem>())
                {
                    if (c.isServerControl)
                    {
                        // The target circles the origin at distance 1: frame 0 gives (0, 0, 1),
                        // and a full turn takes about 628 frames. The changing target keeps the
                        // characters producing traffic.
                        c.MoveTo(new Vector3(MathF.Sin(f * 0.01f), 0, MathF.Cos(f * 0.01f)));
                        if (random.Next(50) == 0)
                        {
                            c.Sit();
                        }
                    }
                }
            }

            Step(peers, 1);
        }

        Step(peers, 50);
        var (hostView, honestView) = (Character(host, honestId), Character(honest, honestId));
        // Compares Hp only, where ToHost also compares team and position.
        var same = hostView is not null && honestView is not null && hostView.Value.Hp == honestView.Value.Hp;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz to a client: {frames} frames, {tamper.Spoiled} packets spoiled, {victims} victims (each left when it read a bad message) in {clock.Elapsed.TotalSeconds:F1} s; "
            + $"the honest client {(same && honest.GetService<NetSession>()!.IsConnected ? "unchanged and connected" : "CHANGED")}"));
        victim?.Dispose();
        return same;
    }

    /// <summary>
    /// Copies the values out while the context is entered, so that the caller can compare two
    /// contexts afterwards. Gives null when the object is gone or has no CharacterSystem.
    /// </summary>
    private static (byte Hp, byte Team, Vector3 Position)? Character(EngineContext context, uint id)
    {
        using (context.Enter())
        {
            return context.GetService<NetSession>()!.FindObject(id)?.GetComponent<CharacterSystem>() is { } c ? (c.HP, c.Team, c.transform.Position) : null;
        }
    }

    private static uint SpawnFor(EngineContext host, NetConnection connection, Vector3 at)
    {
        using (host.Enter())
        {
            var obj = SceneObject.Clone(host.GetService<Templates>()!.Human, at, Quaternion.Identity);
            host.GetService<NetSession>()!.ReplacePlayerForConnection(connection, obj);
            // Read only after the object was handed to the session, and then copied to the
            // character's own NetID so that both numbers agree.
            var id = obj.GetComponent<NetIdentity>()!.netId;
            obj.GetComponent<CharacterSystem>()!.NetID = (int)id;
            return id;
        }
    }

    private static EngineContext Peer(MemoryNetwork network, string name, bool hosting, bool tamper = false)
    {
        var context = new EngineContext(new EngineOptions { Name = name });
        // Kept as a service because Step finds a peer's host through it.
        context.SetService(new HeadlessHost(context, Frame));
        using (context.Enter())
        {
            context.Scenes.List.Add(Arena, _ =>
            {
                var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
                // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at
                // which characters are spawned.
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            });
            // SpawnFor hands out the characters itself and needs their ids, so the session must
            // not create players of its own.
            var session = new NetSession(context) { AutoCreatePlayer = false };
            // At 100 commands a frame the raw client sends 5,000 per simulated second, far below
            // this limit, so the limit does not cut the run short.
            session.Guard.RefusalsPerSecond = 1_000_000;
            var templates = new Templates(CharacterTemplates.Human());
            // Registered on every peer before its session starts, so that a client knows the
            // template when the host spawns from it.
            session.RegisterTemplate(templates.Human);
            context.SetService(templates);
            var game = new SceneObject("GameManager").AddComponent<GameManager>();
            game.IsBattleStart = true;
            Korvane.Game.Korvane.gameManager = game;
            if (hosting)
            {
                context.Scenes.LoadNow(Arena);
                // The name "fuzz" and the key are the same for the server, the full clients and
                // the raw client.
                INetTransport transport = network.CreateServer(context, "fuzz", NetSession.DefaultConnectionKey, 64);
                session.StartHost(tamper ? new TamperingTransport(transport, 9, 0.02) : transport);
            }
            else
            {
                session.StartClient(network.CreateClient(context, "fuzz", NetSession.DefaultConnectionKey));
            }
        }

        return context;
    }

    /// <summary>
    /// The raw client is polled after the peers, so it handles what the host sent in this frame,
    /// and its answer waits for the host's next one.
    /// </summary>
    private static void Step(List<EngineContext> peers, int frames, Attacker? raw = null)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var p in peers)
            {
                p.GetService<HeadlessHost>()?.Step();
            }

            raw?.Poll();
        }
    }

    /// <summary>
    /// Checks before each step and gives up after 500 steps, 10 simulated seconds, without
    /// reporting it. Callers have to look at the state themselves afterwards.
    /// </summary>
    private static void StepUntil(List<EngineContext> peers, Func<bool> condition, Attacker? raw = null)
    {
        for (var i = 0; i < 500 && !condition(); i++)
        {
            Step(peers, 1, raw);
        }
    }

    /// <summary>The character template every peer registers.</summary>
    private sealed record Templates(SceneObject Human);

    /// <summary>A raw client that readies in the host's scene and then sends what it is told to.</summary>
    private sealed class Attacker : INetTransportEvents, IDisposable
    {
        /// <summary>
        /// Used without a NetSession, so the bytes that go out are exactly those built in this
        /// class.
        /// </summary>
        private readonly MemoryTransport transport;
        private readonly NetWriter message = new();
        private readonly NetWriter packet = new();

        public Attacker(MemoryNetwork network, string name)
        {
            Context = new EngineContext(new EngineOptions { Name = name });
            transport = network.CreateClient(Context, "fuzz", NetSession.DefaultConnectionKey);
            transport.Start(out _);
        }

        public EngineContext Context { get; }

        public bool Ready { get; private set; }

        public bool Closed { get; private set; }

        public uint Character { get; set; }

        public uint Component { get; set; }

        public void Poll()
        {
            // Moved by hand, since this context has no HeadlessHost to advance its time.
            Context.Time.RealtimeSinceStartup += Frame;
            transport.Poll(this);
        }

        /// <summary>A command with arguments that are random, a real shape cut short, or a real shape with a bit flipped.</summary>
        public void Send(int call, Random random)
        {
            // The four leading numbers stay intact. Only the arguments get spoiled, so the flips
            // and cuts never hit the part that addresses the call.
            message.Reset();
            message.WritePackedUInt32(16);
            message.WritePackedUInt32(Character);
            message.WritePackedUInt32(Component);
            message.WritePackedUInt32((uint)call);
            var args = new NetWriter();
            // Zero to four values of random types, chosen without regard to what the command
            // expects.
            for (var n = random.Next(5); n > 0; n--)
            {
                switch (random.Next(5))
                {
                    case 0: args.WritePackedUInt32((uint)random.Next(400)); break;
                    case 1: args.WriteVector3(new Vector3(random.Next(-50, 50), random.Next(0, 5), random.Next(-50, 50))); break;
                    case 2: args.WriteSingle((float)random.NextDouble() * 100); break;
                    case 3: args.WriteString(new string('a', random.Next(20))); break;
                    default: args.WriteQuaternion(Quaternion.Identity); break;
                }
            }

            var bytes = args.ToArray();
            // One in three gets a single bit flipped: 0x05 with bit 2 flipped becomes 0x01. Empty
            // arguments are passed over, as there is no byte to pick.
            if (bytes.Length > 0 && random.Next(3) == 0)
            {
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            }

            // One in four is cut to a random shorter length, possibly to nothing: 9 bytes leave 0
            // to 8. This draw is separate from the flip, so of the non-empty ones about 1 in 12
            // gets both and half get neither.
            if (bytes.Length > 0 && random.Next(4) == 0)
            {
                bytes = bytes[..random.Next(bytes.Length)];
            }

            message.WriteRaw(bytes);
            packet.Reset();
            packet.WriteBytes(message.AsSpan());
            transport.Send(0, NetChannel.Reliable, packet.AsSpan());
        }

        public void OnTransportConnected(int connectionId, string address)
        {
        }

        public void OnTransportData(int connectionId, int channel, ArraySegment<byte> data)
        {
            var r = new NetReader(data);
            // A packet may hold several messages, each led by its length. Giving each body its own
            // reader means that a message left partly unread does not disturb the next one.
            while (!r.EndOfData)
            {
                var body = new NetReader(r.ReadRaw((int)r.ReadPackedUInt32()).ToArray());
                // The only message that gets an answer: its string is sent back behind the number
                // 17, and from then on the client counts as ready. The rest are skipped.
                if (body.ReadPackedUInt32() == 6)
                {
                    var ready = new NetWriter();
                    ready.WritePackedUInt32(17);
                    ready.WriteString(body.ReadString());
                    packet.Reset();
                    packet.WriteBytes(ready.AsSpan());
                    transport.Send(0, NetChannel.Reliable, packet.AsSpan());
                    Ready = true;
                }
            }
        }

        /// <summary>
        /// Makes the loop in ToHost dispose this client and join with a new one.
        /// </summary>
        public void OnTransportDisconnected(int connectionId, NetDisconnectInfo info) => Closed = true;

        public void OnTransportError(int connectionId, string error)
        {
        }

        public void Dispose()
        {
            // The transport was created for this context, so it goes first.
            transport.Dispose();
            Context.Dispose();
        }
    }
}
