using Korvane.Game.Tests.Content;

namespace Korvane.Game.Tests.Vehicles;

public class HarrowfenCarsTests(HarrowfenFixture level) : IClassFixture<HarrowfenFixture>
{
    [Fact]
    public void A_dozen_cars_stand_on_their_wheels_on_the_valley_floor_with_a_pick_up_in_every_farmyard()
    {
        using var _ = level.Context.Enter();
        var cars = SceneObject.FindAll<Car>();
        var placed = CarParking.Harrowfen(level.Layout);
        Assert.Equal(CarParking.Count, placed.Count);
        Assert.Equal(CarParking.Count, cars.Length);
        Assert.All(level.Layout.Farms, farm => Assert.Contains(placed, p => p.Design == CarDesigns.Pickup
            && Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), farm.Centre) < 20f));

        var start = cars.ToDictionary(c => c, c => c.transform.Position);
        level.Host.RunSeconds(3f);
        var terrain = level.Layout.Terrain;
        foreach (var car in cars)
        {
            var t = car.transform;
            var control = car.GetComponent<CarControl>()!;
            WheelCollider[] wheels = [control.Wheel_FL!, control.Wheel_FR!, control.Wheel_RL!, control.Wheel_RR!];
            Assert.All(wheels, w => Assert.True(w.isGrounded, $"{car.Name} at {t.Position} has a wheel in the air"));
            Assert.True(t.Up.Y > 0.9f, $"{car.Name} at {t.Position} leans over");
            Assert.True(Vector3.Distance(t.Position, start[car]) < 0.6f, $"{car.Name} moved from {start[car]} to {t.Position}");
            Assert.True(t.Position.Y > terrain.Height(t.Position.X, t.Position.Z) - 0.15f, $"{car.Name} sank into the ground at {t.Position}");
        }
    }
}
