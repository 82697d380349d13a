/*
 * Measures the cost of cars in two ways and prints the results to the console. Run reads the
 * arguments, then calls Step once and Traffic twice, first with the player driving and then with
 * the player on foot beside the car, so the two traffic figures can be compared. Step builds a
 * single local scene, lets it settle, and times whole frames before timing the bare physics step.
 * Traffic joins a host and a watching peer over an in-memory network and takes the difference
 * between two readings of the watcher's receive counters. Both feed in the same fixed steering
 * input before each frame they measure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Bench.Shared;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Vehicles;

/// <summary>
/// What cars cost: the frame and the physics step with 20 cars driving in circles (each with its driver) among
/// 100 walking characters on flat ground, and the bytes a second that a watching client receives for one
/// driven car and its driver. <c>Run([])</c>; <c>--seconds N</c> measures the traffic for N simulated seconds.
/// </summary>
public static class VehicleBench
{
    /// <summary>
    /// Simulated seconds per frame: 50 frames make one simulated second, so the 500 timed frames in
    /// Step cover 10 s.
    /// </summary>
    private const float Frame = 0.02f;
    private const int Cars = 20, Walkers = 100;
    private const float GroundWidth = 600;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seconds = 10f;
        var at = Array.IndexOf(args, "--seconds");
        // A missing, unparsable, zero or negative value leaves the default of 10 seconds. The
        // invariant culture makes "2.5" parse alike on every machine.
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            seconds = s;
        }

        Step(Console.Out);
        Traffic(Console.Out, seconds, driving: true);
        Traffic(Console.Out, seconds, driving: false);
        return 0;
    }

    private static void Step(TextWriter output)
    {
        using var context = new EngineContext(new EngineOptions { Name = "bench" });
        using var scope = context.Enter();
        BenchPeer.Ground(GroundWidth);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        Korvane.Game.Korvane.gameManager = manager;
        var host = new HeadlessHost(context, Frame);
        var drivers = new List<CharacterDriver>();
        for (var i = 0; i < Cars; i++)
        {
            // Lays the cars out 40 units apart in rows of five, x from -80 to 80 and z from -80 to
            // 40. Car 7 gives 7 % 5 - 2 = 0 and 7 / 5 - 2 = -1, so it stands at (0, 0.05, -40).
            var at = new Vector3(((i % 5) - 2) * 40f, 0.05f, ((i / 5) - 2) * 40f);
            var design = i % 2 == 0 ? CarDesigns.Hatchback : CarDesigns.Pickup;
            var car = SceneObject.Clone(CarTemplates.Of(design), at, Quaternion.Identity).GetComponent<Car>()!;
            var person = SceneObject.Clone(CharacterTemplates.Player($"Driver{i}"), at + new Vector3(-2.2f, 0.03f, 0), Quaternion.Identity);
            person.GetComponent<CharacterSystem>()!.isServerControl = true;
            person.GetComponent<PlayerInputController>()!.enabled = false;
            // The new car and person get two frames before the pickup below, so with 20 cars the
            // earliest ones have already run about 40 frames when the walkers are added.
            host.RunFrames(2);
            var driver = person.GetComponent<CharacterDriver>()!;
            driver.PickupCarCallback(car);
            drivers.Add(driver);
        }

        var walkers = new List<CharacterSystem>();
        var template = CharacterTemplates.Human();
        for (var i = 0; i < Walkers; i++)
        {
            // Spaces the walkers evenly on a circle of radius 130, outside the car grid, whose
            // farthest corner is about 113 from the centre.
            var angle = MathF.Tau * i / Walkers;
            var c = SceneObject.Clone(template, new Vector3(MathF.Cos(angle) * 130f, 0.03f, MathF.Sin(angle) * 130f), Quaternion.Identity).GetComponent<CharacterSystem>()!;
            c.isServerControl = true;
            walkers.Add(c);
        }

        void Drive()
        {
            foreach (var d in drivers)
            {
                d.Drive(new Vector2(0.35f, 0.8f), false);
            }

            foreach (var w in walkers)
            {
                var p = w.transform.Position;
                // Heads along the tangent of the circle: a walker at (130, 0, 0) gets the
                // direction (0, 0, 1). It is recomputed from the position each frame, which keeps
                // the walker going round.
                w.MoveTo(Vector3.Normalize(new Vector3(-p.Z, 0, p.X)));
            }
        }

        // Three simulated seconds of untimed warm-up, so seating and getting up to speed stay out
        // of the samples.
        for (var i = 0; i < 150; i++)
        {
            Drive();
            host.Step();
        }

        var seated = drivers.Count(d => d.DrivingSeat is not null);
        const int frames = 500;
        var frameTimes = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            Drive();
            // Taken after Drive, so the cost of issuing the inputs is not counted in the frame
            // time.
            var t = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var world = PhysicsWorld.Get(context);
        var stepTimes = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            // Runs physics without the rest of the frame and without new Drive calls, continuing
            // from the state the timed frames left.
            world.Simulate(Frame);
            stepTimes[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var speeds = SceneObject.FindAll<CarControl>().Select(c => c.Speed).ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"vehicles: {Cars} cars driving ({seated} seated drivers, {speeds.Average():F0} km/h on average) and {Walkers} walkers: frame median {Median(frameTimes):F3} ms, 95th percentile {Percentile(frameTimes, 0.95):F3} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the physics step alone: median {Median(stepTimes):F3} ms, 95th percentile {Percentile(stepTimes, 0.95):F3} ms"));
    }

    private static void Traffic(TextWriter output, float seconds, bool driving)
    {
        var clock = Stopwatch.StartNew();
        var network = new MemoryNetwork(1);
        var host = Peer("host");
        var watcher = Peer("watcher");
        BenchPeer[] peers = [host, watcher];
        try
        {
            host.Host(network);
            watcher.Join(network, peers);

            BenchPeer.Step(peers, 25);
            var driver = host.Do(() =>
            {
                var car = SceneObject.Clone(CarTemplates.Of(CarDesigns.Hatchback), Vector3.Zero, Quaternion.Identity);
                host.Session.NetSpawn(car);
                var person = SceneObject.Clone(host.Character, new Vector3(-2.2f, 0.03f, 0), Quaternion.Identity);
                // The replacement happens inside the argument, so this call is part of the set-up
                // and not only a check. The network id is read after it.
                Assert(host.Session.ReplacePlayerForConnection(host.Session.LocalConnection!, person));
                var character = person.GetComponent<CharacterSystem>()!;
                character.NetID = (int)person.GetComponent<NetIdentity>()!.netId;
                host.Game.PlayerNetID = character.NetID;
                person.GetComponent<PlayerInputController>()!.enabled = false;
                return person.GetComponent<CharacterDriver>()!;
            });
            BenchPeer.Step(peers, 10);
            if (driving)
            {
                // Index 0 is enough because this scene spawns a single car.
                host.Do(() => driver.PickupCarCallback(SceneObject.FindAll<Car>()[0]));
            }

            BenchPeer.Step(peers, 50);
            var stats = watcher.Session.ServerConnection!.Stats;
            // Baseline taken after joining, spawning and seating, so subtracting it leaves only
            // the traffic of the measured frames.
            var (bytes, messages) = (stats.BytesIn, stats.MessagesIn);
            var frames = (int)(seconds / Frame);
            for (var f = 0; f < frames; f++)
            {
                // Sent in both runs; what differs is whether the pickup above took place.
                host.Do(() => driver.Drive(new Vector2(0.35f, 0.8f), false));
                BenchPeer.Step(peers);
            }

            var perSecond = (stats.BytesIn - bytes) / seconds;
            var what = driving ? "one car driven in circles, with its driver" : "the same player standing beside the parked car";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"vehicles: {what}: {perSecond:F0} B/s to a watching client, {(stats.MessagesIn - messages) / seconds:F0} messages/s; simulated {seconds:F0} s in {clock.Elapsed.TotalSeconds:F1} s"));
        }
        finally
        {
            Array.ForEach(peers, p => p.Dispose());
        }
    }

    /// <summary>
    /// Throws in every build configuration, unlike Debug.Assert, whose calls and arguments are
    /// dropped from release builds.
    /// </summary>
    private static void Assert(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("The benchmark's set-up failed.");
        }
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // Picks an actual sample by rounding the rank down, with no interpolation. For 500 values,
        // 0.95 * 499 = 474.05 gives index 474, and the median takes index 249, the lower of the
        // two middle values. The array must hold at least one value.
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>A peer with the player template and every car registered, on ground wide enough to drive round.</summary>
    private static BenchPeer Peer(string name) => new(name, Frame, GroundWidth, () => CharacterTemplates.Player(), session =>
    {
        foreach (var car in CarTemplates.All)
        {
            session.RegisterTemplate(car);
        }
    });
}
