namespace Korvane.Game;

/// <summary>
/// What the player feels of damage, drawn over the whole HUD: a red arc at the screen's edge toward where each
/// blow came from, fading in about a second, and a dark red vignette while health is low.
/// </summary>
[DrawingOnly]
public sealed class DamageFeedback : Graphic
{
    /// <summary>Seconds an arc stays.</summary>
    public const float ArcLifetime = 1.2f;

    /// <summary>Health share below which the vignette shows.</summary>
    public const float LowHealthShare = 0.3f;

    private const int MaxArcs = 4;

    private readonly (float Angle, float Time)[] arcs = new (float, float)[MaxArcs];
    private DamageManager? watched;
    private int lastHP = -1;
    private int nextArc;

    public DamageFeedback()
    {
        Color = Palette.Danger;
        raycastTarget = false;
        for (var i = 0; i < MaxArcs; i++)
        {
            arcs[i] = (0, -1000f);
        }
    }

    /// <summary>The local character's health share (1 when there is none).</summary>
    public float HealthShare { get; private set; } = 1f;

    /// <summary>Arcs showing now.</summary>
    public int ArcsShowing
    {
        get
        {
            var n = 0;
            foreach (var (_, t) in arcs)
            {
                n += Time.time < t + ArcLifetime ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Where a blow from <paramref name="direction"/> (the way it travelled) shows, as a screen angle clockwise from up, for a view facing <paramref name="viewYaw"/>.</summary>
    public static float ScreenAngle(Vector3 direction, float viewYaw)
    {
        var from = -direction;
        var worldAngle = MathF.Atan2(from.X, from.Z) * 180f / MathF.PI;
        return MathUtil.DeltaAngle(viewYaw, worldAngle);
    }

    protected override void OnUpdate()
    {
        var character = SceneObject.Exists(Korvane.playerManager) ? Korvane.playerManager!.PlayingCharacter : null;
        if (!SceneObject.Exists(character))
        {
            watched = null;
            lastHP = -1;
            HealthShare = 1f;
            return;
        }

        if (watched != character)
        {
            watched = character;
            lastHP = character!.HP;
        }

        var hp = character!.HP;
        HealthShare = character.HPmax > 0 ? Math.Clamp(hp / (float)character.HPmax, 0, 1) : 1f;
        if (lastHP >= 0 && hp < lastHP && character.directionHit != Vector3.Zero)
        {
            var yaw = Camera.main is { } cam ? cam.transform.EulerAngles.Y : character.transform.EulerAngles.Y;
            arcs[nextArc] = (ScreenAngle(character.directionHit, yaw), Time.time);
            nextArc = (nextArc + 1) % MaxArcs;
        }

        lastHP = hp;
    }

    protected override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        if (HealthShare < LowHealthShare && HealthShare > 0)
        {
            PaintVignette(paint, r, 1f - (HealthShare / LowHealthShare));
        }

        foreach (var (angle, t) in arcs)
        {
            var age = Time.time - t;
            if (age >= 0 && age < ArcLifetime)
            {
                PaintArc(paint, r, angle, 1f - (age / ArcLifetime));
            }
        }
    }

    /// <summary>Frames from the edge inwards, each fainter than the last and meeting the next on whole pixels, so the red fades into the view.</summary>
    private static void PaintVignette(UIPaintContext paint, UIRect r, float strength)
    {
        const int Bands = 16;
        var depth = MathF.Min(r.Width, r.Height) * 0.16f;
        for (var i = 0; i < Bands; i++)
        {
            var fall = 1f - (i / (float)Bands);
            var a = strength * 0.6f * fall * fall;
            var color = paint.Color(new UIColor(110, 6, 6, (byte)(a * 255)));
            var outer = MathF.Round(depth * i / Bands);
            var inner = MathF.Round(depth * (i + 1) / Bands);
            var w = inner - outer;
            if (w <= 0)
            {
                continue;
            }

            var x0 = MathF.Round(r.X) + outer;
            var y0 = MathF.Round(r.Y) + outer;
            var x1 = MathF.Round(r.XMax) - outer;
            var y1 = MathF.Round(r.YMax) - outer;
            paint.Painter.FillRect(new UIRect(x0, y0, x1 - x0, w), color);
            paint.Painter.FillRect(new UIRect(x0, y1 - w, x1 - x0, w), color);
            paint.Painter.FillRect(new UIRect(x0, y0 + w, w, y1 - y0 - (2 * w)), color);
            paint.Painter.FillRect(new UIRect(x1 - w, y0 + w, w, y1 - y0 - (2 * w)), color);
        }
    }

    /// <summary>An arc of an ellipse just inside the screen's edge, centred on the blow's angle.</summary>
    private void PaintArc(UIPaintContext paint, UIRect r, float angle, float life)
    {
        const int Segments = 10;
        const float Span = 50f;
        var c = r.Center;
        var rx = (r.Width * 0.5f) - paint.Px(40);
        var ry = (r.Height * 0.5f) - paint.Px(40);
        var color = paint.Color(Color.Fade(life * 0.85f));
        var thick = paint.Px(10);
        Vector2 Point(float degrees)
        {
            var a = degrees * MathF.PI / 180f;
            return c + new Vector2(MathF.Sin(a) * rx, -MathF.Cos(a) * ry);
        }

        var previous = Point(angle - (Span / 2));
        for (var i = 1; i <= Segments; i++)
        {
            var along = i / (float)Segments;
            var next = Point(angle - (Span / 2) + (Span * along));
            var taper = 1f - MathF.Abs((along - 0.5f) * 2f * 0.7f);
            paint.Painter.Line(previous, next, MathF.Max(1, thick * taper), color);
            previous = next;
        }
    }
}
