namespace Korvane.Game;

/// <summary>The pictures of the level list: a small painted view of each level (sky, hills, water, fields), made once.</summary>
internal static class LevelIcons
{
    public const int Width = 128, Height = 72;

    /// <summary>Harrowfen: an evening sky, green hills and the lake.</summary>
    public static UITexture Harrowfen => MenuTextures.Get("level.harrowfen", () => Paint(new UIColor(0xE8, 0x9A, 0x52), new UIColor(0x4E, 0x6E, 0x3A), new UIColor(0x3A, 0x6A, 0x8A), 0.62f));

    /// <summary>The test level: a grey sky over a flat grey yard.</summary>
    public static UITexture TestLevel => MenuTextures.Get("level.testlevel", () => Paint(new UIColor(0x9A, 0xA8, 0xB8), new UIColor(0x6A, 0x70, 0x78), null, 0.7f));

    /// <summary>The meadow: a blue sky over an open meadow.</summary>
    public static UITexture Meadow => MenuTextures.Get("level.meadow", () => Paint(new UIColor(0x7C, 0xB4, 0xE0), new UIColor(0x6E, 0x9E, 0x44), null, 0.55f));

    private static UITexture Paint(UIColor sky, UIColor land, UIColor? water, float horizon)
    {
        var pixels = new UIColor[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var u = x / (float)(Width - 1);
                var v = y / (float)(Height - 1);
                var hill = horizon - (0.12f * MathF.Sin((u * 5.1f) + 0.7f)) - (0.06f * MathF.Sin(u * 13.3f));
                UIColor c;
                if (v < hill)
                {
                    c = Mix(sky, new UIColor(0x24, 0x2E, 0x44), 1 - (v / hill));
                }
                else if (water is { } lake && v > 0.8f && u > 0.25f && u < 0.8f)
                {
                    c = Mix(lake, UIColor.White, 0.15f * MathF.Sin(x * 0.9f) * MathF.Sin(y * 1.7f));
                }
                else
                {
                    c = Mix(land, new UIColor(0x1E, 0x28, 0x16), (v - hill) * 1.6f);
                }

                pixels[(y * Width) + x] = c;
            }
        }

        return UITexture.FromPixels(Width, Height, pixels);
    }

    private static UIColor Mix(UIColor a, UIColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new UIColor((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));
    }
}
