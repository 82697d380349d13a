namespace Korvane.Game;

/// <summary>
/// Where spawners put things: a whole-metre offset within the box of the spawner's X and Z scale around its
/// position, dropped onto the ground below.
/// </summary>
public static class SpawnArea
{
    /// <summary>How far down the ground is looked for.</summary>
    public const float GroundSearch = 1000f;

    /// <summary>
    /// A point around <paramref name="centre"/>: dx uniform in [-trunc(X/2), trunc(X/2)), dz likewise with Z (an
    /// empty range gives its lower bound, so a spawner narrower than 2 m uses 0).
    /// </summary>
    public static Vector3 Around(Vector3 centre, Vector3 scale, Random random)
    {
        var hx = (int)(scale.X * 0.5f);
        var hz = (int)(scale.Z * 0.5f);
        return centre + new Vector3(Draw(random, -hx, hx), 0, Draw(random, -hz, hz));
    }

    private static int Draw(Random random, int min, int max) => max > min ? random.Next(min, max) : min;

    /// <summary>The ground under a point plus <paramref name="offset"/>; the point itself when there is no ground below.</summary>
    public static Vector3 OnGround(Vector3 point, Vector3 offset) =>
        Physics.Raycast(point, -Vector3.UnitY, out var hit, GroundSearch, ItemData.GroundMask, QueryTriggerInteraction.Ignore)
            ? hit.point + offset
            : point;
}
