using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Match;

/// <summary>
/// A match of harrowfen on a dedicated host, headless at 30 frames a second, as the game sets it up: the
/// level with its match settings (short phases), the match object with its player table, players' characters
/// owned by synthetic clients at the spawn markers, and the bots the match spawns from the level's spawner
/// (their number set directly, past the short match's cap). The match runs by itself: the countdown, the
/// aeroplane with everybody aboard, the jump and the descent (each client comes down under its parachute and
/// walks on), the bots armed, and the first zone phases. For each stage it reports the host frame's median
/// and 99th percentile and the bytes a second each client receives, then where the host's frame goes.
/// The host is unwatched, as a dedicated one is: <c>--watched</c> runs it as a headless test would, doing
/// the drawing-only work too. <c>--players N</c> (20), <c>--bots N</c> (50), <c>--seconds N</c> simulated
/// (100), <c>--top N</c> entries of the breakdown (10).
/// </summary>
public static class MatchRunBench
{
    private const float Frame = 1f / 30f;

    /// <summary>How fast a player comes down under an open parachute, m/s.</summary>
    private const float ParachuteSpeed = 5f;

    private static readonly string[] Stages = ["countdown", "aboard", "coming down", "on the ground"];

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var players = (int)Option(args, "--players", 20);
        var bots = (int)Option(args, "--bots", 50);
        var seconds = Option(args, "--seconds", 100);
        var wall = Stopwatch.StartNew();
        var watched = args.Contains("--watched");
        var top = (int)Option(args, "--top", 10);
        var run = Measure(players, bots, seconds, watched, top);
        var all = run.Stages.SelectMany(s => s.Frames).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match run: harrowfen, {players} players + {run.Bots} bots, {seconds:F0} s simulated in {wall.Elapsed.TotalSeconds:F0} s; reached zone phase {run.Phase}, {run.Alive} players alive, {run.Corrections} corrections"));
        for (var i = 0; i < run.Stages.Length; i++)
        {
            var s = run.Stages[i];
            if (s.Frames.Count == 0)
            {
                continue;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {Stages[i],-14} {s.Frames.Count * Frame,5:F0} s: host frame median {Percentile(s.Frames, 0.5):F2} ms, p99 {Percentile(s.Frames, 0.99):F2} ms; a client receives {s.BytesPerClient / (s.Frames.Count * Frame) / 1024:F1} KB/s"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"whole match",-14} {all.Length * Frame,5:F0} s: host frame median {Percentile(all, 0.5):F2} ms, p99 {Percentile(all, 0.99):F2} ms, longest {all.Max():F2} ms; a client receives {run.Stages.Sum(s => s.BytesPerClient) / (all.Length * Frame) / 1024:F1} KB/s"));
        Console.WriteLine("  where the host frame goes (ms a frame): " + string.Join(", ", run.Breakdown.Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.Name} {b.Ms:F3}"))));
        return 0;
    }

    private sealed class Stage
    {
        public List<double> Frames { get; } = [];

        public double BytesPerClient { get; set; }
    }

    private readonly record struct Outcome(Stage[] Stages, int Bots, int Phase, int Alive, int Corrections, (string Name, double Ms)[] Breakdown);

