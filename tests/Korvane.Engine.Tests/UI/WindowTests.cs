/*
 * Checks the UI through real pixels instead of layout numbers: it builds a small canvas, runs it
 * in a 640x360 window and reads one frame back. The widgets are created while the context is
 * entered, and the host then drives that context on its own. A handler on the host's draw event
 * copies the screen into an image, which the test samples once the run has ended. Count does the
 * sampling, taking a rectangle and a colour test, so each check compares a pixel total with a
 * threshold.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Engine.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [WindowFact]
    public void A_widget_screen_is_drawn_in_the_window_with_its_title_and_primary_button()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "window", Headless = false });
        using (ctx.Enter())
        {
            ctx.SetService<IRenderMarker>(new NoScene());
            UIModule.Install(ctx);
            var canvas = UIFactory.Canvas();
            var title = UIFactory.Label(canvas.transform, "Title", "KORVANE", Palette.TitleSize, TextAnchor.UpperLeft);
            title.rectTransform!.Place(Vector2.Zero, new Vector2(48, 40), new Vector2(600, 60), Vector2.Zero);
            var panel = UIFactory.Panel(canvas.transform, "Menu", new Vector2(340, 200));
            panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(340, 200));
            var play = UIFactory.Button(panel.Transform, "Play", "Play", UIFactory.ButtonStyle.Primary);
            // Centred in the panel, whose centre sits at (320, 210) on screen. Halved to 130x24,
            // the button covers x 255 to 385 and y 198 to 222, which holds the 120x20 area sampled
            // below.
            play.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 48));
        }

        // Read the frame straight from the window (the host's screenshot option drops the folder of its path).
        var host = new WindowedHost(ctx, new WindowOptions { Width = 640, Height = 360, QuitAfterSeconds = 0.5f });
        Raylib_cs.Image? frame = null;
        var drawn = 0;
        host.Drawn += () =>
        {
            // Only the tenth draw is captured, so there is a single image to unload. With fewer
            // draws frame stays null and the assertion after the run reports how many there were.
            if (++drawn == 10)
            {
                // Raylib queues draw calls in a batch. Without this flush, widgets still in the
                // queue would be missing from the pixels read next.
                Rlgl.DrawRenderBatchActive();
                frame = Raylib.LoadImageFromScreen();
            }
        };
        Assert.Equal(0, host.Run());
        Assert.True(frame.HasValue, $"only {drawn} frames were drawn");
        var image = frame.Value;
        try
        {
            // At 640x360 the canvas scale is 0.5: the title spans (24, 20) to (324, 50).
            var bright = Count(image, 24, 20, 300, 30, c => c.R > 180 && c.G > 180 && c.B > 180);
            // A control area right of the title, which ends at x 324: it shows that the bright
            // pixels come from the text and not from a bright frame.
            var background = Count(image, 440, 10, 180, 40, c => c.R > 180 && c.G > 180 && c.B > 180);
            Assert.True(bright > 60, $"the title region has only {bright} bright pixels");
            Assert.Equal(0, background);

            // The primary button's amber fills its rectangle around the centre, 30 px lower.
            var amber = Count(image, 260, 198, 120, 20, c => c.R > 200 && c.G is > 140 and < 190 && c.B < 90);
            // The area holds 2400 pixels, so the label may cover more than half of them before
            // this fails.
            Assert.True(amber > 1000, $"the primary button shows only {amber} amber pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Count(Raylib_cs.Image image, int x0, int y0, int w, int h, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private sealed class NoScene : IRenderMarker
    {
    }
}
