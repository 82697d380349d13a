/*
 * Prints what a big match costs: each client's traffic and the host's frame time. Run calls
 * Measure once for each relevance setting and player count; Measure builds a host and its clients
 * in one process over an in-memory network and steps them by hand on a simulated clock. The order
 * matters: clients connect and report ready, then get characters by connection address, then walk
 * for a while, and only then do the counters start. Scene work happens inside context.Enter().
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Match;

/// <summary>
/// A big match on a headless host: harrowfen, players spread over the map (synthetic clients at the
/// protocol level, each walking its own character), 50 bots the host walks, at 30 frames a second. For 10,
/// 50 and 100 players, with relevance on and off: the bytes a second a client receives, the host's frame
/// time (mean and 99th percentile) and the host's cost per player. <c>--seconds N</c> measures N simulated
/// seconds (10 by default); <c>--players A,B,C</c> picks the player counts.
/// </summary>
public static class MatchBench
{
    private const float Frame = 1f / 30f;
    private const int Bots = 50;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seconds = Option(args, "--seconds", 10f);
        var counts = OptionList(args, "--players", [10, 50, 100]);
        // A first, unreported run compiles what the others use.
        Measure(10, relevance: true, 1f);
        Measure(10, relevance: false, 1f);
        foreach (var relevance in new[] { true, false })
        {
            // Starts again for each relevance setting, so the first count of a pass has nothing to
            // compare with and prints no per-player figure.
            var previous = (Players: 0, Mean: 0.0);
            foreach (var players in counts)
            {
                var r = Measure(players, relevance, seconds);
                // The slope between neighbouring counts, which leaves out the fixed cost of the
                // level and the bots: 2 ms at 10 players and 4 ms at 50 give 2 / 40 = 0.05 ms,
                // printed as 50.0 µs.
                var perPlayer = previous.Players == 0 ? double.NaN : (r.MeanMs - previous.Mean) / (players - previous.Players);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"match: relevance {(relevance ? "on " : "off")}, {players,3} players + {Bots} bots: a client receives {r.BytesPerSecond / 1024:F1} KB/s (most {r.MostBytesPerSecond / 1024:F1}); "
                    + $"host frame mean {r.MeanMs:F2} ms, p99 {r.P99Ms:F2} ms; {(double.IsNaN(perPlayer) ? "" : $"{perPlayer * 1000:F1} µs a frame per added player; ")}"
                    + $"{r.Corrections} corrections; {r.Wall.TotalSeconds:F0} s"));
                previous = (players, r.MeanMs);
            }
        }

        return 0;
    }

    /// <summary>
    /// Byte rates are per client and simulated second, frame times are real milliseconds, and Wall
    /// covers the whole of Measure, setup included.
    /// </summary>
    public readonly record struct Result(double BytesPerSecond, double MostBytesPerSecond, double MeanMs, double P99Ms, int Corrections, TimeSpan Wall);

    /// <summary>
    /// Needs at least one player and one whole frame, since averaging an empty list throws.
    /// </summary>
    public static Result Measure(int players, bool relevance, float seconds)
    {
        var wall = Stopwatch.StartNew();
        var network = new MemoryNetwork(5);
        using var context = GameApp.CreateContext(new EngineOptions { Name = "dedicated" });
        var host = new HeadlessHost(context, Frame);
        var clients = new List<SyntheticClient>();
        try
        {
            NetSession session = null!;
            var spots = new List<Vector3>();
            var template = CharacterTemplates.Human();
            using (context.Enter())
            {
                context.Scenes.LoadNow(HarrowfenScene.Name);
                // A null Relevance is the "off" case. Automatic players are off because the
                // characters are handed out below, by ReplacePlayerForConnection.
                session = new NetSession(context) { Relevance = relevance ? new NetRelevance() : null, MaxConnections = players + 8, AutoCreatePlayer = false };
                session.RegisterTemplate(template);
                session.StartHost(network.CreateServer(context, "match", NetSession.DefaultConnectionKey, players + 8));
                // The fixed seed repeats the same spots in each run, so relevance on and off are
                // compared on the same layout.
                var random = new Random(3);
                while (spots.Count < players + Bots)
                {
                    var x = (float)((random.NextDouble() * 900) - 450);
                    var z = (float)((random.NextDouble() * 900) - 450);
                    // The ray runs from height 400 down to -400. A miss adds no spot and the loop
                    // draws again, so it ends only with a spot for everybody.
                    if (Korvane.Engine.Physics.Raycast(new Vector3(x, 400, z), -Vector3.UnitY, out var hit, 800))
                    {
                        spots.Add(hit.point + new Vector3(0, 0.05f, 0));
                    }
                }
            }

            for (var i = 0; i < players; i++)
            {
                clients.Add(new SyntheticClient(network, "match", i));
            }

            var now = 0.0;
            // The host steps before the clock advances, so clients poll at the time the frame
            // ends.
            void StepAll()
            {
                host.Step();
                now += Frame;
                foreach (var c in clients)
                {
                    c.Step(now, Frame);
                }
            }

            // Gives the handshake at most 300 frames, 10 simulated seconds. Both sides must agree:
            // clients have answered the scene message, and the session counts one ready connection
            // more than there are clients.
            for (var i = 0; i < 300 && !(clients.All(c => c.Ready) && session.Connections.Count(c => c.IsReady) == players + 1); i++)
            {
                StepAll();
            }

            var bots = new List<CharacterSystem>();
            var checks = new List<MoveCheck>();
            using (context.Enter())
            {
                // Clients send the command by number, so it is looked up in the call table rather
                // than fixed here.
                var pose = (uint)NetCallTable.MapFor(typeof(HumanCharacter)).First(c => c.Name == "CmdUpdateTransform").Index;
                for (var i = 0; i < players + Bots; i++)
                {
                    var obj = SceneObject.Clone(template, spots[i], Quaternion.Identity);
                    var character = obj.GetComponent<CharacterSystem>()!;
                    if (i < players)
                    {
                        // Single throws when a client never connected, which stops the bench
                        // instead of measuring a smaller match.
                        var connection = session.Connections.Single(c => c.Address == $"memory:player{i}");
                        session.ReplacePlayerForConnection(connection, obj);
                        var identity = obj.GetComponent<NetIdentity>()!;
                        character.NetID = (int)identity.netId;
                        // Steps of 2.4 radians, about 137 degrees, send neighbouring players in
                        // different directions.
                        var angle = i * 2.4f;
                        clients[i].Drive(identity.netId, (uint)identity.NetComponents.ToList().IndexOf(character), pose, spots[i],
                            new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)));
                        // Only players' checks are kept, so bots add nothing to the corrections
                        // reported.
                        checks.Add(character.MoveCheck);
                    }
                    else
                    {
                        character.isServerControl = true;
                        character.isSeeAround = true;
                        session.NetSpawn(obj);
                        bots.Add(character);
                    }
                }
            }

            // Each bot's heading turns 0.05 radians a simulated second, a full circle in about 126
            // s, and starts one radian on from the bot before it.
            void WalkBots()
            {
                using (context.Enter())
                {
                    for (var b = 0; b < bots.Count; b++)
                    {
                        var t = (float)now * 0.05f + b;
                        bots[b].MoveTo(new Vector3(MathF.Sin(t), 0, MathF.Cos(t)));
                    }
                }
            }

            // Two simulated seconds of walking go by unmeasured, keeping the burst of spawning out
            // of the figures.
            for (var i = 0; i < 60; i++)
            {
                WalkBots();
                StepAll();
            }

            var before = clients.Select(c => c.BytesIn).ToArray();
            var times = new List<double>();
            var frames = (int)(seconds / Frame);
            var clock = new Stopwatch();
            for (var f = 0; f < frames; f++)
            {
                WalkBots();
                // The clock covers host.Step alone; steering the bots and stepping the clients
                // stay outside it.
                clock.Restart();
                host.Step();
                times.Add(clock.Elapsed.TotalMilliseconds);
                now += Frame;
                foreach (var c in clients)
                {
                    c.Step(now, Frame);
                }
            }

            var received = clients.Select((c, i) => (c.BytesIn - before[i]) / (double)seconds).ToArray();
            times.Sort();
            // The times must be sorted for the percentile: of 150 samples it takes index 148, the
            // second largest.
            return new Result(received.Average(), received.Max(), times.Average(), times[(int)(times.Count * 0.99)],
                checks.Sum(c => c.Corrections), wall.Elapsed);
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
    }

    /// <summary>
    /// Falls back when the option is missing, has no value after it, or its value is not a number
    /// above zero; "--seconds 0" gives the default.
    /// </summary>
    private static float Option(string[] args, string name, float fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Splits "10,50" into 10 and 50. Unlike Option, it throws on a piece that is not a whole
    /// number.
    /// </summary>
    private static int[] OptionList(string[] args, string name, int[] fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? [.. args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : fallback;
    }
}
