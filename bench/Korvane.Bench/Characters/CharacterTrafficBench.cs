using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Bench.Shared;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Characters;

/// <summary>
/// What replicated characters cost the network: bytes a second that one watching client receives while 50
/// characters walk in circles, as AI driven by the host (near a player: 5 updates a second; unseen: 1) and as
/// players' characters driven by ten owning clients (5 each). The split by channel shows the transform calls
/// (unreliable) and the state updates of the replicated position (reliable).
/// <c>Run([])</c>; <c>--seconds N</c> measures for N simulated seconds (10 by default).
/// </summary>
public static class CharacterTrafficBench
{
    private const float Frame = 0.02f;
    private const int Characters = 50;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seconds = 10f;
        var at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            seconds = s;
        }

        Report("50 AI characters near a player", Measure(owners: 0, seen: true, seconds));
        Report("50 AI characters nobody is near", Measure(owners: 0, seen: false, seconds));
        Report("50 players' characters (10 clients x 5)", Measure(owners: 10, seen: true, seconds));
        return 0;
    }

    private static void Report(string what, Traffic t) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"characters: {what}: {t.BytesPerSecond:F0} B/s to a watching client ({t.BytesPerSecond / Characters:F1} B/s each; unreliable {t.UnreliablePerSecond:F0}, reliable {t.ReliablePerSecond:F0}), {t.MessagesPerSecond:F0} messages/s; simulated {t.Seconds:F0} s in {t.Wall.TotalSeconds:F1} s"));

    public readonly record struct Traffic(double BytesPerSecond, double UnreliablePerSecond, double ReliablePerSecond, double MessagesPerSecond, float Seconds, TimeSpan Wall);

    /// <summary>
    /// Bytes a second the watching client receives. With <paramref name="owners"/> 0 the host drives every
    /// character; otherwise each owning client drives <c>50 / owners</c> of them.
    /// </summary>
    public static Traffic Measure(int owners, bool seen, float seconds)
    {
        var clock = Stopwatch.StartNew();
        var network = new MemoryNetwork(1);
        var host = Peer("host");
        var peers = new List<BenchPeer> { host };
        try
        {
            host.Host(network);
            var watcher = Join(Peer("watcher"));
            var drivers = Enumerable.Range(0, owners).Select(i => Join(Peer($"owner{i}"))).ToList();

            BenchPeer Join(BenchPeer p)
            {
                peers.Add(p);
                p.Join(network, peers);
                return p;
            }

            BenchPeer.Step(peers, 25);
            var connections = host.Session.Connections.Where(c => !c.IsLocal).ToList();
            var walkers = new List<(BenchPeer Driver, uint Id)>();
            for (var i = 0; i < Characters; i++)
            {
                var angle = MathF.Tau * i / Characters;
                var position = new Vector3(MathF.Cos(angle) * 30, 0.03f, MathF.Sin(angle) * 30);
                var driver = owners == 0 ? host : drivers[i % owners];
                var id = host.Do(() =>
                {
                    var obj = SceneObject.Clone(host.Character, position, Quaternion.Identity);
                    var character = obj.GetComponent<CharacterSystem>()!;
                    character.isSeeAround = seen;
                    character.isServerControl = owners == 0;
                    var owner = owners == 0 ? null : connections[1 + (i % owners)];
                    var identity = host.Session.NetSpawn(obj, owner)!;
                    return identity.netId;
                });
                walkers.Add((driver, id));
            }

            // Each owning client's characters are its own: their NetID is its player number.
            foreach (var driver in drivers)
            {
                var playerId = (int)walkers.First(w => w.Driver == driver).Id;
                driver.Game.PlayerNetID = playerId;
                host.Do(() =>
                {
                    foreach (var (_, id) in walkers.Where(w => w.Driver == driver))
                    {
                        host.Session.FindObject(id)!.GetComponent<CharacterSystem>()!.NetID = playerId;
                    }
                });
            }

            BenchPeer.Step(peers, 50);
            var stats = watcher.Session.ServerConnection!.Stats;
            var (bytes, unreliable, reliable, messages) = (stats.BytesIn, stats.Channel(NetChannel.Unreliable).BytesIn,
                stats.Channel(NetChannel.Reliable).BytesIn, stats.MessagesIn);
            var frames = (int)(seconds / Frame);
            for (var f = 0; f < frames; f++)
            {
                foreach (var (driver, id) in walkers)
                {
                    driver.Do(() =>
                    {
                        var c = driver.Session.FindObject(id)?.GetComponent<CharacterSystem>();
                        if (c is not null)
                        {
                            // Walk around the ring: a tangent that turns slowly.
                            var p = c.transform.Position;
                            c.MoveTo(Vector3.Normalize(new Vector3(-p.Z, 0, p.X)));
                        }
                    });
                }

                BenchPeer.Step(peers);
            }

            return new Traffic((stats.BytesIn - bytes) / seconds, (stats.Channel(NetChannel.Unreliable).BytesIn - unreliable) / seconds,
                (stats.Channel(NetChannel.Reliable).BytesIn - reliable) / seconds, (stats.MessagesIn - messages) / seconds, seconds, clock.Elapsed);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    private static BenchPeer Peer(string name) => new(name, Frame, 200, () => CharacterTemplates.Human());
}
