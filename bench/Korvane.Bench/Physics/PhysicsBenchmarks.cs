/*
 * Builds one large scene from a fixed random seed, then times physics and navigation on it and
 * prints the figures. Run enters an engine context and calls the step, ray cast and navigation
 * benchmarks in turn on the same scene. One Random is passed through scene building, rays and path
 * ends, so an added or removed draw changes whatever is generated after it. BenchWalker moves the
 * characters, both from the physics step and when StepBenchmark calls it directly.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench.Physics;

/// <summary>
/// Measures the physics and navigation of a large scene: a 1 km × 1 km terrain with 2,000 static colliders and
/// 100 walking character colliders. <see cref="Run"/> prints the time of a fixed step, ray casts per second,
/// the walkable-surface bake and path searches per second. Single-threaded except the bake.
/// </summary>
public static class PhysicsBenchmarks
{
    private const float MapSize = 1000f;

    /// <summary>Runs every measurement and prints the figures to the console; returns 0 (no options yet).</summary>
    public static int Run(string[] args)
    {
        _ = args;
        var output = Console.Out;
        using var context = new EngineContext(new EngineOptions { Name = "bench" });
        // Declared after the context, so it is disposed first: the context is left before it is
        // destroyed.
        using var scope = context.Enter();
        var random = new Random(1234);
        var build = Stopwatch.StartNew();
        var terrain = BuildScene(random);
        output.WriteLine($"scene: 1 km² terrain (1001 × 1001 samples), 2,000 static colliders, 100 characters, built in {build.ElapsedMilliseconds} ms");

        StepBenchmark(context, output);
        RaycastBenchmark(random, terrain, output);
        NavigationBenchmark(context, random, terrain, output);
        return 0;
    }

    /// <summary>
    /// Sums three waves with amplitudes 12, 3 and 0.6, so heights stay within 15.6 m of zero. It
    /// fills the terrain samples and also places the objects, which is why they stand on the
    /// ground.
    /// </summary>
    private static float Height(float x, float z) =>
        (12f * MathF.Sin(x * 0.006f) * MathF.Cos(z * 0.005f)) + (3f * MathF.Sin((x * 0.031f) + (z * 0.017f))) + (0.6f * MathF.Sin(z * 0.11f));

    private static TerrainCollider BuildScene(Random random)
    {
        // 1001 samples spaced 1 m apart span 1000 m, which has to agree with MapSize.
        var field = HeightField.Create(1001, 1001, 1f, Height);
        var ground = new SceneObject("Terrain");
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.heightField = field;

        for (var i = 0; i < 2000; i++)
        {
            var x = random.NextSingle() * MapSize;
            var z = random.NextSingle() * MapSize;
            var y = Height(x, z);
            var o = new SceneObject("Obstacle " + i);
            // The remainder fixes the mix: of 2,000 obstacles 1,000 are boxes, 500 capsules and
            // 500 spheres.
            switch (i % 4)
            {
                case 0:
                case 1:
                    {
                        var size = new Vector3(1 + (random.NextSingle() * 4), 1 + (random.NextSingle() * 3), 1 + (random.NextSingle() * 4));
                        // The centre sits at 0.4 of the height, so the box sinks a little into the
                        // ground and leaves less of a gap on slopes. A box 2 m high has its centre
                        // 0.8 m up and its base 0.2 m below the ground height.
                        o.Transform.SetPositionAndRotation(new Vector3(x, y + (size.Y * 0.4f), z), MathUtil.Euler(0, random.NextSingle() * 360, 0));
                        o.AddComponent<BoxCollider>().size = size;
                        break;
                    }

                case 2:
                    {
                        // Half of the 6 m height, which puts the lower end of the capsule at
                        // ground level.
                        o.Transform.Position = new Vector3(x, y + 3, z);
                        var trunk = o.AddComponent<CapsuleCollider>();
                        trunk.radius = 0.3f + (random.NextSingle() * 0.3f);
                        trunk.height = 6f;
                        break;
                    }

                default:
                    {
                        var r = 0.5f + (random.NextSingle() * 1.5f);
                        // Sinks the sphere by half its radius: with r = 1 the centre is 0.5 m up
                        // and the lowest point 0.5 m under the ground.
                        o.Transform.Position = new Vector3(x, y + (r * 0.5f), z);
                        o.AddComponent<SphereCollider>().radius = r;
                        break;
                    }
            }
        }

        for (var i = 0; i < 100; i++)
        {
            // The characters start in a 200 m square in the middle of the map, far from its edges.
            var x = 400 + (random.NextSingle() * 200);
            var z = 400 + (random.NextSingle() * 200);
            var o = new SceneObject("Walker " + i);
            o.Transform.Position = new Vector3(x, Height(x, z) + 0.05f, z);
            var cc = o.AddComponent<CharacterCollider>();
            cc.radius = 0.35f;
            cc.height = 1.8f;
            // Half of the 1.8 m height, so the object's own position is at the character's feet.
            // That is why it can be placed just 0.05 m above the ground.
            cc.center = new Vector3(0, 0.9f, 0);
            cc.stepOffset = 0.4f;
            var walker = o.AddComponent<BenchWalker>();
            // Gives each walker its own random sequence, so walking takes no draws from the shared
            // Random.
            walker.seed = i;
        }

        return terrain;
    }

    private static void StepBenchmark(EngineContext context, TextWriter output)
    {
        // The frame length equals the fixed time step, so that a host frame corresponds to one
        // physics step. The 100 frames that follow are a warm-up and are not timed.
        var host = new HeadlessHost(context, context.Time.FixedDeltaTime);
        host.RunFrames(100);
        var world = PhysicsWorld.Get(context);
        var characters = SceneObject.FindAll<CharacterCollider>();

        const int frames = 500;
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        // The second pass splits the cost: it calls the walkers and the world step directly,
        // without the host, and times each on its own. The component lookup counts towards the
        // move time.
        var moveTimes = new double[frames];
        var stepTimes = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            foreach (var c in characters)
            {
                c.GetComponent<BenchWalker>()!.Walk(context.Time.FixedDeltaTime);
            }

            moveTimes[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            world.Simulate(context.Time.FixedDeltaTime);
            stepTimes[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var grounded = characters.Count(c => c.isGrounded);
        output.WriteLine($"fixed step, 100 characters moving: median {Median(times):F3} ms, 95th percentile {Percentile(times, 0.95):F3} ms per frame ({grounded}/100 grounded)");
        output.WriteLine($"  of which 100 character moves: median {Median(moveTimes):F3} ms; the world step: median {Median(stepTimes):F3} ms");
    }

    private static void RaycastBenchmark(Random random, TerrainCollider terrain, TextWriter output)
    {
        const int count = 200_000;
        // The rays are prepared up front so that drawing random numbers and sampling heights stays
        // out of the timed loop.
        var down = new (Vector3 O, Vector3 D)[count];
        var level = new (Vector3 O, Vector3 D)[count];
        for (var i = 0; i < count; i++)
        {
            var x = random.NextSingle() * MapSize;
            var z = random.NextSingle() * MapSize;
            down[i] = (new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 30, z), -Vector3.UnitY);
            var angle = random.NextSingle() * MathF.Tau;
            // The vertical part lies between -0.02 and 0.02, so over 50 m a level ray rises or
            // falls by about 1 m at most.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(angle), -0.02f + (random.NextSingle() * 0.04f), MathF.Sin(angle)));
            level[i] = (new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 1.5f, z), dir);
        }

        foreach (var (name, rays, length) in new[] { ("straight down, 100 m", down, 100f), ("level, 50 m", level, 50f) })
        {
            var hits = 0;
            // Casts the first 20,000 rays untimed as a warm-up before the clock starts.
            for (var i = 0; i < 20_000; i++)
            {
                Korvane.Engine.Physics.Raycast(rays[i].O, rays[i].D, out _, length);
            }

            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                if (Korvane.Engine.Physics.Raycast(rays[i].O, rays[i].D, out _, length))
                {
                    hits++;
                }
            }

            var seconds = Stopwatch.GetElapsedTime(t).TotalSeconds;
            output.WriteLine($"ray casts ({name}): {count / seconds:N0} per second ({hits * 100.0 / count:F0} % hit)");
        }
    }

    private static void NavigationBenchmark(EngineContext context, Random random, TerrainCollider terrain, TextWriter output)
    {
        var surface = NavigationSurface.Get(context);
        // Bakes twice because the printed time is that of the last bake; the first one takes the
        // start-up costs.
        surface.Bake();
        surface.Bake();
        output.WriteLine($"walkable surface bake (0.25 m cells, 1 km², 2,000 colliders): {surface.LastBakeTime.TotalMilliseconds:F0} ms, "
            + $"{surface.WalkableNodeCount / 1e6:F1} M walkable cells, {surface.MemoryBytes / 1e6:F1} MB");
        // Stays off afterwards, so the path searches below run on the surface baked by one thread.
        surface.Settings.parallel = false;
        surface.Bake();
        output.WriteLine($"  the same on one thread: {surface.LastBakeTime.TotalMilliseconds:F0} ms");

        foreach (var (name, min, max, count) in new[] { ("20–100 m apart", 20f, 100f, 400), ("200–400 m apart", 200f, 400f, 60), ("across the map, ~1 km", 900f, 1000f, 10) })
        {
            var pairs = new List<(Vector3, Vector3)>();
            // Draws until enough usable pairs are found. A rejected pair still uses up random
            // numbers, so the number of draws depends on the scene.
            while (pairs.Count < count)
            {
                var a = new Vector3(random.NextSingle() * MapSize, 0, random.NextSingle() * MapSize);
                var angle = random.NextSingle() * MathF.Tau;
                var distance = min + (random.NextSingle() * (max - min));
                var b = a + (new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * distance);
                // True only for the longest case. It replaces both points: one near the low-X
                // edge, the other 900 to 970 m further along X and up to 100 m aside in Z. The
                // angle and distance drawn above are then unused.
                if (max > 800)
                {
                    a = new Vector3(20 + (random.NextSingle() * 40), 0, 20 + (random.NextSingle() * 960));
                    b = new Vector3(960 + (random.NextSingle() * 30), 0, a.Z + ((random.NextSingle() - 0.5f) * 200));
                }

                // Only b is tested, since a is drawn within the map while b can fall outside it.
                if (b.X < 1 || b.Z < 1 || b.X > MapSize - 1 || b.Z > MapSize - 1)
                {
                    continue;
                }

                a.Y = terrain.SampleHeight(a);
                b.Y = terrain.SampleHeight(b);
                // Moves both ends onto the walkable surface, searching with a limit of 3. The pair
                // is dropped if either end finds nothing, so the timed searches start and end on
                // walkable ground.
                if (Korvane.Engine.Navigation.SamplePosition(a, out var ha, 3f) && Korvane.Engine.Navigation.SamplePosition(b, out var hb, 3f))
                {
                    pairs.Add((ha.position, hb.position));
                }
            }

            // Untimed warm-up; Take simply yields all 10 pairs in the longest case.
            foreach (var (a, b) in pairs.Take(20))
            {
                surface.CalculatePath(a, b);
            }

            long nodes = 0;
            var complete = 0;
            var t = Stopwatch.GetTimestamp();
            foreach (var (a, b) in pairs)
            {
                var path = surface.CalculatePath(a, b);
                nodes += path.searchedNodes;
                // Searches that end with another status still count in the rate and the node
                // total, so the complete figure is needed to read them.
                complete += path.status == NavPathStatus.Complete ? 1 : 0;
            }

            var seconds = Stopwatch.GetElapsedTime(t).TotalSeconds;
            output.WriteLine($"path searches ({name}): {pairs.Count / seconds:N0} per second, {nodes / pairs.Count:N0} nodes each on average, "
                + $"{nodes / seconds / 1e6:F1} M nodes/s, {complete}/{pairs.Count} complete");
        }
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        // Sorts a copy, so the caller's array keeps its frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // Picks an element without interpolating: for 500 values 0.95 gives index 475 and the
        // median is index 250, the upper of the two middle ones. The Min keeps p = 1 inside the
        // array.
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>Walks a character on the terrain, turning now and then, with gravity.</summary>
    private sealed class BenchWalker : Component
    {
        public int seed;
        private Random? random;
        private Vector3 heading;
        private float fall;
        private float turnIn;

        protected internal override void OnPhysicsStep() => Walk(Time.deltaTime);

        public void Walk(float dt)
        {
            // Created on the first walk because the seed is assigned only after AddComponent has
            // returned.
            random ??= new Random(seed);
            var cc = GetComponent<CharacterCollider>()!;
            turnIn -= dt;
            // The timer starts at zero, so the first call picks a heading at once. Each heading
            // has a speed of 3 m/s and lasts between 1 and 4 seconds.
            if (turnIn <= 0)
            {
                var angle = random.NextSingle() * MathF.Tau;
                heading = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f;
                turnIn = 1f + (random.NextSingle() * 3f);
            }

            // On the ground a steady 1 m/s downwards keeps the character pressed to the terrain as
            // it walks downhill. In the air the speed builds up: with a step of 0.02 s it goes
            // from -1 to about -1.196.
            fall = cc.isGrounded ? -1f : fall - (9.81f * dt);
            cc.Move((heading * dt) + new Vector3(0, fall * dt, 0));
        }
    }
}
