using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A band through points, turned to face the camera, with a width and colour that run from the start to the
/// end; <see cref="loop"/> joins the last point to the first (a circle drawn with a line).
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] positions = [];

    /// <summary>Points are world positions; false: positions in the object's own space.</summary>
    public bool useWorldSpace = true;

    public bool loop;

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White;

    /// <summary>Sets both widths (reads the start width).</summary>
    public float width
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    /// <summary>Sets both colours (reads the start colour).</summary>
    public Color color
    {
        get => startColor;
        set => startColor = endColor = value;
    }

    public int positionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref positions, value);
        }
    }

    public override Bounds bounds
    {
        get
        {
            if (positions.Length == 0)
            {
                return new Bounds(transform.Position, Vector3.Zero);
            }

            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (var i = 1; i < positions.Length; i++)
            {
                b.Encapsulate(GetWorldPosition(i));
            }

            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    /// <summary>A point in world space whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? positions[index] : transform.TransformPoint(positions[index]);
}
