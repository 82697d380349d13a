/*
 * Builds a host and a number of clients in one process, joined through a memory network, and
 * advances them by hand. The constructor starts the host, then the clients, and steps until each
 * client has a local player or 600 frames have passed. A caller then spawns movers on the host,
 * changes them with Move and runs frames with Step. Each peer has its own EngineContext, which is
 * entered before its objects are touched.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench.Net;

/// <summary>A host and clients over a zero-latency memory network, every peer with the same mover template.</summary>
internal sealed class BenchWorld : IDisposable
{
    private readonly MemoryNetwork network = new(1);
    private readonly List<(EngineContext Context, HeadlessHost Runner)> clientRunners = [];
    private readonly EngineContext hostContext;
    private readonly int channel;

    public BenchWorld(int clients, int channel)
    {
        // Set before the first MakePeer call, which reads this field to give the template its sync
        // channel.
        this.channel = channel;
        hostContext = new EngineContext(new EngineOptions { Name = "host" });
        HostRunner = new HeadlessHost(hostContext);
        Host = MakePeer(hostContext);
        using (hostContext.Enter())
        {
            Host.Session.StartHost(network.CreateServer(hostContext, "bench", NetSession.DefaultConnectionKey));
        }

        for (var i = 0; i < clients; i++)
        {
            var ctx = new EngineContext(new EngineOptions { Name = $"client{i}" });
            var peer = MakePeer(ctx);
            clientRunners.Add((ctx, new HeadlessHost(ctx)));
            using (ctx.Enter())
            {
                peer.Session.StartClient(network.CreateClient(ctx, "bench", NetSession.DefaultConnectionKey));
            }

            Clients.Add(peer);
        }

        // Joining needs frames to pass on both sides. The cap ends the wait if a client gets no
        // player, and the constructor returns either way. With zero clients All is true at once,
        // so no frame runs.
        for (var i = 0; i < 600 && !Clients.All(c => c.Session.LocalPlayer is not null); i++)
        {
            Step(1);
        }
    }

    public sealed record Peer(NetSession Session, SceneObject Template);

    public Peer Host { get; }

    public HeadlessHost HostRunner { get; }

    public List<Peer> Clients { get; } = [];

    private Peer MakePeer(EngineContext ctx)
    {
        using (ctx.Enter())
        {
            var template = SceneObject.CreateTemplate("Mover");
            var identity = template.AddComponent<NetIdentity>();
            identity.SyncChannel = channel;
            template.AddComponent<BenchMover>();
            var session = new NetSession(ctx);
            session.RegisterTemplate(template);
            session.PlayerTemplate = template;
            return new Peer(session, template);
        }
    }

    public List<BenchMover> SpawnMovers(int count)
    {
        var list = new List<BenchMover>();
        using (hostContext.Enter())
        {
            for (var i = 0; i < count; i++)
            {
                var obj = SceneObject.Clone(Host.Template);
                Host.Session.NetSpawn(obj);
                list.Add(obj.GetComponent<BenchMover>()!);
            }
        }

        return list;
    }

    /// <summary>Moves and turns every mover a little, as a running game would each frame.</summary>
    public void Move(List<BenchMover> movers, int frame)
    {
        using (hostContext.Enter())
        {
            for (var i = 0; i < movers.Count; i++)
            {
                var m = movers[i];
                // The Z drift grows with the index: mover 0 keeps its Z, mover 30 gains 0.3 a
                // call. Yaw is in radians, so frame 10 turns mover 2 to 2.1.
                m.Position += new Vector3(0.05f, 0, 0.01f * i);
                m.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.01f + i, 0, 0);
            }
        }
    }

    public void Step(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            HostRunner.Step();
            StepClients();
        }
    }

    /// <summary>
    /// Kept apart from the host's step so that a caller can time the host alone and still let the
    /// clients keep up.
    /// </summary>
    public void StepClients()
    {
        foreach (var (_, runner) in clientRunners)
        {
            runner.Step();
        }
    }

    public void Dispose()
    {
        foreach (var (ctx, _) in clientRunners)
        {
            ctx.Dispose();
        }

        hostContext.Dispose();
    }
}
