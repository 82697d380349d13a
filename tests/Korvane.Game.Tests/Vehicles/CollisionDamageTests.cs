namespace Korvane.Game.Tests.Vehicles;

public class CollisionDamageTests
{
    [Theory]
    [InlineData(true, 12f)]
    [InlineData(false, 8f)]
    public void A_car_that_runs_into_someone_hurts_them_by_its_speed_on_the_host_charged_to_its_driver(bool driven, float speed)
    {
        using var v = new VehicleNet(CarDesigns.Hatchback);
        var victim = v.Net.Spawn(CharacterTemplates.HumanName, new Vector3(0, 0.03f, 9f));
        if (driven)
        {
            v.Ask(v.A, v.APlayer);
            v.Net.Step(10);
        }

        v.Host.Do(() => v.Car(v.Host).GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, speed));
        Assert.True(v.Net.StepUntil(() => v.Host.Do(() => v.Host.Get<CharacterSystem>(victim).HP) < 100, 100), "the car never hit");

        var hp = v.Host.Do(() => v.Host.Get<CharacterSystem>(victim).HP);
        var most = CarDesigns.Hatchback.ClashDamage * speed; // less when the parked car has braked on the way
        Assert.InRange(100 - hp, most * 0.3f, most);
        Assert.Equal(driven ? (int)v.APlayer : -1, v.Host.Do(() => v.Host.Get<CharacterSystem>(victim).LastHitByID));

        // One blow, however many of the victim's colliders came into the bumper; the clients learn it from the host.
        v.Net.Step(20);
        foreach (var peer in v.Net.All)
        {
            Assert.Equal(hp, peer.Do(() => peer.Get<CharacterSystem>(victim).HP));
        }
    }
}
