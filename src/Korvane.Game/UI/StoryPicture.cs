namespace Korvane.Game;

/// <summary>
/// The intro's picture, painted in code: a valley at dusk with hazy ridges, a setting sun, pine woods and a
/// lone farmhouse with one lit window.
/// </summary>
public static class StoryPicture
{
    public const int Width = 952;
    public const int Height = 436;

    private static readonly UIColor Zenith = new(0x2B, 0x3A, 0x55);
    private static readonly UIColor Horizon = new(0xE9, 0xA8, 0x6A);
    private static readonly UIColor Sun = new(0xFF, 0xE3, 0xAE);
    private static readonly UIColor[] Ridges = [new(0x9A, 0x7C, 0x78), new(0x6B, 0x5A, 0x62), new(0x3E, 0x3A, 0x48), new(0x1E, 0x22, 0x2A)];
    private static readonly UIColor Window = new(0xFF, 0xC8, 0x6A);

    public static UITexture Paint() => UITexture.FromPixels(Width, Height, Pixels());

    /// <summary>The picture's pixels, top row first.</summary>
    public static UIColor[] Pixels()
    {
        var pixels = new UIColor[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[(y * Width) + x] = At(x, y);
            }
        }

        return pixels;
    }

    private static UIColor At(int x, int y)
    {
        var u = x / (float)Width;
        var v = y / (float)Height;

        // Sky, darker at the top, with the sun low over the second ridge.
        var colour = UIColor.Lerp(Zenith, Horizon, MathF.Pow(v / 0.62f, 1.6f));
        var sun = Vector2.Distance(new Vector2(u * 2.18f, v), new Vector2(0.62f * 2.18f, 0.5f));
        colour = UIColor.Lerp(colour, Sun, Math.Clamp((0.11f - sun) / 0.01f, 0f, 1f));
        colour = UIColor.Lerp(colour, Sun, 0.35f * MathF.Exp(-sun * 6f));

        // Ridges, far to near: each lower, darker and rougher than the one behind it.
        for (var i = 0; i < Ridges.Length; i++)
        {
            var top = Ridge(u, i);
            if (v > top)
            {
                colour = Ridges[i];
            }
        }

        return House(u, v, colour);
    }

    private static float Ridge(float u, int layer)
    {
        var baseLine = 0.48f + (layer * 0.1f);
        var hills = (MathF.Sin((u * (5f + (layer * 2.3f))) + (layer * 1.7f)) * 0.05f) + (MathF.Sin((u * (13f + (layer * 3f))) + layer) * 0.02f);
        if (layer < 2)
        {
            return baseLine + hills;
        }

        // The near ridges carry pines: narrow teeth at a steady spacing.
        var spacing = layer == 2 ? 0.012f : 0.02f;
        var cell = u / spacing;
        var local = cell - MathF.Floor(cell);
        var height = (layer == 2 ? 0.05f : 0.09f) * (0.6f + (0.4f * Hash(MathF.Floor(cell) + (layer * 100))));
        var tooth = MathF.Max(0, 1 - (MathF.Abs(local - 0.5f) * 2.4f)) * height;
        var clearing = layer == 3 && u > 0.2f && u < 0.42f ? 0f : 1f;
        return baseLine + hills - (tooth * clearing);
    }

    /// <summary>A dark farmhouse in the clearing of the nearest ridge, with one warm window.</summary>
    private static UIColor House(float u, float v, UIColor ground)
    {
        var floor = Ridge(0.31f, 3) + 0.035f;
        var left = 0.28f;
        var right = 0.34f;
        var wallTop = floor - 0.075f;
        var roofTop = wallTop - 0.065f;
        var inWalls = u > left && u < right && v > wallTop && v < floor;
        var mid = (left + right) / 2;
        var roofEdge = roofTop + (MathF.Abs(u - mid) / ((right - left) / 2 + 0.01f) * (wallTop - roofTop));
        var inRoof = u > left - 0.01f && u < right + 0.01f && v > roofEdge && v <= wallTop;
        if (!inWalls && !inRoof)
        {
            return ground;
        }

        var lit = inWalls && u > 0.292f && u < 0.304f && v > wallTop + 0.022f && v < wallTop + 0.047f;
        return lit ? Window : new UIColor(0x12, 0x13, 0x18);
    }

    private static float Hash(float n)
    {
        var s = MathF.Sin(n * 127.1f) * 43758.547f;
        return s - MathF.Floor(s);
    }
}
