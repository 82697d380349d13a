namespace Korvane.Game;

/// <summary>
/// The drawn ground of Harrowfen: the terrain in square chunks with one palette colour per face (grass and
/// dry grass in patches, earth on slopes and under roads, rock where it is steep, sand by the water, furrows
/// on the fields), the lake and the river as translucent water, the roads as earth strips laid on the ground,
/// and low hills beyond the map's edge so that the land does not end at a cliff.
/// </summary>
public sealed class GroundMeshes(HarrowfenLayout layout)
{
    /// <summary>Cells along each side of a chunk.</summary>
    public const int ChunkCells = 32;

    public const int ChunksPerSide = HarrowfenTerrain.Cells / ChunkCells;

    /// <summary>How far the ground's edge hangs down under the map's border.</summary>
    private const float SkirtDepth = 20f;

    private readonly HarrowfenTerrain terrain = layout.Terrain;
    private readonly ValueNoise noise = new(5);

    /// <summary>The world position of a grid sample.</summary>
    public Vector3 SamplePosition(int col, int row) =>
        new(-HarrowfenTerrain.Half + (col * HarrowfenTerrain.CellSize), terrain.Sample(col, row), -HarrowfenTerrain.Half + (row * HarrowfenTerrain.CellSize));

    /// <summary>How many sample steps a face spans at each level of detail of the ground.</summary>
    public static ReadOnlySpan<int> DetailSteps => [1, 2, 4, 8];

    /// <summary>
    /// One chunk of the ground in world coordinates, its faces spanning <paramref name="step"/> grid cells
    /// (1 for full detail, more for far away). Every chunk hangs a skirt round its edges so that no gap shows
    /// where it meets a neighbour drawn at another level of detail, or at the map's edge.
    /// </summary>
    public Mesh TerrainChunk(int chunkX, int chunkZ, int step = 1, MeshBuilder? builder = null)
    {
        var b = builder ?? new MeshBuilder();
        b.Clear();
        var x0 = chunkX * ChunkCells;
        var z0 = chunkZ * ChunkCells;
        const int stride = HarrowfenTerrain.Cells + 1;
        for (var z = z0; z < z0 + ChunkCells; z += step)
        {
            for (var x = x0; x < x0 + ChunkCells; x += step)
            {
                // Split like the height field: along the diagonal from (x, z) to (x + 1, z + 1).
                var p00 = SamplePosition(x, z);
                var p10 = SamplePosition(x + step, z);
                var p01 = SamplePosition(x, z + step);
                var p11 = SamplePosition(x + step, z + step);
                b.AddTriangle(p00, p01, p11, FaceColor(p00, p01, p11, (((z * stride) + x) * 2) + 0));
                b.AddTriangle(p00, p11, p10, FaceColor(p00, p11, p10, (((z * stride) + x) * 2) + 1));
            }
        }

        var depth = chunkX == 0 || chunkZ == 0 || chunkX == ChunksPerSide - 1 || chunkZ == ChunksPerSide - 1 ? SkirtDepth : 0.6f + step;
        var x1 = x0 + ChunkCells;
        var z1 = z0 + ChunkCells;
        for (var k = 0; k < ChunkCells; k += step)
        {
            Skirt(b, SamplePosition(x0 + k, z0), SamplePosition(x0 + k + step, z0), -Vector3.UnitZ, depth);
            Skirt(b, SamplePosition(x0 + k, z1), SamplePosition(x0 + k + step, z1), Vector3.UnitZ, depth);
            Skirt(b, SamplePosition(x0, z0 + k), SamplePosition(x0, z0 + k + step), -Vector3.UnitX, depth);
            Skirt(b, SamplePosition(x1, z0 + k), SamplePosition(x1, z0 + k + step), Vector3.UnitX, depth);
        }

        return b.ToMesh($"Ground {chunkX},{chunkZ} /{step}");
    }

