namespace Korvane.Game;

/// <summary>A path of points on the ground plane (X, Z) with its length measured once, for distance queries.</summary>
public sealed class Polyline
{
    private readonly Vector2[] points;
    private readonly float[] lengths;

    public Polyline(params Vector2[] points)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 2);
        this.points = points;
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        }
    }

    public IReadOnlyList<Vector2> Points => points;

    public float Length => lengths[^1];

    /// <summary>Distance from a point to the path and how far along it (0 at the start, 1 at the end) the nearest point lies.</summary>
    public (float Distance, float Along) Nearest(Vector2 p)
    {
        var best = float.MaxValue;
        var bestAlong = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            var len2 = ab.LengthSquared();
            var t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var d2 = Vector2.DistanceSquared(p, a + (ab * t));
            if (d2 < best)
            {
                best = d2;
                bestAlong = lengths[i - 1] + (MathF.Sqrt(len2) * t);
            }
        }

        return (MathF.Sqrt(best), Length <= 0 ? 0 : bestAlong / Length);
    }

    /// <summary>The point at a distance along the path (clamped to its ends) and the path's direction there.</summary>
    public (Vector2 Point, Vector2 Direction) At(float distance)
    {
        distance = Math.Clamp(distance, 0, Length);
        var i = 1;
        while (i < points.Length - 1 && lengths[i] < distance)
        {
            i++;
        }

        var a = points[i - 1];
        var b = points[i];
        var seg = lengths[i] - lengths[i - 1];
        var dir = seg < 1e-6f ? Vector2.UnitX : (b - a) / seg;
        return (a + (dir * (distance - lengths[i - 1])), dir);
    }

    /// <summary>Points every <paramref name="step"/> metres from start to end (the end included), with the direction at each.</summary>
    public IEnumerable<(Vector2 Point, Vector2 Direction, float Distance)> Walk(float step)
    {
        var count = Math.Max(1, (int)MathF.Ceiling(Length / step));
        for (var k = 0; k <= count; k++)
        {
            var d = Length * k / count;
            var (p, dir) = At(d);
            yield return (p, dir, d);
        }
    }

    /// <summary>Where the segment from <paramref name="a"/> to <paramref name="b"/> crosses this path, if it does.</summary>
    public bool Crossing(Vector2 a, Vector2 b, out Vector2 point)
    {
        for (var i = 1; i < points.Length; i++)
        {
            if (SegmentsCross(a, b, points[i - 1], points[i], out point))
            {
                return true;
            }
        }

        point = default;
        return false;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 point)
    {
        point = default;
        var r = b - a;
        var s = d - c;
        var den = (r.X * s.Y) - (r.Y * s.X);
        if (MathF.Abs(den) < 1e-9f)
        {
            return false;
        }

        var q = c - a;
        var t = ((q.X * s.Y) - (q.Y * s.X)) / den;
        var u = ((q.X * r.Y) - (q.Y * r.X)) / den;
        if (t is < 0 or > 1 || u is < 0 or > 1)
        {
            return false;
        }

        point = a + (r * t);
        return true;
    }
}
