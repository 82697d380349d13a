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
        var big = size * Supersample;
        var colour = new Vector4[big * big];
        var depth = new float[big * big];
        Array.Fill(depth, float.PositiveInfinity);
        var turn = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f));
        var vertices = mesh.Vertices.Select(v => Vector3.Transform(v, turn)).ToArray();
        if (vertices.Length == 0)
        {
            return new UIColor[size * size];
        }

        // A long thing (a rifle, an arrow) lies across the square's diagonal.
        var width = vertices.Max(v => v.X) - vertices.Min(v => v.X);
        var height = vertices.Max(v => v.Y) - vertices.Min(v => v.Y);
        if (width > 2.5f * height || height > 2.5f * width)
        {
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, width > height ? 0.6f : -0.6f);
            vertices = [.. vertices.Select(v => Vector3.Transform(v, roll))];
        }

        var min = new Vector2(vertices.Min(v => v.X), vertices.Min(v => v.Y));
        var max = new Vector2(vertices.Max(v => v.X), vertices.Max(v => v.Y));
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        var scale = extent > 1e-6f ? big * 0.84f / extent : 1f;
        var centre = (min + max) * 0.5f;
        Vector3 Screen(Vector3 v) => new((big * 0.5f) + ((v.X - centre.X) * scale), (big * 0.5f) - ((v.Y - centre.Y) * scale), v.Z);

        var colors = mesh.Colors;
        var indices = mesh.Triangles;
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
            Fill(Screen(vertices[ia]), Screen(vertices[ib]), Screen(vertices[ic]), new Vector4(c.R * shade, c.G * shade, c.B * shade, 1f), colour, depth, big);
        }

        return Reduce(colour, size);
    }

    /// <summary>The icon of a mesh as a picture for the screens, or none on a peer without a window.</summary>
    public static UITexture? For(Mesh mesh) =>
        EngineContext.HasCurrent && !EngineContext.Current.Headless ? UITexture.FromPixels(Size, Size, Paint(mesh)) : null;

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 rgba, Vector4[] colour, float[] depth, int big)
    {
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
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
                var i = (y * big) + x;
                if (z < depth[i])
                {
                    depth[i] = z;
                    colour[i] = rgba;
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static UIColor[] Reduce(Vector4[] colour, int size)
    {
        var big = size * Supersample;
        var result = new UIColor[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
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
                result[(y * size) + x] = UIColor.FromFloats(Math.Clamp(rgb.X, 0, 1), Math.Clamp(rgb.Y, 0, 1), Math.Clamp(rgb.Z, 0, 1), alpha);
            }
        }

        return result;
    }
}
