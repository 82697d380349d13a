namespace Korvane.Game;

/// <summary>
/// The light and air of Harrowfen, applied to the render settings when the level becomes active: a warm sun
/// high in the south-west, a cool sky-tinted ambient from above and an earthy one from below, a sky from deep
/// blue overhead to a pale horizon, and soft fog of the horizon's colour so that distance fades into the sky.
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
        s.SkyHorizonColor = Horizon;
        s.SkyZenithColor = Zenith;
        s.SkyGroundColor = SkyBelow;
        s.SkyTint = Color.White;
        s.AmbientSkyColor = AmbientSky;
        s.AmbientGroundColor = AmbientGround;
        s.AmbientIntensity = 1f;
        s.SunDisc = true;
        s.Sun = Sun;
    }

    protected override void OnLateUpdate()
    {
        if (Camera.main is { } camera)
        {
            var above = MathUtil.Clamp01((camera.transform.Position.Y - GroundLevel - 40f) / 300f);
            RenderWorld.For(Context).Settings.FogDensity = MathUtil.Lerp(FogDensity, HighFogDensity, above);
        }
    }
}
