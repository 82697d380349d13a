using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Korvane.Game.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class MainMenuWindowTests
{
    [WindowFact]
    public void The_game_boots_to_a_drawn_main_menu_with_its_title_over_the_valley()
    {
        var shot = Path.Combine(Path.GetTempPath(), "korvane-menu-" + Guid.NewGuid().ToString("N") + ".png");
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "window", Headless = false, Prefs = GameTestContext.BonusCollectedAt(DateTime.Now), Version = "1.2.3" });
        try
        {
            using (ctx.Enter())
            {
                // The menu itself is looked at: no advert comes over it when it loads.
                AdServices.Of(ctx).Enabled = false;
                ctx.Scenes.LoadNow(0);
                var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, Audio = false, ScreenshotPath = shot, ScreenshotAfterSeconds = 4f, QuitAfterSeconds = 4.2f });

                // The boot waits five seconds of game time and the intro two more: run game time fast once the
                // first scene has set it to normal, so the menu is up well before the picture is taken.
                host.Drawn += () =>
                {
                    if (host.FramesDrawn == 2)
                    {
                        ctx.Time.TimeScale = 8f;
                    }

                    if (ctx.Scenes.ActiveScene.Name == GameScenes.MainMenu)
                    {
                        ctx.Time.TimeScale = 1f;
                    }
                };
                Assert.Equal(0, host.Run());
                Assert.Equal(GameScenes.MainMenu, ctx.Scenes.ActiveScene.Name);
                Assert.Equal(shot, host.ScreenshotWritten);
            }

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                var colours = new HashSet<uint>();
                for (var y = 0; y < image.Height; y += 7)
                {
                    for (var x = 0; x < image.Width; x += 7)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        colours.Add((uint)((c.R << 16) | (c.G << 8) | c.B));
                    }
                }

                Assert.True(colours.Count > 200, $"the frame has only {colours.Count} colours");

                // "KORVANE" is drawn near-white at the top left; beside it there is only sky and hills.
                static bool White(RlColor c) => c.R > 220 && c.G > 220 && c.B > 220;
                var title = Count(image, 72, 84, 340, 56, White);
                var beside = Count(image, 520, 84, 340, 56, White);
                Assert.True(title > 3000, $"the title shows only {title} near-white pixels");
                Assert.True(beside < title / 20, $"beside the title {beside} pixels are near-white too");

                // The cash shows its coin gold at the top right.
                var gold = Count(image, 1046, 24, 60, 48, c => c.R > 200 && c.G is > 160 and < 220 && c.B < 110);
                Assert.True(gold > 80, $"the coin shows only {gold} gold pixels");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>How many pixels of a rectangle of the picture pass a test.</summary>
    internal static int Count(RlImage image, int x0, int y0, int w, int h, Func<RlColor, bool> test)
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
}
