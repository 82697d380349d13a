/*
 * Checks that the level's own camera shows the world only while no other camera does: it gives way
 * when a tagged player camera appears, and is the main camera again once that one is destroyed.
 */
namespace Korvane.Game.Tests.Content;

public class LevelCameraTests
{
    [Fact]
    public void The_level_camera_steps_aside_while_another_camera_shows_the_world()
    {
        using var t = new GameTestContext();
        var level = new SceneObject("LevelCamera");
        var view = level.AddComponent<Camera>();
        level.AddComponent<LevelCamera>();
        t.Host.Step();
        Assert.True(view.enabled);

        var player = new SceneObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        player.AddComponent<Camera>();
        t.Host.Step();
        Assert.False(view.enabled);
        Assert.Same(player.GetComponent<Camera>(), Camera.main);

        SceneObject.Destroy(player);
        // The return is given two frames, where stepping aside had one.
        t.Host.RunFrames(2);
        Assert.True(view.enabled);
        Assert.Same(view, Camera.main);
    }
}
