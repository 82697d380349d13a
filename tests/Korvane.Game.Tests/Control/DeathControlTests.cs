/*
 * Disables and re-enables a human character and checks that its controller, view and motor follow
 * at once, with no frame run in between.
 */
namespace Korvane.Game.Tests.Control;

public class DeathControlTests
{
    [Fact]
    public void A_dead_human_player_loses_the_controls_and_a_respawn_gives_them_back()
    {
        using var level = new ControlLevel();
        var template = CharacterTemplates.Human("HumanPlayer");
        // The player rig goes on the template before cloning, so the clone comes with the
        // controller and view that the test reads.
        PlayerRig.Attach(template);
        var human = SceneObject.Clone(template, TestLevelScene.Spawn + new Vector3(3, 0.03f, 0), Quaternion.Identity).GetComponent<HumanCharacter>()!;
        level.Frames(2);
        var control = human.GetComponent<FPSController>()!;
        var view = human.GetComponent<PlayerView>()!;

        human.SetEnable(false);
        Assert.False(control.enabled);
        Assert.False(view.enabled);
        Assert.False(human.Motor!.enabled);

        human.SetEnable(true);
        Assert.True(control.enabled);
        Assert.True(view.enabled);
        Assert.True(human.Motor!.enabled);
    }
}
