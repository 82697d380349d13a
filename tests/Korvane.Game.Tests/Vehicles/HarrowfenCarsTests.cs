/*
 * Checks the cars of the valley in one running single-player game: where they stand, when a lost
 * one is replaced and when it is not. The spawners from Places hold the cars in their itemList,
 * and the tests shift a spawner's timer instead of waiting out its full delay. The game is shared
 * by the collection, so a test that moves or wrecks a car has to leave its place filled again.
 * Scene objects are read and changed inside game.Do.
 */
namespace Korvane.Game.Tests.Vehicles;

[Collection(HarrowfenGameCollection.Name)]
public class HarrowfenCarsTests(HarrowfenGame game)
{
    /// <summary>
    /// Drops the height, so distances are measured on the map and neither slope nor suspension
    /// counts.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    [Fact]
    public void The_host_brings_a_car_to_each_of_the_dozen_places_and_each_stands_on_its_wheels_on_the_valley_floor()
    {
        var places = CarParking.Harrowfen(game.Layout);
        Assert.Equal(CarParking.Count, places.Count);
        // Each farm needs a pick-up of its own within 20 m of its centre.
        Assert.All(game.Layout.Farms, farm => Assert.Contains(places, p => p.Design == CarDesigns.Pickup && Vector2.Distance(Flat(p.Position), farm.Centre) < 20f));

        var spawners = game.Places();
        Assert.Equal(places.Count, spawners.Length);
        var cars = game.Do(() => spawners.Select(s => Assert.Single(s.itemList).GetComponent<Car>()!).ToArray());
        for (var i = 0; i < places.Count; i++)
        {
            // Cars and places are paired by index, which holds only while the level makes its
            // spawners in the order of the layout's list.
            var (car, place) = (cars[i], places[i]);
            game.Do(() =>
            {
                Assert.Equal(place.Design.DisplayName, car.VehicleName);
                Assert.InRange(Vector2.Distance(Flat(car.transform.Position), Flat(place.Position)), 0, 0.6f);
            });
        }

        // Positions are noted before the three seconds, so a car that slides or rolls away shows
        // up as a distance from its own start.
        var start = game.Do(() => cars.ToDictionary(c => c, c => c.transform.Position));
        game.StepSeconds(3f);
        var terrain = game.Layout.Terrain;
        game.Do(() =>
        {
            foreach (var car in cars)
            {
                var t = car.transform;
                var control = car.GetComponent<CarControl>()!;
                WheelCollider[] wheels = [control.Wheel_FL!, control.Wheel_FR!, control.Wheel_RL!, control.Wheel_RR!];
                Assert.All(wheels, w => Assert.True(w.isGrounded, $"{car.Name} at {t.Position} has a wheel in the air"));
                Assert.True(t.Up.Y > 0.9f, $"{car.Name} at {t.Position} leans over");
                Assert.True(Vector3.Distance(t.Position, start[car]) < 0.6f, $"{car.Name} moved from {start[car]} to {t.Position}");
                // The ground is sampled under the car itself, not at its place, with 0.15 m
                // allowed for sinking in.
                Assert.True(t.Position.Y > terrain.Height(t.Position.X, t.Position.Z) - 0.15f, $"{car.Name} sank into the ground at {t.Position}");
            }
        });
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_wrecked_car_comes_back_to_its_place_once_its_time_is_up_and_its_wreck_is_off_the_spot(int place, bool wreckedAtItsPlace)
    {
        var spawner = game.Places()[place];
        // Name and position are copied out now, because the car is gone by the time its
        // replacement is compared with them.
        var (car, design, home) = game.Do(() =>
        {
            var c = Assert.Single(spawner.itemList).GetComponent<Car>()!;
            return (c, c.VehicleName, c.transform.Position);
        });

        // Driven off 40 m first, or left where it stands; then shot to pieces.
        if (!wreckedAtItsPlace)
        {
            // The height is taken at the new spot and raised by 1 m, so the car drops onto the
            // ground instead of starting inside it.
            game.Do(() => car.transform.Position = new Vector3(home.X + 40f, game.Layout.Terrain.Height(home.X + 40f, home.Z) + 1f, home.Z));
            game.StepSeconds(1f);
        }

        game.Do(() =>
        {
            Korvane.gameManager!.IsBattleStart = true;
            car.ApplyDamage(255, Vector3.UnitX, -1, 0);
        });
        Assert.True(game.StepUntil(() => game.Do(() => !SceneObject.Exists(car)), DamageManager.DestroyDelay + 1f));

        // Before its time a gone car is not replaced.
        game.StepSeconds(1f);
        // The list can still hold the destroyed car, so only entries that exist are counted.
        Assert.Empty(game.Do(() => spawner.itemList.Where(SceneObject.Exists).ToArray()));

        // Moving the timer back by the whole CarReturn makes the delay count as over at once; the
        // half second then gives the spawner time to act.
        game.Do(() => spawner.timeTemp -= HarrowfenScene.CarReturn);
        game.StepSeconds(0.5f);
        if (wreckedAtItsPlace)
        {
            // Not onto its own burning wreck: the place waits until the wreck is gone.
            Assert.Empty(game.Do(() => spawner.itemList.Where(SceneObject.Exists).ToArray()));
            game.Do(() =>
            {
                // Single demands exactly one wreck within 3 m of the place; a wreck left 40 m away
                // by the other case is not matched. That distant wreck does not hold its place
                // back either, so that case skips this branch.
                var wreck = SceneObject.FindAll<Rigidbody>().Single(b => b.sceneObject.Name.Contains("Wreck", StringComparison.Ordinal)
                    && Vector2.Distance(Flat(b.transform.Position), Flat(home)) < 3f);
                SceneObject.Destroy(wreck.sceneObject);
            });
            game.StepSeconds(0.5f);
        }

        var back = game.Do(() => Assert.Single(spawner.itemList, SceneObject.Exists).GetComponent<Car>()!);
        game.StepSeconds(2f);
        game.Do(() =>
        {
            Assert.Equal(design, back.VehicleName);
            Assert.Equal(HarrowfenScene.CarReturn, spawner.timeSpawn);
            Assert.InRange(Vector2.Distance(Flat(back.transform.Position), Flat(home)), 0, 0.6f);
            Assert.True(back.HP == back.HPmax && back.IsAlive);
            Assert.True(back.GetComponent<CarControl>()!.Wheel_RL!.isGrounded);
        });
        // The total is back to the full count, so the wreck was replaced once and not twice.
        Assert.Equal(CarParking.Count, game.Cars().Length);
    }

    [Fact]
    public void A_car_driven_away_and_left_whole_is_not_replaced()
    {
        // Place 3 is apart from places 1 and 2, whose cars the wreck test destroys.
        var spawner = game.Places()[3];
        var car = game.Do(() => Assert.Single(spawner.itemList));
        var home = game.Do(() => car.Transform.Position);
        game.Do(() =>
        {
            car.Transform.Position = new Vector3(home.X - 40f, game.Layout.Terrain.Height(home.X - 40f, home.Z) + 1f, home.Z);
            // With the delay counted as over, only the car still existing 40 m away can keep the
            // spawner from making another.
            spawner.timeTemp -= HarrowfenScene.CarReturn;
        });
        game.StepSeconds(1f);

        Assert.Same(car, game.Do(() => Assert.Single(spawner.itemList)));
        Assert.Equal(CarParking.Count, game.Cars().Length);
        // Put back because the game is shared and another test expects this car within 0.6 m of
        // its place.
        game.Do(() => car.Transform.Position = home);
        game.StepSeconds(1f);
    }
}
