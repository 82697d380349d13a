using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// A collider made of triangles given as positions and indices in the object's space (three indices per
/// triangle), for example those of a drawn <see cref="Mesh"/> (<see cref="SetMesh(Mesh)"/>); a triangle's
/// front is the side its normal (b − a) × (c − a) faces, as for drawing. A concave mesh is for
/// static and kinematic objects; with <see cref="convex"/> (and always on a dynamic rigid body) the collider is
/// the convex hull of the positions.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized]
    private Vector3[] meshVertices = [];

    [Serialized]
    private int[] meshIndices = [];

    [Serialized]
    private bool isConvex;

    private bool warnedConcave;

    public bool convex
    {
        get => isConvex;
        set
        {
            isConvex = value;
            ShapeChanged();
        }
    }

    public IReadOnlyList<Vector3> vertices => meshVertices;

    public IReadOnlyList<int> indices => meshIndices;

    public int triangleCount => meshIndices.Length / 3;

    /// <summary>Takes the positions and the triangles (every sub-mesh) of a drawn mesh; call again after changing it.</summary>
    public void SetMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        SetMesh(mesh.Vertices, mesh.Triangles);
    }

    /// <summary>Replaces the triangles. The arrays are kept by reference; call again after changing them.</summary>
    public void SetMesh(Vector3[] vertexPositions, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(vertexPositions);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
        {
            throw new ArgumentException("The index count must be a multiple of three.", nameof(triangleIndices));
        }

        foreach (var i in triangleIndices)
        {
            if ((uint)i >= (uint)vertexPositions.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {vertexPositions.Length} positions.", nameof(triangleIndices));
            }
        }

        meshVertices = vertexPositions;
        meshIndices = triangleIndices;
        ShapeChanged();
    }

    /// <summary>
    /// The indices wound so that (b − a) × (c − a) faces outwards: a closed mesh with a negative volume, or an
    /// open one whose faces mostly look down, is turned over (collisions are one-sided, from the front).
    /// </summary>
    private static int[] Outward(Vector3[] vertices, int[] indices)
    {
        var volume = 0.0;
        var up = 0.0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[i + 1]];
            var c = vertices[indices[i + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
            up += Vector3.Cross(b - a, c - a).Y;
        }

        var closed = IsClosed(indices);
        if ((closed && volume >= 0) || (!closed && up >= 0))
        {
            return indices;
        }

        var flipped = (int[])indices.Clone();
        for (var i = 0; i + 2 < flipped.Length; i += 3)
        {
            (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
        }

        return flipped;
    }

    /// <summary>Whether every edge is shared by exactly two triangles.</summary>
    private static bool IsClosed(int[] indices)
    {
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = indices[i + k];
                var b = indices[i + ((k + 1) % 3)];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var n in edges.Values)
        {
            if (n != 2)
            {
                return false;
            }
        }

        return edges.Count > 0;
    }

    internal override float Volume(Vector3 scale)
    {
        if (meshVertices.Length == 0)
        {
            return 0f;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in meshVertices)
        {
            min = Vector3.Min(min, v * scale);
            max = Vector3.Max(max, v * scale);
        }

        var s = max - min;
        return s.X * s.Y * s.Z;
    }

    internal override void StaticPose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.Position;
        rotation = transform.Rotation;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, bool attached, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        if (meshVertices.Length == 0 || meshIndices.Length < 3)
        {
            return;
        }

        var scale = transform.LossyScale;
        var points = new JVector[meshVertices.Length];
        if (attached)
        {
            var inv = Quaternion.Inverse(bodyRotation);
            var toWorld = transform.LocalToWorldMatrix;
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = Vector3.Transform(Vector3.Transform(meshVertices[i], toWorld) - bodyPosition, inv).ToJitter();
            }
        }
        else
        {
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = (meshVertices[i] * scale).ToJitter();
            }
        }

        var dynamicBody = attached && body is { isKinematic: false };
        if (isConvex || dynamicBody)
        {
            if (dynamicBody && !isConvex && !warnedConcave)
            {
                warnedConcave = true;
                Context.Log.Warning($"The mesh collider of \"{Name}\" is on a dynamic rigid body and collides as its convex hull.");
            }

            into.Add(new OwnedPointCloudShape(this, points));
            return;
        }

        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(points, Outward(meshVertices, meshIndices), true);
        }
        catch (ArgumentException e)
        {
            Context.Log.Error($"The mesh collider of \"{Name}\" could not be built: {e.Message}");
            return;
        }

        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new OwnedTriangleShape(this, mesh, i));
        }
    }
}
