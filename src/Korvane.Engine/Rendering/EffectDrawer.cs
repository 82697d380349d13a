/*
 * Turns particles, lines and text into coloured, textured quads. Each drawing method returns
 * before touching the batch when it has nothing to draw; otherwise it binds a texture, opens a
 * quad batch, sends four corners per quad through Color4 and Vertex, closes the batch and resets
 * the texture. No state is kept between calls: camera axes, eye position and sorting scratch come
 * from the caller. Billboards relies on BackToFront for its order, and Line on Side for its width
 * direction.
 */
using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Korvane.Engine.Rendering;

/// <summary>Particles, lines and world text through Raylib's batch, in world space (the render system sets the program).</summary>
internal static unsafe class EffectDrawer
{
    /// <summary>
    /// Mode for Rlgl.Begin: each run of four vertices makes one quad, so corners must be sent in
    /// complete groups of four.
    /// </summary>
    private const int Quads = 0x0007;
    private const float LineHeight = 1.2f;

    // Shade of the six faces of a particle cube: it reads as solid without normals.
    private static ReadOnlySpan<float> CubeShade => [0.8f, 0.8f, 1f, 0.55f, 0.7f, 0.7f];

    /// <summary>Cube particles: solid little blocks shaded per face.</summary>
    public static int Cubes(ParticleEmitter e)
    {
        var ps = e.Particles;
        if (ps.Length == 0)
        {
            return 0;
        }

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        foreach (ref readonly var p in ps)
        {
            // Cube works from the centre with half an edge, so a particle of size 2 reaches 1 unit
            // each way.
            Cube(p.Position, p.Size * 0.5f, p.Color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return ps.Length;
    }

    /// <summary>
    /// Billboard particles as soft round puffs facing the camera. Alpha-blended ones go from the farthest to
    /// the nearest (<paramref name="order"/> and <paramref name="keys"/> are scratch, at least one a particle),
    /// so nearer puffs lie over farther ones; additive ones need no order.
    /// </summary>
    public static int Billboards(ParticleEmitter e, Vector3 right, Vector3 up, Vector3 eye, uint spot, Span<int> order, Span<float> keys)
    {
        var ps = e.Particles;
        if (ps.Length == 0)
        {
            return 0;
        }

        var n = ps.Length;
        // Cutting the scratch to n keeps leftover entries out of the drawing loop; a span shorter
        // than n throws here.
        order = order[..n];
        if (e.blend == ParticleBlend.Alpha)
        {
            BackToFront(ps, eye, order, keys[..n]);
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                order[i] = i;
            }
        }

        Rlgl.SetTexture(spot);
        Rlgl.Begin(Quads);
        foreach (var i in order)
        {
            ref readonly var p = ref ps[i];
            var h = p.Size * 0.5f;
            Color4(p.Color);
            // Right and up are expected to be unit length, so the quad's edges equal the
            // particle's size.
            var r = right * h;
            var u = up * h;
            Vertex(p.Position - r + u, 0, 1);
            Vertex(p.Position - r - u, 0, 0);
            Vertex(p.Position + r - u, 1, 0);
            Vertex(p.Position + r + u, 1, 1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return n;
    }

    /// <summary>Fills <paramref name="order"/> with the particles' indices from the farthest from <paramref name="eye"/> to the nearest.</summary>
    public static void BackToFront(ReadOnlySpan<Particle> ps, Vector3 eye, Span<int> order, Span<float> keys)
    {
        for (var i = 0; i < ps.Length; i++)
        {
            order[i] = i;
            // The sort is ascending, so the squared distance is negated: distances 2 and 5 give
            // keys -4 and -25, and the farther one comes first. Squares keep the same order
            // without a square root.
            keys[i] = -Vector3.DistanceSquared(ps[i].Position, eye);
        }

        // Sorts the keys and moves the indices along with them. Particles at equal distance may
        // come out in either order.
        keys[..ps.Length].Sort(order[..ps.Length]);
    }

    /// <summary>
    /// Draws a ribbon turned towards the eye, one quad per segment, with width and colour blended
    /// by distance travelled, not by point number.
    /// </summary>
    public static void Line(LineRenderer line, Vector3 eye)
    {
        var n = line.positionCount;
        if (n < 2)
        {
            return;
        }

        // Closing a line takes at least three points; with two, the closing segment would just run
        // back over the first.
        var loop = line.loop && n > 2;
        // A closed line repeats its first point at the end: 4 points become 5 entries and 4
        // segments.
        var count = loop ? n + 1 : n;
        // Short lines use the stack and avoid garbage; above 256 entries the heap is used, to
        // bound the stack space.
        Span<Vector3> pts = count <= 256 ? stackalloc Vector3[count] : new Vector3[count];
        for (var i = 0; i < n; i++)
        {
            pts[i] = line.GetWorldPosition(i);
        }

        if (loop)
        {
            pts[n] = pts[0];
        }

        Span<float> along = count <= 256 ? stackalloc float[count] : new float[count];
        along[0] = 0;
        for (var i = 1; i < count; i++)
        {
            // Running length up to each point: segments of 3 and 4 units give 0, 3 and 7, so the
            // middle point blends at 3/7.
            along[i] = along[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        }

        // The floor avoids dividing by zero when all points coincide; each fraction is then 0.
        var total = MathF.Max(along[count - 1], 1e-6f);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var ta = along[i] / total;
            var tb = along[i + 1] / total;
            // Side depends on the point alone, so two neighbouring segments compute the same edge
            // at their shared point and the ribbon has no gap there.
            var sa = Side(pts, i, loop, eye) * (MathUtil.LerpUnclamped(line.startWidth, line.endWidth, ta) * 0.5f);
            var sb = Side(pts, i + 1, loop, eye) * (MathUtil.LerpUnclamped(line.startWidth, line.endWidth, tb) * 0.5f);
            var ca = Color.LerpUnclamped(line.startColor, line.endColor, ta);
            var cb = Color.LerpUnclamped(line.startColor, line.endColor, tb);
            Color4(ca);
            Vertex(a - sa, 0, 0);
            Vertex(a + sa, 0, 1);
            Color4(cb);
            Vertex(b + sb, 1, 1);
            Vertex(b - sb, 1, 0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Lays the text out in font pixels with y downwards, measuring every line first because the
    /// pivot needs the block's full size, then scales to world units.
    /// </summary>
    public static void Text(TextMesh t, Vector3 camRight, Vector3 camUp)
    {
        if (string.IsNullOrEmpty(t.text))
        {
            return;
        }

        var font = Raylib.GetFontDefault();
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        // World units per font pixel: a characterSize of 0.5 makes BaseSize pixels half a unit
        // tall.
        var scale = t.characterSize / font.BaseSize;
        var spacing = 1f;
        var lineStep = font.BaseSize * LineHeight * t.lineSpacing;
        var right = t.faceCamera ? camRight : t.transform.Right;
        var up = t.faceCamera ? camUp : t.transform.Up;
        var lines = t.text.Split('\n');
        var widths = new float[lines.Length];
        var widest = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            foreach (var ch in lines[i])
            {
                widths[i] += Advance(font, ch) + spacing;
            }

            widest = MathF.Max(widest, widths[i]);
        }

        var blockW = widest * scale;
        var blockH = lines.Length * lineStep * scale;
        // Pivot (0, 0) puts the block's top left corner at the transform, (1, 1) its bottom right
        // corner.
        var topLeft = t.transform.Position - (right * (t.pivot.X * blockW)) + (up * (t.pivot.Y * blockH));
        var pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(Quads);
        Color4(t.color);
        for (var l = 0; l < lines.Length; l++)
        {
            // The horizontal pivot also aligns the lines: with a widest line of 100 and this one
            // 60, pivot 0.5 starts it at 20 and pivot 1 at 40.
            var pen = (widest - widths[l]) * t.pivot.X;
            var top = l * lineStep;
            foreach (var ch in lines[l])
            {
                var index = Raylib.GetGlyphIndex(font, ch);
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                // A space needs no quad, but the pen still moves past it below.
                if (ch != ' ')
                {
                    // The padding widens the quad and its texture rectangle by the same amount, so
                    // the glyph itself keeps its size and place.
                    var x0 = pen + glyph.OffsetX - pad;
                    var y0 = top + glyph.OffsetY - pad;
                    var gw = rec.Width + (2 * pad);
                    var gh = rec.Height + (2 * pad);
                    var u0 = (rec.X - pad) / texW;
                    var v0 = (rec.Y - pad) / texH;
                    var u1 = u0 + (gw / texW);
                    var v1 = v0 + (gh / texH);
                    var corner = topLeft + (right * (x0 * scale)) - (up * (y0 * scale));
                    var across = right * (gw * scale);
                    var down = up * (gh * scale);
                    Vertex(corner, u0, v0);
                    Vertex(corner - down, u0, v1);
                    Vertex(corner - down + across, u1, v1);
                    Vertex(corner + across, u1, v0);
                }

                pen += Advance(font, ch) + spacing;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Used for both measuring and drawing, so the two agree. A glyph with no advance of its own
    /// falls back to its rectangle's width.
    /// </summary>
    private static float Advance(Raylib_cs.Font font, char ch)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var a = font.Glyphs[index].AdvanceX;
        return a == 0 ? font.Recs[index].Width : a;
    }

    /// <summary>
    /// Unit direction across the line at point i, perpendicular to both the line and the view
    /// towards the eye. Inner points take their tangent from both neighbours, which shares the bend
    /// between the two segments.
    /// </summary>
    private static Vector3 Side(Span<Vector3> pts, int i, bool loop, Vector3 eye)
    {
        var last = pts.Length - 1;
        Vector3 tangent;
        if (i == 0)
        {
            // In a loop the last entry copies the first, so the point before the seam is last - 1.
            // Both ends of the seam use this tangent and therefore meet.
            tangent = loop ? (pts[1] - pts[last - 1]) : (pts[1] - pts[0]);
        }
        else if (i == last)
        {
            tangent = loop ? (pts[1] - pts[last - 1]) : (pts[last] - pts[last - 1]);
        }
        else
        {
            tangent = pts[i + 1] - pts[i - 1];
        }

        var side = Vector3.Cross(tangent, eye - pts[i]);
        return MathUtil.NormalizeSafe(side);
    }

    private static void Cube(Vector3 c, float h, Color color)
    {
        // Faces: +X, -X, +Y, -Y, +Z, -Z, each as four corners.
        Span<Vector3> corners =
        [
            new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h),
            new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h),
            new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h),
            new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h),
            new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h),
            new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h),
        ];
        for (var f = 0; f < 6; f++)
        {
            // Shades follow the face order of the corners, so +Y stays at full brightness and -Y
            // drops to 0.55. Alpha is left unshaded.
            var shade = CubeShade[f];
            Color4(new Color(color.R * shade, color.G * shade, color.B * shade, color.A));
            for (var k = 0; k < 4; k++)
            {
                Vertex(c + corners[(f * 4) + k], 0, 0);
            }
        }
    }

    private static void Color4(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>
    /// The texture coordinate must be set first: Vertex3f emits the vertex with the coordinate and
    /// colour current at that moment.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
