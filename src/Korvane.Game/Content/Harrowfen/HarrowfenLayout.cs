namespace Korvane.Game;

/// <summary>The kinds of building the level's builders know how to make.</summary>
public enum BuildingKind
{
    /// <summary>A two-storey house with stairs and an upper floor.</summary>
    House,

    /// <summary>A single-storey cottage.</summary>
    Cottage,

    /// <summary>A farmhouse: two storeys, wider.</summary>
    Farmhouse,

    /// <summary>A tall open barn with a loft reached by a ladder.</summary>
    Barn,

    /// <summary>A small shed.</summary>
    Shed,

    /// <summary>A water tower with a ladder.</summary>
    WaterTower,
}

public enum TreeKind
{
    Pine,
    Broadleaf,
    Birch,
}

public readonly record struct BuildingPlacement(BuildingKind Kind, Vector3 Position, float Yaw);

public readonly record struct TreePlacement(TreeKind Kind, Vector3 Position, float Scale, float Yaw);

public readonly record struct RockPlacement(Vector3 Position, float Scale, float Yaw);

public readonly record struct FencePlacement(Vector3 From, Vector3 To);

/// <summary>
/// Where everything in Harrowfen stands, decided once from a seed: the village along the main road, farms
/// on flat land around it, forest where the noise says so, rocks on the slopes, fences round the farms and
/// spawn points spread over the map. The builders turn the placements into objects.
/// </summary>
public sealed class HarrowfenLayout
{
    private readonly List<BuildingPlacement> buildings = [];
    private readonly List<TreePlacement> trees = [];
    private readonly List<RockPlacement> rocks = [];
    private readonly List<FencePlacement> fences = [];
    private readonly List<Vector3> spawnPoints = [];
    private readonly List<(Vector2 Centre, float Radius)> keepClear = [];

    public HarrowfenLayout(HarrowfenTerrain terrain, int seed = 11, float treeDensity = 1f)
    {
        Terrain = terrain;
        var random = new RandomSource(seed);
        PlaceVillage(random);
        PlaceFarms(random);
        PlaceForest(random, treeDensity);
        PlaceRocks(random);
        PlaceSpawnPoints(random);
    }

    public HarrowfenTerrain Terrain { get; }

    public IReadOnlyList<BuildingPlacement> Buildings => buildings;

    public IReadOnlyList<TreePlacement> Trees => trees;

    public IReadOnlyList<RockPlacement> Rocks => rocks;

    public IReadOnlyList<FencePlacement> Fences => fences;

    public IReadOnlyList<Vector3> SpawnPoints => spawnPoints;

    private Vector3 Ground(Vector2 p) => new(p.X, Terrain.Height(p.X, p.Y), p.Y);

    private bool Clear(Vector2 p, float radius)
    {
        foreach (var (c, r) in keepClear)
        {
            if (Vector2.Distance(c, p) < r + radius)
            {
                return false;
            }
        }

        return true;
    }

    private bool Buildable(Vector2 p, float radius, float maxSlope)
    {
        if (MathF.Abs(p.X) > HarrowfenTerrain.Half - 40 || MathF.Abs(p.Y) > HarrowfenTerrain.Half - 40)
        {
            return false;
        }

        if (Terrain.DistanceToRoad(p) < radius + 5f || Terrain.DistanceToRiver(p) < radius + 18f)
        {
            return false;
        }

        for (var a = 0; a < 8; a++)
        {
            var q = p + (new Vector2(MathF.Cos(a * MathF.PI / 4), MathF.Sin(a * MathF.PI / 4)) * radius);
            if (Terrain.IsUnderWater(q.X, q.Y) || Terrain.SlopeDegrees(q.X, q.Y) > maxSlope)
            {
                return false;
            }
        }

        return Clear(p, radius);
    }

    private void AddBuilding(BuildingKind kind, Vector2 p, float yaw, float radius)
    {
        buildings.Add(new BuildingPlacement(kind, Ground(p), yaw));
        keepClear.Add((p, radius));
    }

    /// <summary>Houses on both sides of the main road through the village plateau, facing it.</summary>
    private void PlaceVillage(RandomSource random)
    {
        var road = Terrain.Roads.First().Points;
        var village = Terrain.Village;
        for (var i = 1; i < road.Length; i++)
        {
            var a = road[i - 1];
            var b = road[i];
            var len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            var side = new Vector2(dir.Y, -dir.X);
            for (var s = 6f; s < len; s += 22f + random.Range(0f, 8f))
            {
                var along = a + (dir * s);
                if (Vector2.Distance(along, village) > Terrain.VillageRadius - 12f)
                {
                    continue;
                }

                foreach (var sign in new[] { 1f, -1f })
                {
                    var p = along + (side * sign * (15f + random.Range(0f, 3f)));
                    if (!Clear(p, 9f) || Vector2.Distance(p, village) > Terrain.VillageRadius - 8f)
                    {
                        continue;
                    }

                    // Face the road: the door is on the building's forward (+Z) side.
                    var toRoad = -side * sign;
                    var yaw = MathF.Atan2(toRoad.X, toRoad.Y) * MathUtil.Rad2Deg;
                    var kind = random.Range(0, 3) == 0 ? BuildingKind.Cottage : BuildingKind.House;
                    AddBuilding(kind, p, yaw, 9f);
                }
            }
        }

        // A water tower at the village edge.
        var tower = village + new Vector2(Terrain.VillageRadius - 20f, -25f);
        if (Clear(tower, 5f))
        {
            AddBuilding(BuildingKind.WaterTower, tower, 0, 5f);
        }
    }

