using System.Numerics;

namespace Korvane.Engine;

/// <summary>Colour of a terrain face from its centre and its slope in degrees from level.</summary>
public delegate Color TerrainColoring(Vector3 position, float slopeDegrees);

/// <summary>
/// Flat-shaded low-poly primitives, centred on the origin with Y up (the plane and terrain lie in XZ).
/// Every face has its own vertices and normal; vertex colours are <paramref name="color"/> or white.
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var c = color ?? Color.White;
        Face(b, Vector3.UnitX, Vector3.UnitY, h, c);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h, c);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h, c);
        Face(b, -Vector3.UnitY, Vector3.UnitZ, h, c);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h, c);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h, c);
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>A sphere of <paramref name="segments"/> slices around Y and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            profile[i] = new Vector2(radius * MathF.Sin(phi), radius * MathF.Cos(phi));
        }

        profile[0].X = 0;
        profile[rings].X = 0;
        return Revolve(profile, segments, color, "Sphere");
    }

    /// <summary>A capsule along Y; <paramref name="height"/> is the whole length including the round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int ringsPerCap = 3, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ringsPerCap, 1);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<Vector2> { new(0, half + radius) };
        for (var k = 1; k <= ringsPerCap; k++)
        {
            var phi = MathF.PI * 0.5f * k / ringsPerCap;
            profile.Add(new Vector2(radius * MathF.Sin(phi), half + (radius * MathF.Cos(phi))));
        }

        for (var k = 0; k <= ringsPerCap; k++)
        {
            var phi = (MathF.PI * 0.5f) + (MathF.PI * 0.5f * k / ringsPerCap);
            profile.Add(new Vector2(k == ringsPerCap ? 0 : radius * MathF.Sin(phi), -half + (radius * MathF.Cos(phi))));
        }

        return Revolve([.. profile], segments, color, "Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null)
    {
        var h = height * 0.5f;
        return Revolve([new(0, h), new(radius, h), new(radius, -h), new(0, -h)], segments, color, "Cylinder");
    }

    /// <summary>A cone with its apex up at +height/2 and its base at -height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null)
    {
        var h = height * 0.5f;
        return Revolve([new(0, h), new(radius, -h), new(0, -h)], segments, color, "Cone");
    }

    /// <summary>A level rectangle in XZ facing up, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var x0 = (-0.5f + ((float)x / cellsX)) * width;
                var x1 = (-0.5f + ((float)(x + 1) / cellsX)) * width;
                var z0 = (-0.5f + ((float)z / cellsZ)) * depth;
                var z1 = (-0.5f + ((float)(z + 1) / cellsZ)) * depth;
                b.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), c);
            }
        }

        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A terrain over a height map, in world coordinates (place its renderer at the origin). A region of cells
    /// may be given to cut a large map into chunks. Each face is coloured by <paramref name="coloring"/>
    /// from its centre and slope, or white.
    /// </summary>
    public static Mesh Terrain(HeightMap map, TerrainColoring? coloring = null, int startX = 0, int startZ = 0, int cellsX = -1, int cellsZ = -1)
    {
        ArgumentNullException.ThrowIfNull(map);
        cellsX = cellsX < 0 ? map.SamplesX - 1 - startX : cellsX;
        cellsZ = cellsZ < 0 ? map.SamplesZ - 1 - startZ : cellsZ;
        if (startX < 0 || startZ < 0 || cellsX < 1 || cellsZ < 1 || startX + cellsX > map.SamplesX - 1 || startZ + cellsZ > map.SamplesZ - 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), "The region lies outside the height map.");
        }

        var b = new MeshBuilder();
        for (var z = startZ; z < startZ + cellsZ; z++)
        {
            for (var x = startX; x < startX + cellsX; x++)
            {
                var p00 = map.SamplePosition(x, z);
                var p10 = map.SamplePosition(x + 1, z);
                var p01 = map.SamplePosition(x, z + 1);
                var p11 = map.SamplePosition(x + 1, z + 1);
                TerrainFace(b, p00, p01, p11, coloring);
                TerrainFace(b, p00, p11, p10, coloring);
            }
        }

        return b.ToMesh("Terrain");
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, from top to bottom, around the Y axis in
    /// <paramref name="segments"/> flat slices. A radius of 0 closes the shape at that height.
    /// </summary>
    public static Mesh Revolve(ReadOnlySpan<Vector2> profile, int segments = 12, Color? color = null, string name = "Revolved")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        if (profile.Length < 2)
        {
            throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        }

        var b = new MeshBuilder();
        var c = color ?? Color.White;
        Span<Vector3> ring = stackalloc Vector3[segments];
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var top = profile[i];
            var bottom = profile[i + 1];
            if (MathF.Abs(top.Y - bottom.Y) < 1e-6f && (top.X <= 1e-6f || bottom.X <= 1e-6f))
            {
                // A flat disc (a cylinder's or cone's cap): one polygon sharing its corners.
                var rim = top.X <= 1e-6f ? bottom : top;
                for (var j = 0; j < segments; j++)
                {
                    // Seen from outside the corners must run clockwise: with the angle for a top cap, against it below.
                    var k = top.X <= 1e-6f ? j : segments - 1 - j;
                    ring[j] = Around(rim, MathF.Tau * k / segments);
                }

                b.AddPolygon(ring, c);
                continue;
            }

            for (var j = 0; j < segments; j++)
            {
                var t0 = MathF.Tau * j / segments;
                var t1 = MathF.Tau * (j + 1) / segments;
                var a = Around(top, t0);
                var bb = Around(top, t1);
                var d = Around(bottom, t0);
                var cc = Around(bottom, t1);
                if (top.X <= 1e-6f && bottom.X <= 1e-6f)
                {
                    continue;
                }

                if (top.X <= 1e-6f)
                {
                    b.AddTriangle(a, d, cc, c);
                }
                else if (bottom.X <= 1e-6f)
                {
                    b.AddTriangle(bb, a, d, c);
                }
                else
                {
                    b.AddQuad(bb, a, d, cc, c);
                }
            }
        }

        return b.ToMesh(name);
    }

    private static Vector3 Around(Vector2 p, float angle) => new(p.X * MathF.Sin(angle), p.Y, p.X * MathF.Cos(angle));

    // A face of a box: corners clockwise as seen from outside (right = cross(normal, up) in a left-handed world).
    private static void Face(MeshBuilder b, Vector3 normal, Vector3 up, Vector3 half, Color color)
    {
        var right = Vector3.Cross(normal, up);
        var n = normal * half;
        var u = right * half;
        var v = up * half;
        b.AddQuad(n - u - v, n - u + v, n + u + v, n + u - v, color);
    }

    private static void TerrainFace(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, TerrainColoring? coloring)
    {
        var color = Color.White;
        if (coloring is not null)
        {
            var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            var slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) / MathUtil.Deg2Rad;
            color = coloring((a + bb + c) / 3f, slope);
        }

        b.AddTriangle(a, bb, c, color);
    }
}
