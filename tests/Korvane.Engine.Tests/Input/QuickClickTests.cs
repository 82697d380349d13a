using System.Runtime.InteropServices;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Engine.Tests.Input;

[Collection(WindowCollection.Name)]
public sealed partial class QuickClickTests
{
    /// <summary>
    /// The X server's test extension presses and releases a button between two frames, as a quick tap on a
    /// touchpad does: the window library alone never sees the button down, yet the game must.
    /// </summary>
    [WindowFact]
    public void A_click_pressed_and_released_between_two_frames_counts_for_one_frame()
    {
        var x = XOpenDisplay(0);
        Assert.NotEqual(0, x);
        using var ctx = new EngineContext(new EngineOptions { Name = "window", Headless = false });
        var recorder = default(ClickRecorder);
        using (ctx.Enter())
        {
            recorder = new SceneObject("Recorder").AddComponent<ClickRecorder>();
        }

        var host = new WindowedHost(ctx, new WindowOptions { Width = 320, Height = 240, QuitAfterSeconds = 3f });
        var step = 0;
        host.Drawn += () =>
        {
            // Once the game runs its frames: the pointer into the window, a few frames later the click.
            if (step == 0 && recorder!.Updates >= 3)
            {
                var at = Raylib.GetWindowPosition();
                XTestFakeMotionEvent(x, -1, (int)at.X + 160, (int)at.Y + 120, 0);
                XSync(x, 0);
                step = 1;
            }
            else if (step == 1 && recorder!.Updates >= 10)
            {
                recorder.Armed = true;
                XTestFakeButtonEvent(x, 1, 1, 0);
                XTestFakeButtonEvent(x, 1, 0, 0);
                XSync(x, 0);
                step = 2;
            }
        };
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            XCloseDisplay(x);
        }

        Assert.True(step == 2 && recorder!.Updates > 20, $"the game ran only {recorder!.Updates} frames");
        Assert.Equal(1, recorder!.Downs);
        Assert.Equal(1, recorder.Ups);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    private sealed class ClickRecorder : Component
    {
        public bool Armed;

        public int Downs, Ups, Updates;

        protected internal override void OnUpdate()
        {
            // Asked every frame, as a game does, so the input is read from the first frame on.
            Updates++;
            var down = Korvane.Engine.Input.GetMouseButtonDown(0);
            var up = Korvane.Engine.Input.GetMouseButtonUp(0);
            if (Armed)
            {
                Downs += down ? 1 : 0;
                Ups += up ? 1 : 0;
            }
        }
    }
}
