using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Combat;

/// <summary>
/// What shots cost: seeded pellets cast through a scene of 50 standing characters (each with its hit zones,
/// figure and movement capsule) on a ground, every hit told "OnHit" and scaled by its zone as a real shot is.
/// Reports the catalogue shotgun's blast of 12 pellets (one body each) and the sniper rifle's round that passes
/// through up to three bodies, for a crowd in front of the shooter (with and without the hit effect each zone
/// makes where it is hit) and for characters spread around it. <c>Run([])</c>; <c>--shots N</c> times N blasts (20,000 by default).
/// </summary>
public static class PelletBench
{
    private const int Characters = 50;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var shots = 20_000;
        var at = Array.IndexOf(args, "--shots");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            shots = n;
        }

        foreach (var (crowd, effects) in new[] { (true, true), (true, false), (false, false) })
        {
            var context = new EngineContext(new EngineOptions { Name = "combat" });
            var runner = new HeadlessHost(context, 0.02f);
            using (context.Enter())
            {
                var shooter = Scene(crowd);
                runner.RunFrames(3);
                if (!effects)
                {
                    foreach (var zone in SceneObject.FindAll<HitMark>())
                    {
                        zone.HitFX = null;
                    }
                }

                var where = (crowd ? "all 50 characters in a 12 m wide file in front" : "50 characters over 120 x 120 m, 8 of them in front")
                    + (effects ? ", with the zones' hit effects" : ", without hit effects");
                var shotgun = WeaponTable.Find("Shotgun")!;
                var sniper = WeaponTable.Find("SniperRifle")!;
                Measure(shooter, 500, shotgun);
                var blast = Measure(shooter, shots, shotgun);
                var rifle = Measure(shooter, shots, sniper);
                var rays = RaysAlone(shooter, shots, shotgun);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"combat ({where}): shotgun blast of 12 pellets ({shotgun.Distance:F0} m) {blast.MicrosPerShot:F1} µs ({blast.PelletsPerSecond / 1e6:F2} M pellets/s, {blast.HitsPerShot:F1} hits a blast; its 12 rays alone {rays:F1} µs)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"combat ({where}): sniper round through up to 3 bodies ({sniper.Distance:F0} m) {rifle.MicrosPerShot:F1} µs ({rifle.HitsPerShot:F1} hits a round)"));
            }
        }

        return 0;
    }

    private readonly record struct Result(double MicrosPerShot, double PelletsPerSecond, double HitsPerShot);

    /// <summary>
    /// 50 people facing the shooter: in a crowd 4 to 40 m in front of it, or spread over the ground around it
    /// with 8 of them 4 to 40 m in front.
    /// </summary>
    private static FPSRayActive Scene(bool crowd)
    {
        var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var person = CharacterTemplates.Human();
        var random = new RandomSource(5);
        for (var i = 0; i < Characters; i++)
        {
            var position = crowd || i < 8
                ? new Vector3(random.Range(-6f, 6f), 0.03f, random.Range(4f, 40f))
                : new Vector3(random.Range(-60f, 60f), 0.03f, random.Range(-60f, 60f));
            SceneObject.Clone(person, position, MathUtil.Euler(0, 180, 0));
        }

        var shooter = new SceneObject("Shooter");
        shooter.Transform.Position = new Vector3(0, 1.6f, 0);
        return shooter.AddComponent<FPSRayActive>();
    }

    private static Result Measure(FPSRayActive shooter, int shots, WeaponRow weapon)
    {
        var pellets = weapon.Pellets;
        var hits = 0;
        var random = new RandomSource(11);
        foreach (var zone in SceneObject.FindAll<HitMark>())
        {
            zone.sceneObject.AddComponent<HitCounter>().Count = () => hits++;
        }

        var clock = Stopwatch.StartNew();
        for (var s = 0; s < shots; s++)
        {
            var aim = Vector3.Normalize(new Vector3(random.Range(-0.12f, 0.12f), random.Range(-0.06f, 0f), 1f));
            shooter.ShootRay(shooter.transform.Position, aim, pellets, weapon.Spread, (byte)(1 + (s % 255)), weapon.Damage, weapon.Distance, weapon.Penetrate, 1, 0);
        }

        clock.Stop();
        foreach (var counter in SceneObject.FindAll<HitCounter>())
        {
            counter.enabled = false;
        }

        var seconds = clock.Elapsed.TotalSeconds;
        return new Result(seconds * 1e6 / shots, shots * (double)pellets / seconds, hits / (double)shots);
    }

    /// <summary>The engine's part of a blast: the same pellets' ray casts with nothing told of the hits (µs a blast).</summary>
    private static double RaysAlone(FPSRayActive shooter, int shots, WeaponRow weapon)
    {
        var random = new RandomSource(11);
        var hits = new RaycastHit[FPSRayActive.MaxHitsPerRay];
        var found = 0;
        var clock = Stopwatch.StartNew();
        for (var s = 0; s < shots; s++)
        {
            var aim = Vector3.Normalize(new Vector3(random.Range(-0.12f, 0.12f), random.Range(-0.06f, 0f), 1f));
            var pattern = new PelletPattern(aim, weapon.Spread, (byte)(1 + (s % 255)));
            for (var p = 0; p < weapon.Pellets; p++)
            {
                found += Korvane.Engine.Physics.RaycastNonAlloc(shooter.transform.Position, pattern.Next(), hits, weapon.Distance, Korvane.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            }
        }

        clock.Stop();
        return found >= 0 ? clock.Elapsed.TotalMicroseconds / shots : 0;
    }

    /// <summary>Counts the hits its zone receives.</summary>
    private sealed class HitCounter : Component
    {
        public Action? Count;

        public void OnHit(DamagePackage pack)
        {
            if (enabled)
            {
                Count?.Invoke();
            }
        }
    }
}
