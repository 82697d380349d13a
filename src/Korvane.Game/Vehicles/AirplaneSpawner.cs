namespace Korvane.Game;

/// <summary>
/// Marks where aeroplanes appear: a random point on the circle around this object whose radius is the
/// object's X scale, raised by <see cref="Offset"/>.
/// </summary>
public sealed class AirplaneSpawner : Component
{
    /// <summary>Added to the point on the circle.</summary>
    public Vector3 Offset = new(0, 1, 0);

    /// <summary>A random point on the appearance circle.</summary>
    public Vector3 SpawnPoint()
    {
        var t = transform;
        var uv = RandomOnUnitCircle2(t.LocalScale.X);
        return t.Position + new Vector3(uv.X, 0, uv.Y) + Offset;
    }

    /// <summary>A random direction in the plane times the radius.</summary>
    public static Vector2 RandomOnUnitCircle2(float radius)
    {
        var angle = GameRandom.Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
