namespace Korvane.Game;

/// <summary>
/// The level's loot: an item spawner at every loot point of every building (with the building kind's table), in
/// each farm yard, on the village square and at a few camps by the woods; the trader's stall stands on the square. Spawners live on the host only and wake
/// when a player comes near; each draws from a seed made of its own position, so the loot of a place is the same
/// on every run.
/// </summary>
public static class HarrowfenLoot
{
    /// <summary>How near a player wakes the spawners inside a building.</summary>
    public const float IndoorWake = 25f;

    /// <summary>How near a player wakes an outdoor spawner.</summary>
    public const float OutdoorWake = 35f;

    /// <summary>How many camps the level has.</summary>
    public const int Camps = 4;

    /// <summary>Gives every loot point of a furnished building its spawner.</summary>
    public static void FillBuilding(SceneObject building, BuildingKind kind)
    {
        var table = LootTables.Weighted(LootTables.For(kind));
        foreach (var child in building.Transform.Children)
        {
            if (child.sceneObject.CompareTag(BuildingModels.LootPointTag))
            {
                Spawner(child.sceneObject, table, kind == BuildingKind.WaterTower ? 1 : 2, IndoorWake);
            }
        }
    }

    /// <summary>The outdoor spawners: farm yards, the village square (with the trader's stall) and the camps (with their fires).</summary>
    public static IEnumerable<int> Outdoors(HarrowfenLayout layout, HarrowfenTerrain terrain, Material material)
    {
        var group = new SceneObject("Loot");
        var yard = LootTables.Weighted(LootTables.Yard);
        var n = 0;
        foreach (var farm in layout.Farms)
        {
            Area(group, $"Farm yard {++n}", Ground(terrain, farm.Centre), 10f, yard, 3);
            yield return 0;
        }

        Area(group, "Village square", Ground(terrain, terrain.Village + new Vector2(8, -6)), 12f, yard, 3);
        var stall = TraderStallAt(layout);
        SceneObject.Clone(TraderStallTemplate.Template, Ground(terrain, stall), MathUtil.Euler(0, HarrowfenLayout.YawFacing(layout.Square - stall), 0), group.Transform);
        yield return 0;

        var camp = LootTables.Weighted(LootTables.Camp);
        for (var i = 0; i < Camps && layout.SpawnPoints.Count > 0; i++)
        {
            var near = layout.SpawnPoints[i * layout.SpawnPoints.Count / Camps];
            var at = Ground(terrain, new Vector2(near.X + 7f, near.Z + 5f));
            var spawner = Area(group, $"Camp {i + 1}", at, 6f, camp, 3);
            SceneObject.Clone(CampfireTemplate.Template, at, Quaternion.Identity, spawner.transform.Parent);
            yield return 0;
        }
    }

    /// <summary>Where the trader's stall stands: on the square's edge between two benches, facing the well.</summary>
    public static Vector2 TraderStallAt(HarrowfenLayout layout) => layout.Square + HarrowfenLayout.Turn(new Vector2(0, 7f), -90f);

    private static Vector3 Ground(HarrowfenTerrain terrain, Vector2 p) => new(p.X, terrain.Height(p.X, p.Y), p.Y);

    private static ItemSpawner Area(SceneObject group, string name, Vector3 at, float size, ItemData[] table, int max)
    {
        var place = new SceneObject(name, group.Transform);
        place.Transform.Position = at;
        var area = new SceneObject("Spawner", place.Transform);
        area.Transform.LocalPosition = new Vector3(0, 2f, 0);
        area.Transform.LocalScale = new Vector3(size, 1, size);
        return Spawner(area, table, max, OutdoorWake);
    }

    private static ItemSpawner Spawner(SceneObject obj, ItemData[] table, int max, float wake)
    {
        obj.AddComponent<NetIdentity>().HostOnly = true;
        var spawner = obj.AddComponent<ItemSpawner>();
        spawner.Item = table;
        spawner.ItemMax = max;
        spawner.SpawnOnStart = false;
        spawner.SpawnJustOnce = true;
        spawner.SpawnByPlayerEnter = true;
        spawner.WakeDistance = wake;
        spawner.Seed = SeedOf(obj.Transform.Position);
        return spawner;
    }

    /// <summary>A seed from a position, the same in every process (the runtime's string and object hashes are not).</summary>
    public static int SeedOf(Vector3 p) =>
        unchecked(((int)MathF.Round(p.X * 10) * 73856093) ^ ((int)MathF.Round(p.Y * 10) * 19349663) ^ ((int)MathF.Round(p.Z * 10) * 83492791));
}
