using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.Vehicles;

public class GettingOutTests
{
    [Fact]
    public void F_in_a_car_gets_out_and_stays_out_though_the_same_press_uses_what_is_in_front()
    {
        using var level = new CarLevel(keys: true);
        level.Car.sceneObject.SendMessage("GetInfo");
        Assert.Equal("Get in\nHatchback", level.Car.LastInfo);
        level.GetIn();
        Assert.NotNull(level.Driver.DrivingSeat);
        Assert.Equal(PlayerViewType.FreeView, level.Level.View.View);

        // The press gets out; the use ray of the same press finds the car in front and hands it "Pickup".
        ControlLevel.Keys.Tap(KeyCode.F);
        level.Frames(1);
        level.Car.sceneObject.SendMessage("Pickup", level.Player);
        level.Frames(50);

        Assert.Null(level.Driver.DrivingSeat);
        Assert.Null(level.Player.transform.Parent);
        Assert.Equal("-1,-1,-1,-1,", SeatAssignment.Format(level.Car.Seats));
        Assert.Equal(PlayerViewType.FirstVeiw, level.Level.View.View);
        Assert.True(level.Player.Motor!.grounded, $"not standing at {level.Player.transform.Position}");

        // Walking works again, and a later, deliberate use gets back in.
        ControlLevel.Keys.SetAxis("Vertical", 1f);
        var before = level.Player.transform.Position;
        level.Frames(25);
        ControlLevel.Keys.SetAxis("Vertical", 0f);
        Assert.True(Vector3.Distance(level.Player.transform.Position, before) > 0.5f);
        level.Player.transform.Position = before;
        level.Frames(5);
        level.GetIn();
        Assert.Same(level.Car.Seats[0], level.Driver.DrivingSeat);
    }

    [Fact]
    public void Getting_out_beside_a_wall_steps_out_on_the_free_side_and_never_into_the_ground()
    {
        using var level = new CarLevel();
        var car = level.Car;
        level.GetIn();
        Assert.NotNull(level.Driver.DrivingSeat);

        // A wall goes up hard against the car's left, where the driver sits (the car faces +X: left is +Z).
        var wall = new SceneObject("Wall") { Layer = TestLevelScene.GroundLayer };
        wall.Transform.Position = car.transform.Position + new Vector3(0, 1.5f, 1.15f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 0.3f);
        level.Frames(5);

        level.Driver.OutVehicle();
        level.Frames(2);
        var feet = level.Player.transform.Position;
        Assert.True(feet.Z < car.transform.Position.Z - 0.9f, $"got out toward the wall at {feet}");
        Assert.InRange(feet.Y, -0.05f, 0.2f);
    }
}
