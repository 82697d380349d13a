namespace Korvane.Game;

/// <summary>
/// How the level's walkable surface is baked: the settings are handed to the navigation surface when the level
/// becomes active, just before the engine bakes it from the level's colliders. Bots keep out of deep water: its
/// bed is not walkable.
/// </summary>
public sealed class LevelNavigation : Component
{
    /// <summary>Grid cell size in metres; fine enough that doorways stay open for a standing character.</summary>
    public float CellSize = 0.25f;

    /// <summary>The region baked (world X and Z; any height).</summary>
    public Vector3 Min = new(-HarrowfenTerrain.Half, -100, -HarrowfenTerrain.Half);

    public Vector3 Max = new(HarrowfenTerrain.Half, 400, HarrowfenTerrain.Half);

    /// <summary>The level's boxes of water: their beds are left out where the water is too deep to stand in.</summary>
    public List<Bounds> Water = [];

    protected override void OnCreated()
    {
        var surface = NavigationSurface.Get(Context);
        surface.Settings = new NavBakeSettings
        {
            cellSize = CellSize,
            bounds = Bounds.FromMinMax(Min, Max),
            excluded = (x, y, z) => IsDeepWater(Water, new Vector3(x, y, z)),
        };
    }

    /// <summary>Whether ground at a point lies under water too deep to stand in (where a person would swim).</summary>
    public static bool IsDeepWater(IEnumerable<Bounds> water, Vector3 ground) =>
        WaterZone.SurfaceOver(water, ground + (Vector3.UnitY * 0.05f)) is { } surface && surface - ground.Y > CharacterSwimming.SwimDepth;
}
