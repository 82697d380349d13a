/*
 * Spawns a human character on flat ground or on the gentle slope, lets the level run for two
 * seconds, then measures each foot mesh against the ground beneath it. The heading turns the
 * character so that the slope is met across, upward and downward.
 */
namespace Korvane.Game.Tests.Characters;

public class SlopeFootingTests
{
    /// <summary>Standing on the walkable slope across it, up it and down it, each foot's sole rests on the ground under it.</summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 90f)]
    [InlineData(true, -90f)]
    public void On_a_slope_both_feet_rest_on_the_ground_neither_sunk_nor_floating(bool slope, float heading)
    {
        using var level = new MotorLevel();
        var at = slope ? TestLevelScene.GentleSlopeFoot + new Vector3(2.5f, 0, 0) : new Vector3(-3, 0, -30);
        // The slope rises from its foot along X, so 2.5 m in the surface is 2.5 × tan(angle) high;
        // the extra 0.1 m starts the character just above it.
        at.Y = slope ? (2.5f * MathF.Tan(TestLevelScene.GentleSlopeAngle * MathUtil.Deg2Rad)) + 0.1f : 0.03f;
        var character = SceneObject.Clone(CharacterTemplates.Human(), at, MathUtil.Euler(0, heading, 0)).GetComponent<CharacterSystem>()!;
        character.isServerControl = true;
        level.Run(2f);

        var pose = character.GetComponent<CharacterPose>()!;
        foreach (var foot in new[] { pose.FootL!, pose.FootR! })
        {
            var gap = float.MaxValue;
            foreach (var v in foot.GetComponent<MeshRenderer>()!.mesh!.Vertices)
            {
                var p = foot.TransformPoint(v);
                // Starting 1 m above the vertex lets the ray find ground even when the vertex has
                // sunk below it.
                Assert.True(Physics.Raycast(p + new Vector3(0, 1, 0), -Vector3.UnitY, out var hit, 3f, 1 << TestLevelScene.GroundLayer));
                // The smallest gap belongs to the lowest part of the sole; it turns negative when
                // that part is under the ground.
                gap = MathF.Min(gap, p.Y - hit.point.Y);
            }

            Assert.True(MathF.Abs(gap) < 0.025f, $"facing {heading}°, {foot.Name}'s sole is {gap:0.000} m from the ground");
        }
    }
}
