using System.Diagnostics;
using Raylib_cs;

namespace Korvane.Engine;

/// <summary>
/// Runs a context in a Raylib window: the same frame loop as headless, real time, then drawing. Raylib is
/// not thread-safe, so everything runs on the thread that opened the window. Once the window is open the
/// host installs the 3D renderer and opens the sound device (see <see cref="WindowOptions"/>).
/// </summary>
public sealed class WindowedHost(EngineContext context, WindowOptions options)
{
    private static readonly Raylib_cs.Color Backdrop = new(20, 24, 30, 255);

    private bool screenshotTried;

    public EngineContext Context { get; } = context;

    public WindowOptions Options { get; } = options;

    /// <summary>Raised inside the frame's drawing, after the render systems (overlays, screenshots).</summary>
    public event Action? Drawn;

    /// <summary>The absolute path of the screenshot once written (null before, or when writing failed).</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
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

        Raylib.SetTargetFPS(Math.Max(0, Options.TargetFps));
        var world = RenderWorld.For(Context);
        world.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderer = Options.Render3D && !Context.Headless ? RenderSystem.Install(Context) : null;
        var audio = AudioSystem.For(Context);
        if (Options.Audio && !Context.Headless)
        {
            audio.OpenDevice();
        }

        var screenshotPath = Options.ScreenshotPath is null ? null : Path.GetFullPath(Options.ScreenshotPath);
        var requested = ScreenshotRequests.Of(Context);
        var clock = Stopwatch.StartNew();
        var frameTimes = new FrameTimeLog(Context.Log);
        var sceneJustLoaded = false;
        void OnSceneLoaded(Scene scene, LoadSceneMode mode) => sceneJustLoaded = true;
        Context.Scenes.Loaded += OnSceneLoaded;
        var last = 0.0;
        try
        {
            while (!Raylib.WindowShouldClose() && !Context.QuitRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = (float)(now - last);
                last = now;
                world.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Context.Time.RealtimeSinceStartup = now;
                frameTimes.Add(dt, now);
                Context.RunFrame(dt);
                if (sceneJustLoaded)
                {
                    // A scene that came in this frame has not started yet: its objects show as built (every
                    // dialog open, cells blank) until their first start hides what is hidden. The window keeps
                    // the last frame it showed instead.
                    sceneJustLoaded = false;
                    continue;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Backdrop);
                Context.Render();
                if (!Context.Headless && Context.GetService<IRenderMarker>() is null)
                {
                    DrawPlaceholder();
                }

                Drawn?.Invoke();
                if (screenshotPath is not null && !screenshotTried && now >= Options.ScreenshotAfterSeconds)
                {
                    screenshotTried = true;
                    ScreenshotWritten = WriteScreenshot(screenshotPath) ? screenshotPath : null;
                }

                while (requested.TryTake(out var path))
                {
                    WriteScreenshot(path);
                }

                Raylib.EndDrawing();
                FramesDrawn++;
                var screenshotPending = screenshotPath is not null && !screenshotTried;
                if (Options.QuitAfterSeconds is { } limit && now >= limit && !screenshotPending)
                {
                    break;
                }
            }
        }
        finally
        {
            Context.Scenes.Loaded -= OnSceneLoaded;
            Context.Shutdown();
            renderer?.Release();
            audio.CloseDevice();
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>
    /// Writes the frame being drawn as a PNG; only from a <see cref="Drawn"/> handler, where the frame is complete
    /// and not yet shown. Returns whether the file was written.
    /// </summary>
    public bool SaveFrame(string path) => WriteScreenshot(Path.GetFullPath(path));

    /// <summary>Reads back the frame just drawn (before it is shown) and writes it as a PNG.</summary>
    private unsafe bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var w = Rlgl.GetFramebufferWidth();
        var h = Rlgl.GetFramebufferHeight();
        var pixels = Rlgl.ReadScreenPixels(w, h);
        var image = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (Raylib.ExportImage(image, path))
            {
                Context.Log.Info($"Screenshot written to {path}");
                return true;
            }
            else
            {
                Context.Log.Error($"The screenshot could not be written to {path}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return false;
    }

    private void DrawPlaceholder()
    {
        var name = Context.Scenes.ActiveScene.Name;
        var size = 40;
        var w = Raylib.MeasureText(name, size);
        Raylib.DrawText(name, (Raylib.GetScreenWidth() - w) / 2, (Raylib.GetScreenHeight() - size) / 2, size, new Raylib_cs.Color(237, 239, 242, 255));
    }
}

/// <summary>Registered as a service by the renderer so that the host knows the scene is drawn.</summary>
public interface IRenderMarker
{
}
