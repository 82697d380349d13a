namespace Korvane.Game;

/// <summary>
/// The ground of Harrowfen: about a square kilometre of rolling hills with a ridge to the north, a lake in
/// the south-east fed by a river from the hills, a flattened village plateau and roads cut into the slopes.
/// Heights are metres above the map's lowest point; the water surface is at <see cref="WaterLevel"/>.
/// </summary>
public sealed class HarrowfenTerrain
{
    public const float Size = 1024f;
    public const float Half = Size / 2f;
    public const float WaterLevel = 12f;

    private readonly ValueNoise noise;
    private readonly Vector2[] river;
    private readonly (Vector2[] Points, float Width)[] roads;

    public HarrowfenTerrain(int seed = 7)
    {
        noise = new ValueNoise(seed);
        Village = new Vector2(-150, 40);
        VillageRadius = 95f;
        Lake = new Vector2(240, -230);
        LakeRadius = 150f;
        river =
        [
            new(-330, 470), new(-260, 380), new(-150, 320), new(-60, 250), new(10, 190),
            new(60, 120), new(120, 40), new(170, -60), new(210, -150), Lake,
        ];
        roads =
        [
            // The main road: from the south edge through the village and over the river to the north-east.
            ([new(-120, -512), new(-140, -300), new(-160, -120), Village, new(-80, 140), new(40, 210), new(200, 300), new(380, 400), new(512, 440)], 7f),
            // A track from the village east to the lake shore farms.
            ([Village, new(-40, -20), new(60, -90), new(130, -130)], 5f),
            // A track west into the hills.
            ([Village, new(-280, 60), new(-400, 120), new(-512, 150)], 5f),
        ];
    }

    public Vector2 Village { get; }

    public float VillageRadius { get; }

    public Vector2 Lake { get; }

    public float LakeRadius { get; }

    public IReadOnlyList<Vector2> River => river;

    public IEnumerable<(Vector2[] Points, float Width)> Roads => roads;

    /// <summary>The height of the natural ground before roads and the village were levelled.</summary>
    public float NaturalHeight(float x, float z)
    {
        var n = noise.Fractal((x + 2000) / 380f, (z + 2000) / 380f, 5);
        var hills = 18f + (n * 42f);
        // A ridge along the north edge and gentler land to the south.
        var north = MathUtil.Clamp01((z - 150f) / 350f);
        hills += north * north * 38f;
        // Fine bumps so that slopes are not glassy.
        hills += (noise.Sample(x / 23f, z / 23f) - 0.5f) * 1.6f;

        // The lake: a smooth bowl well below the water surface.
        var dl = Vector2.Distance(new Vector2(x, z), Lake) / LakeRadius;
        if (dl < 1.35f)
        {
            var bowl = MathUtil.Clamp01((1.35f - dl) / 0.6f);
            hills = MathUtil.LerpUnclamped(hills, WaterLevel - 6f - ((1 - dl) * 4f), Smooth(bowl));
        }

        // The river: a channel following its line down to the lake.
        var (dr, along) = DistanceToPath(river, new Vector2(x, z));
        var width = 5f + (along * 7f);
        if (dr < width + 22f)
        {
            var bed = MathUtil.Lerp(WaterLevel + 14f, WaterLevel - 2.5f, MathF.Pow(along, 0.6f));
            bed = MathF.Min(bed, hills - 1.5f);
            var t = dr < width ? 1f : 1f - ((dr - width) / 22f);
            hills = MathUtil.LerpUnclamped(hills, bed, Smooth(MathUtil.Clamp01(t)));
        }

        return hills;
    }

