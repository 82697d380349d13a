using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.HUD;

/// <summary>
/// What the in-game HUD costs a frame with every part on: the bars, the ammunition and players-alive lines, the
/// info label shown every frame, the crosshair with its hit marker lit, the minimap with both zone circles and
/// three team-mates, the damage arcs and the low-health vignette, the mission HUD and the touch-controls driver.
/// Headless: the frame of the test level with the local player, with the HUD and without it (the difference is
/// the HUD's own work), and the HUD canvases' layout and recorded paint pass. In a window (under Xvfb): frame
/// times with and without the HUD, whose difference is its drawing cost.
/// </summary>
public static class HudBench
{
    public static int Run(string[] args)
    {
        var frames = 3000;
        var headlessOnly = args.Contains("--headless-only");
        var (withHud, hudPaint) = Headless(frames, hud: true);
        var (withoutHud, _) = Headless(frames, hud: false);
        Report("hud-headless frame with the HUD", withHud);
        Report("hud-headless frame without it", withoutHud);
        Console.WriteLine($"hud-headless: the HUD's update costs {withHud.Average() - withoutHud.Average():0.000} ms a frame (mean difference; aim under 0.3 ms)");
        Report("hud-headless layout and paint of the HUD canvases", hudPaint);
        if (headlessOnly)
        {
            return 0;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("hud-window: skipped (no DISPLAY; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 0;
        }

        var (drawnWith, drawnWithout) = Window(seconds: 16f);
        Report("hud-window 1280x720 frames with the HUD", drawnWith);
        Report("hud-window 1280x720 frames with it hidden", drawnWithout);
        if (drawnWith.Length > 0 && drawnWithout.Length > 0)
        {
            Console.WriteLine($"hud-window: drawing the HUD costs {Median(drawnWith) - Median(drawnWithout):0.00} ms a frame (median difference)");
        }

        return 0;
    }

    private static (double[] Frames, double[] Paint) Headless(int frames, bool hud)
    {
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench-hud" });
        var host = new HeadlessHost(ctx, 1f / 60f);
        using (ctx.Enter())
        {
            Build(ctx, hud);
        }

        var ui = UISystem.Of(ctx);
        var painter = new RecordingPainter { KeepTexts = false };
        for (var i = 0; i < 120; i++)
        {
            host.Step();
        }

        var times = new double[frames];
        var paint = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            using (ctx.Enter())
            {
                ui.UpdateLayout();
                painter.Reset();
                ui.Paint(painter);
            }

            paint[i] = sw.Elapsed.TotalMilliseconds;
        }

        return (times, paint);
    }

    /// <summary>
    /// One window, the HUD shown and hidden in turns of <see cref="Turn"/> frames, so both halves see the same
    /// machine load; the first frames of each turn are left out.
    /// </summary>
    private static (double[] Shown, double[] Hidden) Window(float seconds)
    {
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "bench-hud-window", Headless = false });
        var shown = new List<double>();
        var hidden = new List<double>();
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0;
        var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, QuitAfterSeconds = seconds, Title = "Korvane HUD bench" });
        SceneObject[] canvases = [];
        host.Drawn += () =>
        {
            if (frame == 0)
            {
                Build(ctx, hud: true);
                canvases = [.. UISystem.Of(ctx).Canvases.Select(c => c.sceneObject)];
            }

            var now = sw.Elapsed.TotalMilliseconds;
            var turn = frame / Turn;
            if (turn > 1 && frame % Turn > 2)
            {
                (turn % 2 == 0 ? shown : hidden).Add(now - last);
            }

            last = now;
            frame++;
            if (frame % Turn == 0)
            {
                var show = frame / Turn % 2 == 0;
                foreach (var c in canvases)
                {
                    c.SetActive(show);
                }
            }
        };
        host.Run();
        return ([.. shown], [.. hidden]);
    }

    private const int Turn = 20;

    /// <summary>The test level with the local player, three team-mates, a match with two zones and, when asked, the HUD with every part lit.</summary>
    private static void Build(EngineContext ctx, bool hud)
    {
        ctx.Scenes.LoadNow(TestLevelScene.Name);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.PlayerNetID = 1;
        manager.IsPlaying = true;
        Game.Korvane.gameManager = manager;
        var players = new SceneObject("Players").AddComponent<PlayerManager>();
        Game.Korvane.playerManager = players;
        var me = Spawn(TestLevelScene.Spawn, 1, 2);
        players.PlayingCharacter = me;
        for (var i = 0; i < 3; i++)
        {
            Spawn(TestLevelScene.Spawn + new Vector3(3 + (2 * i), 0, 4), 10 + i, 2);
        }

        var match = new SceneObject("Match");
        match.AddComponent<NetIdentity>();
        var rules = match.AddComponent<NetworkGameplayManager>();
        rules.safeArea = Zone("Safe", 400);
        rules.lastDeadArea = Zone("Closing", 250);

        // A player in a game has the pointer locked, with the HUD or without it.
        InputSystem.PointerLocked = true;
        if (!hud)
        {
            return;
        }

        PlaySceneUI.Build();
        var load = new SceneObject("HudLoad").AddComponent<HudLoad>();
        load.Character = me;
    }

    private static PlayerCharacter Spawn(Vector3 at, int netId, byte team)
    {
        var c = SceneObject.Clone(CharacterTemplates.Player(), at + new Vector3(0, 0.03f, 0), Quaternion.Identity).GetComponent<PlayerCharacter>()!;
        c.NetID = netId;
        c.Team = team;
        return c;
    }

    private static SceneObject Zone(string name, float diameter)
    {
        var zone = new SceneObject(name);
        zone.Transform.LocalScale = new Vector3(diameter, 1, diameter);
        return zone;
    }

    private static double Median(double[] ms)
    {
        var copy = (double[])ms.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static void Report(string name, double[] ms)
    {
        if (ms.Length == 0)
        {
            Console.WriteLine($"{name}: no frames measured");
            return;
        }

        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        var mean = sorted.Average();
        Console.WriteLine($"{name}: {sorted.Length} frames, mean {mean:0.000} ms, median {sorted[sorted.Length / 2]:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms");
    }

    /// <summary>Keeps every part of the HUD lit: the info label asked for, the hit marker on, health dropping and back.</summary>
    private sealed class HudLoad : Component
    {
        public PlayerCharacter? Character;

        private int frame;

        protected internal override void OnUpdate()
        {
            frame++;
            if (Game.Korvane.Hud is { } hud && Character is { } me)
            {
                hud.ShowInfo("Rifle (press F)", me.transform.Position + new Vector3(0, 1, 3));
                me.GetComponent<Crosshair>()?.Hit();
                me.directionHit = new Vector3(MathF.Sin(frame * 0.1f), 0, MathF.Cos(frame * 0.1f));
                me.HP = (byte)(frame % 20 == 0 ? 25 : 20);
            }
        }
    }
}
