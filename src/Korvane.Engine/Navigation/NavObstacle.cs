using System.Numerics;

namespace Korvane.Engine;

internal enum NavObstacleKind : byte
{
    /// <summary>An upright box: centre A, half extents B, turned about Y by (Cos, Sin).</summary>
    Box,

    /// <summary>A sphere: centre A, radius R.</summary>
    Sphere,

    /// <summary>An upright capsule: end centres A (lower) and B (upper), radius R.</summary>
    Capsule,

    /// <summary>A triangle A, B, C with the Y of its unit normal in R.</summary>
    Triangle,
}

/// <summary>The solid geometry of a static collider in world space, read once on the main thread for the bake.</summary>
internal struct NavObstacle
{
    public NavObstacleKind Kind;
    public Vector3 Min;
    public Vector3 Max;
    public Vector3 A;
    public Vector3 B;
    public Vector3 C;
    public float R;
    public float Cos;
    public float Sin;

    public static NavObstacle Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        return new NavObstacle
        {
            Kind = NavObstacleKind.Triangle,
            A = a,
            B = b,
            C = c,
            R = length > 1e-12f ? n.Y / length : 0f,
            Min = Vector3.Min(a, Vector3.Min(b, c)),
            Max = Vector3.Max(a, Vector3.Max(b, c)),
        };
    }
}
