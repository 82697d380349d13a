/*
 * Renders the third-person view in a real window and inspects the saved screenshot to prove that
 * the player appears left of the centre. The scene is set up by hand inside the entered context,
 * the windowed host runs until it quits by itself, and the image is then sampled for the clothing
 * colour in each half.
 */
using Korvane.Game.Tests.UI;
using Raylib_cs;

namespace Korvane.Game.Tests.Control;

[Collection(WindowCollection.Name)]
public sealed class ControlWindowTests
{
    [WindowFact]
    public void Over_the_right_shoulder_the_player_is_drawn_left_of_the_middle()
    {
        // A fresh name for each run keeps parallel or repeated runs from reading each other's
        // picture.
        var shot = Path.Combine(Path.GetTempPath(), "korvane-shoulder-" + Guid.NewGuid().ToString("N") + ".png");
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "window", Headless = false, Prefs = PrefsStore.InMemory(), Version = "1.2.3" });
        using (ctx.Enter())
        {
            ctx.Scenes.LoadNow(TestLevelScene.Name);
            SceneObject.DestroyImmediate(SceneObject.Find("Walker"));
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.PlayerNetID = 1;
            Korvane.gameManager = manager;
            var player = ControlLevel.Spawn(TestLevelScene.Spawn, 1);
            player.GetComponent<PlayerView>()!.View = PlayerViewType.ThirdView;
            // The picture is taken at 1.5 s, after the camera has had time to settle, and the host
            // quits 0.2 s later so the file is written before the run ends.
            var host = new WindowedHost(ctx, new WindowOptions { Width = 1280, Height = 720, Audio = false, ScreenshotPath = shot, ScreenshotAfterSeconds = 1.5f, QuitAfterSeconds = 1.7f });
            Assert.Equal(0, host.Run());
            Assert.Equal(shot, host.ScreenshotWritten);
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            // The clothing is a dark blue; below the horizon nothing else in view is.
            int Clothing(int from, int to)
            {
                var n = 0;
                for (var y = 450; y < image.Height; y += 5)
                {
                    for (var x = from; x < to; x += 5)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // A sample counts when blue leads red by more than 20 and also leads
                        // green, with red under 120. For example (40, 50, 80) counts, while a pale
                        // (130, 140, 200) does not.
                        n += c.B > c.R + 20 && c.B > c.G && c.R < 120 ? 1 : 0;
                    }
                }

                return n;
            }

            // Every fifth pixel of a 640 by 270 half gives 128 by 54, or 6912 samples, so 500 is
            // about 7 percent of it.
            var left = Clothing(0, image.Width / 2);
            Assert.True(left > 500, $"only {left} samples of the body on the left");
            Assert.Equal(0, Clothing(image.Width / 2, image.Width));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
