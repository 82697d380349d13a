/*
 * Times one level in two independent parts. Headless prints as it goes and uses a new engine
 * context for each way of loading, so the second load does not start in the first one's scene.
 * Windowed opens one window and does its work in the host's Drawn callback: the local function
 * Next selects a view, the following draws collect samples until that view's time is up, and then
 * a result line is stored and Next moves on or quits. Both parts use WalkingPlayer, which needs
 * the level loaded and the context entered.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Level;

/// <summary>
/// The level Harrowfen: how long it takes to build headless (all at once and spread over frames), how long
/// the walkable surface takes to bake, what a frame costs headless once it stands, and the frame rate in a
/// window from each of its viewpoints (run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for software
/// rendering). Options: --headless-only, --seconds S per viewpoint (4), --view NAME[,NAME...] (only those viewpoints:
/// village, farm, hill, woods, lake, bridge, interior, air, underwater, or walk: through the player's eyes as they walk), --shots DIR (a PNG per viewpoint, for looking at the level),
/// --breakdown (what was drawn, by group), --size WxH, --window-only, --time-of-day HOURS (the hour the day stands at), --no-shadows.
/// </summary>
public static class LevelBench
{
    /// <summary>Not a fixed viewpoint: the player's own eyes while walking from the first spawn point.</summary>
    private const string WalkView = "walk";

    /// <summary>
    /// Returns 0 on every path that finishes, also when a part is skipped. Giving both
    /// --window-only and --headless-only runs neither part.
    /// </summary>
    public static int Run(string[] args)
    {
        var seconds = float.Parse(Option(args, "--seconds", "4"), CultureInfo.InvariantCulture);
        var view = Option(args, "--view", string.Empty);
        var shots = Option(args, "--shots", string.Empty);
        var size = Option(args, "--size", "1280x720").Split('x');
        // The walking view comes last in the default list because it switches off the camera that
        // the fixed viewpoints use, and nothing switches it on again.
        string[] views = view.Length > 0 ? view.Split(',') : [.. HarrowfenViewpoints.Names, WalkView];
        if (!args.Contains("--window-only"))
        {
            Headless();
        }

        if (args.Contains("--headless-only"))
        {
            return 0;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("No DISPLAY: skipping the window part (run under xvfb-run).");
            return 0;
        }

        var hours = Option(args, "--time-of-day", string.Empty);
        var look = new Look(hours.Length > 0 ? float.Parse(hours, CultureInfo.InvariantCulture) : null, !args.Contains("--no-shadows"));
        Windowed(views, seconds, int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), shots, args.Contains("--breakdown"), look);
        return 0;
    }

    private static void Headless()
    {
        Console.WriteLine("Harrowfen, headless:");
        var clock = Stopwatch.StartNew();
        // Created only to be timed and counted; it is not handed to the loads below.
        var blueprint = HarrowfenBlueprint.Create();
        Console.WriteLine($"  worked out (ground, layout, meshes): {clock.ElapsedMilliseconds} ms; {blueprint.Layout.Buildings.Count} buildings, "
            + $"{blueprint.Layout.Trees.Count} trees, {blueprint.Layout.Rocks.Count} rocks, {blueprint.Layout.Props.Count} props");

        using (var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench" }))
        using (ctx.Enter())
        {
            clock.Restart();
            ctx.Scenes.LoadNow(HarrowfenScene.Name);
            // Fetched before the clock is read, so time spent in this call counts towards the
            // printed total.
            var nav = NavigationSurface.Get(ctx);
            Console.WriteLine($"  built at once: {clock.ElapsedMilliseconds} ms, of which baking the walkable surface {nav.LastBakeTime.TotalMilliseconds:F0} ms "
                + $"({nav.WalkableNodeCount / 1e6:F1} M walkable cells, {nav.MemoryBytes / 1e6:F0} MB)");
        }

        using (var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench" }))
        using (ctx.Enter())
        {
            // At 1/60 s a frame, the 600 walking frames further down make the 10 simulated seconds
            // named in the output.
            var host = new HeadlessHost(ctx, 1f / 60f);
            clock.Restart();
            var op = ctx.Scenes.LoadAsync(HarrowfenScene.Name);
            var frames = new List<double>();
            while (!op.IsDone)
            {
                var f = Stopwatch.StartNew();
                host.Step();
                frames.Add(f.Elapsed.TotalMilliseconds);
            }

            var total = clock.Elapsed.TotalMilliseconds;
            // The frame that completes the load is taken out before sorting, so that it does not
            // pass for the slowest building frame. Frames of 12, 15, 9 and 200 ms report 4 frames,
            // at most 15, median 12, and 200 for the last. The load therefore has to take at least
            // two frames.
            var last = frames[^1];
            frames.RemoveAt(frames.Count - 1);
            frames.Sort();
            Console.WriteLine($"  built over frames: {total:F0} ms in {frames.Count + 1} frames; the frames while building took at most {frames[^1]:F0} ms "
                + $"(median {frames[frames.Count / 2]:F0} ms), the frame it became active (objects created, surface baked) {last:F0} ms");

            var step = Stopwatch.StartNew();
            host.Step();
            Console.WriteLine($"  first frame afterwards: {step.Elapsed.TotalMilliseconds:F0} ms");
            // Left out of the timing, so that work done just after loading does not raise the
            // average of the next 300 frames.
            host.RunFrames(30);
            step.Restart();
            host.RunFrames(300);
            Console.WriteLine($"  a frame once it stands: {step.Elapsed.TotalMilliseconds / 300:F2} ms ({RenderWorld.Current.MeshRenderers.Count} renderers)");

            var walker = WalkingPlayer();
            // Read before the 30 frames below, during which the player already walks. The distance
            // from the start includes that stretch, while walked counts only the 600 timed frames.
            var start = walker.transform.Position;
            host.RunFrames(30);
            var walked = 0f;
            var stepping = TimeSpan.Zero;
            for (var i = 0; i < 600; i++)
            {
                var from = walker.transform.Position;
                // The clock runs around Step alone, which keeps the position reads and the
                // distance sum out of the frame time.
                step.Restart();
                host.Step();
                stepping += step.Elapsed;
                // Adds up the path frame by frame. As the player turns, this can be much longer
                // than the straight line to the start that is printed beside it.
                walked += Vector3.Distance(from, walker.transform.Position);
            }

            Console.WriteLine($"  a frame with the player walking and turning: {stepping.TotalMilliseconds / 600:F2} ms (walked {walked:F0} m in 10 s, "
                + $"ending {Vector3.Distance(start, walker.transform.Position):F0} m from the start)");
        }
    }

    /// <summary>The local player's character at the first spawn point, walking forward and turning slowly.</summary>
    private static PlayerCharacter WalkingPlayer()
    {
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        // The same number as the character's NetID below; the two have to agree for it to be the
        // local player's character.
        manager.PlayerNetID = 1;
        manager.IsPlaying = true;
        Korvane.Game.Korvane.gameManager = manager;
        // Needs a loaded level with at least one spawner, otherwise the index throws.
        var spawn = SceneObject.FindAll<PlayerSpawner>()[0].transform.Position;
        var player = SceneObject.Clone(CharacterTemplates.Player(), spawn + new Vector3(0, 0.5f, 0), Quaternion.Identity).GetComponent<PlayerCharacter>()!;
        player.NetID = 1;
        MouseLock.MouseLocked = true;
        // Neither caller sets the axes again, so the walk relies on scripted values holding from
        // frame to frame.
        InputSystem.Script.SetAxis("Vertical", 1f);
        InputSystem.Script.SetAxis("Mouse X", 0.05f);
        return player;
    }

    /// <summary>The hour the level's day stands at (its own morning when null) and whether the sun casts shadows.</summary>
    private readonly record struct Look(float? Hours, bool Shadows);

    private static void Windowed(string[] views, float seconds, int width, int height, string shots, bool breakdown, Look look)
    {
        // Seconds after a change of view whose frames are dropped, so that the cost of the change
        // does not count as the cost of the view.
        const float settle = 1.5f;
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench", Headless = false });
        HarrowfenLayout layout;
        Camera camera;
        using (ctx.Enter())
        {
            // The hour and the shadow setting go in before the level loads, so that its objects
            // find them in place when they are built.
            if (look.Hours is { } hours)
            {
                ctx.SetService(new TimeOfDayStart(hours));
            }

            RenderSettings.Current.Shadows = look.Shadows;
            ctx.Scenes.LoadNow(HarrowfenScene.Name);
            // Worked out anew instead of taken from the scene. The viewpoints fit only while this
            // layout comes out the same as the loaded level's.
            layout = new HarrowfenLayout(new HarrowfenTerrain());
            var obj = new SceneObject("ViewCamera") { Tag = Camera.MainCameraTag };
            obj.MarkPersistent();
            camera = obj.AddComponent<Camera>();
            camera.farClipPlane = 1400f;
        }

        // -1 means that no view is chosen yet. The first draw then only calls Next, which leaves
        // the time taken to open the window out of the samples.
        var index = -1;
        var started = 0.0;
        var times = new List<double>();
        var marker = new RenderStartMarker();
        // The marker's only registration, so its Run calls depend on this line.
        ctx.GetOrAddService(_ => marker);
        var renderTimes = new List<double>();
        var results = new List<string>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        RenderSystem? renderer = null;
        // Neither VSync nor a frame target paces the window, so the frame times show the work done
        // and not the display's refresh rate.
        var host = new WindowedHost(ctx, new WindowOptions
        {
            Width = width,
            Height = height,
            TargetFps = 0,
            VSync = false,
            Antialiasing = false,
            Resizable = false,
            Audio = false,
        });

        // Restarts the view's clock and drops the old samples once the new view is in place. Past
        // the last view it asks the engine to quit, which lets host.Run return.
        void Next()
        {
            index++;
            if (index >= views.Length)
            {
                ctx.Quit();
                return;
            }

            if (views[index] == WalkView)
            {
                using (ctx.Enter())
                {
                    camera.sceneObject.SetActive(false);
                    WalkingPlayer();
                }
            }
            else
            {
                var (p, r) = HarrowfenViewpoints.Get(views[index], layout);
                camera.transform.Position = p;
                camera.transform.Rotation = r;
            }

            started = clock.Elapsed.TotalSeconds;
            times.Clear();
        }

        host.Drawn += () =>
        {
            renderer ??= ctx.GetService<RenderSystem>();
            var now = clock.Elapsed.TotalSeconds;
            // The time between two Drawn calls, and so a whole frame, not just its drawing.
            var dt = (now - last) * 1000.0;
            last = now;
            if (index < 0)
            {
                Next();
                return;
            }

            if (now - started > settle)
            {
                times.Add(dt);
                // The marker restarted when this frame's Render phase began, so this is the part
                // of the frame from there to the Drawn event.
                renderTimes.Add(marker.Elapsed);
            }

            // By default a view stays for 1.5 + 4 = 5.5 s, and only the last 4 s give samples.
            if (now - started < settle + seconds)
            {
                return;
            }

            times.Sort();
            var mean = times.Count > 0 ? times.Average() : double.NaN;
            var drawing = renderTimes.Count > 0 ? renderTimes.Average() : double.NaN;
            // These counts describe the latest drawn frame, whereas the times cover the whole
            // measuring span.
            var s = renderer?.Stats;
            // Reads positions in the sorted list: of 200 samples the median is index 100 and the
            // 95th percentile index 190. A mean of 20 ms gives 50 fps.
            results.Add($"  {views[index],-8} {1000 / mean,5:F1} fps (mean {mean:F1} ms, median {times[times.Count / 2]:F1} ms, 95th percentile {times[(int)(times.Count * 0.95)]:F1} ms); "
                + $"{s?.MeshesDrawn} meshes in {s?.DrawCalls} draw calls, {s?.Triangles / 1000} k triangles, {s?.ShadowCasters} shadow casters; the 3D drawing took {drawing:F1} ms of the frame");
            if (breakdown)
            {
                // Groups visible renderers under their parent's name, or their own when they have
                // no parent. Three of 500 triangles under a parent named Trees print as "Trees 3:
                // 1.5 k".
                var groups = RenderWorld.For(ctx).MeshRenderers.Where(r => r.isVisible && r.mesh is not null)
                    .GroupBy(r => r.sceneObject.Parent?.Name ?? r.sceneObject.Name)
                    .Select(g => $"{g.Key} {g.Count()}: {g.Sum(r => r.mesh!.TriangleCount) / 1000.0:F1} k")
                    .ToArray();
                results.Add($"           drawn: {string.Join(", ", groups)}");
            }

            // Taken before Next changes the view, so the picture shows what was measured. The time
            // for saving it falls into the next view's settling time.
            if (shots.Length > 0)
            {
                Directory.CreateDirectory(shots);
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, Path.GetFullPath(Path.Combine(shots, $"harrowfen-{views[index]}.png")));
                Raylib_cs.Raylib.UnloadImage(image);
            }

            renderTimes.Clear();
            Next();
        };
        host.Run();
        Console.WriteLine($"Harrowfen in a {width}x{height} window, from each viewpoint:");
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }
    }

    /// <summary>Notes when the frame's drawing starts, so the time spent drawing can be told from the rest.</summary>
    private sealed class RenderStartMarker : IEngineSystem
    {
        private readonly Stopwatch clock = new();

        /// <summary>
        /// The marker has to run ahead of the drawing systems in the Render phase, or its span
        /// would miss part of their work; hence the low order.
        /// </summary>
        public int Order => -1000;

        /// <summary>Milliseconds since the drawing of the current frame began.</summary>
        public double Elapsed => clock.Elapsed.TotalMilliseconds;

        public void Run(FramePhase phase, EngineContext context)
        {
            if (phase == FramePhase.Render)
            {
                clock.Restart();
            }
        }
    }

    /// <summary>
    /// Gives the argument after the first occurrence of the name, or the fallback when the name is
    /// absent or stands last.
    /// </summary>
    private static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