    /// <summary>Farmsteads on flat land: a farmhouse, a barn, a shed and a fenced yard.</summary>
    private void PlaceFarms(RandomSource random)
    {
        var placed = 0;
        for (var attempt = 0; attempt < 400 && placed < 7; attempt++)
        {
            var p = new Vector2(random.Range(-430f, 430f), random.Range(-430f, 430f));
            if (Vector2.Distance(p, Terrain.Village) < Terrain.VillageRadius + 70f || !Buildable(p, 34f, 9f))
            {
                continue;
            }

            var yaw = random.Range(0, 4) * 90f + random.Range(-10f, 10f);
            var rot = MathUtil.Euler(0, yaw, 0);
            Vector2 Offset(float x, float z)
            {
                var v = Vector3.Transform(new Vector3(x, 0, z), rot);
                return p + new Vector2(v.X, v.Z);
            }

            AddBuilding(BuildingKind.Farmhouse, Offset(-12, 6), yaw, 10f);
            AddBuilding(BuildingKind.Barn, Offset(14, 0), yaw + 90, 12f);
            AddBuilding(BuildingKind.Shed, Offset(-4, -16), yaw, 4f);
            var corners = new[] { Offset(-28, -26), Offset(30, -26), Offset(30, 24), Offset(-28, 24) };
            for (var c = 0; c < 4; c++)
            {
                var from = corners[c];
                var to = corners[(c + 1) % 4];
                // Leave a gate in the side that faces the farm's front.
                if (c == 2)
                {
                    var mid = (from + to) / 2;
                    var dir = Vector2.Normalize(to - from);
                    fences.Add(new FencePlacement(Ground(from), Ground(mid - (dir * 3))));
                    fences.Add(new FencePlacement(Ground(mid + (dir * 3)), Ground(to)));
                    continue;
                }

                fences.Add(new FencePlacement(Ground(from), Ground(to)));
            }

            keepClear.Add((p, 36f));
            placed++;
        }
    }

    /// <summary>Forest where a low-frequency noise is high, thinning at its edges; single trees elsewhere.</summary>
    private void PlaceForest(RandomSource random, float density)
    {
        var forest = new ValueNoise(991);
        var step = 9f / MathF.Sqrt(MathF.Max(0.05f, density));
        for (var x = -HarrowfenTerrain.Half + 10; x < HarrowfenTerrain.Half - 10; x += step)
        {
            for (var z = -HarrowfenTerrain.Half + 10; z < HarrowfenTerrain.Half - 10; z += step)
            {
                var p = new Vector2(x + random.Range(-step * 0.45f, step * 0.45f), z + random.Range(-step * 0.45f, step * 0.45f));
                var f = forest.Fractal((p.X + 500) / 260f, (p.Y + 500) / 260f, 3);
                var chance = f > 0.55f ? 0.85f : f > 0.47f ? 0.25f : 0.015f;
                if (random.Value > chance)
                {
                    continue;
                }

                if (Terrain.IsUnderWater(p.X, p.Y) || Terrain.DistanceToRoad(p) < 6f || Terrain.DistanceToRiver(p) < 9f
                    || Vector2.Distance(p, Terrain.Village) < Terrain.VillageRadius - 15f || !Clear(p, 3f))
                {
                    continue;
                }

                var height = Terrain.Height(p.X, p.Y);
                var slope = Terrain.SlopeDegrees(p.X, p.Y);
                if (slope > 38f)
                {
                    continue;
                }

                var kind = height > 55f || random.Value < 0.35f ? TreeKind.Pine : random.Value < 0.3f ? TreeKind.Birch : TreeKind.Broadleaf;
                trees.Add(new TreePlacement(kind, new Vector3(p.X, height, p.Y), random.Range(0.8f, 1.35f), random.Range(0f, 360f)));
            }
        }
    }

    /// <summary>Rocks on steeper ground and along the river banks.</summary>
    private void PlaceRocks(RandomSource random)
    {
        for (var i = 0; i < 2600 && rocks.Count < 420; i++)
        {
            var p = new Vector2(random.Range(-HarrowfenTerrain.Half + 15, HarrowfenTerrain.Half - 15), random.Range(-HarrowfenTerrain.Half + 15, HarrowfenTerrain.Half - 15));
            var slope = Terrain.SlopeDegrees(p.X, p.Y);
            var nearRiver = Terrain.DistanceToRiver(p) < 25f;
            if ((slope < 16f && !nearRiver) || Terrain.DistanceToRoad(p) < 5f || !Clear(p, 2f) || Terrain.IsUnderWater(p.X, p.Y))
            {
                continue;
            }

            rocks.Add(new RockPlacement(Ground(p) - new Vector3(0, 0.3f, 0), random.Range(0.6f, 2.6f), random.Range(0f, 360f)));
        }
    }

    /// <summary>Spawn points spread round the map on open, dry, gentle ground.</summary>
    private void PlaceSpawnPoints(RandomSource random)
    {
        const int wanted = 16;
        for (var k = 0; k < wanted; k++)
        {
            var angle = k * MathF.PI * 2 / wanted;
            for (var attempt = 0; attempt < 60; attempt++)
            {
                var r = random.Range(120f, 400f);
                var p = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r) + new Vector2(random.Range(-30f, 30f), random.Range(-30f, 30f));
                if (Terrain.IsUnderWater(p.X, p.Y) || Terrain.SlopeDegrees(p.X, p.Y) > 14f || !Clear(p, 3f))
                {
                    continue;
                }

                spawnPoints.Add(Ground(p) + new Vector3(0, 0.1f, 0));
                break;
            }
        }
    }
}
