/*
 * Checks the shared test level in three ways: loaded alone, loaded while a network session is
 * hosting, and walked through by a motor capsule. The first two load the scene into a fresh game
 * context and look up its objects by name, while the last lets MotorLevel build the surroundings
 * and drives the capsule toward the yard.
 */
namespace Korvane.Game.Tests.Characters;

public class TestLevelTests
{
    /// <summary>
    /// Each name must be findable in the loaded scene and carry a mesh and a solid box collider on
    /// the ground layer; the ladder is checked apart because its collider is a trigger.
    /// </summary>
    private static readonly string[] Walkable = ["Ground", "GentleSlope", "SteepSlope", "Ledge", "Step1", "Step10", "MovingPlatform", "LadderWall", "LadderLanding", "WallNorth", "Lintel"];

    [Fact]
    public void Played_alone_the_level_is_lit_its_surfaces_are_on_the_ground_layer_and_a_walker_sees_it()
    {
        using var game = new GameTestContext();
        game.Context.Scenes.LoadNow(TestLevelScene.Name);

        foreach (var name in Walkable)
        {
            var part = SceneObject.Find(name);
            Assert.NotNull(part);
            Assert.Equal(TestLevelScene.GroundLayer, part!.Layer);
            Assert.NotNull(part.GetComponent<MeshRenderer>()?.mesh);
            Assert.False(part.GetComponent<BoxCollider>()!.isTrigger);
        }

        Assert.True(SceneObject.Find("Ladder")!.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(SceneObject.FindFirst<Light>());
        var walker = SceneObject.Find("Walker")!;
        Assert.NotNull(walker.GetComponent<PlayerCharacter>());
        Assert.Same(walker.Transform.Find("FollowCamera")!.GetComponent<Camera>(), Camera.main);
    }

    [Fact]
    public void In_a_network_session_the_level_has_no_walker_of_its_own_but_an_overview_and_the_play_screens()
    {
        using var game = new GameTestContext();
        var session = new NetSession(game.Context);
        // Hosting starts before the scene is loaded, since the level is expected to leave out its
        // walker when a session is already running.
        Assert.True(session.StartHost(new MemoryNetwork().CreateServer(game.Context, "host")));
        game.Context.Scenes.LoadNow(TestLevelScene.Name);

        Assert.Null(SceneObject.Find("Walker"));
        Assert.NotNull(SceneObject.Find("OverviewCamera")!.GetComponent<Camera>());
        Assert.NotNull(Korvane.Hud);
        Assert.NotNull(Korvane.Hud!.FindPanel(InventoryScreen.PageName));
        Assert.NotNull(Korvane.Hud.FindPanel(InGameMenu.PageName));
        session.Stop();
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    public void The_yard_is_entered_through_its_doorway_and_not_through_its_wall(float offsetX, bool entersYard)
    {
        using var level = new MotorLevel();
        var motor = level.Capsule(TestLevelScene.Doorway + new Vector3(offsetX, 0, -2));
        level.Frames(5);
        motor.inputMoveDirection = Vector3.UnitZ;
        level.Run(1.5f);
        // The capsule starts 2 m short of the doorway, so passing means covering over 3 m along Z;
        // shifted 3 m sideways, it meets the wall and stays short.
        Assert.Equal(entersYard, motor.transform.Position.Z > TestLevelScene.Doorway.Z + 1f);
    }
}
