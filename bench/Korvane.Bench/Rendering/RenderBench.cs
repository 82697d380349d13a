/*
 * Measures how long frames of a generated 3D scene take, first in a real window and then without
 * drawing. Run reads the options, runs the windowed part if a display is present and it was not
 * switched off, and then runs the headless part. Both parts create their own engine context and
 * fill it through Build, whose fixed random seed gives them the same scene for the same counts.
 * The window part samples the time between drawn frames, while the headless part times whole
 * batches and divides by the number of frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench.Rendering;

/// <summary>
/// Frame time of a 3D scene of lit, fogged meshes drawn in a window (run it under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for software rendering), and the cost of the same frames
/// headless, without drawing. Options: --meshes N (2000), --seconds S (5), --size WxH (1280x720),
/// --msaa (four-times multisampling, off by default), --no-shadows (no sun shadow map), --shadow-resolution N
/// (texels a side of the map), --headless-only, --screenshot FILE (a frame after two seconds).
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        // The type of the fallback picks the overload: 2000 reads a whole number, while 5f on the
        // next line reads a fraction.
        var meshes = Option(args, "--meshes", 2000);
        var seconds = Option(args, "--seconds", 5f);
        // The text must be two whole numbers joined by a lower-case x, such as 1280x720. Unlike
        // the other numeric options these parts go through int.Parse, which throws on bad text
        // instead of falling back.
        var size = OptionText(args, "--size", "1280x720").Split('x');
        var width = int.Parse(size[0], CultureInfo.InvariantCulture);
        var height = int.Parse(size[1], CultureInfo.InvariantCulture);
        var msaa = args.Contains("--msaa");
        var shadows = !args.Contains("--no-shadows");
        // Takes the fallback from a fresh RenderSettings, so leaving the option out keeps the
        // engine's own default and the line printed below shows the real figure.
        var shadowResolution = Option(args, "--shadow-resolution", new RenderSettings().ShadowResolution);
        var plumes = Option(args, "--plumes", 0);
        Console.WriteLine($"Render bench: {meshes} lit meshes with fog, {plumes} smoke and fire plumes, {width}x{height}, multisampling {(msaa ? "on" : "off")}, sun shadows {(shadows ? $"{shadowResolution}x{shadowResolution}" : "off")}");
        if (!args.Contains("--headless-only"))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("No DISPLAY: skipping the window part (run under xvfb-run).");
            }
            else
            {
                Windowed(meshes, plumes, seconds, width, height, msaa, OptionText(args, "--screenshot", string.Empty), shadows, shadowResolution);
            }
        }

        Headless(meshes, plumes, width, height);
        return 0;
    }

    private static void Windowed(int meshes, int plumes, float seconds, int width, int height, bool msaa, string screenshot, bool shadows, int shadowResolution)
    {
        const float warmUp = 1f;
        using var ctx = new EngineContext(new EngineOptions { Name = "bench", Headless = false });
        // Build and the settings below work on the current context rather than on one passed to
        // them, so the context must be entered first.
        using (ctx.Enter())
        {
            Build(meshes, plumes);
            RenderSettings.Current.Shadows = shadows;
            RenderSettings.Current.ShadowResolution = shadowResolution;
        }

        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        // The frame cap and vsync are off so that the interval between frames reflects the work
        // done and not a wait for the display. The run lasts the warm-up plus the requested time,
        // six seconds by default.
        var host = new WindowedHost(ctx, new WindowOptions
        {
            Width = width,
            Height = height,
            TargetFps = 0,
            VSync = false,
            Antialiasing = msaa,
            Resizable = false,
            Audio = false,
            QuitAfterSeconds = warmUp + seconds,
            ScreenshotPath = screenshot.Length > 0 ? screenshot : null,
            ScreenshotAfterSeconds = 2f,
        });
        host.Drawn += () =>
        {
            var now = clock.Elapsed.TotalSeconds;
            // Frames in the first second are left out of the samples, but last is still updated
            // for them. The first sample therefore spans one frame and not the whole warm-up.
            if (now > warmUp)
            {
                times.Add((now - last) * 1000.0);
            }

            last = now;
        };
        var renderer = (RenderSystem?)null;
        // Fetched from inside the draw callback and kept, so the statistics of the last frame can
        // be read after Run returns. The ??= stops further lookups once a renderer has been found.
        host.Drawn += () => renderer ??= ctx.GetService<RenderSystem>();
        host.Run();
        // Average throws on an empty list and the percentile indexes need at least one sample, so
        // this return must stay ahead of them.
        if (times.Count == 0)
        {
            Console.WriteLine("No frames were drawn.");
            return;
        }

        // The median and percentile are read by position, which needs ascending order. With 10
        // samples the median is index 5 and the 95th percentile is index 9, from 9.5 cut down; the
        // factor 0.95 keeps the index below the count.
        times.Sort();
        var mean = times.Average();
        Console.WriteLine($"Window: {times.Count} frames, mean {mean:0.00} ms ({1000 / mean:0.0} fps), median {times[times.Count / 2]:0.00} ms, 95th percentile {times[(int)(times.Count * 0.95)]:0.00} ms");
        if (renderer is not null)
        {
            var s = renderer.Stats;
            Console.WriteLine($"Last frame: {s.MeshesDrawn} meshes drawn, {s.MeshesCulled} culled, {s.DrawCalls} draw calls, {s.Triangles} triangles, {s.ShadowCasters} shadow casters, {s.Particles} particles");
        }
    }

    private static void Headless(int meshes, int plumes, int width, int height)
    {
        const int frames = 600;
        using var ctx = new EngineContext(new EngineOptions { Name = "bench" });
        var host = new HeadlessHost(ctx);
        Camera cam;
        using (ctx.Enter())
        {
            cam = Build(meshes, plumes);
            // No window is opened here to supply a size, so the requested one is set by hand.
            RenderWorld.Current.SetScreenSize(width, height);
        }

        // Runs 60 frames untimed, so that first-frame work stays out of the figures.
        host.RunFrames(60);
        var opaque = new List<MeshRenderer>();
        var transparent = new List<MeshRenderer>();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        // Must be read before the Restart below clears the stopwatch. A batch of 300 ms over 600
        // frames gives 0.5 ms, printed as 500.0 µs.
        var loopMs = sw.Elapsed.TotalMilliseconds / frames;
        sw.Restart();
        using (ctx.Enter())
        {
            for (var i = 0; i < frames; i++)
            {
                // Repeats the same frame step as the first batch and adds only the Cull call, so
                // the gap between the two printed figures is roughly the cost of culling and
                // sorting. The lists are reused across frames, and the count printed afterwards is
                // what they hold after the last one.
                host.Step();
                RenderWorld.Current.Cull(cam, opaque, transparent);
            }
        }

        var withCull = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"Headless: frame loop {loopMs * 1000:0.0} µs a frame; with the renderer's culling and sorting {withCull * 1000:0.0} µs ({opaque.Count} of {meshes} meshes in view)");
    }

    /// <summary>A hilly field with trees, rocks, crates and barrels (and burning, smoking plumes) in front of a slowly turning camera.</summary>
    private static Camera Build(int count, int plumes)
    {
        var rs = RenderSettings.Current;
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogDensity = 0.012f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.intensity = 0.9f;
        // The two waves add up to heights between -4.5 and 4.5. With 65 points 4 apart the map is
        // 256 wide, and the origin centres it on x = 0 and starts it at z = -28, a little behind
        // the camera.
        var map = HeightMap.FromFunction(65, 65, 4f, (x, z) => (3f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f)) + (1.5f * MathF.Sin((x + z) * 0.05f)), new Vector3(-128, 0, -28));
        // Slope is tested before height, so steep ground is rock even where it rises above 2.
        var terrain = MeshFactory.Terrain(map, (p, slope) => slope > 20 ? WorldPalette.Rock : p.Y > 2 ? WorldPalette.DryGrass : WorldPalette.Grass);
        // The ground takes shadows but casts none, as in the levels: its gentle hills would fill the whole map.
        new SceneObject("Terrain").AddComponent<MeshRenderer>().Set(terrain, new Material()).castShadows = false;
        // Trunk and crown are merged into one mesh, so a tree needs a single MeshRenderer like the
        // other shapes.
        var tree = new MeshBuilder()
            .AddMesh(MeshFactory.Cylinder(0.25f, 2f, 6), Matrix4x4.CreateTranslation(0, 1, 0), WorldPalette.Bark)
            .AddMesh(MeshFactory.Cone(1.3f, 3f, 7), Matrix4x4.CreateTranslation(0, 3.2f, 0), WorldPalette.Leaves)
            .ToMesh("Tree");
        Mesh[] shapes =
        [
            tree,
            MeshFactory.Box(1.2f, WorldPalette.Timber),
            MeshFactory.Sphere(0.8f, 10, 6, WorldPalette.Rock),
            MeshFactory.Cylinder(0.5f, 1.2f, 10, WorldPalette.Metal),
            MeshFactory.Capsule(0.4f, 1.8f, 8, 2, WorldPalette.Cloth),
        ];
        var material = new Material();
        // The fixed seed makes runs comparable. Each object draws angle, distance and turn in that
        // order, so adding or reordering a draw changes the whole layout.
        var rng = new RandomSource(7);
        for (var i = 0; i < count; i++)
        {
            // Scatters objects over a 120 degree wedge ahead of the camera, with angle 0 along +z.
            // An angle of 30 and a distance of 100 give x = 50 and z = 86.6. Distance is drawn
            // evenly, so objects stand denser near the camera.
            var angle = rng.Range(-60f, 60f) * MathUtil.Deg2Rad;
            var distance = rng.Range(4f, 190f);
            var x = MathF.Sin(angle) * distance;
            var z = MathF.Cos(angle) * distance;
            var r = new SceneObject("Thing").AddComponent<MeshRenderer>().Set(shapes[i % shapes.Length], material);
            r.transform.Position = new Vector3(x, map.GetHeight(x, z) + 0.5f, z);
            r.transform.Rotation = MathUtil.Euler(0, rng.Range(0f, 360f), 0);
        }

        for (var i = 0; i < 4; i++)
        {
            var lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.color = new Color(1f, 0.75f, 0.45f);
            lamp.range = 8f;
            // Centres the four lamps on x = 0, at -9, -3, 3 and 9. Their range of 8 exceeds the
            // spacing of 6, so neighbouring lights overlap.
            var x = (i - 1.5f) * 6f;
            lamp.transform.Position = new Vector3(x, map.GetHeight(x, 12) + 1.5f, 12);
        }

        for (var i = 0; i < plumes; i++)
        {
            // Centres the row for any count and staggers it over three depths: three plumes stand
            // at x = -4, 0 and 4 with z = 14, 19 and 24. Even indexes smoke and odd ones burn.
            var x = (i - ((plumes - 1) * 0.5f)) * 4f;
            var z = 14f + (i % 3 * 5f);
            var plume = new SceneObject("Plume");
            plume.Transform.Position = new Vector3(x, map.GetHeight(x, z), z);
            plume.Transform.Rotation = MathUtil.Euler(-90, 0, 0);
            var smoke = i % 2 == 0;
            var e = smoke ? ParticlePresets.Smoke(plume.AddComponent<ParticleEmitter>()) : ParticlePresets.Flame(plume.AddComponent<ParticleEmitter>());
            e.emissionRate = smoke ? 30f : 60f;
            e.maxParticles = 120;
        }

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.Position = new Vector3(0, map.GetHeight(0, 0) + 6f, 0);
        // Lies well beyond the farthest object, at 190, so which of them are in view depends on
        // the camera's direction and not on this distance.
        cam.farClipPlane = 400f;
        cam.sceneObject.AddComponent<Sway>();
        return cam;
    }

    private static int Option(string[] args, string name, int fallback) =>
        int.TryParse(OptionText(args, name, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Text that is missing or does not parse gives the fallback without a message. The invariant
    /// culture keeps the point as decimal separator on every machine.
    /// </summary>
    private static float Option(string[] args, string name, float fallback) =>
        float.TryParse(OptionText(args, name, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string OptionText(string[] args, string name, string fallback)
    {
        // Uses the first occurrence of the name and takes whatever word follows it. In "--meshes
        // --msaa" that word is "--msaa", which is no number, so the mesh count falls back to 2000.
        // A name in last place also gives the fallback.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>Turns the camera slowly from side to side so that what is in view changes.</summary>
    private sealed class Sway : Component
    {
        /// <summary>
        /// The yaw swings 20 degrees either way, reaching its first peak at about 3.1 seconds and
        /// completing a cycle in about 12.6. It follows engine time, so the view depends on the
        /// time elapsed and not on the number of frames.
        /// </summary>
        protected internal override void OnUpdate() =>
            transform.Rotation = MathUtil.Euler(8f, 20f * MathF.Sin(Time.time * 0.5f), 0);
    }
}
