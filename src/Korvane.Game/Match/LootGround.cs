namespace Korvane.Game;

/// <summary>Where loot lands: straight below a point on whatever is there, raised by an offset.</summary>
public static class LootGround
{
    /// <summary>The reach of the downward ray.</summary>
    public const float Reach = 1000f;

    /// <summary>The hit below <paramref name="position"/> plus <paramref name="offset"/>, or the position itself when nothing is below.</summary>
    public static Vector3 Detect(Vector3 position, Vector3 offset) =>
        Physics.Raycast(position, -Vector3.UnitY, out var hit, Reach) ? hit.point + offset : position;
}
