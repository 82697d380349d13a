/*
 * Bakes the walkable surface around a pool twice, with and without a predicate that excludes deep
 * water, and probes it at the deep bed, the shallow shelf and the open ground beside the pool.
 */
using Korvane.Game.Tests.Characters;

namespace Korvane.Game.Tests.AI;

public class DeepWaterNavigationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bed_of_deep_water_is_left_out_of_the_walkable_surface_and_shallow_water_is_kept(bool keepOut)
    {
        using var t = new GameTestContext();
        var centre = Vector3.Zero;
        SwimmingPool.Build(centre, floor: true);
        t.Host.RunFrames(2);
        var water = SceneObject.FindFirst<WaterZone>()!.Boxes().ToList();
        var surface = NavigationSurface.Get(t.Context);
        surface.Settings = new NavBakeSettings
        {
            parallel = false,
            bounds = Bounds.FromMinMax(new Vector3(-25, -10, -25), new Vector3(25, 10, 25)),
            excluded = keepOut ? (x, y, z) => LevelNavigation.IsDeepWater(water, new Vector3(x, y, z)) : null,
        };
        // The bake works from the settings, so the bounds and the predicate have to be in place
        // first.
        surface.Bake();

        // The run without the predicate finds the bed walkable, which proves that the predicate,
        // not the pool's shape, removes it in the other run.
        Assert.Equal(!keepOut, surface.SamplePosition(SwimmingPool.Deep(centre), out _, 0.5f));
        Assert.True(surface.SamplePosition(SwimmingPool.Shelf(centre), out _, 0.5f));
        Assert.True(surface.SamplePosition(centre + new Vector3(0, 0, -15), out _, 0.5f));
    }
}
