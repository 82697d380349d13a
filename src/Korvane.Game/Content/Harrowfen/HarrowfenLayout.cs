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

    /// <summary>The village chapel with its bell tower, a landmark seen from far away.</summary>
    Chapel,
}

public enum TreeKind
{
    Pine,
    Broadleaf,
    Birch,
}

/// <summary>The small things set about the village and the farms.</summary>
public enum PropKind
{
    HayBale,
    Crate,
    Barrel,
    Well,
    Bench,
    LampPost,
    Woodpile,
    Bush,
}

/// <summary>A building; <see cref="Variant"/> picks one of the kind's colour schemes.</summary>
public readonly record struct BuildingPlacement(BuildingKind Kind, Vector3 Position, float Yaw, int Variant = 0);

public readonly record struct TreePlacement(TreeKind Kind, Vector3 Position, float Scale, float Yaw, int Variant = 0);

public readonly record struct RockPlacement(Vector3 Position, float Scale, float Yaw, int Variant = 0);

public readonly record struct FencePlacement(Vector3 From, Vector3 To);

public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Yaw);

/// <summary>A farmyard: its middle and the way its buildings are turned (its gate faces the yard's +Z).</summary>
public readonly record struct FarmPlacement(Vector2 Centre, float Yaw);

/// <summary>A bridge deck from one bank to the other; its ends lie on the road.</summary>
public readonly record struct BridgePlacement(Vector3 From, Vector3 To, float Width);

/// <summary>A cultivated field: a turned rectangle of the ground, ploughed or grown with hay.</summary>
public readonly record struct FieldPlacement(Vector2 Centre, Vector2 HalfSize, float Yaw, bool Ploughed)
{
    public bool Contains(Vector2 p)
    {
        var local = Local(p);
        return MathF.Abs(local.X) <= HalfSize.X && MathF.Abs(local.Y) <= HalfSize.Y;
    }

    /// <summary>Position across the field's furrows (along its local X), for striping.</summary>
    public float Across(Vector2 p) => Local(p).X;

    /// <summary>A point in the field's own axes: +X to its right, +Y (the world's +Z before turning) forward.</summary>
    private Vector2 Local(Vector2 p)
    {
        var d = p - Centre;
        var (s, c) = MathF.SinCos(Yaw * MathUtil.Deg2Rad);
        return new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
    }
}

/// <summary>
/// Where everything in Harrowfen stands, decided once from a seed: the village along the roads round its
/// square, farms on levelled yards with tracks, fences and fields, bridges where roads cross the river, forest
/// where the noise says so, rocks on the slopes and spawn points spread over the map. The layout levels the
/// farmyards and then freezes the ground, so every height it gives is the height of the finished ground.
/// The builders turn the placements into objects.
/// </summary>
public sealed class HarrowfenLayout
{
    private readonly List<(BuildingKind Kind, Vector2 At, float Yaw, int Variant)> pendingBuildings = [];
    private readonly List<(PropKind Kind, Vector2 At, float Yaw)> pendingProps = [];
    private readonly List<(Vector2 From, Vector2 To)> pendingFences = [];
    private readonly List<(TreeKind Kind, Vector2 At, float Scale, float Yaw, int Variant)> pendingTrees = [];
    private readonly List<BuildingPlacement> buildings = [];
    private readonly List<TreePlacement> trees = [];
    private readonly List<RockPlacement> rocks = [];
    private readonly List<FencePlacement> fences = [];
    private readonly List<PropPlacement> props = [];
    private readonly List<BridgePlacement> bridges = [];
    private readonly List<FieldPlacement> fields = [];
    private readonly List<Vector3> spawnPoints = [];
    private readonly List<FarmPlacement> farms = [];
    private readonly List<(Vector2 Centre, float Radius)> keepClear = [];
    private readonly Dictionary<BuildingKind, BuildingDesign> designs = [];