    /// <summary>The ground height at a point: the natural ground with the village and the roads levelled.</summary>
    public float Height(float x, float z)
    {
        var p = new Vector2(x, z);
        var h = NaturalHeight(x, z);
        var dv = Vector2.Distance(p, Village);
        if (dv < VillageRadius + 40f)
        {
            var target = VillageHeight;
            var t = dv < VillageRadius ? 1f : 1f - ((dv - VillageRadius) / 40f);
            h = MathUtil.LerpUnclamped(h, target, Smooth(t));
        }

        foreach (var (points, width) in roads)
        {
            var (d, _) = DistanceToPath(points, p);
            if (d < width + 8f)
            {
                // Level across the road: blend towards the ground height smoothed along it.
                var level = SmoothedAlong(x, z);
                var t = d < width * 0.5f ? 1f : 1f - ((d - (width * 0.5f)) / (8f + (width * 0.5f)));
                h = MathUtil.LerpUnclamped(h, MathF.Max(level, WaterLevel + 1.2f), Smooth(MathUtil.Clamp01(t)) * 0.85f);
            }
        }

        return h;
    }

    /// <summary>The height the village plateau is levelled to.</summary>
    public float VillageHeight => NaturalHeightAt(Village) + 0.5f;

    public bool IsUnderWater(float x, float z) => Height(x, z) < WaterLevel + 0.3f;

    /// <summary>The ground's slope in degrees at a point, from the heights around it.</summary>
    public float SlopeDegrees(float x, float z, float step = 1.5f)
    {
        var dx = (Height(x + step, z) - Height(x - step, z)) / (2 * step);
        var dz = (Height(x, z + step) - Height(x, z - step)) / (2 * step);
        return MathF.Atan(MathF.Sqrt((dx * dx) + (dz * dz))) * MathUtil.Rad2Deg;
    }

    public Vector3 Normal(float x, float z, float step = 1f)
    {
        var dx = Height(x + step, z) - Height(x - step, z);
        var dz = Height(x, z + step) - Height(x, z - step);
        return Vector3.Normalize(new Vector3(-dx, 2 * step, -dz));
    }

    /// <summary>Distance from a point to the nearest road centre line.</summary>
    public float DistanceToRoad(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var (points, _) in roads)
        {
            best = MathF.Min(best, DistanceToPath(points, p).Distance);
        }

        return best;
    }

    public float DistanceToRiver(Vector2 p) => DistanceToPath(river, p).Distance;

    /// <summary>Samples the ground into a grid of (cells + 1)² heights covering the map, row by row from -Z to +Z.</summary>
    public float[] SampleGrid(int cells)
    {
        var n = cells + 1;
        var heights = new float[n * n];
        var step = Size / cells;
        Parallel.For(0, n, row =>
        {
            var z = -Half + (row * step);
            for (var col = 0; col < n; col++)
            {
                heights[(row * n) + col] = Height(-Half + (col * step), z);
            }
        });
        return heights;
    }

    /// <summary>Distance to a polyline and how far along it (0 at the start, 1 at the end) the nearest point lies.</summary>
    public static (float Distance, float Along) DistanceToPath(IReadOnlyList<Vector2> path, Vector2 p)
    {
        var best = float.MaxValue;
        var bestAlong = 0f;
        var total = 0f;
        var lengths = new float[path.Count];
        for (var i = 1; i < path.Count; i++)
        {
            total += Vector2.Distance(path[i - 1], path[i]);
            lengths[i] = total;
        }

        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var d = Vector2.Distance(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestAlong = total <= 0 ? 0 : (lengths[i - 1] + (MathF.Sqrt(len2) * t)) / total;
            }
        }

        return (best, bestAlong);
    }

    private float NaturalHeightAt(Vector2 p) => NaturalHeight(p.X, p.Y);

    private float SmoothedAlong(float x, float z)
    {
        var sum = 0f;
        for (var i = -2; i <= 2; i++)
        {
            for (var j = -2; j <= 2; j++)
            {
                sum += NaturalHeight(x + (i * 6f), z + (j * 6f));
            }
        }

        return sum / 25f;
    }

    private static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3 - (2 * t));
    }
}
