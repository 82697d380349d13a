/*
 * Finds when a moving sphere first touches a triangle, and which point of a triangle lies nearest
 * a given point. Triangle settles a starting overlap with ClosestPoint, then tries the face, and
 * turns to the three edges and three corners only when the face gives no hit. Edge and Vertex
 * share best, point and found by reference, so a later test can only keep or shorten the hit. The
 * direction must have unit length, because the quadratics leave out its squared length.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Closed-form sphere tests against triangles (the terrain side of the character collider).</summary>
internal static class SphereSweep
{
    /// <summary>
    /// The first contact of a sphere moving from <paramref name="p"/> along the unit direction <paramref name="d"/>
    /// with a triangle, within <paramref name="maxT"/>. A sphere that already overlaps the triangle hits at zero
    /// when it moves further in, and passes when it moves out.
    /// </summary>
    public static bool Triangle(Vector3 p, float r, Vector3 d, float maxT, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 point)
    {
        t = 0;
        var closest = ClosestPoint(p, a, b, c);
        var away = p - closest;
        // An overlap is judged by direction alone: with the centre straight above the closest
        // point, moving down gives -1 and hits, while sliding sideways gives 0 and passes.
        if (away.LengthSquared() <= r * r)
        {
            point = closest;
            var push = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Normalize(Vector3.Cross(b - a, c - a));
            return Vector3.Dot(d, push) < -1e-3f;
        }

        point = default;
        var best = maxT;
        var found = false;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var dist = Vector3.Dot(n, p - a);
        // Turning n towards the centre makes the triangle two-sided and keeps dist from being
        // negative.
        if (dist < 0)
        {
            n = -n;
            dist = -dist;
        }

        var approach = Vector3.Dot(n, d);
        if (approach < 0)
        {
            // The face is touched when the plane distance has shrunk to r: dist 3, r 1 and
            // approach -0.5 give 4.
            var tf = (dist - r) / -approach;
            if (tf >= 0 && tf <= best)
            {
                var q = p + (d * tf) - (n * r);
                if (Inside(q, a, b, c, n))
                {
                    t = tf;
                    point = q;
                    return true;
                }
            }
        }

        Edge(p, r, d, a, b, ref best, ref point, ref found);
        Edge(p, r, d, b, c, ref best, ref point, ref found);
        Edge(p, r, d, c, a, ref best, ref point, ref found);
        Vertex(p, r, d, a, ref best, ref point, ref found);
        Vertex(p, r, d, b, ref best, ref point, ref found);
        Vertex(p, r, d, c, ref best, ref point, ref found);
        t = best;
        return found;
    }

    private static void Edge(Vector3 p, float r, Vector3 d, Vector3 e0, Vector3 e1, ref float best, ref Vector3 point, ref bool found)
    {
        var e = e1 - e0;
        var length = e.Length();
        if (length < 1e-9f)
        {
            return;
        }

        var u = e / length;
        var m = p - e0;
        var du = Vector3.Dot(d, u);
        var mu = Vector3.Dot(m, u);
        // This is the squared part of d across the edge; near zero the motion is parallel and only
        // the corners can be met.
        var qa = 1f - (du * du);
        if (qa < 1e-9f)
        {
            return;
        }

        var qb = Vector3.Dot(m, d) - (mu * du);
        var qc = Vector3.Dot(m, m) - (mu * mu) - (r * r);
        var disc = (qb * qb) - (qa * qc);
        if (disc < 0)
        {
            return;
        }

        var t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0 || t > best)
        {
            return;
        }

        // Contacts beyond either end of the segment are left to Vertex.
        var s = mu + (t * du);
        if (s < 0 || s > length)
        {
            return;
        }

        best = t;
        point = e0 + (u * s);
        found = true;
    }

    private static void Vertex(Vector3 p, float r, Vector3 d, Vector3 v, ref float best, ref Vector3 point, ref bool found)
    {
        var m = p - v;
        var b = Vector3.Dot(m, d);
        var c = Vector3.Dot(m, m) - (r * r);
        var disc = (b * b) - c;
        if (disc < 0)
        {
            return;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > best)
        {
            return;
        }

        best = t;
        point = v;
        found = true;
    }

    /// <summary>
    /// The three signs need only agree with each other, so both windings work after n has been
    /// flipped.
    /// </summary>
    private static bool Inside(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0 == Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0
        && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0 == Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0;

    /// <summary>The point of a triangle nearest <paramref name="p"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            return b;
        }

        // A vc of zero or less puts p beyond edge ab. With a (0,0,0), b (4,0,0), c (0,0,4) and p
        // (1,0,-2), d1 is 4 and d3 is -12, so the result lies 4/16 along ab, at (1,0,0).
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }
}
