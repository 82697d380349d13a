using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.AI;

/// <summary>
/// What the brains cost the host: harrowfen loaded headless, soldiers (10, 50 and 100) and 20 animals placed
/// round the village with three players among them, everybody thinking, searching, aiming, spraying and
/// walking paths. The brains' own calls are timed as they run (thinking, agents, path searches), so a loaded
/// machine's noise between frames does not enter them; the host frame's median and 99th percentile are given
/// with the brains on, and the median again with every brain and agent switched off (the bots then stand, so
/// the difference also holds their walking), and the path searches still queued at the end.
/// First, long path searches across the valley give the time per node searched.
/// <c>Run([])</c>; <c>--frames N</c> times N frames a case (600 by default, after 120 to settle);
/// <c>--searches-only</c> stops after the searches.
/// </summary>
public static class AIBench
{
    private const int Animals = 20;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = BenchSetup.IntOption(args, "--frames", 600);

        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench" });
        using (ctx.Enter())
        {
            var host = new HeadlessHost(ctx, 1f / 60f);
            BenchSetup.LoadLevel(ctx, HarrowfenScene.Name, withAI: true);
            host.RunFrames(2);
            Searches(ctx);
            if (args.Contains("--searches-only"))
            {
                return 0;
            }

            var warm = false;

            // The first round warms up and is not reported.
            foreach (var bots in new[] { 10, 10, 50, 100 })
            {
                var made = Place(bots);
                host.RunFrames(120);
                ctx.Timing = new FrameTimes();
                var on = Time(host, frames);
                var brains = Brains(ctx.Timing, frames);
                ctx.Timing = null;
                var queued = NavigationSurface.Get(ctx).PendingRequests;
                Switch(made, false);
                host.RunFrames(10);
                var off = Time(host, frames);
                if (warm)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"ai: {bots} soldiers and {Animals} animals: brains and paths {brains.Total:F3} ms a frame ({brains.Total * 1000 / (bots + Animals):F1} µs each: thinking {brains.Thinking:F3}, agents {brains.Agents:F3}, path searches {brains.Searches:F3}); "
                        + $"host frame median {Median(on):F3} ms, p99 {Percentile(on, 0.99):F2} ms, longest {on.Max():F2} ms with them, median {Median(off):F3} ms with every brain and agent off; {queued} path searches queued"));
                }

                warm = true;
                foreach (var o in made)
                {
                    SceneObject.Destroy(o);
                }

                host.RunFrames(5);
            }
        }

        return 0;
    }

    /// <summary>The characters round the village: soldiers of the three loadouts, the animals, and three players to find.</summary>
    private static List<SceneObject> Place(int bots)
    {
        var set = AITemplates.Get();
        var terrain = new HarrowfenTerrain();
        var made = new List<SceneObject>();
        Vector3 Ground(float x, float z) => new(x, terrain.Height(x, z) + 0.05f, z);
        var centre = terrain.Village;
        var random = new Random(3);
        for (var i = 0; i < 3; i++)
        {
            var p = SceneObject.Clone(set.Rifleman, Ground(centre.X + (i * 12) - 12, centre.Y + 110), Quaternion.Identity);
            p.Tag = "Player";
            p.GetComponent<AICharacterShooterNav>()!.enabled = false;
            made.Add(p);
        }

        for (var i = 0; i < bots + Animals; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var r = 100f + (random.NextSingle() * 40f);
            var template = i < bots ? set.Soldiers[i % 3] : (i % 3) switch { 0 => set.Wolf, 1 => set.Deer, _ => set.Boar };
            var o = SceneObject.Clone(template, Ground(centre.X + (MathF.Cos(angle) * r), centre.Y + (MathF.Sin(angle) * r)), Quaternion.Identity);
            if (o.GetComponent<AIItemStarter>() is { } starter)
            {
                starter.TimeWait = 0.5f;
            }

            made.Add(o);
        }

        return made;
    }

    private static void Switch(List<SceneObject> made, bool on)
    {
        foreach (var o in made)
        {
            if (o.GetComponent<AICharacterShooterNav>() is { } brain)
            {
                brain.enabled = on;
            }

            if (o.GetComponent<NavAgent>() is { } agent)
            {
                agent.enabled = on;
            }

            if (o.GetComponent<CharacterSystem>() is { } c)
            {
                c.Move(Vector3.Zero);
            }
        }
    }

    /// <summary>Long path searches across the valley, as bots wandering in a match's first circle make: the time per node searched.</summary>
    private static void Searches(EngineContext ctx)
    {
        var surface = NavigationSurface.Get(ctx);
        var terrain = new HarrowfenTerrain();
        var random = new Random(9);
        Vector3 Somewhere()
        {
            var x = (random.NextSingle() * 700) - 350;
            var z = (random.NextSingle() * 700) - 350;
            return new Vector3(x, terrain.Height(x, z), z);
        }

        for (var round = 0; round < 2; round++)
        {
            long nodes = 0;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < 20; i++)
            {
                nodes += surface.CalculatePath(Somewhere(), Somewhere()).searchedNodes;
            }

            if (round == 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"ai: 20 path searches across the valley: {nodes} nodes in {clock.Elapsed.TotalMilliseconds:F0} ms, {clock.Elapsed.TotalMicroseconds / nodes:F2} µs a node"));
            }
        }
    }

    private readonly record struct BrainTimes(double Thinking, double Agents, double Searches)
    {
        public double Total => Thinking + Agents + Searches;
    }

    /// <summary>The brains' own calls a frame, in ms: the soldiers' and animals' thinking, their agents walking paths, and the path searches.</summary>
    private static BrainTimes Brains(FrameTimes timing, int frames) => new(
        (timing.Milliseconds(typeof(AICharacterShooterNav)) + timing.Milliseconds(typeof(AIManager))) / frames,
        (timing.Milliseconds(typeof(Korvane.Engine.NavAgent)) + timing.Milliseconds(typeof(Game.Followers.NavAgent))) / frames,
        timing.Milliseconds(typeof(NavigationSurface)) / frames);

    private static double[] Time(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            clock.Restart();
            host.Step();
            times[f] = clock.Elapsed.TotalMilliseconds;
        }

        return times;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
