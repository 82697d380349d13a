/*
 * Checks in a freshly built control level that the hostile spawners and their sub spawn points
 * keep clear of the shooting range and have ground beneath them.
 */
using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.Combat;

public sealed class RangeClearanceTests
{
    [Fact]
    public void The_hostile_corner_stands_on_ground_well_away_from_the_shooting_range()
    {
        using var level = new ControlLevel();
        var spawners = SceneObject.FindAll<EnemySpawner>();
        Assert.NotEmpty(spawners);
        var points = spawners.SelectMany(s => s.SubSpawner.Append(s.sceneObject)).Select(o => o.Transform.Position).ToArray();
        foreach (var p in points)
        {
            // Height is left out, so a point far above the range does not count as clear of it.
            var across = new Vector2(p.X - ShootingRange.FiringLine.X, p.Z - ShootingRange.FiringLine.Z).Length();
            Assert.True(across >= TestLevelScene.FightCornerClearance, $"a hostile spawn point at {p} is {across:0} m from the firing line");
            // The ray starts 20 m above the point and takes the first hit, so a roof in between
            // fails the layer check below.
            Assert.True(Physics.Raycast(p + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 200f), $"no ground under {p}");
            Assert.Equal(TestLevelScene.GroundLayer, hit.collider.sceneObject.Layer);
        }
    }
}
