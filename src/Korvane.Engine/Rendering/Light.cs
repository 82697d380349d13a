using System.Numerics;

namespace Korvane.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis, like the sun.</summary>
    Directional,

    /// <summary>Light from the object's position that fades to nothing at its range.</summary>
    Point,
}

/// <summary>
/// A light of the scene. The renderer uses one directional light as the sun (<see cref="RenderSettings.Sun"/>,
/// else the brightest enabled one) and the point lights nearest to the camera (up to four).
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    public Color color = WorldPalette.Sunlight;

    public float intensity = 1f;

    /// <summary>Metres a point light reaches.</summary>
    public float range = 10f;

    /// <summary>The way the light travels (the object's forward axis).</summary>
    public Vector3 direction => transform.Forward;

    /// <summary>Colour times intensity.</summary>
    public Color radiance => (color * intensity).WithAlpha(1f);

    /// <summary>How much of a point light arrives at a distance: (1 - d / range) squared, 0 beyond the range; 1 for directional.</summary>
    public float AttenuationAt(float distance)
    {
        if (type == LightType.Directional)
        {
            return 1f;
        }

        var f = Math.Clamp(1f - (distance / MathF.Max(range, 1e-4f)), 0f, 1f);
        return f * f;
    }

    protected internal override void OnEnable() => RenderWorld.For(Context).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Context).Remove(this);

    protected internal override void OnDestroy() => RenderWorld.For(Context).Remove(this);
}
