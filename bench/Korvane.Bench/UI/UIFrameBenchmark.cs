/*
 * Measures the frame cost of a generated dashboard of widgets, without a window and in one. Run
 * picks the parts from its first argument, and each part creates its own context, installs the UI
 * module and calls BuildScreen before any frame runs. The headless part drives layout and painting
 * by hand and times each pass, whereas the window part records the gaps between drawn frames. Both
 * move the pointer by script and hand their samples to Report for the summary line.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench.UI;

/// <summary>
/// Frame cost of a screen of 500 widgets: headless (layout, event routing and a recorded paint pass) and,
/// when there is a display, in a 1280x720 window drawn with Raylib without a frame cap.
/// Run: <c>UIFrameBenchmark.Run(["headless"])</c>, <c>["window"]</c> (under xvfb-run) or <c>[]</c> for both.
/// </summary>
public static class UIFrameBenchmark
{
    public const int WidgetObjects = 500;

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "all";
        if (mode is "all" or "headless")
        {
            RunHeadless(frames: 2000);
        }

        if (mode is "all" or "window")
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("ui-window: skipped (no DISPLAY; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            }
            else
            {
                RunWindow(seconds: 5f);
            }
        }

        return 0;
    }

    /// <summary>A dashboard of 500 widget objects: buttons, labels, images, toggles and fields in panels.</summary>
    public static int BuildScreen()
    {
        var canvas = UIFactory.Canvas("Bench");
        var root = canvas.transform;
        // Starts at 1 for the canvas. The tally is kept by hand, not read from the scene, so a
        // change to a card's widgets must also change the number added in its case.
        var count = 1;
        var grid = UIFactory.Container(root, "Grid");
        grid.RectTransform!.Stretch(new Insets(Palette.Margin));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(190, 98);
        layout.CellSpacing = new Vector2(8, 8);
        count++;
        var card = 0;
        // Tested only between cards, so the total can pass the target. Four cards add 4 + 4 + 3 +
        // 4 = 15 objects with their panels: 33 such rounds on top of the canvas and grid make 497,
        // and one more card of 4 ends at 501.
        while (count < WidgetObjects)
        {
            var panel = UIFactory.Panel(grid.Transform, "Card" + card);
            UIFactory.Column(panel, new Insets(8), 4);
            count++;
            switch (card % 4)
            {
                case 0:
                    UIFactory.Label(panel.Transform, "Name", "Supply crate " + card, Palette.SmallSize);
                    // This case sees only multiples of 4, so the test for 8 makes every other
                    // crate button primary: cards 0 and 8, but not 4.
                    UIFactory.Button(panel.Transform, "Take", "Take", card % 8 == 0 ? UIFactory.ButtonStyle.Primary : UIFactory.ButtonStyle.Secondary);
                    count += 3;
                    break;
                case 1:
                    UIFactory.Toggle(panel.Transform, "Option", "Option " + card, card % 3 == 0);
                    // Steps the slider through tenths by card number, so card 13 starts at 0.3.
                    UIFactory.Slider(panel.Transform, "Level", 0, 1, (card % 10) / 10f);
                    count += 3;
                    break;
                case 2:
                    UIFactory.Label(panel.Transform, "Title", "Player " + card, Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
                    UIFactory.InputField(panel.Transform, "Field", "Message").Text = "Hello " + card;
                    count += 2;
                    break;
                default:
                    var bar = UIFactory.Image(panel.Transform, "Health", Palette.Success, new Vector2(100, 12));
                    bar.sceneObject.AddComponent<LayoutElement>().PreferredHeight = 12;
                    UIFactory.Label(panel.Transform, "Cash", "$ " + (card * 125), Palette.BodySize, TextAnchor.MiddleLeft, Palette.Cash);
                    UIFactory.Label(panel.Transform, "Note", "Ammo 30 / 90", Palette.SmallSize);
                    count += 3;
                    break;
            }

            card++;
        }

        return count;
    }

    private static void RunHeadless(int frames)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "bench-ui" });
        var host = new HeadlessHost(ctx);
        int objects;
        using (ctx.Enter())
        {
            UIModule.Install(ctx);
            objects = BuildScreen();
        }

        var ui = UISystem.Of(ctx);
        var input = InputState.Of(ctx);
        var painter = new RecordingPainter { KeepTexts = false };
        // Shared by the warm-up and the timed loop, so both do identical work. The pointer moves
        // before the step so that this step sees the new position.
        void Frame(int i)
        {
            // The pointer sweeps across the screen so hover changes every frame.
            input.Script.MovePointer(new Vector2(i * 7 % 1280, i * 3 % 720));
            host.Step();
            using (ctx.Enter())
            {
                // No window asks for layout or painting here, so both are called explicitly,
                // layout first because painting uses its result.
                ui.UpdateLayout();
                // Clears the recorder before each paint, so the counts reported at the end belong
                // to the last frame and not to the whole run.
                painter.Reset();
                ui.Paint(painter);
            }
        }

        // These 200 frames are not timed. They keep start-up work such as JIT compilation out of
        // the samples.
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame(i);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        Report("ui-headless", objects, times, $"shapes {painter.Shapes}, texts {painter.TextRuns} per frame");
    }

    private static void RunWindow(float seconds)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "bench-ui-window", Headless = false });
        int objects;
        using (ctx.Enter())
        {
            UIModule.Install(ctx);
            objects = BuildScreen();
            // Registered before the host is created, so it is in place by the time the window
            // starts running.
            ctx.SetService<IRenderMarker>(new NoScene());
        }

        var input = InputState.Of(ctx);
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0;
        var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, QuitAfterSeconds = seconds, Title = "Korvane UI bench" });
        host.Drawn += () =>
        {
            var now = sw.Elapsed.TotalMilliseconds;
            // The increment happens after the comparison, so the first 31 callbacks are skipped
            // and sampling starts with the 32nd. Because last is updated on skipped frames too,
            // the first sample covers a single frame.
            if (frame++ > 30)
            {
                times.Add(now - last);
            }

            last = now;
            // Moves the pointer for the coming frame, so hover keeps changing. The product is
            // wrapped, so at frame 200 the pointer is at x = 1400 - 1280 = 120 and y = 600.
            input.Script.MovePointer(new Vector2(frame * 7 % 1280, frame * 3 % 720));
        };
        host.Run();
        Report("ui-window 1280x720", objects, [.. times], "unthrottled, vsync as the driver allows");
    }

    private static void Report(string name, int objects, double[] ms, string note)
    {
        // Average and the indexes below need at least one sample, and a window may close before
        // frame 32.
        if (ms.Length == 0)
        {
            Console.WriteLine($"{name}: no frames measured");
            return;
        }

        // Sorts the caller's array in place, which loses the frame order. The headless run's 2000
        // samples give the median at index 1000 and p95 at index 1900.
        Array.Sort(ms);
        var mean = ms.Average();
        var p50 = ms[ms.Length / 2];
        var p95 = ms[(int)(ms.Length * 0.95)];
        // The rate comes from the mean, so a mean of 2.5 ms prints as 400 fps.
        Console.WriteLine($"{name}: {objects} widget objects, {ms.Length} frames, mean {mean:0.000} ms, median {p50:0.000} ms, p95 {p95:0.000} ms ({1000 / mean:0} fps); {note}");
    }

    /// <summary>
    /// Has no members of its own, so its only role is to be present as the context's IRenderMarker
    /// service.
    /// </summary>
    private sealed class NoScene : IRenderMarker
    {
    }
}
