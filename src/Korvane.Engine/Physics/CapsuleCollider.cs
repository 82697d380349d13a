/*
 * Describes a capsule by radius, overall height, axis and centre, and calls ShapeChanged after
 * each set. Volume and CreatePrimitive both take their measures from Scaled, so they agree on the
 * scaled capsule, which is built along Y; LocalAxis gives the turn to the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine;

/// <summary>
/// A capsule collider: a cylinder with hemispherical ends, <see cref="height"/> long overall (ends included)
/// along <see cref="direction"/>, of <see cref="radius"/>, centred at <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized]
    private float capsuleRadius = 0.5f;

    [Serialized]
    private float capsuleHeight = 2f;

    [Serialized]
    private CapsuleDirection axis = CapsuleDirection.Y;

    [Serialized]
    private Vector3 capsuleCenter;

    public float radius
    {
        get => capsuleRadius;
        set
        {
            capsuleRadius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => capsuleHeight;
        set
        {
            capsuleHeight = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection direction
    {
        get => axis;
        set
        {
            axis = value;
            ShapeChanged();
        }
    }

    public Vector3 center
    {
        get => capsuleCenter;
        set
        {
            capsuleCenter = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => capsuleCenter;

    /// <summary>
    /// Each rotation carries +Y onto the positive chosen axis: -90 degrees about Z gives +X, and
    /// +90 degrees about X gives +Z.
    /// </summary>
    internal override Quaternion LocalAxis => axis switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override float Volume(Vector3 scale)
    {
        Scaled(scale, out var r, out var length);
        // The cylinder plus one whole sphere, which the two end caps make together.
        return (MathF.PI * r * r * length) + (4f / 3f * MathF.PI * r * r * r);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Scaled(scale, out var r, out var length);
        return new OwnedCapsuleShape(this, r, length);
    }

    private void Scaled(Vector3 scale, out float r, out float length)
    {
        float along;
        float across;
        switch (axis)
        {
            case CapsuleDirection.X:
                along = scale.X;
                // A capsule must stay round, so the larger of the two cross scales sets the
                // radius: 2 and 3 give 3.
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        r = MathF.Max(MathF.Abs(capsuleRadius) * across, 1e-3f);
        // Takes both caps off the height: radius 0.5 and height 2 leave 1. A height below twice
        // the radius leaves 0, a plain sphere.
        length = MathF.Max((MathF.Abs(capsuleHeight) * along) - (2 * r), 0f);
    }
}