    /// <summary>The lake: a level disc at the water line over its whole bowl; the shore's ground hides its edge.</summary>
    public Mesh Lake()
    {
        const int segments = 64;
        var b = new MeshBuilder();
        var c = new Vector3(terrain.Lake.X, HarrowfenTerrain.WaterLevel, terrain.Lake.Y);
        var r = terrain.LakeRadius * 1.6f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = c + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = c + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            LowPoly.Triangle(b, c, p0, p1, c - Vector3.UnitY, WorldPalette.Water);
        }

        return b.ToMesh("Lake");
    }

    /// <summary>
    /// The river's surface in pieces of about a hundred metres: cross-sections every few metres at the
    /// river's level there, each as wide as the water between its banks, down to where it meets the lake.
    /// </summary>
    public List<Mesh> River()
    {
        const float step = 4f;
        var river = terrain.RiverPath;
        var pieces = new List<Mesh>();
        var b = new MeshBuilder();
        (Vector3 Left, Vector3 Right)? previous = null;
        var sections = 0;
        foreach (var (p, dir, distance) in river.Walk(step))
        {
            var along = distance / river.Length;
            if (Vector2.Distance(p, terrain.Lake) < terrain.LakeShoreRadius(p) * 0.9f)
            {
                break;
            }

            var surface = terrain.RiverSurfaceAt(along);
            var across = new Vector2(dir.Y, -dir.X);
            var left = Bank(p, -across, surface, along);
            var right = Bank(p, across, surface, along);
            var section = (new Vector3(left.X, surface, left.Y), new Vector3(right.X, surface, right.Y));
            if (previous is { } prev)
            {
                LowPoly.Quad(b, prev.Left, section.Item1, section.Item2, prev.Right, Vector3.UnitY, WorldPalette.Water);
                if (++sections % 25 == 0)
                {
                    pieces.Add(b.ToMesh($"River {pieces.Count}"));
                    b.Clear();
                }
            }

            previous = section;
        }

        if (b.VertexCount > 0)
        {
            pieces.Add(b.ToMesh($"River {pieces.Count}"));
        }

        return pieces;
    }

    /// <summary>
    /// The roads as strips a hand's breadth above the ground, following it across in quarters of their width,
    /// in pieces of about sixty metres; none is laid where a bridge carries the road.
    /// </summary>
    public List<Mesh> Roads()
    {
        var pieces = new List<Mesh>();
        var roads = terrain.Roads;
        for (var r = 0; r < roads.Count; r++)
        {
            var road = roads[r];
            var lift = 0.07f + (r * 0.012f);
            var b = new MeshBuilder();
            Vector3[]? previous = null;
            var sections = 0;
            foreach (var (p, dir, _) in road.Path.Walk(3f))
            {
                var across = new Vector2(dir.Y, -dir.X);
                if (OnBridge(p) || !Inside(p))
                {
                    previous = null;
                    continue;
                }

                var section = new Vector3[5];
                for (var k = 0; k < 5; k++)
                {
                    var q = p + (across * ((k - 2) * road.Width / 4f));
                    section[k] = new Vector3(q.X, terrain.Height(q.X, q.Y) + lift, q.Y);
                }

                if (previous is not null)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        LowPoly.Quad(b, previous[k], section[k], section[k + 1], previous[k + 1], Vector3.UnitY, WorldPalette.Earth);
                    }

                    if (++sections % 20 == 0)
                    {
                        pieces.Add(b.ToMesh($"Road {r}.{pieces.Count}"));
                        b.Clear();
                    }
                }

                previous = section;
            }

            if (b.VertexCount > 0)
            {
                pieces.Add(b.ToMesh($"Road {r}.{pieces.Count}"));
            }
        }

        // Where a road ends on another (the village crossroads, farm tracks), a round patch joins them.
        var joins = new MeshBuilder();
        for (var r = 0; r < roads.Count; r++)
        {
            foreach (var end in new[] { roads[r].Path.Points[0], roads[r].Path.Points[^1] })
            {
                var others = roads.Where((o, i) => i != r && o.Path.Nearest(end).Distance < 1f).ToList();
                if (others.Count > 0 && Inside(end))
                {
                    var radius = (MathF.Max(roads[r].Width, others.Max(o => o.Width)) * 0.5f) + (others.Count > 1 ? 2.5f : 0.8f);
                    Patch(joins, end, radius, 0.07f + (roads.Count * 0.012f));
                }
            }
        }

        if (joins.VertexCount > 0)
        {
            pieces.Add(joins.ToMesh("Road joins"));
        }

        return pieces;
    }

    /// <summary>A round earth patch on the ground, its rim following the ground's height.</summary>
    private void Patch(MeshBuilder b, Vector2 centre, float radius, float lift)
    {
        const int segments = 14;
        var c = new Vector3(centre.X, terrain.Height(centre.X, centre.Y) + lift, centre.Y);
        for (var k = 0; k < segments; k++)
        {
            var a0 = MathF.Tau * k / segments;
            var a1 = MathF.Tau * (k + 1) / segments;
            var p0 = centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius);
            var p1 = centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius);
            LowPoly.Triangle(b, c, new Vector3(p0.X, terrain.Height(p0.X, p0.Y) + lift, p0.Y), new Vector3(p1.X, terrain.Height(p1.X, p1.Y) + lift, p1.Y), c - (Vector3.UnitY * 5f), WorldPalette.Earth);
        }
    }

    /// <summary>Low hills round the map, rising from just below its edge into the fog; no one walks there.</summary>
    public Mesh Surround()
    {
        const float reach = 416f;
        const float cell = 32f;
        var b = new MeshBuilder();
        var half = HarrowfenTerrain.Half;
        var n = (int)((half + reach) * 2 / cell);
        Vector3 P(int i, int j)
        {
            var x = -half - reach + (i * cell);
            var z = -half - reach + (j * cell);
            var outside = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - half;
            var edge = terrain.Height(Math.Clamp(x, -half, half), Math.Clamp(z, -half, half));
            if (outside <= 0.5f)
            {
                return new Vector3(x, edge - 1.5f, z);
            }

            var hills = 30f + (noise.Fractal((x + 5000) / 260f, (z + 5000) / 260f, 4) * 110f);
            var t = MathUtil.Clamp01(outside / 260f);
            return new Vector3(x, MathUtil.Lerp(edge - 1.5f, hills, t * t * (3 - (2 * t))), z);
        }

        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var x = -half - reach + (i * cell);
                var z = -half - reach + (j * cell);
                if (x >= -half - 0.1f && x + cell <= half + 0.1f && z >= -half - 0.1f && z + cell <= half + 0.1f)
                {
                    continue;
                }

                var p00 = P(i, j);
                var p10 = P(i + 1, j);
                var p01 = P(i, j + 1);
                var p11 = P(i + 1, j + 1);
                b.AddTriangle(p00, p01, p11, SurroundColor(p00, p01, p11));
                b.AddTriangle(p00, p11, p10, SurroundColor(p00, p11, p10));
            }
        }

        return b.ToMesh("Surround");
    }

    private static bool Inside(Vector2 p) => MathF.Abs(p.X) <= HarrowfenTerrain.Half && MathF.Abs(p.Y) <= HarrowfenTerrain.Half;

    private bool OnBridge(Vector2 p)
    {
        foreach (var bridge in layout.Bridges)
        {
            var a = new Vector2(bridge.From.X, bridge.From.Z);
            var c = new Vector2(bridge.To.X, bridge.To.Z);
            var ab = c - a;
            var t = Vector2.Dot(p - a, ab) / ab.LengthSquared();
            if (t is > 0.02f and < 0.98f && Vector2.Distance(p, a + (ab * t)) < bridge.Width)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far the water reaches from the river's middle along one direction, a little under the bank.</summary>
    private Vector2 Bank(Vector2 centre, Vector2 direction, float surface, float along)
    {
        var max = HarrowfenTerrain.RiverHalfWidth(along) + HarrowfenTerrain.RiverBank + 8f;
        var d = 0.5f;
        while (d < max)
        {
            var q = centre + (direction * d);
            if (terrain.Height(q.X, q.Y) > surface + 0.25f)
            {
                break;
            }

            d += 0.5f;
        }

        return centre + (direction * (d + 1.2f));
    }

    private static void Skirt(MeshBuilder b, Vector3 a, Vector3 c, Vector3 outward, float depth)
    {
        var down = new Vector3(0, depth, 0);
        LowPoly.Quad(b, a, c, c - down, a - down, outward, WorldPalette.Earth);
    }

    private Color FaceColor(Vector3 a, Vector3 b, Vector3 c, int index)
    {
        var centre = (a + b + c) / 3f;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        var p = new Vector2(centre.X, centre.Z);
        var jitter = LowPoly.Hash(7, index);

        if (terrain.WaterSurface(centre.X, centre.Z) is { } water && centre.Y < water + 0.8f)
        {
            return centre.Y > water - 1.5f ? WorldPalette.Sand : Color.Lerp(WorldPalette.Sand, WorldPalette.Earth, centre.Y > water - 4f ? 0.25f : 0.45f);
        }

        if (slope > 42f)
        {
            return WorldPalette.Rock;
        }

        if (slope > 31f)
        {
            return jitter < 0.5f ? WorldPalette.Rock : WorldPalette.Earth;
        }

        if (terrain.DistanceToRoadEdge(p) < 0.3f)
        {
            return WorldPalette.Earth;
        }

        if (slope > 23f)
        {
            return jitter < 0.7f ? WorldPalette.Earth : WorldPalette.DryGrass;
        }

        // The village square is trodden bare.
        var square = Vector2.Distance(p, layout.Square);
        if (square < 12f)
        {
            return Color.Lerp(WorldPalette.Earth, WorldPalette.DryGrass, square < 9f ? 0.45f : 0.7f + (jitter * 0.2f));
        }

        foreach (var field in layout.Fields)
        {
            if (field.Contains(p))
            {
                var furrow = ((int)MathF.Floor(field.Across(p) / 2.4f) & 1) == 0;
                return field.Ploughed
                    ? (furrow ? WorldPalette.Earth : Color.Lerp(WorldPalette.Earth, WorldPalette.DryGrass, 0.4f))
                    : (furrow ? WorldPalette.DryGrass : Color.Lerp(WorldPalette.DryGrass, WorldPalette.Grass, 0.35f));
            }
        }

        return Grass(centre, jitter);
    }

    /// <summary>Grass, drying in patches and higher up, each face a little different.</summary>
    private Color Grass(Vector3 centre, float jitter)
    {
        var dry = noise.Fractal((centre.X + 900) / 150f, (centre.Z + 900) / 150f, 3);
        var patch = noise.Sample((centre.X - 300) / 36f, (centre.Z + 700) / 36f);
        var t = ((dry - 0.45f) * 3.6f) + ((patch - 0.5f) * 0.7f) + ((centre.Y - 45f) / 60f) + ((jitter - 0.5f) * 0.25f);
        return Color.Lerp(WorldPalette.Grass, WorldPalette.DryGrass, MathUtil.Clamp01(t));
    }

    /// <summary>The land beyond the edge: the map's grass at first, then forest up the hills, rock where steep.</summary>
    private Color SurroundColor(Vector3 a, Vector3 b, Vector3 c)
    {
        var centre = (a + b + c) / 3f;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var outside = MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Z)) - HarrowfenTerrain.Half;
        var jitter = LowPoly.Hash(11, (int)(centre.X * 7) ^ (int)(centre.Z * 13));
        if (n.Y < 0.7f)
        {
            return jitter < 0.5f ? WorldPalette.Rock : WorldPalette.Earth;
        }

        var forest = noise.Sample((centre.X + 300) / 90f, (centre.Z + 300) / 90f) + (outside / 300f);
        return forest > 0.75f ? WorldPalette.Leaves : forest > 0.6f ? Color.Lerp(WorldPalette.Grass, WorldPalette.Leaves, 0.5f) : Grass(centre, jitter);
    }
}
