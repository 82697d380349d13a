namespace Korvane.Game;

/// <summary>Smooth, repeatable 2D noise for terrain and scattering (value noise with fractal octaves).</summary>
public sealed class ValueNoise(int seed)
{
    private readonly uint seed = (uint)seed;

    /// <summary>Noise in [0, 1] at a point, varying over about one unit.</summary>
    public float Sample(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lerp(Hash(x0, y0), Hash(x0 + 1, y0), fx);
        var b = Lerp(Hash(x0, y0 + 1), Hash(x0 + 1, y0 + 1), fx);
        return Lerp(a, b, fy);
    }

    /// <summary>Fractal noise in about [0, 1]: octaves of halving amplitude and doubling frequency.</summary>
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        var sum = 0f;
        var amp = 1f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Sample(x + (i * 17.31f), y - (i * 9.73f)) * amp;
            norm += amp;
            x *= lacunarity;
            y *= lacunarity;
            amp *= gain;
        }

        return sum / norm;
    }

    private float Hash(int x, int y)
    {
        var h = seed ^ ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u);
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float Smooth(float t) => t * t * (3 - (2 * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
