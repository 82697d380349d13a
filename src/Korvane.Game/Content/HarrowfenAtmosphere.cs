namespace Korvane.Game;

/// <summary>
/// The light and air of Harrowfen, applied to the render settings when the level becomes active: a warm sun
/// high in the south-west, a cool sky-tinted ambient from above and an earthy one from below, a sky from deep
/// blue overhead to a pale horizon, and soft fog of the horizon's colour so that distance fades into the sky.
/// <para>The sky gradient is kept as a multiple of the horizon's colour, with the horizon's colour as the sky's
/// tint: a day cycle that tints the sky and the fog with one colour (<see cref="DayNightCycle"/>) then shows
/// this very sky whenever its colour is the horizon's.</para>
/// </summary>
public sealed class HarrowfenAtmosphere : Component
{
    public Light? Sun;

    public Color Horizon = Color.FromHex("#C8D8E0");

    public Color Zenith = Color.FromHex("#5B8FC4");

    public Color SkyBelow = Color.FromHex("#A9B4A4");

    public Color AmbientSky = new(0.46f, 0.52f, 0.60f);

    public Color AmbientGround = new(0.30f, 0.26f, 0.20f);

    /// <summary>Fog density seen from the ground.</summary>
    public float FogDensity = 0.0016f;

    /// <summary>Fog density seen from high above: the haze lies low, so looking down from the air goes through less of it.</summary>
    public float HighFogDensity = 0.0007f;

    /// <summary>The height of the land, from which the camera's height is reckoned.</summary>
    public float GroundLevel;

    protected override void OnCreated()
    {
        var s = RenderWorld.For(Context).Settings;
        s.Fog = true;
        s.FogMode = FogMode.ExponentialSquared;
        s.FogDensity = FogDensity;
        s.FogColor = Horizon;
        s.SkyHorizonColor = Color.White;
        s.SkyZenithColor = Over(Zenith, Horizon);
        s.SkyGroundColor = Over(SkyBelow, Horizon);
        s.SkyTint = Horizon;
        s.AmbientSkyColor = AmbientSky;
        s.AmbientGroundColor = AmbientGround;
        s.AmbientIntensity = 1f;
        s.SunDisc = true;
        s.Sun = Sun;
    }

    /// <summary>A colour divided by another, channel by channel, so that <c>Over(a, b) * b</c> is <c>a</c>.</summary>
    private static Color Over(Color a, Color b) =>
        new(a.R / MathF.Max(b.R, 1e-3f), a.G / MathF.Max(b.G, 1e-3f), a.B / MathF.Max(b.B, 1e-3f));

    protected override void OnLateUpdate()
    {
        if (Camera.main is { } camera)
        {
            var above = MathUtil.Clamp01((camera.transform.Position.Y - GroundLevel - 40f) / 300f);
            RenderWorld.For(Context).Settings.FogDensity = MathUtil.Lerp(FogDensity, HighFogDensity, above);
        }
    }
}
