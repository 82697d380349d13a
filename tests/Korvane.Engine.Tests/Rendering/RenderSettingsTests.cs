/*
 * Pins the fog curves, the fog switch and the match between distant fogged surfaces and the
 * horizon sky by calling RenderSettings directly, without a context or a window.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog runs from 10 to 110, so 60 gives (110 - 60) / 100 = 0.5, and values outside clamp
    /// to 1 or 0. Exponential gives e^-(0.1 × 10) = e^-1, while the squared mode at 5 gives
    /// e^-(0.5²) = 0.7788. A negative distance counts as no fog.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0f, 0f, 1f)]
    [InlineData(FogMode.Linear, 0f, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 0f, 200f, 0f)]
    [InlineData(FogMode.Exponential, 0.1f, 10f, 0.36787944f)]
    [InlineData(FogMode.ExponentialSquared, 0.1f, 10f, 0.36787944f)]
    [InlineData(FogMode.ExponentialSquared, 0.1f, 5f, 0.77880078f)]
    [InlineData(FogMode.Exponential, 0.1f, -5f, 1f)]
    public void FogVisibility_FollowsTheMode(FogMode mode, float density, float distance, float expected)
    {
        Assert.Equal(expected, RenderSettings.FogVisibility(mode, density, 10f, 110f, distance), 5);
    }

    [Fact]
    public void FogOff_LeavesColoursAlone()
    {
        var s = new RenderSettings { Fog = false, FogColor = Color.White };

        Assert.Equal(1f, s.FogFactor(1e6f));
        Assert.Equal(WorldPalette.Grass, s.ApplyFog(WorldPalette.Grass, 1e6f));
    }

    [Fact]
    public void FoggedFarAway_MatchesTheSkyAtTheHorizon()
    {
        var s = new RenderSettings { Fog = true, FogMode = FogMode.ExponentialSquared, FogDensity = 0.02f, FogColor = Color.FromHex("#B8C8D0") };

        var distant = s.ApplyFog(WorldPalette.Rock, 2000f);

        // Here density × distance is 40, and e^-1600 is zero in a float, so the colours match
        // exactly.
        Assert.Equal(s.FogColor, distant);
        Assert.Equal(s.FogColor, s.SkyColorAt(new Vector3(1, 0, 1)));
        Assert.NotEqual(s.FogColor, s.SkyColorAt(Vector3.UnitY));
    }
}
