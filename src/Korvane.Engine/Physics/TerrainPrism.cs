using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// One terrain triangle extruded downwards: the ground under a triangle is solid, so a body that sinks into it
/// is pushed back up instead of falling through the zero-thickness surface.
/// </summary>
internal readonly struct TerrainPrism(JVector a, JVector b, JVector c, float depth) : ISupportMappable
{
    public readonly JVector A = a;
    public readonly JVector B = b;
    public readonly JVector C = c;
    public readonly float Depth = depth;

    public void SupportMap(in JVector direction, out JVector result)
    {
        var da = JVector.Dot(A, direction);
        var db = JVector.Dot(B, direction);
        var dc = JVector.Dot(C, direction);
        result = da > db ? (da > dc ? A : C) : (db > dc ? B : C);
        if (direction.Y < 0)
        {
            result.Y -= Depth;
        }
    }

    public void GetCenter(out JVector point)
    {
        point = (A + B + C) * (1f / 3f);
        point.Y -= Depth * 0.5f;
    }
}
