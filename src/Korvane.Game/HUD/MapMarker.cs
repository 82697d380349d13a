namespace Korvane.Game;

/// <summary>The shapes of the minimap's marks.</summary>
public enum MapMarkerShape
{
    /// <summary>A round dot with a dark rim (team-mates).</summary>
    Dot,

    /// <summary>An arrowhead pointing along the transform's heading (the player).</summary>
    Arrow,

    /// <summary>The outline of the circle inscribed in the rectangle (the zone).</summary>
    Ring,
}

/// <summary>
/// One mark on the minimap. An arrow points up the map turned by the negative of its transform's Z angle
/// (clockwise on screen for a player turning right); a ring is drawn inside its rectangle, so sizing the
/// rectangle sizes the circle.
/// </summary>
public sealed class MapMarker : Graphic
{
    public MapMarkerShape Shape = MapMarkerShape.Dot;

    /// <summary>Line width of a ring, canvas units.</summary>
    public float Thickness = 2f;

    private static readonly UIColor Rim = new(0, 0, 0, 150);

    public MapMarker()
    {
        Color = UIColor.White;
        raycastTarget = false;
    }

    protected override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var c = r.Center;
        var color = paint.Color(CurrentColor);
        var rim = paint.Color(Rim);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        switch (Shape)
        {
            case MapMarkerShape.Dot:
                paint.Painter.FillCircle(c, radius + paint.Px(1.5f), rim);
                paint.Painter.FillCircle(c, radius, color);
                break;
            case MapMarkerShape.Ring:
                if (radius >= 1)
                {
                    paint.Painter.StrokeCircle(c, radius, MathF.Max(1, paint.Px(Thickness)), color);
                }

                break;
            case MapMarkerShape.Arrow:
                PaintArrow(paint.Painter, c, radius, -rt.LocalEulerAngles.Z, color, rim);
                break;
        }
    }

    private static void PaintArrow(IUIPainter p, Vector2 c, float radius, float headingDegrees, UIColor color, UIColor rim)
    {
        var a = headingDegrees * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var right = new Vector2(-forward.Y, forward.X);
        var tip = c + (forward * radius);
        var left = c - (forward * radius * 0.7f) - (right * radius * 0.75f);
        var rightCorner = c - (forward * radius * 0.7f) + (right * radius * 0.75f);
        var notch = c - (forward * radius * 0.3f);
        var grow = 1.25f;
        p.Triangle(c + ((tip - c) * grow), c + ((left - c) * grow), c + ((notch - c) * grow), rim);
        p.Triangle(c + ((tip - c) * grow), c + ((notch - c) * grow), c + ((rightCorner - c) * grow), rim);
        p.Triangle(tip, left, notch, color);
        p.Triangle(tip, notch, rightCorner, color);
    }
}
