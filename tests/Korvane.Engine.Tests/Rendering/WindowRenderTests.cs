using System.Numerics;
using RaylibImage = Raylib_cs.Image;
using RaylibLib = Raylib_cs.Raylib;

namespace Korvane.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    [WindowFact]
    public void Screenshot_ShowsWhatIsAtPlusXOnTheRight()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-render-{Environment.ProcessId}.png");
        File.Delete(path);
        using var ctx = new EngineContext(new EngineOptions { Name = "window", Headless = false });
        using (ctx.Enter())
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            new SceneObject("Sun").AddComponent<Light>().transform.Rotation = MathUtil.Euler(40, 20, 0);
            var red = new SceneObject("Red").AddComponent<MeshRenderer>().Set(MeshFactory.Box(2f), Material.CreateUnlit(Color.Red));
            red.transform.Position = new Vector3(3, 0, 10);
            var blue = new SceneObject("Blue").AddComponent<MeshRenderer>().Set(MeshFactory.Sphere(1f), Material.CreateUnlit(Color.Blue));
            blue.transform.Position = new Vector3(-3, 0, 10);
        }

        var host = new WindowedHost(ctx, new WindowOptions
        {
            Width = 320,
            Height = 180,
            Audio = false,
            ScreenshotPath = path,
            ScreenshotAfterSeconds = 0.2f,
            QuitAfterSeconds = 0.2f,
        });

        Assert.Equal(0, host.Run());
        Assert.Equal(path, host.ScreenshotWritten);
        var image = RaylibLib.LoadImage(path);
        try
        {
            Assert.Equal(320, image.Width);
            var (redLeft, redRight) = Count(image, c => c.R > 150 && c.G < 60 && c.B < 60);
            var (blueLeft, blueRight) = Count(image, c => c.B > 150 && c.R < 60 && c.G < 60);
            Assert.True(redRight > 300, $"The red box should be on the right ({redRight} red pixels there).");
            Assert.Equal(0, redLeft);
            Assert.True(blueLeft > 300, $"The blue ball should be on the left ({blueLeft} blue pixels there).");
            Assert.Equal(0, blueRight);
        }
        finally
        {
            RaylibLib.UnloadImage(image);
            File.Delete(path);
        }
    }

    private static (int Left, int Right) Count(RaylibImage image, Func<Raylib_cs.Color, bool> match)
    {
        var left = 0;
        var right = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (match(RaylibLib.GetImageColor(image, x, y)))
                {
                    if (x < image.Width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }

        return (left, right);
    }
}
