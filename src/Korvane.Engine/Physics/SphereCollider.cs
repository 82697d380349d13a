/*
 * Keeps a sphere's radius and centre and builds its physics shape from them; each setter stores
 * its value before calling ShapeChanged, so whatever that triggers reads the new one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine;

/// <summary>A sphere collider of <see cref="radius"/> (times the largest scale axis) centred at <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized]
    private float sphereRadius = 0.5f;

    [Serialized]
    private Vector3 sphereCenter;

    public float radius
    {
        get => sphereRadius;
        set
        {
            sphereRadius = value;
            ShapeChanged();
        }
    }

    public Vector3 center
    {
        get => sphereCenter;
        set
        {
            sphereCenter = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => sphereCenter;

    internal override float Volume(Vector3 scale)
    {
        // The sign of the radius is dropped, so -0.5 counts as 0.5.
        var r = MathF.Abs(sphereRadius) * MaxComponent(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// The 0.001 floor keeps a zero radius from building an empty sphere.
    /// </summary>
    internal override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        new OwnedSphereShape(this, MathF.Max(MathF.Abs(sphereRadius) * MaxComponent(scale), 1e-3f));
}
