namespace Korvane.Game;

/// <summary>
/// The directions of a shot's pellets, worked out from its 8-bit seed so that every peer casts the same ones:
/// each pellet leans off the aim by three whole thousandths drawn in the order x, y, z from [-spread, spread).
/// A seed of 0 shoots every pellet straight.
/// </summary>
public struct PelletPattern
{
    private readonly RandomSource random;
    private readonly Vector3 direction;
    private readonly int spread;

    public PelletPattern(Vector3 direction, byte spread, byte seed)
    {
        random = new RandomSource(seed);
        this.direction = direction;
        this.spread = seed != 0 ? spread : 0;
    }

    /// <summary>The direction of the next pellet (not normalised: the lean is added to the aim as it is).</summary>
    public readonly Vector3 Next()
    {
        if (spread == 0)
        {
            return direction;
        }

        var x = random.Range(-spread, spread);
        var y = random.Range(-spread, spread);
        var z = random.Range(-spread, spread);
        return direction + (new Vector3(x, y, z) * 0.001f);
    }

    /// <summary>All <paramref name="count"/> pellet directions of a shot (a count of 0 is one pellet).</summary>
    public static Vector3[] Directions(Vector3 direction, byte count, byte spread, byte seed)
    {
        var pattern = new PelletPattern(direction, spread, seed);
        var result = new Vector3[Math.Max(1, (int)count)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = pattern.Next();
        }

        return result;
    }
}
