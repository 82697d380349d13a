/*
 * Samples the whole Harrowfen map on a 3 m grid and compares the underwater boxes with the
 * terrain's own ground and water heights.
 */
namespace Korvane.Game.Tests.World;

public class HarrowfenWaterTests
{
    [Fact]
    public void Standing_eyes_on_dry_land_are_never_under_water_and_in_the_deep_lake_they_always_are()
    {
        var terrain = new HarrowfenLayout(new HarrowfenTerrain()).Terrain;
        var volumes = HarrowfenWater.Volumes(terrain);
        Assert.True(volumes.Count > 20, $"the river is followed in short stretches ({volumes.Count} boxes)");
        bool Under(Vector3 p) => volumes.Exists(b => b.Contains(p));

        var dry = 0;
        var deep = 0;
        for (var x = -HarrowfenTerrain.Half + 1; x < HarrowfenTerrain.Half; x += 3f)
        {
            for (var z = -HarrowfenTerrain.Half + 1; z < HarrowfenTerrain.Half; z += 3f)
            {
                var ground = terrain.Height(x, z);
                // Where the zone tests: 0.2 below a standing person's eyes.
                var eye = new Vector3(x, ground + 1.62f - 0.2f, z);
                // Either there is no water at this point or the ground rises above its surface.
                if (terrain.WaterSurface(x, z) is not { } surface || ground > surface)
                {
                    dry++;
                    Assert.False(Under(eye), $"dry ground at {eye} counts as under water");
                }
                else if (surface - ground > 2.5f && Vector2.Distance(new Vector2(x, z), terrain.Lake) < terrain.LakeRadius * 0.5f)
                {
                    deep++;
                    Assert.True(Under(eye), $"deep in the lake at {eye} is not under water");
                }
            }
        }

        // Guards against a pass in which the loops hardly met either kind of point.
        Assert.True(dry > 50000 && deep > 500, $"{dry} dry and {deep} deep points");
    }
}
