namespace Korvane.Game;

/// <summary>
/// The item icons of the inventory cells, drawn from each item's own model at a three-quarter view: the mesh is
/// turned, fitted into the square and filled triangle by triangle with a depth test, lit by one light from the
/// upper left over an ambient floor, at twice the size and then averaged down for smooth edges. Only a peer with
/// a window makes them; a headless one leaves the pictures out.
/// </summary>
public static class ItemIcons
{
    /// <summary>The icon's side in pixels.</summary>
    public const int Size = 64;

    private const int Supersample = 2;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));

    /// <summary>The pixels of a mesh's icon, top row first; transparent where the model is not.</summary>
    public static UIColor[] Paint(Mesh mesh, int size = Size)
    {
        var turn = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f));
        return Paint(mesh.Vertices, mesh.Colors, mesh.Triangles, size, size, turn, lieAcross: true);
    }

    /// <summary>
    /// The pixels of a model seen turned by <paramref name="turn"/>, fitted into a picture of the given size, top
    /// row first; transparent where the model is not. A long model lies across the diagonal when
    /// <paramref name="lieAcross"/> is set.
    /// </summary>
    public static UIColor[] Paint(Vector3[] points, Color[] colors, int[] indices, int width, int height, Quaternion turn, bool lieAcross)
    {
        var (bigW, bigH) = (width * Supersample, height * Supersample);
        var colour = new Vector4[bigW * bigH];
        var depth = new float[bigW * bigH];
        Array.Fill(depth, float.PositiveInfinity);
        var vertices = points.Select(v => Vector3.Transform(v, turn)).ToArray();
        if (vertices.Length == 0)
        {
            return new UIColor[width * height];
        }

        // A long thing (a rifle, an arrow) lies across the square's diagonal.
        var across = vertices.Max(v => v.X) - vertices.Min(v => v.X);
        var up = vertices.Max(v => v.Y) - vertices.Min(v => v.Y);
        if (lieAcross && (across > 2.5f * up || up > 2.5f * across))
        {
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, across > up ? 0.6f : -0.6f);
            vertices = [.. vertices.Select(v => Vector3.Transform(v, roll))];
        }

        var min = new Vector2(vertices.Min(v => v.X), vertices.Min(v => v.Y));
        var max = new Vector2(vertices.Max(v => v.X), vertices.Max(v => v.Y));
        var extentX = max.X - min.X;
        var extentY = max.Y - min.Y;
        var scale = extentX > 1e-6f || extentY > 1e-6f ? 0.84f * MathF.Min(bigW / MathF.Max(extentX, 1e-6f), bigH / MathF.Max(extentY, 1e-6f)) : 1f;
        var centre = (min + max) * 0.5f;
        Vector3 Screen(Vector3 v) => new((bigW * 0.5f) + ((v.X - centre.X) * scale), (bigH * 0.5f) - ((v.Y - centre.Y) * scale), v.Z);

        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var (ia, ib, ic) = (indices[t], indices[t + 1], indices[t + 2]);
            var normal = Vector3.Cross(vertices[ib] - vertices[ia], vertices[ic] - vertices[ia]);
            if (normal.LengthSquared() < 1e-14f)
            {
                continue;
            }

            normal = Vector3.Normalize(normal);
            if (normal.Z > 0)
            {
                normal = -normal;
            }

            var c = ia < colors.Length ? colors[ia] : Color.White;
            var shade = 0.55f + (0.5f * MathF.Max(0, Vector3.Dot(normal, Light)));
            Fill(Screen(vertices[ia]), Screen(vertices[ib]), Screen(vertices[ic]), new Vector4(c.R * shade, c.G * shade, c.B * shade, 1f), colour, depth, bigW, bigH);
        }

        return Reduce(colour, width, height);
    }

    /// <summary>The icon of a mesh as a picture for the screens, or none on a peer without a window.</summary>
    public static UITexture? For(Mesh mesh) =>
        EngineContext.HasCurrent && !EngineContext.Current.Headless ? UITexture.FromPixels(Size, Size, Paint(mesh)) : null;

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 rgba, Vector4[] colour, float[] depth, int bigW, int bigH)
    {
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(bigW - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(bigH - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0);
                var w0 = Edge(b, c, p) / area;
                var w1 = Edge(c, a, p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }

                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var i = (y * bigW) + x;
                if (z < depth[i])
                {
                    depth[i] = z;
                    colour[i] = rgba;
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static UIColor[] Reduce(Vector4[] colour, int width, int height)
    {
        var big = width * Supersample;
        var result = new UIColor[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        sum += colour[(((y * Supersample) + sy) * big) + (x * Supersample) + sx];
                    }
                }

                var alpha = sum.W / (Supersample * Supersample);
                var rgb = alpha > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                result[(y * width) + x] = UIColor.FromFloats(Math.Clamp(rgb.X, 0, 1), Math.Clamp(rgb.Y, 0, 1), Math.Clamp(rgb.Z, 0, 1), alpha);
            }
        }

        return result;
    }
}
