/*
 * Looks at a parked car from the player's eye height and then uses it, checking the prompt first
 * and the seat second.
 */
namespace Korvane.Game.Tests.Vehicles;

public class UseRayTests
{
    [Fact]
    public void Looking_at_a_car_shows_get_in_and_using_it_takes_a_seat()
    {
        using var level = new CarLevel();
        var eyes = level.Player.transform.Position + new Vector3(0, 1.5f, 0);
        var toCar = level.Car.transform.Position + new Vector3(0, 0.8f, 0) - eyes;

        level.Player.Checking(eyes, toCar);
        Assert.Equal("Get in\nHatchback", level.Car.LastInfo);

        level.Player.Interactive(eyes, toCar);
        // The seat is read after three frames, not straight after the use.
        level.Level.Frames(3);
        Assert.Same(level.Car, level.Driver.DrivingSeat?.GetComponentInParent<Vehicle>());
    }
}
