namespace Korvane.Game;

/// <summary>
/// A HUD image that draws a <see cref="ReticleSprite"/> centred in its rectangle, with a soft dark edge so it
/// reads over bright sky and dark forest alike. <see cref="Opening"/> widens a crosshair's gap (canvas units).
/// </summary>
public sealed class ReticleImage : Graphic
{
    /// <summary>The picture; nothing is drawn without one.</summary>
    public ReticleSprite? Sprite;

    /// <summary>Extra gap of a crosshair, canvas units (the weapon's spread).</summary>
    public float Opening;

    private static readonly UIColor Shade = new(0, 0, 0, 110);

    public ReticleImage()
    {
        Color = UIColor.White;
        raycastTarget = false;
    }

    protected override void OnPaint(UIPaintContext paint)
    {
        if (Sprite is null || rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var c = r.Center;
        var color = paint.Color(CurrentColor);
        var shade = paint.Color(Shade.Fade(color.A / 255f));
        var s = Sprite;
        var px = paint.Scale;
        switch (s.Shape)
        {
            case ReticleShape.Cross:
                PaintCross(paint.Painter, c, (s.Gap + MathF.Max(0, Opening)) * px, s.Size * px, MathF.Max(1, s.Thickness * px), color, shade);
                break;
            case ReticleShape.HitMarker:
                PaintHitMarker(paint.Painter, c, s.Gap * px, s.Size * px, MathF.Max(1, s.Thickness * px), color, shade);
                break;
            case ReticleShape.Scope:
                PaintScope(paint.Painter, r, s.Size, MathF.Max(1, s.Thickness * px), color);
                break;
            case ReticleShape.Dot:
                paint.Painter.FillCircle(c, (s.Size * px) + 1, shade);
                paint.Painter.FillCircle(c, s.Size * px, color);
                break;
        }
    }

    private static void PaintCross(IUIPainter p, Vector2 c, float gap, float length, float thick, UIColor color, UIColor shade)
    {
        Span<Vector2> dirs = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];
        foreach (var d in dirs)
        {
            p.Line(c + (d * (gap - 1)), c + (d * (gap + length + 1)), thick + 2, shade);
        }

        foreach (var d in dirs)
        {
            p.Line(c + (d * gap), c + (d * (gap + length)), thick, color);
        }
    }

    private static void PaintHitMarker(IUIPainter p, Vector2 c, float gap, float length, float thick, UIColor color, UIColor shade)
    {
        var k = 1f / MathF.Sqrt(2);
        Span<Vector2> dirs = [new(k, k), new(-k, k), new(k, -k), new(-k, -k)];
        foreach (var d in dirs)
        {
            p.Line(c + (d * (gap - 1)), c + (d * (gap + length + 1)), thick + 2, shade);
        }

        foreach (var d in dirs)
        {
            p.Line(c + (d * gap), c + (d * (gap + length)), thick, color);
        }
    }

    /// <summary>Dark all round a circle of <paramref name="share"/> of the shorter side, with fine cross lines in it.</summary>
    private static void PaintScope(IUIPainter p, UIRect r, float share, float thick, UIColor color)
    {
        var c = r.Center;
        var radius = MathF.Min(r.Width, r.Height) * share;
        var dark = new UIColor(6, 8, 10, color.A);
        p.FillRect(new UIRect(r.X, r.Y, MathF.Max(0, c.X - radius - r.X) + 1, r.Height), dark);
        p.FillRect(new UIRect(c.X + radius - 1, r.Y, MathF.Max(0, r.XMax - c.X - radius) + 1, r.Height), dark);
        p.FillRect(new UIRect(c.X - radius, r.Y, 2 * radius, MathF.Max(0, c.Y - radius - r.Y) + 1), dark);
        p.FillRect(new UIRect(c.X - radius, c.Y + radius - 1, 2 * radius, MathF.Max(0, r.YMax - c.Y - radius) + 1), dark);

        // The corners between the circle and its square: a ring wide enough to reach them.
        p.StrokeCircle(c, radius * 1.45f, (radius * 0.45f) + 2, dark);
        var line = new UIColor(10, 12, 14, (byte)(color.A * 0.85f));
        p.Line(new Vector2(c.X - radius, c.Y), new Vector2(c.X + radius, c.Y), thick, line);
        p.Line(new Vector2(c.X, c.Y - radius), new Vector2(c.X, c.Y + radius), thick, line);
        p.StrokeCircle(c, radius * 0.04f, thick, line);
    }
}
