namespace Korvane.Game;

/// <summary>
/// How the level's walkable surface is baked: the settings are handed to the navigation surface when the level
/// becomes active, just before the engine bakes it from the level's colliders.
/// </summary>
public sealed class LevelNavigation : Component
{
    /// <summary>Grid cell size in metres; fine enough that doorways stay open for a standing character.</summary>
    public float CellSize = 0.25f;

    /// <summary>The region baked (world X and Z; any height).</summary>
    public Vector3 Min = new(-HarrowfenTerrain.Half, -100, -HarrowfenTerrain.Half);

    public Vector3 Max = new(HarrowfenTerrain.Half, 400, HarrowfenTerrain.Half);

    protected override void OnCreated()
    {
        var surface = NavigationSurface.Get(Context);
        surface.Settings = new NavBakeSettings
        {
            cellSize = CellSize,
            bounds = Bounds.FromMinMax(Min, Max),
        };
    }
}
