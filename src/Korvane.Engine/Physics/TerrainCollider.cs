using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine;

/// <summary>
/// Ground made from a <see cref="HeightField"/> whose sample (0, 0) sits at the object's position; the field
/// spans +X and +Z. Terrains are static and axis-aligned (rotation and scale of the object are ignored; moving
/// the object moves the terrain). Rays walk the height grid directly and bodies collide with the triangles
/// under them, so a large terrain costs little.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [Serialized]
    private HeightField? heights;

    internal TerrainProxy? proxy;

    /// <summary>The heights; changing the samples later is picked up at the next fixed step.</summary>
    public HeightField? heightField
    {
        get => heights;
        set
        {
            heights = value;
            ShapeChanged();
        }
    }

    internal override bool HasShapes => false;

    public override Bounds bounds
    {
        get
        {
            if (proxy is null)
            {
                var p = transform.Position;
                return new Bounds(p, Vector3.Zero);
            }

            var o = proxy.Origin;
            return Bounds.FromMinMax(o + new Vector3(0, proxy.Field.MinHeight, 0), o + new Vector3(proxy.Field.SizeX, proxy.Field.MaxHeight, proxy.Field.SizeZ));
        }
    }

    /// <summary>The terrain's surface height under a world position (clamped to its edges), in world units.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (heights is null)
        {
            return transform.Position.Y;
        }

        var o = transform.Position;
        return o.Y + heights.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>The surface's upward normal under a world position.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        if (heights is null)
        {
            return Vector3.UnitY;
        }

        var o = transform.Position;
        return heights.SampleNormal(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>Whether a world position lies over the terrain's footprint.</summary>
    public bool Covers(Vector3 worldPosition)
    {
        if (heights is null)
        {
            return false;
        }

        var o = transform.Position;
        var x = worldPosition.X - o.X;
        var z = worldPosition.Z - o.Z;
        return x >= 0 && z >= 0 && x <= heights.SizeX && z <= heights.SizeZ;
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        if (proxy is null || dir == Vector3.Zero)
        {
            return false;
        }

        if (!proxy.Raycast(origin, dir, MathF.Min(maxDistance, float.MaxValue), out var t, out var n, out var tri))
        {
            return false;
        }

        hit = new RaycastHit { collider = this, distance = t, point = origin + (dir * t), normal = n, triangleIndex = tri };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        if (heights is null)
        {
            return position;
        }

        var h = SampleHeight(position);
        return position.Y <= h ? position : new Vector3(position.X, h, position.Z);
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override void BuildShapes(List<RigidBodyShape> into, bool attached, Vector3 bodyPosition, Quaternion bodyRotation)
    {
    }
}
