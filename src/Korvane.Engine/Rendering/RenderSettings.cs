using System.Numerics;

namespace Korvane.Engine;

public enum FogMode
{
    /// <summary>Clear up to <see cref="RenderSettings.FogStart"/>, wholly fogged from <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Visibility exp(-density × distance).</summary>
    Exponential,

    /// <summary>Visibility exp(-(density × distance)²): clear near, thickening fast.</summary>
    ExponentialSquared,
}

/// <summary>
/// The look of one context's world: fog, hemisphere ambient light (a sky colour from above, a ground colour
/// from below), the gradient sky behind everything and the sun. The fog blends into the sky at the horizon,
/// so distance fades into the sky rather than ending at a wall. <c>RenderSettings.Current.Fog = true;</c>
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current context.</summary>
    public static RenderSettings Current => RenderWorld.Current.Settings;

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = Color.FromHex("#C9DCE6");

    /// <summary>Density of the exponential modes, per metre.</summary>
    public float FogDensity { get; set; } = 0.008f;

    /// <summary>Where linear fog begins, in metres from the camera.</summary>
    public float FogStart { get; set; }

    /// <summary>Where linear fog hides everything.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>Ambient light arriving from above.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.40f, 0.45f, 0.52f);

    /// <summary>Ambient light arriving from below (the ground's bounce: darker, earthy).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.25f, 0.22f, 0.18f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>
    /// A single ambient colour: reading gives the sky colour; setting gives the sky that colour and the
    /// ground <see cref="AmbientGroundShare"/> of it.
    /// </summary>
    public Color AmbientLight
    {
        get => AmbientSkyColor;
        set
        {
            AmbientSkyColor = value.WithAlpha(1f);
            AmbientGroundColor = (value * AmbientGroundShare).WithAlpha(1f);
        }
    }

    /// <summary>How bright the ground's ambient is next to the sky's when set through <see cref="AmbientLight"/>.</summary>
    public float AmbientGroundShare { get; set; } = 0.6f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyZenithColor { get; set; } = Color.FromHex("#5F93C8");

    /// <summary>Sky colour at the horizon (under fog the horizon takes the fog colour).</summary>
    public Color SkyHorizonColor { get; set; } = Color.FromHex("#C9DCE6");

    /// <summary>Colour of the sky below the horizon.</summary>
    public Color SkyGroundColor { get; set; } = Color.FromHex("#9AA39A");

    /// <summary>Multiplies the whole sky (day and night tints).</summary>
    public Color SkyTint { get; set; } = Color.White;

    /// <summary>Draw a soft disc where the sun is.</summary>
    public bool SunDisc { get; set; } = true;

    /// <summary>The sun: a directional light; when null the brightest enabled directional light is used.</summary>
    public Light? Sun { get; set; }

    /// <summary>The sun casts shadows through a shadow map where the renderer can draw one.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How far from the camera sun shadows are drawn, in metres; farther the fog does that work.</summary>
    public float ShadowDistance { get; set; } = 45f;

    /// <summary>Texels a side of the shadow map (a power of two from 256 to 4096).</summary>
    public int ShadowResolution { get; set; } = 2048;

    /// <summary>How dark the sun's shadow is: the share of the sunlight it takes away (0 none, 1 all).</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>
    /// True while the renderer draws the sun's shadow map (the renderer sets it each frame; false headless, with
    /// <see cref="Shadows"/> off, without a sun or where the GPU cannot draw one), so cheaper stand-ins can
    /// step aside.
    /// </summary>
    public bool ShadowMapDrawn { get; set; }

    /// <summary>How much of a surface at a distance stays visible through the fog (1 clear, 0 hidden).</summary>
    public float FogFactor(float distance) => Fog ? FogVisibility(FogMode, FogDensity, FogStart, FogEnd, distance) : 1f;

    /// <summary>A colour seen at a distance, blended into the fog colour.</summary>
    public Color ApplyFog(Color color, float distance)
    {
        var f = FogFactor(distance);
        return f >= 1f ? color : Color.LerpUnclamped(FogColor, color, f).WithAlpha(color.A);
    }

    /// <summary>Visibility through fog: the same formula the shader uses.</summary>
    public static float FogVisibility(FogMode mode, float density, float start, float end, float distance)
    {
        var d = MathF.Max(distance, 0f);
        var f = mode switch
        {
            FogMode.Linear => (end - d) / MathF.Max(end - start, 1e-4f),
            FogMode.Exponential => MathF.Exp(-density * d),
            _ => MathF.Exp(-(density * d) * (density * d)),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>The colour of the sky in a world direction, as the sky shader paints it (without the sun disc).</summary>
    public Color SkyColorAt(Vector3 direction)
    {
        var h = MathUtil.NormalizeSafe(direction).Y;
        Color c;
        if (h >= 0)
        {
            c = Color.LerpUnclamped(SkyHorizonColor, SkyZenithColor, MathF.Pow(h, 0.5f));
        }
        else
        {
            c = Color.LerpUnclamped(SkyHorizonColor, SkyGroundColor, Math.Clamp(-h * 5f, 0f, 1f));
        }

        c *= SkyTint;
        if (Fog)
        {
            c = Color.LerpUnclamped(c, FogColor, HorizonFogWeight(h));
        }

        return c.WithAlpha(1f);
    }

    /// <summary>How strongly the fog colour covers the sky at a height of the view direction (1 at and below the horizon).</summary>
    internal static float HorizonFogWeight(float h)
    {
        var t = Math.Clamp(h / 0.3f, 0f, 1f);
        return 1f - (t * t * (3f - (2f * t)));
    }
}
