/*
 * Checks the generated Harrowfen layout and terrain as plain data, without loading a scene. The
 * tests read one shared layout and compare its buildings, spawn points, lake and trader's stall
 * with limits on height, slope and distance. One test generates a second layout to show that the
 * result is repeatable.
 */
using System.Diagnostics;

namespace Korvane.Game.Tests.Content;

public class HarrowfenLayoutTests
{
    /// <summary>
    /// Generated on first use and then shared, so tests must only read it.
    /// </summary>
    private static readonly Lazy<HarrowfenLayout> Layout = new(() => new HarrowfenLayout(new HarrowfenTerrain()));

    [Fact]
    public void The_village_farms_and_spawn_points_stand_on_dry_gentle_ground()
    {
        var layout = Layout.Value;
        var t = layout.Terrain;
        Assert.InRange(layout.Buildings.Count(b => b.Kind is BuildingKind.House or BuildingKind.Cottage), 10, 60);
        Assert.InRange(layout.Buildings.Count(b => b.Kind == BuildingKind.Farmhouse), 4, 7);
        Assert.All(layout.Buildings, b => Assert.False(t.IsUnderWater(b.Position.X, b.Position.Z), $"{b.Kind} at {b.Position} is under water"));
        Assert.True(layout.SpawnPoints.Count >= 12);
        Assert.All(layout.SpawnPoints, p => Assert.True(t.SlopeDegrees(p.X, p.Z) <= 14f));
        Assert.InRange(layout.Trees.Count, 2000, 20000);
        Assert.NotEmpty(layout.Fences);
    }

    [Fact]
    public void The_map_has_a_lake_below_the_water_line_and_hills_above_it()
    {
        var t = Layout.Value.Terrain;
        Assert.True(t.Height(t.Lake.X, t.Lake.Y) < HarrowfenTerrain.WaterLevel - 3);
        Assert.True(t.Height(t.Village.X, t.Village.Y) > HarrowfenTerrain.WaterLevel + 2);
        var grid = t.SampleGrid(64);
        // A grid of 64 cells has 65 sample points along a side, 4225 in all.
        Assert.Equal(65 * 65, grid.Length);
        Assert.True(grid.Max() - grid.Min() > 40, "the land should rise and fall by tens of metres");
        var again = new HarrowfenLayout(new HarrowfenTerrain());
        // Buildings must match one by one and in order. The scene tests depend on this, as they
        // compare the loaded level with a layout they generate themselves.
        Assert.Equal(Layout.Value.Buildings, again.Buildings);
    }

    [Fact]
    public void The_traders_stall_stands_on_the_square_off_the_road_and_clear_of_buildings_and_props()
    {
        var layout = Layout.Value;
        var at = HarrowfenLoot.TraderStallAt(layout);
        // The stall's position is a ground-plane vector: its Y is the world's Z, as the slope
        // check below shows.
        Assert.InRange(Vector2.Distance(at, layout.Square), 5f, 9f);
        Assert.True(layout.Terrain.DistanceToRoadEdge(at) > 2f, $"the stall at {at} stands on a road");
        Assert.True(layout.Terrain.SlopeDegrees(at.X, at.Y) <= 10f);
        Assert.All(layout.Buildings, b => Assert.True(Vector2.Distance(new(b.Position.X, b.Position.Z), at) > 8f, $"{b.Kind} at {b.Position}"));
        Assert.All(layout.Props, p => Assert.True(Vector2.Distance(new(p.Position.X, p.Position.Z), at) > 2.5f, $"{p.Kind} at {p.Position}"));
    }
}
