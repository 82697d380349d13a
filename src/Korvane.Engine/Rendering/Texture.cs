namespace Korvane.Engine;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture of pixels kept in memory; pixel (0, 0) is the bottom-left corner and texture coordinate
/// (0, 0) samples it. The renderer uploads it when first drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    private readonly Color[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Changes with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>A texture whose pixels run along its width from the first colour to the last (one row high).</summary>
    public static Texture Ramp(int width, params Color[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Length == 0)
        {
            throw new ArgumentException("A ramp needs at least one colour.", nameof(stops));
        }

        var t = new Texture(width, 1, "Ramp") { Wrap = TextureWrap.Clamp };
        for (var x = 0; x < width; x++)
        {
            var f = width == 1 ? 0 : (float)x / (width - 1) * (stops.Length - 1);
            var i = Math.Min((int)f, stops.Length - 1);
            var next = Math.Min(i + 1, stops.Length - 1);
            t.pixels[x] = Color.Lerp(stops[i], stops[next], f - i);
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// A white spot on a clear square: opaque in the middle and fading smoothly to nothing at the rim of the
    /// inscribed circle, so a quad drawn with it reads as a soft round puff and never shows its corners.
    /// </summary>
    public static Texture SoftSpot(int size)
    {
        var t = new Texture(size, size, "SoftSpot") { Wrap = TextureWrap.Clamp };
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var fall = MathF.Max(0, 1f - ((dx * dx) + (dy * dy)));
                t.pixels[(y * size) + x] = Color.White.WithAlpha(fall * fall);
            }
        }

        t.Apply();
        return t;
    }

    public Color GetPixel(int x, int y)
    {
        x = WrapIndex(x, Width);
        y = WrapIndex(y, Height);
        return pixels[(y * Width) + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} by {Height} texture.");
        }

        pixels[(y * Width) + x] = color;
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color[] GetPixels() => (Color[])pixels.Clone();

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        }

        colors.CopyTo(pixels);
    }

    /// <summary>Samples at texture coordinates with bilinear filtering and the texture's wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = (u * Width) - 0.5f;
        var fy = (v * Height) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>Marks the pixels as changed so the GPU copy is refreshed.</summary>
    public void Apply() => Version++;

    internal ReadOnlySpan<Color> Pixels => pixels;

    private int WrapIndex(int i, int size) => Wrap == TextureWrap.Clamp ? Math.Clamp(i, 0, size - 1) : ((i % size) + size) % size;
}
