namespace Korvane.Game;

/// <summary>
/// Small white icons drawn from distance functions at startup (tint them with the image colour): the power
/// symbol of "exit" and the arrow of "back". Made once per context.
/// </summary>
public static class MenuIcons
{
    private const int Size = 64;
    private const float Stroke = 0.065f;

    public static UITexture Exit => MenuTextures.Get("icon.exit", static () => Draw(Power));

    public static UITexture Back => MenuTextures.Get("icon.back", static () => Draw(Arrow));

    /// <summary>A white picture whose opacity is the coverage of the shape (negative distance inside), anti-aliased.</summary>
    public static UITexture Draw(Func<Vector2, float> distance)
    {
        var pixels = new UIColor[Size * Size];
        var pixel = 1f / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(((x + 0.5f) * pixel) - 0.5f, ((y + 0.5f) * pixel) - 0.5f);
                var coverage = Math.Clamp(0.5f - (distance(p) / pixel), 0f, 1f);
                pixels[(y * Size) + x] = new UIColor(255, 255, 255, (byte)MathF.Round(coverage * 255));
            }
        }

        return UITexture.FromPixels(Size, Size, pixels);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - Stroke;
    }

    private static float Power(Vector2 p)
    {
        const float radius = 0.3f;
        const float gap = 0.65f;
        var angle = MathF.Atan2(p.X, -p.Y);
        float ring;
        if (MathF.Abs(angle) < gap)
        {
            var end = new Vector2(MathF.Sin(gap), -MathF.Cos(gap)) * radius;
            ring = MathF.Min(Vector2.Distance(p, end), Vector2.Distance(p, new Vector2(-end.X, end.Y))) - Stroke;
        }
        else
        {
            ring = MathF.Abs(p.Length() - radius) - Stroke;
        }

        return MathF.Min(ring, Segment(p, new Vector2(0, -0.4f), new Vector2(0, -0.06f)));
    }

    private static float Arrow(Vector2 p)
    {
        var tip = new Vector2(-0.26f, 0);
        var up = Segment(p, tip, new Vector2(0.02f, -0.28f));
        var down = Segment(p, tip, new Vector2(0.02f, 0.28f));
        var stem = Segment(p, tip, new Vector2(0.3f, 0));
        return MathF.Min(stem, MathF.Min(up, down));
    }
}
