using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Korvane.Engine;

/// <summary>
/// Runs a context in a Raylib window: the same frame loop as headless, real time, then drawing. Raylib is
/// not thread-safe, so everything runs on the thread that opened the window.
/// </summary>
public sealed class WindowedHost(EngineContext context, WindowOptions options)
{
    public EngineContext Context { get; } = context;

    public WindowOptions Options { get; } = options;

    /// <summary>Raised inside the frame's drawing, after the render systems (overlays, screenshots).</summary>
    public event Action? Drawn;

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Context.Log.Error("The window could not be opened; run with --headless where there is no display.");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }

        if (Options.TargetFps > 0)
        {
            Raylib.SetTargetFPS(Options.TargetFps);
        }

        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var screenshotDone = Options.ScreenshotPath is null;
        try
        {
            while (!Raylib.WindowShouldClose() && !Context.QuitRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = (float)(now - last);
                last = now;
                Context.Time.RealtimeSinceStartup = now;
                Context.RunFrame(dt);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 24, 30, 255));
                Context.Render();
                if (!Context.Headless && Context.GetService<IRenderMarker>() is null)
                {
                    DrawPlaceholder();
                }

                Drawn?.Invoke();
                Raylib.EndDrawing();
                if (!screenshotDone && now >= Options.ScreenshotAfterSeconds)
                {
                    var path = Path.GetFullPath(Options.ScreenshotPath!);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    Raylib.TakeScreenshot(path);
                    Context.Log.Info($"Screenshot written to {path}");
                    screenshotDone = true;
                }

                if (Options.QuitAfterSeconds is { } limit && now >= limit)
                {
                    break;
                }
            }
        }
        finally
        {
            Context.Shutdown();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private void DrawPlaceholder()
    {
        var name = Context.Scenes.ActiveScene.Name;
        var size = 40;
        var w = Raylib.MeasureText(name, size);
        Raylib.DrawText(name, (Raylib.GetScreenWidth() - w) / 2, (Raylib.GetScreenHeight() - size) / 2, size, new Color(237, 239, 242, 255));
        _ = Vector2.Zero;
    }
}

/// <summary>Registered as a service by the renderer so that the host knows the scene is drawn.</summary>
public interface IRenderMarker
{
}
