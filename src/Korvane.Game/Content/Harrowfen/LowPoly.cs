namespace Korvane.Game;

/// <summary>Small shape helpers for the level's low-poly models, on top of <see cref="MeshBuilder"/>.</summary>
public static class LowPoly
{
    private static readonly float Phi = (1f + MathF.Sqrt(5f)) / 2f;

    private static readonly int[] IcosaFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    /// <summary>The twelve corners of an icosahedron of radius 1.</summary>
    public static Vector3[] IcosahedronCorners()
    {
        Vector3[] v =
        [
            new(-1, Phi, 0), new(1, Phi, 0), new(-1, -Phi, 0), new(1, -Phi, 0),
            new(0, -1, Phi), new(0, 1, Phi), new(0, -1, -Phi), new(0, 1, -Phi),
            new(Phi, 0, -1), new(Phi, 0, 1), new(-Phi, 0, -1), new(-Phi, 0, 1),
        ];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Normalize(v[i]);
        }

        return v;
    }

    /// <summary>The triangles of an icosahedron as indices into <see cref="IcosahedronCorners"/>.</summary>
    public static ReadOnlySpan<int> IcosahedronFaces => IcosaFaces;

    /// <summary>
    /// A lumpy ball (a crown of leaves, a bush, a rock): an icosahedron stretched by <paramref name="radii"/>
    /// whose corners are pushed in and out by up to <paramref name="roughness"/> of their radius, the same
    /// way for the same <paramref name="seed"/>. Returns the corners used, in the mesh's space.
    /// </summary>
    public static Vector3[] Blob(MeshBuilder b, Vector3 center, Vector3 radii, int seed, float roughness, Color color, Color? second = null)
    {
        var corners = IcosahedronCorners();
        for (var i = 0; i < corners.Length; i++)
        {
            var k = 1f + ((Hash(seed, i) - 0.5f) * 2f * roughness);
            corners[i] = center + (corners[i] * radii * k);
        }

        var faces = IcosaFaces;
        for (var f = 0; f < faces.Length; f += 3)
        {
            var a = corners[faces[f]];
            var bb = corners[faces[f + 1]];
            var c = corners[faces[f + 2]];
            var col = second is { } s && Hash(seed + 101, f) < 0.35f ? s : color;
            Triangle(b, a, bb, c, center, col);
        }

        return corners;
    }

    /// <summary>Adds a triangle turned so that its front faces away from <paramref name="inside"/>.</summary>
    public static void Triangle(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(bb - a, c - a);
        if (Vector3.Dot(n, ((a + bb + c) / 3f) - inside) < 0)
        {
            (bb, c) = (c, bb);
        }

        b.AddTriangle(a, bb, c, color);
    }

    /// <summary>A quad whose front faces the given way (its corners in order round its edge).</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, facing) < 0)
        {
            b.AddQuad(p3, p2, p1, p0, color);
        }
        else
        {
            b.AddQuad(p0, p1, p2, p3, color);
        }
    }

    /// <summary>A box from one point to another (its long axis), <paramref name="width"/> across and <paramref name="height"/> high.</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float width, float height, Color color)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var rotation = MathUtil.LookRotation(axis / length, Vector3.UnitY);
        b.AddBox((from + to) / 2, new Vector3(width, height, length), color, rotation);
    }

    /// <summary>A repeatable number in [0, 1) from a seed and an index.</summary>
    public static float Hash(int seed, int index)
    {
        var h = (uint)seed * 0x9E3779B1u ^ ((uint)index * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
