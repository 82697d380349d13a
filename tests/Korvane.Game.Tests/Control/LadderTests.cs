/*
 * Lets the player climb the test level's ladder with the movement axis and checks height and
 * position on the way. AtLadder first replaces the level's own climbing component with the player
 * controls' pair, so what is measured comes from the latter. The climbing test then goes up, down,
 * rests and finally steps off at the top, each stage starting where the last one ended.
 */
namespace Korvane.Game.Tests.Control;

public class LadderTests
{
    /// <summary>The level's ladder with the player controls' ladder in place of the level's own climbing.</summary>
    private static ControlLevel AtLadder()
    {
        var level = new ControlLevel(TestLevelScene.LadderFoot);
        var volume = SceneObject.Find("Ladder")!;
        SceneObject.Destroy(volume.GetComponent<TestLevelScene.ClimbVolume>()!);
        volume.AddComponent<LadderVolume>();
        volume.AddComponent<Ladder>();
        // One frame passes so the swap of components is in effect before a test takes its starting
        // position.
        level.Frames(1);
        return level;
    }

    [Fact]
    public void Pushing_forward_in_the_ladder_climbs_to_the_landing_and_pulling_back_comes_down()
    {
        using var level = AtLadder();
        Assert.Equal(LadderVolume.LadderTag, SceneObject.Find("Ladder")!.Tag);
        var start = level.Player.transform.Position.Y;

        ControlLevel.Keys.SetAxis("Vertical", 1f);
        level.Run(2f);
        var halfway = level.Player.transform.Position.Y;
        // Two seconds for 1.5 to 2.5 m means a climb of roughly one metre a second.
        Assert.InRange(halfway - start, 1.5f, 2.5f);

        ControlLevel.Keys.SetAxis("Vertical", -1f);
        level.Run(1f);
        Assert.True(level.Player.transform.Position.Y < halfway - 0.5f);

        ControlLevel.Keys.SetAxis("Vertical", 0f);
        level.Run(1f);
        // With the axis at zero, gravity would bring the player back to the start within this
        // second if the ladder did not hold.
        Assert.True(level.Player.transform.Position.Y > start + 0.5f, "holds on to the rungs");

        ControlLevel.Keys.SetAxis("Vertical", 1f);
        var p = level.Player.transform;
        // The wait ends once the player is a metre past the foot of the ladder, or after 8 s. Its
        // result is not used; the two checks below decide and print the position.
        level.RunUntil(() => p.Position.Z > TestLevelScene.LadderFoot.Z + 1f, 8f);
        Assert.True(level.Player.transform.Position.Y >= TestLevelScene.LadderHeight - 0.05f, $"at {level.Player.transform.Position}");
        Assert.True(level.Player.transform.Position.Z > TestLevelScene.LadderFoot.Z + 1f, $"at {level.Player.transform.Position}");
    }

    [Fact]
    public void Standing_in_the_ladder_without_input_stays_on_the_ground()
    {
        using var level = AtLadder();
        var start = level.Player.transform.Position;
        level.Run(1f);
        Assert.True(Vector3.Distance(start, level.Player.transform.Position) < 0.05f, $"from {start} to {level.Player.transform.Position}");
    }
}
