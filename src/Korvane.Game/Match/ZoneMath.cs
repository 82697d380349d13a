namespace Korvane.Game;

/// <summary>The plain arithmetic of the safe zone and the ranks, shared by the match and its tests.</summary>
public static class ZoneMath
{
    /// <summary>How far a shrink has gone at <paramref name="now"/>, 0 to 1 (a shrink of no length is done at once).</summary>
    public static float Progress(float now, float start, float duration) =>
        duration <= 0f ? 1f : Math.Clamp(1f - ((duration + start - now) / duration), 0f, 1f);

    /// <summary>The scale of a zone visual (a unit cylinder) of that radius.</summary>
    public static Vector3 Scale(float radius, float templateHeight) => new(2 * radius, 2 * templateHeight, 2 * radius);

    /// <summary>Whether a point lies outside the circle, measured in the horizontal plane.</summary>
    public static bool Outside(Vector3 point, Vector3 centre, float radius)
    {
        var dx = point.X - centre.X;
        var dz = point.Z - centre.Z;
        return (dx * dx) + (dz * dz) > radius * radius;
    }

    /// <summary>
    /// The radius round a circle's centre from anywhere within which the circle after it can be reached in time:
    /// that circle (of <paramref name="nextRadius"/>) is drawn round a centre up to the difference of the radii
    /// away, and there are <paramref name="nextTime"/> seconds, its wait and its shrink, to run
    /// <paramref name="runSpeed"/> m/s into it. At least a tenth of the circle and never more than all of it.
    /// </summary>
    public static float Core(float radius, float nextRadius, float nextTime, float runSpeed) =>
        Math.Clamp(nextRadius - (radius - nextRadius) + (MathF.Max(runSpeed, 0f) * MathF.Max(nextTime, 0f)), radius * 0.1f, MathF.Max(radius, 0f));

    /// <summary>A point of the disc around <paramref name="pos"/>, uniform over its area for uniform <paramref name="u"/> in [0, 1].</summary>
    public static Vector3 InDisc(Vector3 pos, float radius, float u, float angle)
    {
        var r = MathF.Max(0f, radius) * MathF.Sqrt(Math.Clamp(u, 0f, 1f));
        return pos + new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle));
    }

    /// <summary>
    /// A killed player's rank: the players alive at the frame's count less the deaths of this frame ranked before
    /// (so deaths in one frame share out the places they leave, the first reported taking the worst), never better
    /// than the players still alive plus one (a count taken after the death already left it out).
    /// </summary>
    public static int RankOfKilled(int aliveAtCount, int aliveNow, int rankedEarlierThisFrame) =>
        Math.Max(aliveAtCount - rankedEarlierThisFrame, aliveNow + 1);
}
