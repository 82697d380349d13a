using System.Numerics;

namespace Korvane.Engine;

/// <summary>The six planes around what a camera sees; normals point inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane[] planes;

    private Frustum(Plane[] planes) => this.planes = planes;

    /// <summary>
    /// The planes of a view-projection matrix in System.Numerics' row-vector form whose clip depth runs from
    /// -w (near) to +w (far).
    /// </summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum([Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c4 + c3), Make(c4 - c3)]);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box)
    {
        if (planes is null)
        {
            return true;
        }

        foreach (var p in planes)
        {
            var distance = Vector3.Dot(p.Normal, box.Center) + p.D;
            var reach = Vector3.Dot(box.Extents, Vector3.Abs(p.Normal));
            if (distance < -reach)
            {
                return false;
            }
        }

        return true;
    }

    public bool Contains(Vector3 point)
    {
        if (planes is null)
        {
            return true;
        }

        foreach (var p in planes)
        {
            if (Vector3.Dot(p.Normal, point) + p.D < 0)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var len = n.Length();
        return len < 1e-12f ? new Plane(Vector3.Zero, 0) : new Plane(n / len, v.W / len);
    }
}
