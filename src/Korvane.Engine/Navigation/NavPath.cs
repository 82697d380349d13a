using System.Numerics;

namespace Korvane.Engine;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is not on the walkable surface, or nothing has been baked.</summary>
    Invalid,
}

/// <summary>A path over the walkable surface: its corners from the start to the end, straightened where the way is clear.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> points = [];

    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The start, each turning point, and the end.</summary>
    public IReadOnlyList<Vector3> corners => points;

    /// <summary>Length along the corners, in metres.</summary>
    public float length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < points.Count; i++)
            {
                sum += Vector3.Distance(points[i - 1], points[i]);
            }

            return sum;
        }
    }

    /// <summary>Expansions the search took (how hard the path was to find).</summary>
    public int searchedNodes { get; internal set; }

    internal List<Vector3> Points => points;

    public void Clear()
    {
        points.Clear();
        status = NavPathStatus.Invalid;
        searchedNodes = 0;
    }
}

/// <summary>The answer of a navigation query: a point on the walkable surface, or where a straight walk stops.</summary>
public struct NavHit
{
    /// <summary>The point found (on the surface).</summary>
    public Vector3 position;

    /// <summary>Distance from the query's point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>For a walk test: true when the walk was blocked before its end.</summary>
    public bool hit;
}
