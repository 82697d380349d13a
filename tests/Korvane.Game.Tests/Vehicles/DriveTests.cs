/*
 * Drives the hatchback of a CarLevel with scripted input and checks where it goes and what its
 * wheels receive. DriveUntil repeats the input each frame until a condition holds or the time is
 * up, while the engine tests give one input and read the torques frames later. The player must be
 * seated before input has an effect on the engine, and each test builds its own level.
 */
namespace Korvane.Game.Tests.Vehicles;

public class DriveTests
{
    [Fact]
    public void A_scripted_drive_reaches_the_marker_on_the_flat_and_climbs_the_twenty_degree_slope()
    {
        using var level = new CarLevel();
        level.GetIn();
        Assert.Same(level.Car, level.Driver.CurrentVehicle);

        var car = level.Car.transform;
        Assert.True(level.DriveUntil(new Vector2(0, 1), () => car.Position.X >= TestLevelScene.CarMarker.X, 8f), $"stopped at {car.Position}");
        Assert.InRange(car.Position.Z, TestLevelScene.CarMarker.Z - 1.5f, TestLevelScene.CarMarker.Z + 1.5f);

        // The second drive goes on from where the first stopped, with its speed kept, so the
        // marker has to be reached before the slope is tried.
        var top = TestLevelScene.DriveSlopeTop;
        Assert.True(level.DriveUntil(new Vector2(0, 1), () => car.Position.X >= top.X + 1f, 15f), $"stopped at {car.Position}");
        Assert.True(car.Position.Y > top.Y - 0.3f, $"the car is at {car.Position}, below the top at {top.Y}");

        // The driver rode along in the seat the whole way.
        Assert.True(Vector3.Distance(level.Player.transform.Position, level.Car.Seats[0].transform.Position) < 0.05f);
    }

    [Fact]
    public void The_car_stays_above_the_ground_and_on_its_wheels_over_the_rough_strip()
    {
        using var level = new CarLevel();
        var car = level.Car;
        var body = car.GetComponent<Rigidbody>()!;
        // Ten metres of run-up before the strip; the yaw of 90 degrees turns the nose from +Z to
        // +X.
        car.transform.SetPositionAndRotation(new Vector3(TestLevelScene.RoughFromX - 10f, 0.05f, TestLevelScene.RoughZ), MathUtil.Euler(0, 90, 0));
        // The player moves along with the car, since a seat is refused to somebody too far away;
        // the frames after it let the car settle.
        level.Player.transform.Position = car.transform.Position + new Vector3(0, 0, 2.2f);
        level.Frames(30);
        level.GetIn();

        // Start values that the first driven frame can replace: the lowest height from the top
        // down, the upright measure from its maximum of 1.
        var lowest = float.MaxValue;
        var fastestUp = 0f;
        var leastUpright = 1f;
        // Held to the strip's line as a driver would: steer back toward it (the car faces +X, its right is -Z).
        Vector2 Hands()
        {
            var t = car.transform;
            // Offset and heading work against each other. One metre off toward +Z with the nose
            // straight gives 0.5, a turn right toward -Z; once the nose points there with
            // Forward.Z at -0.25 the sum is 0, so the car does not swing across the line.
            return new Vector2(Math.Clamp((0.5f * (t.Position.Z - TestLevelScene.RoughZ)) + (2f * t.Forward.Z), -1f, 1f), 1f);
        }

        var reached = level.DriveUntil(Hands, () => car.transform.Position.X > TestLevelScene.RoughToX + 2f, 20f, () =>
        {
            lowest = MathF.Min(lowest, car.transform.Position.Y);
            fastestUp = MathF.Max(fastestUp, body.velocity.Y);
            leastUpright = MathF.Min(leastUpright, car.transform.Up.Y);
        });

        Assert.True(reached, $"stopped at {car.transform.Position}");
        Assert.True(lowest > -0.05f, $"the car sank to {lowest}, now at {car.transform.Position}");
        Assert.True(fastestUp < 2.5f, $"the car was thrown up at {fastestUp} m/s");
        // Up.Y is the cosine of the lean, so 0.85 allows about 32 degrees.
        Assert.True(leastUpright > 0.85f, $"the car tipped to {leastUpright}");
    }

    [Theory]
    [InlineData(false, false, 0f, true)]
    [InlineData(true, false, 1f, false)]
    [InlineData(true, true, 1f, true)]
    [InlineData(true, false, 0f, false)]
    public void The_engine_runs_with_somebody_aboard_and_the_last_input_holds_until_the_next(bool aboard, bool brake, float throttle, bool rearBraked)
    {
        using var level = new CarLevel();
        var drive = level.Car.GetComponent<CarControl>()!;
        if (aboard)
        {
            level.GetIn();
        }

        // The input is given with nobody aboard too: it must neither start the engine nor release
        // the parking brake.
        level.Driver.Drive(new Vector2(0, throttle), brake);
        level.Frames(2);
        Assert.Equal(aboard, drive.IsEngineStarted);
        Assert.Equal(rearBraked ? CarControl.ParkingBrake : 0f, drive.Wheel_RL!.brakeTorque);
        Assert.Equal(rearBraked ? CarControl.ParkingBrake : 0f, drive.Wheel_RR!.brakeTorque);
        Assert.Equal(0f, drive.Wheel_FL!.brakeTorque);
        // Torque is the engine's divided by the current gear's ratio, times the throttle; braking
        // does not cut it. The gear is read once here, so the check ten frames later also relies
        // on the gear staying the same.
        var expected = aboard && throttle != 0 ? drive.EngineTorque / drive.GearRatio[drive.CurrentGear] * throttle : 0f;
        var driven = drive.Type == MortorType.Front ? drive.Wheel_FL : drive.Wheel_RL;
        Assert.Equal(expected, driven.motorTorque, 3);

        // The last input holds until the next; one with nothing in it lets go.
        level.Frames(10);
        Assert.Equal(expected, driven.motorTorque, 3);
        level.Driver.Drive(Vector2.Zero, false);
        level.Frames(2);
        Assert.Equal(0f, driven.motorTorque);
        // Letting go also releases the brake asked for earlier, but a car with nobody aboard keeps
        // its parking brake.
        Assert.Equal(aboard ? 0f : CarControl.ParkingBrake, drive.Wheel_RL.brakeTorque);
    }

    [Fact]
    public void A_passenger_on_a_back_seat_starts_the_engine_but_cannot_drive()
    {
        using var level = new CarLevel();
        var drive = level.Car.GetComponent<CarControl>()!;
        // Seated by index, because asking for a seat in the usual way would give the lowest free
        // one, the driver's.
        level.Car.GetInTheVehicle(level.Driver, 2);
        level.Frames(2);
        Assert.Same(level.Car.Seats[2], level.Driver.DrivingSeat);
        Assert.True(drive.IsEngineStarted);

        var start = level.Car.transform.Position;
        // The condition never holds, so the passenger pushes full throttle for the whole second,
        // 50 frames.
        level.DriveUntil(new Vector2(0, 1), () => false, 1f);
        Assert.Equal(0f, drive.Wheel_RL!.motorTorque);
        Assert.True(Vector3.Distance(level.Car.transform.Position, start) < 0.05f);
    }
}
