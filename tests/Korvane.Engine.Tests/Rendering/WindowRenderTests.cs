/*
 * Renders small scenes in a real window, saves a screenshot and counts pixels by colour in its
 * left and right halves. Each scene is built inside an entered context, then a WindowedHost runs
 * that context until its quit time and writes the picture, which is loaded back through Raylib.
 * One test checks that +X is on the right, the other that sun shadows appear where they should and
 * vanish when switched off.
 */
using System.Numerics;
using RaylibImage = Raylib_cs.Image;
using RaylibLib = Raylib_cs.Raylib;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these windows open
/// one after another.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    [WindowFact]
    public void Screenshot_ShowsWhatIsAtPlusXOnTheRight()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-render-{Environment.ProcessId}.png");
        // Removes any picture left under this name, so the file loaded later has to come from this
        // run.
        File.Delete(path);
        using var ctx = new EngineContext(new EngineOptions { Name = "window", Headless = false });
        using (ctx.Enter())
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            new SceneObject("Sun").AddComponent<Light>().transform.Rotation = MathUtil.Euler(40, 20, 0);
            // Unlit materials keep the colours near full strength whatever the light does, which
            // the pixel thresholds below rely on.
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

        // Run returns after the quit time of 0.2 s, the same moment the screenshot is due, and
        // must report exit code 0 with the file written.
        Assert.Equal(0, host.Run());
        Assert.Equal(path, host.ScreenshotWritten);
        var image = RaylibLib.LoadImage(path);
        try
        {
            Assert.Equal(320, image.Width);
            var (redLeft, redRight) = Count(image, c => c.R > 150 && c.G < 60 && c.B < 60);
            var (blueLeft, blueRight) = Count(image, c => c.B > 150 && c.R < 60 && c.G < 60);
            Assert.True(redRight > 300, $"The red box should be on the right ({redRight} red pixels there).");
            // The box spans x from 2 to 4, entirely right of the centre line, so no red may appear
            // on the left. A mirrored image fails here as well as in the check above.
            Assert.Equal(0, redLeft);
            Assert.True(blueLeft > 300, $"The blue ball should be on the left ({blueLeft} blue pixels there).");
            Assert.Equal(0, blueRight);
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even when an assertion fails.
            RaylibLib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [WindowFact]
    public void Sun_shadows_darken_the_ground_where_a_box_hides_the_sun_and_only_while_they_are_on()
    {
        // Seen from straight above: a red box on the left, the sun shining from the left at 45 degrees, so
        // the box's shadow falls on the white ground on the right.
        var on = ShadowFrame(shadows: true);
        // The same scene without shadows is the control: it must give no dark ground at all, so
        // the dark pixels in the first frame come from the shadow.
        var off = ShadowFrame(shadows: false);

        Assert.True(on.Drawn);
        Assert.True(on.Dark.Right > 600, $"The box's shadow should lie on the right ({on.Dark.Right} dark ground pixels there).");
        Assert.True(on.Dark.Left < 50, $"Nothing shades the ground on the left ({on.Dark.Left} dark pixels).");
        Assert.False(off.Drawn);
        Assert.Equal((0, 0), off.Dark);
    }

    /// <summary>
    /// Builds the scene, renders it once and returns whether a shadow map was drawn along with the
    /// dark ground pixels in each half. The flag is part of the file name, so the two calls do not
    /// share a picture.
    /// </summary>
    private static (bool Drawn, (int Left, int Right) Dark) ShadowFrame(bool shadows)
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-shadow-{Environment.ProcessId}-{shadows}.png");
        File.Delete(path);
        using var ctx = new EngineContext(new EngineOptions { Name = "window", Headless = false });
        RenderSettings settings;
        using (ctx.Enter())
        {
            // The object is kept beyond the context block because ShadowMapDrawn is read from it
            // after the run.
            settings = RenderSettings.Current;
            settings.Shadows = shadows;
            settings.AmbientLight = new Color(0.3f, 0.3f, 0.3f);
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            cam.transform.Position = new Vector3(0, 14, 0);
            // The view runs along the Y axis, which therefore cannot serve as the up vector. Z as
            // up puts +X on the right of the picture.
            cam.transform.LookAt(Vector3.Zero, Vector3.UnitZ);
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.color = Color.White;
            sun.transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.UnitY);
            new SceneObject("Ground").AddComponent<MeshRenderer>().Set(MeshFactory.Plane(40f, 40f), new Material(Color.White));
            var box = new SceneObject("Box").AddComponent<MeshRenderer>().Set(MeshFactory.Box(2f), Material.CreateUnlit(Color.Red));
            // The light moves 1 along X for each unit it falls. The box covers x from -2.5 to -0.5
            // and heights 4 to 6, so its shadow covers x from -2.5 + 4 = 1.5 to -0.5 + 6 = 5.5,
            // clear of the centre line.
            box.transform.Position = new Vector3(-1.5f, 5f, 0);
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
        var image = RaylibLib.LoadImage(path);
        try
        {
            // Ground in the sun is near white; in shadow it keeps the ambient and a little sunlight.
            var dark = Count(image, c => c.R is > 40 and < 160 && Math.Abs(c.R - c.G) < 8 && Math.Abs(c.G - c.B) < 8);
            // The filter wants near-equal channels, which leaves out the red box, and more than
            // 40, which leaves out the black background.
            return (settings.ShadowMapDrawn, dark);
        }
        finally
        {
            RaylibLib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Tests each pixel and splits the tally at half the width: for 320 columns, 0 to 159 count as
    /// left and 160 to 319 as right.
    /// </summary>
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
