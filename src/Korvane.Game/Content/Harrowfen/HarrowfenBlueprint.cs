namespace Korvane.Game;

/// <summary>
/// Everything about Harrowfen that can be worked out before any scene object exists: the ground and its
/// height field, the layout, and every mesh (ground chunks, water, roads, buildings, trees, rocks, props,
/// fences, bridges). It touches no engine context, so the scene's builder makes it on a worker thread and
/// reports progress meanwhile; the scene objects are then made from it on the main thread.
/// </summary>
public sealed class HarrowfenBlueprint
{
    private HarrowfenBlueprint(HarrowfenLayout layout)
    {
        Layout = layout;
        Ground = new GroundMeshes(layout);
    }

    public HarrowfenTerrain Terrain => Layout.Terrain;

    public HarrowfenLayout Layout { get; }

    public GroundMeshes Ground { get; }

    /// <summary>The heights the terrain collider is made of; sample (0, 0) lies at <see cref="HeightsOrigin"/>.</summary>
    public HeightField Heights { get; private set; } = null!;

    public static Vector3 HeightsOrigin => new(-HarrowfenTerrain.Half, 0, -HarrowfenTerrain.Half);

    /// <summary>The ground's chunks, [x, z] from the map's -X, -Z corner, at full detail.</summary>
    public Mesh[,] Chunks { get; } = new Mesh[GroundMeshes.ChunksPerSide, GroundMeshes.ChunksPerSide];

    /// <summary>Which mesh each chunk of the ground shows at which distance.</summary>
    public DetailLevels[,] ChunkDetail { get; } = new DetailLevels[GroundMeshes.ChunksPerSide, GroundMeshes.ChunksPerSide];

    /// <summary>Distances at which the ground's chunks change to coarser meshes.</summary>
    public static ReadOnlySpan<float> GroundDetailDistances => [70f, 170f, 340f, float.MaxValue];

    public Mesh Lake { get; private set; } = null!;

    public IReadOnlyList<Mesh> River { get; private set; } = [];

    public IReadOnlyList<Mesh> Roads { get; private set; } = [];

    public Mesh Surround { get; private set; } = null!;

    public NatureModels Nature { get; private set; } = null!;

    public PropsLibrary Props { get; private set; } = null!;

    public IReadOnlyList<StructureModel> Fences { get; private set; } = [];

    public IReadOnlyList<StructureModel> Bridges { get; private set; } = [];

    /// <summary>Where the level's own camera looks from.</summary>
    public (Vector3 Position, Quaternion Rotation) LevelView { get; private set; }

    private Dictionary<(BuildingKind, int), DetailLevels> BuildingMeshes { get; } = [];

    private Dictionary<(TreeKind, int), DetailLevels> TreeMeshes { get; } = [];

    private Dictionary<int, DetailLevels> RockMeshes { get; } = [];

    private Dictionary<PropKind, DetailLevels> PropMeshes { get; } = [];


    private Dictionary<BuildingKind, (Vector3[], int[])> Roofs { get; } = [];

    /// <summary>The meshes of a kind of building in one of its colour schemes, near and far.</summary>
    public DetailLevels BuildingMesh(BuildingKind kind, int variant) => BuildingMeshes[(kind, variant)];

    public DetailLevels TreeMesh(TreeKind kind, int variant) => TreeMeshes[(kind, variant % NatureModels.TreeVariants)];

    public DetailLevels RockMesh(int variant) => RockMeshes[variant % NatureModels.RockVariants];

    public DetailLevels PropMesh(PropKind kind) => PropMeshes[kind];

    /// <summary>The roof collider of a kind of building.</summary>
    public (Vector3[] Vertices, int[] Indices) Roof(BuildingKind kind) => Roofs[kind];

    /// <summary>Works the level out; <paramref name="progress"/> hears how far it has got (0 to 1), from the calling thread.</summary>
    public static HarrowfenBlueprint Create(int terrainSeed = 7, int layoutSeed = 11, Action<float>? progress = null)
    {
        var terrain = new HarrowfenTerrain(terrainSeed);
        progress?.Invoke(0.02f);
        var layout = new HarrowfenLayout(terrain, layoutSeed, progress: p => progress?.Invoke(0.02f + (0.28f * p)));
        var blueprint = new HarrowfenBlueprint(layout);
        blueprint.Heights = new HeightField(HarrowfenTerrain.Cells + 1, HarrowfenTerrain.Cells + 1, HarrowfenTerrain.CellSize);
        blueprint.Heights.SetHeights(terrain.Sample);

        var n = GroundMeshes.ChunksPerSide;
        var done = 0;
        Parallel.For(0, n * n, () => new MeshBuilder(), (i, _, builder) =>
        {
            var steps = GroundMeshes.DetailSteps;
            var distances = GroundDetailDistances;
            var levels = new (float, Mesh?)[steps.Length];
            for (var k = 0; k < steps.Length; k++)
            {
                levels[k] = (distances[k], blueprint.Ground.TerrainChunk(i % n, i / n, steps[k], builder));
            }

            blueprint.Chunks[i % n, i / n] = levels[0].Item2!;
            blueprint.ChunkDetail[i % n, i / n] = new DetailLevels(levels);
            var d = Interlocked.Increment(ref done);
            if (d % 16 == 0)
            {
                progress?.Invoke(0.3f + (0.5f * d / (n * n)));
            }

            return builder;
        }, static _ => { });

        blueprint.Lake = blueprint.Ground.Lake();
        blueprint.River = blueprint.Ground.River();
        blueprint.Roads = blueprint.Ground.Roads();
        blueprint.Surround = blueprint.Ground.Surround();
        progress?.Invoke(0.85f);
        var nature = blueprint.Nature = new NatureModels();
        var props = blueprint.Props = new PropsLibrary();
        foreach (var kind in Enum.GetValues<TreeKind>())
        {
            for (var v = 0; v < NatureModels.TreeVariants; v++)
            {
                blueprint.TreeMeshes[(kind, v)] = new DetailLevels((70f, nature.Tree(kind, v)), (220f, nature.SimpleTree(kind, v)), (1000f, nature.FarTree(kind, v)));
            }
        }

        for (var v = 0; v < NatureModels.RockVariants; v++)
        {
            blueprint.RockMeshes[v] = new DetailLevels((700f, nature.Rock(v)));
        }

        foreach (var kind in Enum.GetValues<PropKind>())
        {
            blueprint.PropMeshes[kind] = new DetailLevels((kind == PropKind.Bush ? 220f : 200f, props.MeshOf(kind)));
        }

        foreach (var kind in Enum.GetValues<BuildingKind>())
        {
            var design = layout.Design(kind);
            for (var v = 0; v < BuildingDesigns.Variants(kind); v++)
            {
                blueprint.BuildingMeshes[(kind, v)] = new DetailLevels((220f, BuildingModels.BuildMesh(design, kind, v)), (float.MaxValue, BuildingModels.BuildFarMesh(design, kind, v)));
            }

            blueprint.Roofs[kind] = BuildingModels.RoofCollider(design);
        }

        blueprint.Fences = [.. layout.Fences.Select(f => StructureModels.Fence(f, terrain))];
        blueprint.Bridges = [.. layout.Bridges.Select(b => StructureModels.Bridge(b, terrain))];
        blueprint.LevelView = HarrowfenViewpoints.Get(HarrowfenViewpoints.Hill, layout);
        progress?.Invoke(1f);
        return blueprint;
    }
}
