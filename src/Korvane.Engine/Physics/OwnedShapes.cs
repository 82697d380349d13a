using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

// The Jitter shapes a collider is made of, each remembering its collider. Static colliders use the primitives
// directly (their body sits at the collider's pose); colliders on a rigid body are wrapped in a transformed shape
// placed relative to the body.

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A capsule along local Y; ray casts are solved in closed form (the general support-map cast is many times slower).</summary>
internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var hit = ShapeRays.Capsule(origin.ToNumerics(), direction.ToNumerics(), Radius, Length * 0.5f, out var n, out lambda);
        normal = n.ToJitter();
        return hit;
    }
}

/// <summary>A mesh triangle; ray casts hit it from either side.</summary>
internal sealed class OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var t = Mesh.Indices[Index];
        var a = Mesh.Vertices[t.IndexA].ToNumerics();
        var b = Mesh.Vertices[t.IndexB].ToNumerics();
        var c = Mesh.Vertices[t.IndexC].ToNumerics();
        var o = origin.ToNumerics();
        var d = direction.ToNumerics();
        normal = JVector.Zero;
        if (!HeightField.RayTriangle(o, d, a, b, c, out lambda))
        {
            return false;
        }

        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        normal = (Vector3.Dot(n, d) > 0 ? -n : n).ToJitter();
        return true;
    }
}

internal sealed class OwnedPointCloudShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A primitive placed on a rigid body by a rotation and an offset; rays are cast against the primitive in its own frame.</summary>
internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The rotation is orthonormal, so the ray parameter is the same in both frames.
        var o = JVector.TransposedTransform(origin - Translation, Transformation);
        var d = JVector.TransposedTransform(direction, Transformation);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }

        normal = JVector.Transform(n, Transformation);
        return true;
    }
}
