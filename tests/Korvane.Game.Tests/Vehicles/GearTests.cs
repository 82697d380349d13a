/*
 * Takes one car of each named design along a long flat ground at full throttle until it reaches
 * top gear, then brakes it to a near stop. The gear and engine pitch are recorded every frame, so
 * the checks cover the whole climb through the gears and not just its end.
 */
namespace Korvane.Game.Tests.Vehicles;

public class GearTests
{
    [Theory]
    [InlineData("Hatchback")]
    [InlineData("PickupTruck")]
    public void The_gears_go_up_as_the_car_speeds_up_and_down_again_as_it_brakes(string name)
    {
        using var game = new GameTestContext();
        var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick and centred at -0.5, so its top lies at height 0; from z = -500 the
        // car has 1100 m ahead before the edge.
        ground.AddComponent<BoxCollider>().size = new Vector3(1200, 1, 1200);
        var design = CarDesigns.All.First(d => d.Name == name);
        var car = SceneObject.Clone(CarTemplates.Of(design), new Vector3(0, 0.05f, -500), Quaternion.Identity).GetComponent<Car>()!;
        var person = SceneObject.Clone(CharacterTemplates.Player(), new Vector3(-2.3f, 0.03f, -500), Quaternion.Identity);
        person.GetComponent<PlayerInputController>()!.enabled = false;
        game.Host.RunFrames(10);
        var driver = person.GetComponent<CharacterDriver>()!;
        driver.PickupCarCallback(car);
        game.Host.RunFrames(2);
        var drive = car.GetComponent<CarControl>()!;

        var gears = new List<int>();
        var pitches = new List<float>();
        // Stops at the top gear or after 1500 frames, 30 s at 0.02 s each; the empty list is
        // tested first because gears[^1] needs an entry.
        for (var i = 0; i < 50 * 30 && (gears.Count == 0 || gears[^1] < design.GearRatio.Length - 1); i++)
        {
            driver.Drive(new Vector2(0, 1), false);
            game.Host.RunFrames(1);
            gears.Add(drive.CurrentGear);
            pitches.Add(drive.AudioPitch);
        }

        Assert.Equal(design.GearRatio.Length - 1, gears[^1]);
        for (var i = 1; i < gears.Count; i++)
        {
            Assert.True(gears[i] >= gears[i - 1], $"shifted down from {gears[i - 1]} while speeding up, at {i * 0.02f:0.00} s");
        }

        Assert.InRange(pitches.Max(), 1.6f, 2f);
        Assert.True(drive.Speed < design.MaxSpeed, $"{drive.Speed} km/h");

        // The condition also gives the brake input, so it is renewed at each check until the speed
        // falls under 3 km/h.
        Assert.True(game.Host.RunUntil(() =>
        {
            driver.Drive(Vector2.Zero, true);
            return drive.Speed < 3f;
        }, 20f), $"still at {drive.Speed} km/h");
        Assert.Equal(0, drive.CurrentGear);
    }
}