    private static Outcome Measure(int players, int bots, float seconds, bool watched, int top)
    {
        var network = new MemoryNetwork(5);
        using var context = GameApp.CreateContext(new EngineOptions { Name = "dedicated", Unwatched = !watched });
        context.SetService(new ShortMatch());
        var host = new HeadlessHost(context, Frame);
        var clients = new List<SyntheticClient>();
        try
        {
            NetSession session = null!;
            var template = CharacterPresets.Get()[0].CharacterTemplate!;
            var terrain = new HarrowfenTerrain();
            using (context.Enter())
            {
                BenchSetup.LoadLevel(context, HarrowfenScene.Name, withAI: true);
                Game.Korvane.gameManager = new SceneObject("GameManager").AddComponent<GameManager>();
                session = new NetSession(context)
                {
                    Relevance = new NetRelevance { AlwaysFor = SessionRelevance.TeamMates },
                    MaxConnections = players + 8,
                    AutoCreatePlayer = false,
                };
                foreach (var t in new[] { template, SessionTemplates.Get().Gameplay }.Concat(MatchTemplates.Networked).Concat(AITemplates.All)
                    .Concat(ItemCatalogue.Items.Select(i => i.sceneObject)))
                {
                    session.RegisterTemplate(t);
                }

                session.StartHost(network.CreateServer(context, "match", NetSession.DefaultConnectionKey, players + 8));

                // There is no session manager here to spawn through: the level's spawner uses the session directly.
                SceneObject.FindFirst<EnemySpawner>()!.SpawnWith = (t, p) =>
                {
                    var made = SceneObject.Clone(t, p, Quaternion.Identity);
                    return session.NetSpawn(made) is null ? null : made;
                };
            }

            for (var i = 0; i < players; i++)
            {
                clients.Add(new SyntheticClient(network, "match", i));
            }

            var now = 0.0;
            void StepClients()
            {
                now += Frame;
                foreach (var c in clients)
                {
                    c.Step(now, Frame);
                }
            }

            for (var i = 0; i < 300 && !(clients.All(c => c.Ready) && session.Connections.Count(c => c.IsReady) == players + 1); i++)
            {
                host.Step();
                StepClients();
            }

            var characters = new List<CharacterSystem>();
            var poseCall = (uint)NetCallTable.MapFor(typeof(PlayerCharacter)).First(c => c.Name == "CmdUpdateTransform").Index;
            NetworkGameplayManager match = null!;
            using (context.Enter())
            {
                var markers = SceneObject.FindAll<PlayerSpawner>().Select(s => s.transform.Position).ToArray();
                for (var i = 0; i < players; i++)
                {
                    var at = markers[i % markers.Length] + new Vector3((i / markers.Length) * 1.5f, 0.05f, 0);
                    var obj = SceneObject.Clone(template, at, Quaternion.Identity);
                    var connection = session.Connections.Single(c => c.Address == $"memory:player{i}");
                    session.ReplacePlayerForConnection(connection, obj);
                    var character = obj.GetComponent<CharacterSystem>()!;
                    character.NetID = (int)obj.GetComponent<NetIdentity>()!.netId;
                    characters.Add(character);
                }

                var gameplay = SceneObject.Clone(SessionTemplates.Get().Gameplay);
                session.NetSpawn(gameplay);
                var table = gameplay.GetComponent<PlayersManager>()!;
                for (var i = 0; i < players; i++)
                {
                    table.UpdatePlayerInfo(characters[i].NetID, 0, 0, $"Player{i}", string.Empty, string.Empty, true);
                }

                match = gameplay.GetComponent<NetworkGameplayManager>()!;

                // The short match capped the lobby's number when it was set up; the bench asks for its own.
                Game.Korvane.gameManager!.BotNumber = bots;
            }

            var stages = Stages.Select(_ => new Stage()).ToArray();
            var boarded = new bool[players];
            var clock = new Stopwatch();
            context.Timing = new FrameTimes();
            var frames = (int)(seconds / Frame);
            for (var f = 0; f < frames; f++)
            {
                var before = clients.Sum(c => c.BytesIn);
                clock.Restart();
                host.Step();
                var ms = clock.Elapsed.TotalMilliseconds;
                StepClients();
                int stage;
                using (context.Enter())
                {
                    for (var i = 0; i < players; i++)
                    {
                        var driver = characters[i].GetComponent<CharacterDriver>()!;
                        if (driver.DrivingSeat is not null)
                        {
                            boarded[i] = true;
                        }
                        else if (boarded[i] && clients[i].Character is null && SceneObject.Exists(characters[i].sceneObject))
                        {
                            // Out of the aeroplane: from here its client drives it down and on.
                            var identity = characters[i].GetComponent<NetIdentity>()!;
                            var angle = i * 2.4f;
                            clients[i].Drive(identity.netId, (uint)identity.NetComponents.ToList().IndexOf(characters[i]), poseCall,
                                characters[i].transform.Position, new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)));
                            clients[i].Descend(terrain.Height, ParachuteSpeed);
                        }
                    }

                    stage = !match.IsBattleStart ? 0
                        : !boarded.Any() || characters.Where((_, i) => boarded[i]).Any(c => c.GetComponent<CharacterDriver>()!.DrivingSeat is not null) ? 1
                        : clients.Any(c => c.Character is null || !c.Landed) ? 2
                        : 3;
                }

                stages[stage].Frames.Add(ms);
                stages[stage].BytesPerClient += (clients.Sum(c => c.BytesIn) - before) / (double)players;
            }

            var timing = context.Timing;
            context.Timing = null;
            using (context.Enter())
            {
                var breakdown = timing.Ticks.OrderByDescending(t => t.Value).Take(top)
                    .Select(t => (t.Key.Name, t.Value * 1000.0 / Stopwatch.Frequency / frames)).ToArray();
                return new Outcome(stages, match.AIs.Length, match.currentArea, match.PlayersAlive,
                    characters.Sum(c => c.MoveCheck.Corrections), breakdown);
            }
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
    }

    private static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    private static float Option(string[] args, string name, float fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
