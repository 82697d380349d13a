using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Triangles to draw: vertex positions, normals, colours and texture coordinates, and one index list per
/// sub-mesh (each sub-mesh takes its own material). A triangle's front is the side from which its corners
/// run clockwise (the world is left-handed), and its normal is normalize(cross(b - a, c - a)). Meshes of
/// the game's look are flat-shaded: each face has its own vertices, so its normal and colour are its own.
/// After changing an array in place, call <see cref="MarkChanged"/> so the GPU copy is refreshed.
/// </summary>
public sealed class Mesh
{
    private readonly List<int[]> subMeshes = [[]];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private Vector2[] uv = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Changes each time the mesh's data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Positions in the mesh's own space; setting them recomputes <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>One unit normal per vertex (missing ones count as zero).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One colour per vertex, multiplied by the material's colour (missing ones count as white).</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates per vertex (missing ones count as zero).</summary>
    public Vector2[] UV
    {
        get => uv;
        set
        {
            uv = value ?? [];
            MarkChanged();
        }
    }

    public int VertexCount => vertices.Length;

    public int SubMeshCount => subMeshes.Count;

    /// <summary>Triangles of every sub-mesh.</summary>
    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in subMeshes)
            {
                n += s.Length / 3;
            }

            return n;
        }
    }

    /// <summary>The indices of all sub-meshes in order; setting them makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add([]);
            SetIndices(value, 0);
        }
    }

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>The index list of one sub-mesh (three indices per triangle).</summary>
    public int[] GetIndices(int subMesh) => subMeshes[subMesh];

    /// <summary>Replaces a sub-mesh's indices; sub-meshes up to <paramref name="subMesh"/> are created as needed.</summary>
    public void SetIndices(int[] indices, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the mesh's {vertices.Length} vertices; set the vertices first.", nameof(indices));
            }
        }

        while (subMeshes.Count <= subMesh)
        {
            subMeshes.Add([]);
        }

        subMeshes[subMesh] = indices;
        MarkChanged();
    }

    /// <summary>Sets the number of sub-meshes, dropping or adding empty ones.</summary>
    public void SetSubMeshCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        while (subMeshes.Count > count)
        {
            subMeshes.RemoveAt(subMeshes.Count - 1);
        }

        while (subMeshes.Count < count)
        {
            subMeshes.Add([]);
        }

        MarkChanged();
    }

    /// <summary>Tells the renderer that arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(vertices);

    /// <summary>
    /// Normals from the faces: each vertex gets the area-weighted mean of the normals of the triangles that
    /// use it, so a flat-shaded mesh (no shared vertices) gets exact face normals.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var s in subMeshes)
        {
            for (var t = 0; t + 2 < s.Length; t += 3)
            {
                var a = vertices[s[t]];
                var face = Vector3.Cross(vertices[s[t + 1]] - a, vertices[s[t + 2]] - a);
                n[s[t]] += face;
                n[s[t + 1]] += face;
                n[s[t + 2]] += face;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = MathUtil.NormalizeSafe(n[i]);
        }

        Normals = n;
    }

    /// <summary>Turns the mesh inside out: reverses every triangle and the normals (to be seen from inside).</summary>
    public void FlipFaces()
    {
        foreach (var s in subMeshes)
        {
            for (var t = 0; t + 2 < s.Length; t += 3)
            {
                (s[t + 1], s[t + 2]) = (s[t + 2], s[t + 1]);
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = -normals[i];
        }

        MarkChanged();
    }

    /// <summary>Gives every vertex the same colour.</summary>
    public void SetColor(Color color)
    {
        var c = new Color[vertices.Length];
        Array.Fill(c, color);
        Colors = c;
    }

    /// <summary>A deep copy.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            colors = (Color[])colors.Clone(),
            uv = (Vector2[])uv.Clone(),
            Bounds = Bounds,
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes)
        {
            m.subMeshes.Add((int[])s.Clone());
        }

        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles, {SubMeshCount} sub-meshes)";
}
