namespace Korvane.Game;

/// <summary>A road or track: its centre line and its width in metres.</summary>
public sealed record RoadPath(Polyline Path, float Width);

/// <summary>
/// The ground of Harrowfen: about a square kilometre of rolling hills with a ridge to the north, a lake in
/// the south-east fed by a river from the hills, a flattened village plateau, levelled farmyards and roads
/// cut into the slopes. Heights are metres above the map's lowest point; the lake's surface is at
/// <see cref="WaterLevel"/> and the river runs down to it.
/// The layout levels farmyards and adds farm tracks (<see cref="AddPad"/>, <see cref="AddRoad"/>) and then
/// freezes the ground (<see cref="Freeze"/>): from then on heights come from the sampled grid that the
/// colliders and the drawn ground are made from, so whatever is placed on it stands exactly on the ground.
/// </summary>
public sealed class HarrowfenTerrain
{
    public const float Size = 1024f;
    public const float Half = Size / 2f;
    public const float WaterLevel = 12f;

    /// <summary>Cells along each side of the sampled ground.</summary>
    public const int Cells = 512;

    public const float CellSize = Size / Cells;

    /// <summary>How far the river's banks slope up from its bed.</summary>
    public const float RiverBank = 7f;

    /// <summary>How far from the river its valley reaches.</summary>
    public const float ValleyWidth = 120f;

    /// <summary>How far out (in shore radii) the land slopes down towards the lake.</summary>
    private const float LakeReach = 2.8f;

    private const float RiverSurfaceStep = 4f;

    private readonly ValueNoise noise;
    private readonly Polyline river;
    private readonly float[] riverSurface;
    private readonly List<RoadPath> roads;
    private readonly List<(Vector2 Centre, float Radius, float Blend, float Height)> pads = [];
    private float[]? grid;

    public HarrowfenTerrain(int seed = 7)
    {
        noise = new ValueNoise(seed);
        Village = new Vector2(-150, 40);
        VillageRadius = 95f;
        Lake = new Vector2(240, -230);
        LakeRadius = 150f;
        river = new Polyline(
            new(-330, 470), new(-260, 380), new(-150, 320), new(-60, 250), new(10, 190),
            new(60, 120), new(120, 40), new(170, -60), new(210, -150), Lake);
        roads =
        [
            // The main road: from the south edge through the village and over the river to the north-east.
            new(new Polyline(new(-120, -512), new(-140, -300), new(-160, -120), Village, new(-80, 140), new(40, 210), new(200, 300), new(380, 400), new(512, 440)), 7f),
            // A track from the village east to the lake shore.
            new(new Polyline(Village, new(-40, -20), new(60, -90), new(130, -130)), 5f),
            // A track west into the hills.
            new(new Polyline(Village, new(-280, 60), new(-400, 120), new(-512, 150)), 5f),
        ];

        // The river's surface follows the lowest ground along its course and never rises again, down to the
        // lake's level; its valley is then cut to that profile.
        var count = (int)MathF.Ceiling(river.Length / RiverSurfaceStep) + 1;
        riverSurface = new float[count];
        var level = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var (p, dir) = river.At(i * RiverSurfaceStep);
            var across = new Vector2(dir.Y, -dir.X) * (RiverHalfWidth((float)i / (count - 1)) + 6f);
            var low = MathF.Min(BaseHeight(p.X, p.Y), MathF.Min(BaseHeight(p.X + across.X, p.Y + across.Y), BaseHeight(p.X - across.X, p.Y - across.Y)));
            level = MathF.Min(level, low - 2.5f);
            riverSurface[i] = MathF.Max(level, WaterLevel);
        }

