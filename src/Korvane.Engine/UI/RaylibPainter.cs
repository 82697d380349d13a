using System.Numerics;
using Raylib_cs;

namespace Korvane.Engine;

/// <summary>Paints with Raylib's 2D calls into the window; call between BeginDrawing and EndDrawing.</summary>
public sealed class RaylibPainter(UIFonts fonts) : IUIPainter
{
    private readonly List<UIRect> clips = [];

    public ITextMetrics Metrics => fonts;

    public UIFonts Fonts => fonts;

    public void FillRect(UIRect r, UIColor color, float radius = 0)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        Raylib.DrawRectangleRounded(rect, Roundness(r, radius), Segments(radius), color);
    }

    public void StrokeRect(UIRect r, UIColor color, float thickness = 1, float radius = 0)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0 || thickness <= 0)
        {
            return;
        }

        if (radius < 0.5f)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, color);
            return;
        }

        // Raylib strokes outside the rectangle; shrink it so the border lies inside, as for square corners.
        var inner = r.Inset(thickness);
        var innerRadius = MathF.Max(0.5f, radius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(inner.X, inner.Y, inner.Width, inner.Height), Roundness(inner, innerRadius), Segments(radius), thickness, color);
    }

    public void FillCircle(Vector2 center, float radius, UIColor color)
    {
        if (color.A > 0)
        {
            Raylib.DrawCircleV(center, radius, color);
        }
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, UIColor color)
    {
        if (color.A > 0)
        {
            Raylib.DrawRing(center, MathF.Max(0, radius - thickness), radius, 0, 360, 48, color);
        }
    }

    public void Line(Vector2 from, Vector2 to, float thickness, UIColor color)
    {
        if (color.A > 0)
        {
            Raylib.DrawLineEx(from, to, thickness, color);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, UIColor color)
    {
        if (color.A == 0)
        {
            return;
        }

        // Raylib wants counter-clockwise order as seen on screen.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    public void Text(string text, Vector2 position, float pixelSize, UIColor color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0)
        {
            return;
        }

        var px = UIFonts.PixelSize(pixelSize);
        var font = fonts.Get(px, bold);
        var pos = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(font, text, pos, px, fonts.Spacing(px), color);
    }

    public void Texture(UITexture texture, UIRect d, UIColor tint)
    {
        if (!texture.TryGetNative(out var tex))
        {
            return;
        }

        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, tint);
    }

    public void PushClip(UIRect rect)
    {
        var r = clips.Count > 0 ? clips[^1].Intersect(rect) : rect;
        clips.Add(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0)
        {
            Apply(clips[^1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static void Apply(UIRect r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static float Roundness(UIRect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius * 1.5f), 4, 16);
}
