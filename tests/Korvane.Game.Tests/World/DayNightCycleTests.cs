/*
 * Runs DayNightCycle on a host clock stepped by hand and reads the outcome from the cycle, the
 * render settings and the sun light. Most tests build their scene through Make, which applies its
 * set-up delegate before the first host step, so the cycle never shows a frame with other values.
 * Stepped and continuous time are tested apart; the colour and sun tests freeze the phase so that
 * exact values can be expected. The last test goes through HarrowfenDay instead and checks that
 * level's own light at chosen hours.
 */
namespace Korvane.Game.Tests.World;

public class DayNightCycleTests
{
    /// <summary>Ramps whose red channel is the phase, so a sampled colour tells where it was sampled.</summary>
    private static Texture PhaseRamp(float green) =>
        Texture.Ramp(256, new Color(0, green, 0), new Color(1, green, 0));

    /// <summary>
    /// Each ramp gets its own green value (sky 0.1, ambient 0.2, light 0.3), so a sampled colour
    /// also tells which ramp it came from. The delegate runs last and can override anything set
    /// here.
    /// </summary>
    private static (DayNightCycle Cycle, Light Sun) Make(Action<DayNightCycle> setUp)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var obj = new SceneObject("Day");
        var cycle = obj.AddComponent<DayNightCycle>();
        cycle.DirectionLight = sun;
        cycle.SkyColors = PhaseRamp(0.1f);
        cycle.AmbientColor = PhaseRamp(0.2f);
        cycle.LightColor = PhaseRamp(0.3f);
        setUp(cycle);
        return (cycle, sun);
    }

    [Fact]
    public void Stepped_mode_moves_the_target_a_twentieth_every_tenth_of_a_second_and_the_shown_phase_eases_after_it()
    {
        using var t = new GameTestContext();
        t.Host.FrameTime = 0.01f;
        var (cycle, _) = Make(c => { });
        // The defaults give the numbers below: a 2 s day in 20 steps is one step every 0.1 s, each
        // 1/20 = 0.05 of the day.
        Assert.Equal((2f, 20f, true), (cycle.TimePerDay, cycle.MaxFade, cycle.FadeOnTime));

        var steps = new List<(double Time, float Fade)>();
        var last = cycle.fade;
        // 260 frames of 0.01 s are 2.6 s, enough for the 21 steps (about 2.1 s) that include the
        // wrap.
        for (var frame = 0; frame < 260; frame++)
        {
            var before = cycle.Timer;
            t.Host.Step();
            if (cycle.fade != last)
            {
                steps.Add((t.Context.Time.Time, cycle.fade));
                last = cycle.fade;
            }

            // Frames where target or phase is 0 are left out: before the first step nothing has
            // moved, and at the wrap both jump to 0 instead of easing. From a phase of 0 and a
            // target of 0.05, the first eased value is 0.005.
            if (cycle.fade != 0 && cycle.Timer != 0)
            {
                // A tenth of the way toward the target each frame, so the shown phase lags behind it.
                Assert.Equal(before + ((cycle.fade - before) / 10f), cycle.Timer, 5);
                Assert.True(cycle.Timer < cycle.fade);
            }
        }

        // Twenty steps of 0.05 reach the end of the day; the next wraps target and phase to 0.
        Assert.True(steps.Count >= 21);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal((i + 1) * 0.05f, steps[i].Fade, 4);
        }

        Assert.Equal(0f, steps[20].Fade);
        for (var i = 1; i < steps.Count; i++)
        {
            // A step falls on the first frame at or after its due time, so a gap may be one 0.01 s
            // frame longer than 0.1 s; the remaining 0.001 is for rounding.
            Assert.InRange(steps[i].Time - steps[i - 1].Time, 0.099, 0.111);
        }
    }

    /// <summary>
    /// 10.2 s of a 10 s day is 1.02 days. Expecting 0.01 within 0.011 accepts a wrap that keeps the
    /// excess (0.02) as well as one that starts again from 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.25f)]
    [InlineData(7.5f, 0.75f)]
    [InlineData(10.2f, 0.01f)]
    public void Continuous_mode_runs_with_the_frame_time_and_starts_over_after_the_end_of_the_day(float seconds, float phase)
    {
        using var t = new GameTestContext();
        t.Host.FrameTime = 0.01f;
        var (cycle, _) = Make(c =>
        {
            c.FadeOnTime = false;
            c.TimePerDay = 10f;
        });

        t.Host.RunSeconds(seconds);

        Assert.Equal(phase, cycle.Timer, 0.011);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Frozen_the_phase_stays_and_sky_fog_ambient_and_sun_still_follow_it(float phase)
    {
        using var t = new GameTestContext();
        var (cycle, sun) = Make(c =>
        {
            c.Freeze = true;
            c.Timer = phase;
            c.AmbientGroundShare = new Color(0.5f, 0.5f, 0.5f);
        });
        var settings = RenderWorld.For(t.Context).Settings;

        t.Host.RunSeconds(1f);
        Assert.Equal(phase, cycle.Timer);
        // Two decimals are enough here, because the phase is read back through a ramp of only 256
        // pixels.
        Assert.Equal(phase, settings.SkyTint.R, 2);
        Assert.Equal(0.1f, settings.SkyTint.G, 2);
        Assert.Equal(settings.SkyTint, settings.FogColor);
        Assert.Equal(phase, settings.AmbientSkyColor.R, 2);
        // The ground gets the ambient colour times AmbientGroundShare: at phase 0.9 with a share
        // of 0.5 its red is 0.45.
        Assert.Equal(phase / 2, settings.AmbientGroundColor.R, 2);
        Assert.Equal(phase, sun.color.R, 2);
        Assert.Equal(0.3f, sun.color.G, 2);

        // Set by hand, the phase is shown at the next frame.
        cycle.Timer = 0.3f;
        t.Host.Step();
        Assert.Equal(0.3f, settings.FogColor.R, 2);
    }

    /// <summary>
    /// The direction is the way the light travels, and a whole day is one turn about X. At 0.25 it
    /// points straight down, at 0.75 straight up; with the moon on, that last case is flipped to
    /// shine down.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f, 1f)]
    [InlineData(0.25f, false, 0f, -1f, 0f)]
    [InlineData(0.5f, false, 0f, 0f, -1f)]
    [InlineData(0.75f, false, 0f, 1f, 0f)]
    [InlineData(0.75f, true, 0f, -1f, 0f)]
    public void The_sun_turns_with_the_phase_and_the_moon_lights_the_night_from_above(float phase, bool moon, float x, float y, float z)
    {
        using var t = new GameTestContext();
        var (_, sun) = Make(c =>
        {
            c.Freeze = true;
            c.Timer = phase;
            c.LightRotation = true;
            c.MoonLight = moon;
        });

        t.Host.Step();

        var d = sun.direction;
        Assert.Equal(x, d.X, 3);
        Assert.Equal(y, d.Y, 3);
        Assert.Equal(z, d.Z, 3);
    }

    [Fact]
    public void Without_ramps_or_a_sun_the_cycle_runs_and_touches_nothing()
    {
        using var t = new GameTestContext();
        var settings = RenderWorld.For(t.Context).Settings;
        var fog = settings.FogColor;
        var cycle = new SceneObject("Day").AddComponent<DayNightCycle>();
        cycle.TimePerDay = 0f;
        cycle.LightRotation = true;

        t.Host.RunSeconds(1f);

        Assert.Equal(fog, settings.FogColor);
        // A day of zero length is the risk here: dividing the frame time by it would make the
        // phase infinite or NaN.
        Assert.True(float.IsFinite(cycle.Timer));
    }

    /// <summary>
    /// Each row gives the hour, the lowest allowed elevation in degrees and the least value for the
    /// light's strongest colour channel.
    /// </summary>
    [Theory]
    [InlineData(12f, 54f, 0.9f)]
    [InlineData(8.5f, 25f, 0.8f)]
    [InlineData(18.3f, 2f, 0.2f)]
    [InlineData(23f, 40f, 0.2f)]
    [InlineData(3f, 30f, 0.2f)]
    public void Harrowfen_has_a_high_southern_sun_by_day_and_a_moon_from_above_by_night(float hour, float minElevation, float minLight)
    {
        using var t = new GameTestContext();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var day = HarrowfenDay.Add(new SceneObject("Environment"), sun, hour);
        var settings = RenderWorld.For(t.Context).Settings;

        t.Host.Step();

        Assert.Equal(hour, day.ClockHours, 0.01);
        // The light travels downward, so its negated Y is the sine of the sun's height: Y = -1
        // gives 90 degrees, Y = 0 the horizon.
        var elevation = MathF.Asin(-sun.direction.Y) * MathUtil.Rad2Deg;
        Assert.InRange(elevation, minElevation, 90f);
        Assert.True(sun.color.MaxComponent >= minLight, $"light {sun.color} at {hour}");
        // Never too dark to play: the ambient light alone shows the ground.
        Assert.True(settings.AmbientSkyColor.Grayscale >= 0.2f, $"ambient {settings.AmbientSkyColor} at {hour}");
        Assert.Equal(settings.SkyTint, settings.FogColor);
        if (hour == 12f)
        {
            // At noon the sun stands in the south (+Z is north) and the sky is the level's daytime sky.
            Assert.True(sun.direction.Z > 0.5f);
            Assert.Equal(HarrowfenDay.NoonSky.ToHex(), settings.SkyTint.ToHex());
            Assert.Equal(WorldPalette.Sunlight.ToHex(), sun.color.ToHex());
        }
    }
}
