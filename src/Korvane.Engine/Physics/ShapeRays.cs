using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Closed-form ray casts against primitives in their own frame. As with the physics library's casts, the
/// direction need not be unit length (the hit is at <c>origin + lambda * direction</c>), and a ray that starts
/// inside hits at once with a zero normal.
/// </summary>
internal static class ShapeRays
{
    /// <summary>A capsule whose axis runs along Y from <c>-half</c> to <c>half</c>, with its two end spheres.</summary>
    public static bool Capsule(Vector3 origin, Vector3 direction, float radius, float half, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0;
        var r2 = radius * radius;
        var axisPoint = new Vector3(0, Math.Clamp(origin.Y, -half, half), 0);
        if (Vector3.DistanceSquared(origin, axisPoint) <= r2)
        {
            return true;
        }

        var best = float.PositiveInfinity;

        // The side: an infinite cylinder round Y, kept only between the end circles.
        var a = (direction.X * direction.X) + (direction.Z * direction.Z);
        if (a > 1e-12f)
        {
            var b = (origin.X * direction.X) + (origin.Z * direction.Z);
            var c = (origin.X * origin.X) + (origin.Z * origin.Z) - r2;
            var disc = (b * b) - (a * c);
            if (disc >= 0)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = origin.Y + (t * direction.Y);
                if (t >= 0 && y >= -half && y <= half)
                {
                    best = t;
                    var p = origin + (t * direction);
                    normal = new Vector3(p.X, 0, p.Z) / radius;
                }
            }
        }

        // The ends: whichever sphere the ray meets first, when nearer than the side.
        for (var end = -1; end <= 1; end += 2)
        {
            var centre = new Vector3(0, end * half, 0);
            if (Sphere(origin - centre, direction, r2, out var t) && t < best)
            {
                best = t;
                normal = (origin + (t * direction) - centre) / radius;
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            normal = Vector3.Zero;
            return false;
        }

        lambda = best;
        return true;
    }

    /// <summary>The entry of a ray starting outside a sphere at the origin of squared radius <paramref name="r2"/>.</summary>
    private static bool Sphere(Vector3 origin, Vector3 direction, float r2, out float lambda)
    {
        lambda = 0;
        var a = Vector3.Dot(direction, direction);
        var b = Vector3.Dot(origin, direction);
        var c = Vector3.Dot(origin, origin) - r2;
        var disc = (b * b) - (a * c);
        if (a <= 0 || disc < 0)
        {
            return false;
        }

        lambda = (-b - MathF.Sqrt(disc)) / a;
        return lambda >= 0;
    }
}
