namespace Korvane.Game;

/// <summary>
/// Draws a circle with a line: <see cref="SetCircle"/> moves the object to a point and lays
/// <see cref="segments"/> + 1 points round it in the object's own horizontal plane, the last on the first so
/// the line closes. The points start 20 degrees round from the object's forward axis.
/// </summary>
public sealed class CircleRenderer : Component
{
    /// <summary>Degrees round from the forward axis of the first point.</summary>
    public const float StartAngle = 20f;

    /// <summary>Straight pieces of the circle.</summary>
    public int segments = 50;

    /// <summary>The line drawn; the one on this object when not set.</summary>
    public LineRenderer? line;

    /// <summary>Moves the object to <paramref name="position"/> and redraws the circle with <paramref name="radius"/>.</summary>
    public void SetCircle(Vector3 position, float radius)
    {
        transform.Position = position;
        line ??= GetComponent<LineRenderer>();
        if (line is null)
        {
            return;
        }

        line.useWorldSpace = false;
        if (segments < 1)
        {
            // Nothing to draw round: no points rather than a line through one.
            line.positionCount = 0;
            return;
        }

        var points = new Vector3[segments + 1];
        for (var i = 0; i < points.Length; i++)
        {
            var a = (StartAngle + (i * 360f / segments)) * MathUtil.Deg2Rad;
            points[i] = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        }

        line.SetPositions(points);
    }

    protected override void OnCreated() => line ??= GetComponent<LineRenderer>();
}
