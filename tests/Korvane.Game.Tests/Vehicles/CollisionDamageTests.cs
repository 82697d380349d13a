/*
 * Sets up a hatchback on a host with connected clients and checks that harm done on the host is
 * seen alike by the peers. One test throws the car at a standing character and measures the lost
 * health; the other sends hits to the hull and follows smoke, fire and wreck. Changes are made
 * inside the host's Do, and the network is stepped before the clients are compared with it.
 */
using Korvane.Game.Tests.Characters;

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

        // The speed is set straight on the host's body, so the blow starts from a known value with
        // or without a driver; the victim stands 9 m ahead on +Z.
        v.Host.Do(() => v.Car(v.Host).GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, speed));
        Assert.True(v.Net.StepUntil(() => v.Host.Do(() => v.Host.Get<CharacterSystem>(victim).HP) < 100, 100), "the car never hit");

        var hp = v.Host.Do(() => v.Host.Get<CharacterSystem>(victim).HP);
        var most = CarDesigns.Hatchback.ClashDamage * speed; // less when the parked car has braked on the way
        Assert.InRange(100 - hp, most * 0.3f, most);
        // With nobody at the wheel the blow is charged to -1, not to a player.
        Assert.Equal(driven ? (int)v.APlayer : -1, v.Host.Do(() => v.Host.Get<CharacterSystem>(victim).LastHitByID));

        // One blow, however many of the victim's colliders came into the bumper; the clients learn it from the host.
        v.Net.Step(20);
        foreach (var peer in v.Net.All)
        {
            Assert.Equal(hp, peer.Do(() => peer.Get<CharacterSystem>(victim).HP));
        }
    }

    [Fact]
    public void Shots_at_the_hull_smoke_then_burn_the_car_and_wreck_it_into_a_burning_wreck_on_every_peer()
    {
        using var v = new VehicleNet(CarDesigns.Hatchback);
        // Each hit carries 25, so the sent damage adds up to 50 (smoke only), 75 (fire) and 100
        // (wreck) over the three calls of Shoot.
        var hit = new DamagePackage { Position = new Vector3(0, 0.8f, 2f), Direction = Vector3.UnitZ, Normal = -Vector3.UnitZ, Damage = 25, ID = (int)v.BPlayer };
        void Shoot(int times)
        {
            for (var i = 0; i < times; i++)
            {
                v.Host.Do(() => v.Car(v.Host).transform.Find("Hull")!.sceneObject.SendMessage("OnHit", hit));
            }

            v.Net.Step(10);
        }

        CarFeedback Feedback(CharacterNet.Peer p) => p.Do(() => v.Car(p).GetComponent<CarFeedback>()!);

        Shoot(2);
        Assert.All(v.Net.All, p => Assert.True(p.Do(() => Feedback(p).Smoke!.isEmitting && !Feedback(p).Fire!.isEmitting), $"{p.Context.Name}: no smoke alone"));
        Shoot(1);
        Assert.All(v.Net.All, p => Assert.True(p.Do(() => Feedback(p).Fire!.isEmitting), $"{p.Context.Name}: no fire"));
        Shoot(1);
        foreach (var peer in v.Net.All)
        {
            peer.Do(() =>
            {
                Assert.False(v.Car(peer).IsAlive);
                // The exact clone name is tried first, then a body whose name starts the same way;
                // First throws when there is none, so a missing wreck fails here.
                var wreck = SceneObject.Find($"{CarDesigns.Hatchback.Name}Wreck(Clone)") ?? SceneObject.FindAll<Rigidbody>().Select(r => r.sceneObject).First(o => o.Name.StartsWith($"{CarDesigns.Hatchback.Name}Wreck", StringComparison.Ordinal));
                Assert.NotNull(wreck.Transform.Find(CarTemplates.ExplosionName));
                Assert.True(Vector3.Distance(wreck.Transform.Position, v.Car(peer).transform.Position) < 3f);
                Assert.True(wreck.Transform.Find("Flames")!.sceneObject.GetComponent<ParticleEmitter>()!.isEmitting);
            });
        }
    }
}