    /// <summary>Lays the level out on <paramref name="terrain"/>; <paramref name="progress"/> hears how far it has got (0 to 1).</summary>
    public HarrowfenLayout(HarrowfenTerrain terrain, int seed = 11, float treeDensity = 1f, Action<float>? progress = null)
    {
        Terrain = terrain;
        var random = new RandomSource(seed);
        PlaceVillage(random);
        progress?.Invoke(0.15f);
        PlaceFarms(random);
        progress?.Invoke(0.45f);
        terrain.Freeze();
        progress?.Invoke(0.65f);
        Settle();
        PlaceBridges();
        PlaceForest(random, treeDensity);
        progress?.Invoke(0.85f);
        PlaceRocks(random);
        PlaceSpawnPoints(random);
        progress?.Invoke(1f);
    }

    public HarrowfenTerrain Terrain { get; }

    public IReadOnlyList<BuildingPlacement> Buildings => buildings;

    public IReadOnlyList<TreePlacement> Trees => trees;

    public IReadOnlyList<RockPlacement> Rocks => rocks;

    public IReadOnlyList<FencePlacement> Fences => fences;

    public IReadOnlyList<PropPlacement> Props => props;

    public IReadOnlyList<BridgePlacement> Bridges => bridges;

    public IReadOnlyList<FieldPlacement> Fields => fields;

    public IReadOnlyList<Vector3> SpawnPoints => spawnPoints;

    /// <summary>The least distance in metres from a spawn point to the edge of a tree crown.</summary>
    public const float SpawnClearance = 1.5f;

    public IReadOnlyList<FarmPlacement> Farms => farms;

    /// <summary>The middle of the village square, where the well stands.</summary>
    public Vector2 Square { get; private set; }

    /// <summary>The design of a kind of building (one shared instance per kind).</summary>
    public BuildingDesign Design(BuildingKind kind)
    {
        if (!designs.TryGetValue(kind, out var d))
        {
            d = BuildingDesigns.For(kind);
            designs[kind] = d;
        }

        return d;
    }

