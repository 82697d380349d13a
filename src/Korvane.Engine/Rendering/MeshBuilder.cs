using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Assembles flat-shaded low-poly models: triangles and quads with one colour each, and whole meshes merged
/// with a transform. Corners run clockwise as seen from the front; every face gets its own vertices and its
/// face normal. <c>new MeshBuilder().AddBox(...).AddMesh(MeshFactory.Cone(...), m, WorldPalette.Leaves).ToMesh()</c>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<List<int>> subMeshes = [[]];

    public int VertexCount => positions.Count;

    public int TriangleCount => subMeshes.Sum(s => s.Count) / 3;

    /// <summary>Adds a triangle whose corners run clockwise seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = MathUtil.NormalizeSafe(Vector3.Cross(b - a, c - a));
        var i = positions.Count;
        Push(a, n, color, new Vector2(0, 0));
        Push(b, n, color, new Vector2(0, 1));
        Push(c, n, color, new Vector2(1, 1));
        var s = subMeshes[^1];
        s.Add(i);
        s.Add(i + 1);
        s.Add(i + 2);
        return this;
    }

    /// <summary>Adds a flat quad a-b-c-d (clockwise seen from the front) as two triangles sharing one normal.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = MathUtil.NormalizeSafe(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a));
        var i = positions.Count;
        Push(a, n, color, new Vector2(0, 0));
        Push(b, n, color, new Vector2(0, 1));
        Push(c, n, color, new Vector2(1, 1));
        Push(d, n, color, new Vector2(1, 0));
        var s = subMeshes[^1];
        s.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    /// <summary>Adds a flat convex polygon (corners clockwise seen from the front) as a fan.</summary>
    public MeshBuilder AddPolygon(ReadOnlySpan<Vector3> corners, Color color)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        }

        var normal = Vector3.Zero;
        for (var k = 1; k + 1 < corners.Length; k++)
        {
            normal += Vector3.Cross(corners[k] - corners[0], corners[k + 1] - corners[0]);
        }

        normal = MathUtil.NormalizeSafe(normal);
        var first = positions.Count;
        foreach (var p in corners)
        {
            Push(p, normal, color, Vector2.Zero);
        }

        var s = subMeshes[^1];
        for (var k = 1; k + 1 < corners.Length; k++)
        {
            s.AddRange([first, first + k, first + k + 1]);
        }

        return this;
    }

    /// <summary>Adds a box, optionally turned, with one colour.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) =>
        AddMesh(MeshFactory.Box(size), Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// Merges every sub-mesh of <paramref name="mesh"/> into the current sub-mesh after a transform (row-vector
    /// matrices, as System.Numerics); vertex colours are multiplied by <paramref name="tint"/>. A mirroring
    /// transform keeps the faces outward.
    /// </summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var mirrored = transform.GetDeterminant() < 0;
        var t = tint ?? Color.White;
        var baseIndex = positions.Count;
        var src = mesh.Vertices;
        for (var i = 0; i < src.Length; i++)
        {
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.Zero;
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            var uv = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero;
            Push(Vector3.Transform(src[i], transform), MathUtil.NormalizeSafe(Vector3.TransformNormal(n, normalMatrix)), c * t, uv);
        }

        var s = subMeshes[^1];
        for (var sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var idx = mesh.GetIndices(sub);
            for (var k = 0; k + 2 < idx.Length; k += 3)
            {
                s.Add(baseIndex + idx[k]);
                s.Add(baseIndex + (mirrored ? idx[k + 2] : idx[k + 1]));
                s.Add(baseIndex + (mirrored ? idx[k + 1] : idx[k + 2]));
            }
        }

        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Starts a new sub-mesh: what follows takes the renderer's next material.</summary>
    public MeshBuilder BeginSubMesh()
    {
        if (subMeshes[^1].Count > 0)
        {
            subMeshes.Add([]);
        }

        return this;
    }

    /// <summary>Makes the mesh (the builder can go on and make more).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Colors = [.. colors],
            UV = [.. uvs],
        };
        var used = subMeshes.Count > 1 && subMeshes[^1].Count == 0 ? subMeshes.Count - 1 : subMeshes.Count;
        m.SetSubMeshCount(used);
        for (var i = 0; i < used; i++)
        {
            m.SetIndices([.. subMeshes[i]], i);
        }

        return m;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        subMeshes.Clear();
        subMeshes.Add([]);
    }

    private void Push(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        uvs.Add(uv);
    }
}
