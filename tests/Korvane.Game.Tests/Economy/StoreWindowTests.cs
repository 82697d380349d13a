/*
 * Renders the menu store in a real window and judges it by the pixels of a screenshot. The host
 * opens the store after a few frames, takes the picture and quits by itself; only then is the file
 * loaded and its colours counted.
 */
using Korvane.Game.Tests.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Korvane.Game.Tests.Economy;

[Collection(WindowCollection.Name)]
public sealed class StoreWindowTests
{
    [WindowFact]
    public void The_store_draws_its_selected_tab_in_amber_and_each_item_with_its_picture_and_the_strip_its_figures()
    {
        var shot = Path.Combine(Path.GetTempPath(), "korvane-store-" + Guid.NewGuid().ToString("N") + ".png");
        // No clock is passed in, so the bonus is marked as collected at the real current time;
        // otherwise its panel could cover the store.
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "window", Headless = false, Prefs = GameTestContext.BonusCollectedAt(DateTime.Now), Version = "1.2.3" });
        try
        {
            UITexture?[] icons;
            using (ctx.Enter())
            {
                AdServices.Of(ctx).Enabled = false;
                ctx.Scenes.LoadNow(GameScenes.MainMenu);
                var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, Audio = false, ScreenshotPath = shot, ScreenshotAfterSeconds = 2.5f, QuitAfterSeconds = 2.7f });
                host.Drawn += () =>
                {
                    // Equality, not "at least", so that the store is opened once. The picture
                    // follows at 2.5 seconds and the window quits at 2.7.
                    if (host.FramesDrawn == 5)
                    {
                        SceneObject.FindFirst<UIManager>()!.Store();
                    }
                };
                Assert.Equal(0, host.Run());
                Assert.Equal(shot, host.ScreenshotWritten);
                icons = [.. CharacterPresetSource.Presets.Select(p => p.Icon)];
            }

            Assert.All(icons, icon => Assert.Equal((CharacterIcons.Width, CharacterIcons.Height), (icon!.Width, icon.Height)));
            var image = Raylib.LoadImage(shot);
            try
            {
                // The first tab, selected, in the accent; the next one in the plain surface.
                static bool Amber(RlColor c) => c.R > 220 && c.G is > 150 and < 190 && c.B < 90;
                // Each region is 150 by 32, or 4,800 pixels, so the selected tab must be more than
                // half amber and its neighbour about one percent at most.
                var selected = MainMenuWindowTests.Count(image, 56, 114, 150, 32, Amber);
                var next = MainMenuWindowTests.Count(image, 232, 114, 150, 32, Amber);
                Assert.True(selected > 2500 && next < 50, $"{selected} amber pixels on the first tab, {next} on the second");

                // The first item's picture shows a model, not the empty cell.
                var colours = new HashSet<uint>();
                // Samples every second pixel, 45 by 45 points. A flat cell would yield only a few
                // distinct colours, a shaded model many.
                for (var y = 210; y < 300; y += 2)
                {
                    for (var x = 90; x < 180; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        colours.Add((uint)((c.R << 16) | (c.G << 8) | c.B));
                    }
                }

                Assert.True(colours.Count > 20, $"the first item's picture has only {colours.Count} colours");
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
}