    /// <summary>Whether a point lies on a cultivated field.</summary>
    public bool InField(Vector2 p)
    {
        foreach (var f in fields)
        {
            if (f.Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    private Vector3 Ground(Vector2 p) => new(p.X, Terrain.Height(p.X, p.Y), p.Y);

    /// <summary>A ground-plane offset turned by a yaw in degrees (positive turns +Z toward +X).</summary>
    public static Vector2 Turn(Vector2 local, float yaw)
    {
        var (s, c) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
        // Positive yaw turns +Z (local Y here) toward +X.
        return new Vector2((local.X * c) + (local.Y * s), (-local.X * s) + (local.Y * c));
    }

    /// <summary>The yaw, in degrees, that turns +Z to face along a ground direction.</summary>
    public static float YawFacing(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * MathUtil.Rad2Deg;

    private bool Clear(Vector2 p, float radius)
    {
        foreach (var (c, r) in keepClear)
        {
            if (Vector2.DistanceSquared(c, p) < (r + radius) * (r + radius))
            {
                return false;
            }
        }

        return true;
    }

    private bool Inside(Vector2 p, float margin) =>
        MathF.Abs(p.X) < HarrowfenTerrain.Half - margin && MathF.Abs(p.Y) < HarrowfenTerrain.Half - margin;

    private bool Buildable(Vector2 p, float radius, float maxSlope)
    {
        if (!Inside(p, radius + 10))
        {
            return false;
        }

        if (Terrain.DistanceToRoadEdge(p) < radius + 3f || Terrain.DistanceToRiver(p) < radius + 20f)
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

    private float Radius(BuildingKind kind) => Design(kind).HalfExtents.Length() + 1f;

    private void AddBuilding(BuildingKind kind, Vector2 p, float yaw, int variant = 0)
    {
        pendingBuildings.Add((kind, p, yaw, variant));
        keepClear.Add((p, Radius(kind)));
    }

    private void AddProp(PropKind kind, Vector2 p, float yaw, float radius = 0.8f)
    {
        pendingProps.Add((kind, p, yaw));
        if (kind != PropKind.Bush)
        {
            keepClear.Add((p, radius));
        }
    }

    /// <summary>
    /// The village: a square by the crossroads with the well, benches and the chapel; houses and cottages on
    /// both sides of each road out of it, facing the road; lamp posts along the roads; a water tower at the edge.
    /// </summary>
    private void PlaceVillage(RandomSource random)
    {
        var village = Terrain.Village;
        var roads = Terrain.Roads;

        // The square lies between the northward main road and the westward track.
        var north = Vector2.Normalize(roads[0].Path.Points[4] - village);
        var west = Vector2.Normalize(roads[2].Path.Points[1] - village);
        var into = Vector2.Normalize(north + west);
        Square = village + (into * 17f);
        keepClear.Add((Square, 9f));
        AddProp(PropKind.Well, Square, 0, 1.6f);
        for (var k = 0; k < 4; k++)
        {
            var a = (k * 90f) + 45f;
            var at = Square + Turn(new Vector2(0, 5.5f), a);
            AddProp(PropKind.Bench, at, a + 180f, 1.2f);
        }

        // The chapel faces the square from across it.
        var chapelAt = Square + (into * 19f);
        AddBuilding(BuildingKind.Chapel, chapelAt, YawFacing(-into));

        // Houses along every road leaving the crossroads.
        foreach (var road in roads.Take(3))
        {
            var path = road.Path;
            var side = 1f;
            for (var s = 10f; s < path.Length; s += 19f + random.Range(0f, 9f))
            {
                var (along, dir) = path.At(s);
                // Houses only on the plateau; the roads run on past it.
                if (Vector2.Distance(along, village) > Terrain.VillageRadius - 10f)
                {
                    continue;
                }

                var normal = new Vector2(dir.Y, -dir.X);
                foreach (var sign in new[] { side, -side })
                {
                    var kind = random.Value < 0.4f ? BuildingKind.Cottage : BuildingKind.House;
                    var depth = Design(kind).HalfExtents.Y;
                    var p = along + (normal * sign * ((road.Width * 0.5f) + depth + 4f + random.Range(0f, 2.5f)));
                    var radius = Radius(kind);
                    if (!Clear(p, radius) || Vector2.Distance(p, village) > Terrain.VillageRadius - 6f
                        || Terrain.DistanceToRoadEdge(p) < depth + 2.5f)
                    {
                        continue;
                    }

                    var yaw = YawFacing(-normal * sign) + random.Range(-3f, 3f);
                    var variant = random.Range(0, BuildingDesigns.Variants(kind));
                    AddBuilding(kind, p, yaw, variant);
                    AddYardProps(random, kind, p, yaw);
                }

                side = -side;
            }
        }

        // Lamp posts along the roads through the village, at the road's edge.
        foreach (var road in roads.Take(3))
        {
            var sign = 1f;
            foreach (var (p, dir, _) in road.Path.Walk(24f))
            {
                if (Vector2.Distance(p, village) > Terrain.VillageRadius - 5f || Vector2.Distance(p, village) < 8f)
                {
                    continue;
                }

                var normal = new Vector2(dir.Y, -dir.X) * sign;
                var at = p + (normal * ((road.Width * 0.5f) + 1.2f));
                if (Clear(at, 0.6f) && Terrain.DistanceToRoadEdge(at) > 0.8f)
                {
                    AddProp(PropKind.LampPost, at, YawFacing(-normal), 0.5f);
                }

                sign = -sign;
            }
        }

        // Shade trees in the gaps between the houses.
        for (var k = 0; k < 400 && pendingTrees.Count < 16; k++)
        {
            var p = village + HarrowfenLayout.Turn(new Vector2(0, random.Range(12f, Terrain.VillageRadius - 8f)), random.Range(0f, 360f));
            var kind = random.Value < 0.3f ? TreeKind.Birch : TreeKind.Broadleaf;
            var scale = random.Range(0.9f, 1.25f);
            var yaw = random.Range(0f, 360f);
            var variant = random.Range(0, NatureModels.TreeVariants);
            if (Clear(p, 4f) && Terrain.DistanceToRoadEdge(p) > 4f && Vector2.Distance(p, Square) > 16f)
            {
                pendingTrees.Add((kind, p, scale, yaw, variant));
                keepClear.Add((p, 2f));
            }
        }

        // A water tower at the village edge.
        for (var k = 0; k < 12; k++)
        {
            var tower = village + Turn(new Vector2(0, Terrain.VillageRadius - 18f), 150f + (k * 30f));
            if (Clear(tower, Radius(BuildingKind.WaterTower)) && Terrain.DistanceToRoadEdge(tower) > 6f)
            {
                AddBuilding(BuildingKind.WaterTower, tower, random.Range(0f, 90f));
                break;
            }
        }
    }

    /// <summary>A crate, a barrel or a woodpile beside a village house, now and then.</summary>
    private void AddYardProps(RandomSource random, BuildingKind kind, Vector2 p, float yaw)
    {
        var half = Design(kind).HalfExtents;
        var roll = random.Value;
        if (roll < 0.35f)
        {
            AddProp(PropKind.Woodpile, p + Turn(new Vector2(half.X + 0.6f, random.Range(-half.Y * 0.5f, half.Y * 0.5f)), yaw), yaw + 90f, 0.3f);
        }
        else if (roll < 0.7f)
        {
            var at = p + Turn(new Vector2(-(half.X + 0.9f), random.Range(-half.Y * 0.6f, half.Y * 0.2f)), yaw);
            AddProp(random.Value < 0.5f ? PropKind.Crate : PropKind.Barrel, at, yaw + random.Range(-20f, 20f), 0.3f);
        }
    }

    /// <summary>
    /// Farmsteads on gentle land away from the village: a levelled yard with a farmhouse, a barn and a shed, a
    /// fence with a gate, hay bales and crates, fields round about, and a track from the gate to the nearest road.
    /// </summary>
    private void PlaceFarms(RandomSource random)
    {
        for (var attempt = 0; attempt < 500 && farms.Count < 6; attempt++)
        {
            var p = new Vector2(random.Range(-420f, 420f), random.Range(-420f, 420f));
            if (Vector2.Distance(p, Terrain.Village) < Terrain.VillageRadius + 80f || !Buildable(p, 36f, 10f))
            {
                continue;
            }

            var yaw = (random.Range(0, 4) * 90f) + random.Range(-12f, 12f);
            Vector2 Offset(float x, float z) => p + Turn(new Vector2(x, z), yaw);

            Terrain.AddPad(p, 40f, 26f);
            farms.Add(new FarmPlacement(p, yaw));
            AddBuilding(BuildingKind.Farmhouse, Offset(-12, 6), yaw, random.Range(0, BuildingDesigns.Variants(BuildingKind.Farmhouse)));
            AddBuilding(BuildingKind.Barn, Offset(15, -2), yaw + 90, random.Range(0, BuildingDesigns.Variants(BuildingKind.Barn)));
            AddBuilding(BuildingKind.Shed, Offset(-3, -17), yaw, random.Range(0, BuildingDesigns.Variants(BuildingKind.Shed)));

            // Hay bales behind the barn, crates by the shed, a woodpile by the farmhouse.
            var bales = 3 + random.Range(0, 4);
            for (var b = 0; b < bales; b++)
            {
                AddProp(PropKind.HayBale, Offset(13 + (b * 2.4f) + random.Range(-0.3f, 0.3f), -13 + random.Range(-3f, 0f)), yaw + random.Range(-25f, 25f), 0.9f);
            }

            AddProp(PropKind.Crate, Offset(-0.5f, -19.5f), yaw + random.Range(-15f, 15f), 0.3f);
            AddProp(PropKind.Crate, Offset(0.9f, -18.8f), yaw + random.Range(-15f, 15f), 0.3f);
            AddProp(PropKind.Barrel, Offset(-6.5f, -15f), 0, 0.3f);
            AddProp(PropKind.Woodpile, Offset(-19f, 0f), yaw + 90, 0.3f);

            // A fence round the yard with a gate in each side, the widest at the front where the track comes in.
            var corners = new[] { Offset(-28, -27), Offset(31, -27), Offset(31, 25), Offset(-28, 25) };
            for (var c = 0; c < 4; c++)
            {
                var from = corners[c];
                var to = corners[(c + 1) % 4];
                var mid = (from + to) / 2;
                var dir = Vector2.Normalize(to - from);
                var gate = c == 2 ? 2.5f : 1.75f;
                pendingFences.Add((from, mid - (dir * gate)));
                pendingFences.Add((mid + (dir * gate), to));
            }

            keepClear.Add((p, 40f));
            PlaceFields(random, p, yaw);
            AddFarmTrack(Offset(1.5f, 27f), Turn(Vector2.UnitY, yaw));
        }
    }

    /// <summary>Up to three fields next to a farmyard, where the ground is gentle, dry and free.</summary>
    private void PlaceFields(RandomSource random, Vector2 farm, float yaw)
    {
        var sides = new[] { new Vector2(0, -70), new Vector2(75, 0), new Vector2(-75, 0), new Vector2(0, 70) };
        var placed = 0;
        foreach (var side in sides)
        {
            if (placed >= 3)
            {
                break;
            }

            var half = new Vector2(random.Range(22f, 32f), random.Range(18f, 26f));
            var centre = farm + Turn(side, yaw);
            var field = new FieldPlacement(centre, half, yaw + random.Range(-6f, 6f), random.Value < 0.45f);
            var ok = Inside(centre, MathF.Max(half.X, half.Y) + 10f) && Clear(centre, MathF.Min(half.X, half.Y));
            for (var k = 0; ok && k < 9; k++)
            {
                var q = centre + Turn(new Vector2(half.X * ((k % 3) - 1), half.Y * ((k / 3) - 1)), field.Yaw);
                ok = !Terrain.IsUnderWater(q.X, q.Y) && Terrain.SlopeDegrees(q.X, q.Y) < 12f
                    && Terrain.DistanceToRoadEdge(q) > 3f && Terrain.DistanceToRiver(q) > 25f && !InField(q);
            }

            if (!ok)
            {
                continue;
            }

            fields.Add(field);
            keepClear.Add((centre, MathF.Min(half.X, half.Y)));
            placed++;
            if (!field.Ploughed)
            {
                // Hay bales left lying on the mown field.
                var count = random.Range(2, 6);
                for (var b = 0; b < count; b++)
                {
                    var at = centre + Turn(new Vector2(random.Range(-half.X, half.X) * 0.8f, random.Range(-half.Y, half.Y) * 0.8f), field.Yaw);
                    pendingProps.Add((PropKind.HayBale, at, random.Range(0f, 360f)));
                }
            }
        }
    }

    /// <summary>A track from a farm's gate to the nearest point of a road, unless that is far or across the river.</summary>
    private void AddFarmTrack(Vector2 gate, Vector2 outward)
    {
        var start = gate + (outward * 4f);
        var best = Vector2.Zero;
        var bestDistance = float.MaxValue;
        foreach (var road in Terrain.Roads)
        {
            foreach (var (q, _, _) in road.Path.Walk(4f))
            {
                var d = Vector2.Distance(q, start);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = q;
                }
            }
        }

        if (bestDistance > 260f || bestDistance < 6f || Terrain.RiverPath.Crossing(gate, best, out _))
        {
            return;
        }

        // Out of the gate first, then bend towards the road.
        var bend = start + (outward * MathF.Min(12f, bestDistance * 0.3f));
        Terrain.AddRoad(new Polyline(gate - (outward * 2f), start, bend, best), 4f);
    }

    /// <summary>Puts everything placed before the ground was frozen onto the finished ground.</summary>
    private void Settle()
    {
        foreach (var (kind, at, yaw, variant) in pendingBuildings)
        {
            // The building's floor at the highest ground under its footprint, so nothing of it is buried.
            var half = Design(kind).HalfExtents;
            var top = float.MinValue;
            for (var i = -1; i <= 1; i++)
            {
                for (var j = -1; j <= 1; j++)
                {
                    var q = at + Turn(new Vector2(i * half.X, j * half.Y), yaw);
                    top = MathF.Max(top, Terrain.Height(q.X, q.Y));
                }
            }

            buildings.Add(new BuildingPlacement(kind, new Vector3(at.X, top, at.Y), yaw, variant));
        }

        foreach (var (kind, at, yaw) in pendingProps)
        {
            props.Add(new PropPlacement(kind, Ground(at), yaw));
        }

        foreach (var (from, to) in pendingFences)
        {
            fences.Add(new FencePlacement(Ground(from), Ground(to)));
        }

        foreach (var (kind, at, scale, yaw, variant) in pendingTrees)
        {
            trees.Add(new TreePlacement(kind, Ground(at), scale, yaw, variant));
        }
    }

    /// <summary>A bridge wherever a road crosses the river, from bank to bank over the channel the road leaves open.</summary>
    private void PlaceBridges()
    {
        var river = Terrain.RiverPath;
        foreach (var road in Terrain.Roads)
        {
            var pts = road.Path.Points;
            for (var i = 1; i < pts.Count; i++)
            {
                if (!river.Crossing(pts[i - 1], pts[i], out var c))
                {
                    continue;
                }

                var dir = Vector2.Normalize(pts[i] - pts[i - 1]);
                Vector2 Bank(float sign)
                {
                    var q = c;
                    for (var k = 0; k < 200; k++)
                    {
                        q += dir * (sign * 0.5f);
                        var (dr, along) = river.Nearest(q);
                        if (dr > HarrowfenTerrain.RiverHalfWidth(along) + 7f)
                        {
                            break;
                        }
                    }

                    return q + (dir * (sign * 1.5f));
                }

                var a = Bank(-1);
                var b = Bank(1);
                bridges.Add(new BridgePlacement(Ground(a), Ground(b), road.Width + 1f));
                keepClear.Add(((a + b) / 2, Vector2.Distance(a, b) / 2));
            }
        }
    }

    /// <summary>Forest where a low-frequency noise is high, thinning at its edges; single trees elsewhere; bushes at the edges.</summary>
    private void PlaceForest(RandomSource random, float density)
    {
        var forest = new ValueNoise(991);
        var step = 8f / MathF.Sqrt(MathF.Max(0.05f, density));
        for (var x = -HarrowfenTerrain.Half + 8; x < HarrowfenTerrain.Half - 8; x += step)
        {
            for (var z = -HarrowfenTerrain.Half + 8; z < HarrowfenTerrain.Half - 8; z += step)
            {
                var p = new Vector2(x + random.Range(-step * 0.45f, step * 0.45f), z + random.Range(-step * 0.45f, step * 0.45f));
                var f = forest.Fractal((p.X + 500) / 260f, (p.Y + 500) / 260f, 3);
                var chance = f > 0.56f ? 0.9f : f > 0.5f ? 0.35f : f > 0.46f ? 0.08f : 0.012f;
                var roll = random.Value;
                var bushRoll = random.Value;
                var kindRoll = random.Value;
                var birchRoll = random.Value;
                var scale = random.Range(0.8f, 1.35f);
                var yaw = random.Range(0f, 360f);
                var variant = random.Range(0, 3);
                var bush = roll > chance && f > 0.44f && bushRoll < 0.22f;
                if (roll > chance && !bush)
                {
                    continue;
                }

                if (Terrain.IsUnderWater(p.X, p.Y) || Terrain.DistanceToRoadEdge(p) < 3f || Terrain.DistanceToRiver(p) < 9f
                    || Vector2.Distance(p, Terrain.Village) < Terrain.VillageRadius - 15f || !Clear(p, 2.5f) || InField(p))
                {
                    continue;
                }

                var height = Terrain.Height(p.X, p.Y);
                if (Terrain.SlopeDegrees(p.X, p.Y) > 36f)
                {
                    continue;
                }

                if (bush)
                {
                    props.Add(new PropPlacement(PropKind.Bush, new Vector3(p.X, height, p.Y), yaw));
                    continue;
                }

                var kind = height > 58f || kindRoll < 0.3f ? TreeKind.Pine : birchRoll < 0.3f ? TreeKind.Birch : TreeKind.Broadleaf;
                trees.Add(new TreePlacement(kind, new Vector3(p.X, height, p.Y), scale, yaw, variant));
            }
        }
    }

    /// <summary>Rocks on steeper ground, along the river banks and, now and then, lying in the open.</summary>
    private void PlaceRocks(RandomSource random)
    {
        for (var i = 0; i < 4000 && rocks.Count < 420; i++)
        {
            var p = new Vector2(random.Range(-HarrowfenTerrain.Half + 15, HarrowfenTerrain.Half - 15), random.Range(-HarrowfenTerrain.Half + 15, HarrowfenTerrain.Half - 15));
            var scale = random.Range(0.6f, 2.6f);
            var yaw = random.Range(0f, 360f);
            var variant = random.Range(0, 4);
            var stray = random.Value < 0.12f;
            var slope = Terrain.SlopeDegrees(p.X, p.Y);
            var nearRiver = Terrain.DistanceToRiver(p) < 30f;
            if ((slope < 12f && !nearRiver && !stray) || Terrain.DistanceToRoadEdge(p) < 3f || !Clear(p, 2f) || Terrain.IsUnderWater(p.X, p.Y) || InField(p)
                || Vector2.Distance(p, Terrain.Village) < Terrain.VillageRadius)
            {
                continue;
            }

            rocks.Add(new RockPlacement(Ground(p) - new Vector3(0, 0.25f * scale, 0), scale, yaw, variant));
            keepClear.Add((p, scale));
        }
    }

    /// <summary>
    /// Spawn points spread round the map on open, dry, gentle ground: <see cref="SpawnClearance"/> metres and more
    /// from the edge of every tree crown, and clear of rocks and buildings, so nobody starts in a crown or under a roof.
    /// </summary>
    private void PlaceSpawnPoints(RandomSource random)
    {
        const int wanted = 16;
        for (var k = 0; k < wanted; k++)
        {
            var angle = k * MathF.PI * 2 / wanted;
            for (var attempt = 0; attempt < 80; attempt++)
            {
                var r = random.Range(120f, 400f);
                var p = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r) + new Vector2(random.Range(-30f, 30f), random.Range(-30f, 30f));
                if (Terrain.IsUnderWater(p.X, p.Y) || Terrain.SlopeDegrees(p.X, p.Y) > 14f || !Clear(p, 3f) || UnderCrown(p, SpawnClearance))
                {
                    continue;
                }

                spawnPoints.Add(Ground(p) + new Vector3(0, 0.1f, 0));
                keepClear.Add((p, 3f));
                break;
            }
        }
    }

    /// <summary>Whether a point lies within <paramref name="margin"/> of a tree crown's outer edge, seen from above.</summary>
    public bool UnderCrown(Vector2 p, float margin)
    {
        foreach (var t in trees)
        {
            var reach = (NatureModels.CrownRadius(t.Kind) * t.Scale) + margin;
            if (Vector2.DistanceSquared(new Vector2(t.Position.X, t.Position.Z), p) < reach * reach)
            {
                return true;
            }
        }

        return false;
    }
}
