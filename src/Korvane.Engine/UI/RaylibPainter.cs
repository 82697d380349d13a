/*
 * Draws UI shapes, text, textures and clip regions through Raylib. Rectangles and circles are
 * assembled from corner pieces and plain quads of a shared ShapeAtlas, and fall back to Raylib's
 * own shape calls while the atlas is not ready or, for circles, when the radius does not fit.
 * Clips form a stack that draw calls never consult: PushClip and PopClip set Raylib's scissor
 * rectangle, so each push needs its matching pop before unrelated drawing resumes.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvane.Engine;

/// <summary>Paints with Raylib's 2D calls into the window; call between BeginDrawing and EndDrawing.</summary>
public sealed class RaylibPainter : IUIPainter, IDisposable
{
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the last one alone describes
    /// the active scissor.
    /// </summary>
    private readonly List<UIRect> clips = [];
    private readonly ShapeAtlas atlas = new();
    private readonly UIFonts fonts;

    public RaylibPainter(UIFonts fonts)
    {
        this.fonts = fonts;
        atlas.Init();
    }

    /// <summary>
    /// The same UIFonts object measures and draws, which keeps laid-out widths in step with the
    /// glyphs.
    /// </summary>
    public ITextMetrics Metrics => fonts;

    public UIFonts Fonts => fonts;

    public void FillRect(UIRect r, UIColor color, float radius = 0)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        r = Snap(r);
        // The radius is capped at half the shorter side, after snapping: asking for 10 on a 12 by
        // 40 rectangle gives 6.
        var rad = (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (!atlas.Ready)
        {
            FillFallback(r, color, rad);
            return;
        }

        if (rad < 1)
        {
            atlas.Quad(r.X, r.Y, r.Width, r.Height, color);
            return;
        }

        // One quarter piece serves all four corners, with the two flags mirroring it to the right
        // and to the bottom. Thickness 0 asks for a filled quarter.
        var q = atlas.Quarter(rad, 0);
        atlas.Corner(q, r.X, r.Y, rad, false, false, color);
        atlas.Corner(q, r.XMax - rad, r.Y, rad, true, false, color);
        atlas.Corner(q, r.X, r.YMax - rad, rad, false, true, color);
        atlas.Corner(q, r.XMax - rad, r.YMax - rad, rad, true, true, color);
        // Two strips fill the space between the corners and a full-width block fills the middle.
        // At 100 by 40 with radius 4 the strips are 92 by 4 and the block is 100 by 32.
        atlas.Quad(r.X + rad, r.Y, r.Width - (2 * rad), rad, color);
        atlas.Quad(r.X + rad, r.YMax - rad, r.Width - (2 * rad), rad, color);
        atlas.Quad(r.X, r.Y + rad, r.Width, r.Height - (2 * rad), color);
    }

    public void StrokeRect(UIRect r, UIColor color, float thickness = 1, float radius = 0)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0 || thickness <= 0)
        {
            return;
        }

        r = Snap(r);
        var t = Math.Max(1, (int)MathF.Round(thickness));
        var rad = (int)MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (!atlas.Ready)
        {
            // This path draws square corners, as the radius is not passed on.
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), t, color);
            return;
        }

        if (rad < t)
        {
            atlas.Quad(r.X, r.Y, r.Width, t, color);
            atlas.Quad(r.X, r.YMax - t, r.Width, t, color);
            // The sides start below the top edge and stop above the bottom one, so a translucent
            // border does not blend twice at its corners: 40 high with thickness 2 leaves sides of
            // 36.
            atlas.Quad(r.X, r.Y + t, t, r.Height - (2 * t), color);
            atlas.Quad(r.XMax - t, r.Y + t, t, r.Height - (2 * t), color);
            return;
        }

        var q = atlas.Quarter(rad, t);
        atlas.Corner(q, r.X, r.Y, rad, false, false, color);
        atlas.Corner(q, r.XMax - rad, r.Y, rad, true, false, color);
        atlas.Corner(q, r.X, r.YMax - rad, rad, false, true, color);
        atlas.Corner(q, r.XMax - rad, r.YMax - rad, rad, true, true, color);
        atlas.Quad(r.X + rad, r.Y, r.Width - (2 * rad), t, color);
        atlas.Quad(r.X + rad, r.YMax - t, r.Width - (2 * rad), t, color);
        atlas.Quad(r.X, r.Y + rad, t, r.Height - (2 * rad), color);
        atlas.Quad(r.XMax - t, r.Y + rad, t, r.Height - (2 * rad), color);
    }

    public void FillCircle(Vector2 center, float radius, UIColor color)
    {
        if (color.A == 0 || radius <= 0)
        {
            return;
        }

        if (!atlas.Ready || !ShapeAtlas.Fits(radius))
        {
            Raylib.DrawCircleV(center, radius, color);
            return;
        }

        // Centre and radius are rounded so the four quarters meet on whole pixels: centre (10.4,
        // 20.6) with radius 5.2 becomes a 10 by 10 square starting at (5, 16).
        var rad = (int)MathF.Round(radius);
        var x = MathF.Round(center.X) - rad;
        var y = MathF.Round(center.Y) - rad;
        var q = atlas.Quarter(rad, 0);
        atlas.Corner(q, x, y, rad, false, false, color);
        atlas.Corner(q, x + rad, y, rad, true, false, color);
        atlas.Corner(q, x, y + rad, rad, false, true, color);
        atlas.Corner(q, x + rad, y + rad, rad, true, true, color);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, UIColor color)
    {
        if (color.A == 0 || radius <= 0)
        {
            return;
        }

        if (!atlas.Ready || !ShapeAtlas.Fits(radius))
        {
            // A thickness above the radius leaves an inner radius of 0, hence a full disc.
            Raylib.DrawRing(center, MathF.Max(0, radius - thickness), radius, 0, 360, 48, color);
            return;
        }

        var rad = (int)MathF.Round(radius);
        var x = MathF.Round(center.X) - rad;
        var y = MathF.Round(center.Y) - rad;
        var q = atlas.Quarter(rad, Math.Max(1, (int)MathF.Round(thickness)));
        atlas.Corner(q, x, y, rad, false, false, color);
        atlas.Corner(q, x + rad, y, rad, true, false, color);
        atlas.Corner(q, x, y + rad, rad, false, true, color);
        atlas.Corner(q, x + rad, y + rad, rad, true, true, color);
    }

    private static void FillFallback(UIRect r, UIColor color, int rad)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (rad < 1)
        {
            Raylib.DrawRectangleRec(rect, color);
        }
        else
        {
            // Raylib takes roundness as a fraction of half the shorter side, so the pixel radius
            // is converted: radius 4 on 100 by 40 gives 8 / 40 = 0.2.
            Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * rad / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f), 6, color);
        }
    }

    /// <summary>Whole-pixel edges keep one-pixel borders sharp.</summary>
    private static UIRect Snap(UIRect r)
    {
        var x0 = MathF.Round(r.X);
        var y0 = MathF.Round(r.Y);
        // The far edges are rounded, not the size, so rectangles sharing an edge still meet. X
        // 10.4 with width 5.2 ends at 15.6, giving 10 to 16 and a width of 6.
        return new UIRect(x0, y0, MathF.Round(r.XMax) - x0, MathF.Round(r.YMax) - y0);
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
        // With y down, a positive cross product means clockwise on screen, as for (0,0), (10,0),
        // (0,10), which gives 100. Swapping two corners reverses the order; Raylib would otherwise
        // cull the triangle.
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

        // The font lookup, the spacing and the draw call must share this one size, or glyphs would
        // be scaled away from the font that was fetched.
        var px = UIFonts.PixelSize(pixelSize);
        var font = fonts.Get(px, bold);
        var pos = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(font, text, pos, px, fonts.Spacing(px), color);
    }

    public void Texture(UITexture texture, UIRect d, UIColor tint)
    {
        // A texture with no native handle available is skipped without an error.
        if (!texture.TryGetNative(out var tex))
        {
            return;
        }

        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, tint);
    }

    public void PushClip(UIRect rect)
    {
        // Intersecting with the enclosing clip stops a nested one from drawing outside its parent.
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
            // Raylib holds a single scissor rectangle, so the enclosing clip has to be set again;
            // ending scissor mode here would lift all clipping.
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
        // Edges are widened outward so partly covered pixels stay visible: 10.4 to 20.2 becomes 10
        // to 21. A negative size is raised to 0, which clips everything.
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Releases only the atlas; the fonts came from the caller and are left alone.
    /// </summary>
    public void Dispose() => atlas.Dispose();
}