        VillageHeight = NaturalHeight(Village.X, Village.Y) + 0.5f;
    }

    public Vector2 Village { get; }

    public float VillageRadius { get; }

    /// <summary>The height the village plateau is levelled to.</summary>
    public float VillageHeight { get; }

    public Vector2 Lake { get; }

    public float LakeRadius { get; }

    public Polyline RiverPath => river;

    public IReadOnlyList<Vector2> River => river.Points;

    public IReadOnlyList<RoadPath> Roads => roads;

    /// <summary>Whether heights come from the sampled grid.</summary>
    public bool IsFrozen => grid is not null;

    /// <summary>Half the river's width at a fraction of its course.</summary>
    public static float RiverHalfWidth(float along) => 4.5f + (along * 6.5f);

    /// <summary>The lake's shore radius in the direction of a point, which wanders in and out around its mean.</summary>
    public float LakeShoreRadius(Vector2 p)
    {
        var d = p - Lake;
        var angle = MathF.Atan2(d.Y, d.X);
        var wobble = noise.Fractal(40 + (MathF.Cos(angle) * 1.6f), 40 + (MathF.Sin(angle) * 1.6f), 3);
        return LakeRadius * (0.78f + (wobble * 0.45f));
    }

    /// <summary>The hills and the lake's basin, before the river cut its valley.</summary>
    private float BaseHeight(float x, float z)
    {
        var p = new Vector2(x, z);
        var n = noise.Fractal((x + 2000) / 380f, (z + 2000) / 380f, 5);
        var hills = 18f + (n * 42f);
        // A ridge along the north edge and gentler land to the south.
        var north = MathUtil.Clamp01((z - 150f) / 350f);
        hills += north * north * 38f;
        // Fine bumps so that slopes are not glassy.
        hills += (noise.Sample(x / 23f, z / 23f) - 0.5f) * 1.6f;

        // The lake: a bowl below the water inside a shore that wanders, a beach round it, and the land
        // sloping gently down to the beach from far around.
        var dl = Vector2.Distance(p, Lake) / LakeShoreRadius(p);
        if (dl < LakeReach)
        {
            const float beach = 1.12f;
            var target = dl < 1f ? WaterLevel - 1.2f - ((1 - dl) * 7f)
                : dl < beach ? MathUtil.Lerp(WaterLevel - 1.2f, WaterLevel + 1f, (dl - 1f) / (beach - 1f))
                : WaterLevel + 1f;
            var w = dl < beach ? 1f : 1f - Smooth((dl - beach) / (LakeReach - beach));
            hills = MathUtil.LerpUnclamped(hills, target, w);
        }

        return hills;
    }

    /// <summary>
    /// The height of the natural ground before roads, the village and farmyards were levelled: the hills with
    /// the river's broad valley, whose floor lies a little above the water, and its channel in the floor.
    /// </summary>
    public float NaturalHeight(float x, float z)
    {
        var h = BaseHeight(x, z);
        var (dr, along) = river.Nearest(new Vector2(x, z));
        if (dr >= ValleyWidth)
        {
            return h;
        }

        var surface = RiverSurfaceAt(along);
        var width = RiverHalfWidth(along);
        // The valley floor rises gently away from the banks; the valley's sides meet the hills.
        var floor = surface + 1.3f + (MathF.Max(0, dr - width - RiverBank) * 0.1f);
        var valley = Smooth(1f - (MathF.Max(0, dr - width - RiverBank) / (ValleyWidth - width - RiverBank)));
        h = MathF.Min(h, MathUtil.LerpUnclamped(h, floor, valley));
        // The channel: a bed a metre under the water and banks up to the floor.
        var bed = surface - 1.1f;
        var bank = dr < width ? 1f : 1f - ((dr - width) / RiverBank);
        return MathF.Min(h, MathUtil.LerpUnclamped(h, bed, Smooth(bank)));
    }

    /// <summary>
    /// The ground before it is frozen: the natural ground with the roads, the village plateau and the
    /// farmyards levelled. Roads are not levelled across the river's channel: bridges span it.
    /// </summary>
    public float LevelledHeight(float x, float z)
    {
        var p = new Vector2(x, z);
        var h = NaturalHeight(x, z);
        var (dr, along) = river.Nearest(p);
        var channel = Smooth(1f - ((dr - RiverHalfWidth(along) - 1.5f) / 5f));
        foreach (var road in roads)
        {
            var (d, _) = road.Path.Nearest(p);
            var half = road.Width * 0.5f;
            if (d < half + 9f)
            {
                // Level across the road: the ground smoothed along it, kept above the water and the river.
                var level = MathF.Max(SmoothedAlong(x, z), WaterLevel + 1.2f);
                if (dr < RiverHalfWidth(along) + 40f)
                {
                    level = MathF.Max(level, RiverSurfaceAt(along) + 2.4f);
                }

                var t = d < half + 0.5f ? 1f : 1f - ((d - half - 0.5f) / 8.5f);
                h = MathUtil.LerpUnclamped(h, level, Smooth(t) * (1f - channel));
            }
        }

        var dv = Vector2.Distance(p, Village);
        if (dv < VillageRadius + 40f)
        {
            var t = dv < VillageRadius ? 1f : 1f - ((dv - VillageRadius) / 40f);
            h = MathUtil.LerpUnclamped(h, VillageHeight, Smooth(t));
        }

        foreach (var (centre, radius, blend, height) in pads)
        {
            var d = Vector2.Distance(p, centre);
            if (d < radius + blend)
            {
                var t = d < radius ? 1f : 1f - ((d - radius) / blend);
                h = MathUtil.LerpUnclamped(h, height, Smooth(t));
            }
        }

        return h;
    }

    /// <summary>The ground height at a point: from the sampled grid once frozen, else <see cref="LevelledHeight"/>.</summary>
    public float Height(float x, float z) => grid is null ? LevelledHeight(x, z) : GridHeight(x, z);

    /// <summary>Levels a round pad (a farmyard) to the mean height of the ground over it; returns that height.</summary>
    public float AddPad(Vector2 centre, float radius, float blend)
    {
        ThrowIfFrozen();
        var sum = 0f;
        var n = 0;
        for (var ring = 0; ring <= 2; ring++)
        {
            var r = radius * ring / 2f;
            var steps = ring == 0 ? 1 : 8;
            for (var k = 0; k < steps; k++)
            {
                var a = k * MathF.Tau / steps;
                sum += LevelledHeight(centre.X + (MathF.Cos(a) * r), centre.Y + (MathF.Sin(a) * r));
                n++;
            }
        }

        var height = MathF.Max(sum / n, WaterLevel + 1.5f);
        pads.Add((centre, radius, blend, height));
        return height;
    }

    /// <summary>Adds a road or track, levelled like the others.</summary>
    public void AddRoad(Polyline path, float width)
    {
        ThrowIfFrozen();
        roads.Add(new RoadPath(path, width));
    }

    /// <summary>Samples the levelled ground into the grid that answers <see cref="Height"/> from now on.</summary>
    public void Freeze()
    {
        if (grid is null)
        {
            grid = SampleGrid(Cells);
        }
    }

    /// <summary>A sample of the frozen grid: column <paramref name="col"/> along +X, row <paramref name="row"/> along +Z from (-Half, -Half).</summary>
    public float Sample(int col, int row)
    {
        if (grid is null)
        {
            return LevelledHeight(-Half + (col * CellSize), -Half + (row * CellSize));
        }

        col = Math.Clamp(col, 0, Cells);
        row = Math.Clamp(row, 0, Cells);
        return grid[(row * (Cells + 1)) + col];
    }

    /// <summary>Where the lake or the river has its surface above a point, or null over dry land.</summary>
    public float? WaterSurface(float x, float z)
    {
        var p = new Vector2(x, z);
        var (dr, along) = river.Nearest(p);
        if (dr < RiverHalfWidth(along) + RiverBank)
        {
            return RiverSurfaceAt(along);
        }

        return Vector2.Distance(p, Lake) < LakeRadius * 1.6f ? WaterLevel : null;
    }

    /// <summary>The height of the river's surface at a fraction of its course.</summary>
    public float RiverSurfaceAt(float along)
    {
        var f = Math.Clamp(along, 0, 1) * river.Length / RiverSurfaceStep;
        var i = Math.Min((int)f, riverSurface.Length - 2);
        return MathUtil.Lerp(riverSurface[i], riverSurface[i + 1], f - i);
    }

    public bool IsUnderWater(float x, float z) => WaterSurface(x, z) is { } w && Height(x, z) < w + 0.3f;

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
        foreach (var road in roads)
        {
            best = MathF.Min(best, road.Path.Nearest(p).Distance);
        }

        return best;
    }

    /// <summary>Distance from a point to the nearest road's edge (negative on the road).</summary>
    public float DistanceToRoadEdge(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var road in roads)
        {
            best = MathF.Min(best, road.Path.Nearest(p).Distance - (road.Width * 0.5f));
        }

        return best;
    }

    public float DistanceToRiver(Vector2 p) => river.Nearest(p).Distance;

    /// <summary>Samples the levelled ground into a grid of (cells + 1)² heights covering the map, row by row from -Z to +Z.</summary>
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
                heights[(row * n) + col] = LevelledHeight(-Half + (col * step), z);
            }
        });
        return heights;
    }

    /// <summary>Distance to a polyline and how far along it (0 at the start, 1 at the end) the nearest point lies.</summary>
    public static (float Distance, float Along) DistanceToPath(IReadOnlyList<Vector2> path, Vector2 p) => new Polyline([.. path]).Nearest(p);

    /// <summary>The height on the grid's triangles, split like the physics height field's cells.</summary>
    private float GridHeight(float x, float z)
    {
        var fx = Math.Clamp((x + Half) / CellSize, 0f, Cells);
        var fz = Math.Clamp((z + Half) / CellSize, 0f, Cells);
        var cx = Math.Min((int)fx, Cells - 1);
        var cz = Math.Min((int)fz, Cells - 1);
        var u = fx - cx;
        var v = fz - cz;
        var n = Cells + 1;
        var g = grid!;
        var h00 = g[(cz * n) + cx];
        var h10 = g[(cz * n) + cx + 1];
        var h01 = g[((cz + 1) * n) + cx];
        var h11 = g[((cz + 1) * n) + cx + 1];
        return v >= u
            ? h00 + ((h11 - h01) * u) + ((h01 - h00) * v)
            : h00 + ((h10 - h00) * u) + ((h11 - h10) * v);
    }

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

    private void ThrowIfFrozen()
    {
        if (grid is not null)
        {
            throw new InvalidOperationException("The ground is frozen; level it before sampling it.");
        }
    }

    private static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3 - (2 * t));
    }
}
