/*
 * Stores a box's size and centre, calls ShapeChanged after each set, and turns the scaled size
 * into a volume or a Jitter shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine;

/// <summary>A box collider: <see cref="size"/> in the object's space, centred at <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector3 boxSize = Vector3.One;

    [Serialized]
    private Vector3 boxCenter;

    public Vector3 size
    {
        get => boxSize;
        set
        {
            boxSize = value;
            ShapeChanged();
        }
    }

    public Vector3 center
    {
        get => boxCenter;
        set
        {
            boxCenter = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => boxCenter;

    internal override float Volume(Vector3 scale)
    {
        // Not floored, unlike the shape: a box with one side of 0 has volume 0.
        var s = Abs(boxSize) * scale;
        return s.X * s.Y * s.Z;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        // Size (2, 0, -1) at scale 1 becomes 2 by 0.001 by 1.
        var s = Vector3.Max(Abs(boxSize) * scale, new Vector3(1e-3f));
        return new OwnedBoxShape(this, s.ToJitter());
    }
}
