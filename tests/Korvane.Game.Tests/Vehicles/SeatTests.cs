/*
 * Plays out getting in, driving, getting out and dying in a car between a host and its clients,
 * and checks that the peers agree. A client asks, the host decides the seat, and the passenger
 * list then reaches the others, so each test steps the network between an action and its check.
 * Actions run in the Do of the peer that owns the character, or of the host where the host
 * decides. Seats gives the passenger text, with -1 for a free seat, and SitsOn checks the
 * character's place on a peer.
 */
using Korvane.Game.Tests.Characters;

namespace Korvane.Game.Tests.Vehicles;

public class SeatTests
{
    [Fact]
    public void The_host_seats_askers_on_the_lowest_free_seats_and_answers_minus_one_when_full()
    {
        using var v = new VehicleNet(CarDesigns.Pickup);
        v.Ask(v.A, v.APlayer);
        v.Ask(v.B, v.BPlayer);
        // Lets both clients' requests reach the host before its own player asks; otherwise that
        // player could take one of the two seats.
        v.Net.Step(3);
        v.Ask(v.Host, v.HostPlayer);
        v.Net.Step(5);

        foreach (var peer in v.Net.All)
        {
            Assert.Equal($"{v.APlayer},{v.BPlayer},", v.Seats(peer));
            Assert.True(v.SitsOn(peer, v.APlayer, 0), $"{peer.Context.Name}: A is not on the driver's seat");
            Assert.True(v.SitsOn(peer, v.BPlayer, 1), $"{peer.Context.Name}: B is not on the second seat");
            Assert.Null(peer.Do(() => v.Driver(peer, v.HostPlayer).CurrentVehicle));
        }

        // The refusal is the answer -1, and A logs it although the host's player was the one who
        // asked.
        Assert.Contains(v.A.Log(LogLevel.Info), l => l == $"Found a car netID({v.CarId}) callback : Find open seat = -1");
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("far")]
    [InlineData("seated elsewhere")]
    public void The_host_refuses_a_seat_to_the_dead_the_distant_and_the_seated(string who)
    {
        using var v = new VehicleNet(CarDesigns.Hatchback);
        // The second car is there in all three cases, but only the last one seats A in it.
        var other = v.SpawnCar(CarDesigns.Pickup, new Vector3(-6, 0, 0));
        v.Net.Step(5);
        switch (who)
        {
            case "dead":
                v.Host.Do(() => v.Host.Get<CharacterSystem>(v.APlayer).ApplyDamage(255, Vector3.UnitZ, -1, 0));
                break;
            case "far":
                // A moves its own character, and the host learns of it over the network. The spot
                // is 1 m beyond the reach and its margin, so the allowance for distance cannot
                // cover it.
                v.A.Do(() => v.A.Get<CharacterSystem>(v.APlayer).transform.Position = new Vector3(-2.2f - Vehicle.UseReach - Vehicle.ReachMargin - 1f, 0.03f, 0));
                break;
            default:
                v.A.Do(() => v.Driver(v.A, v.APlayer).CmdRequstToGetCar(other));
                break;
        }

        // The death, move or other seat has to be known to the host before A asks, or the request
        // would be judged on the old state.
        v.Net.Step(20);
        v.Ask(v.A, v.APlayer);
        v.Net.Step(10);
        foreach (var peer in v.Net.All)
        {
            Assert.Equal("-1,-1,-1,-1,", v.Seats(peer));
        }

        Assert.Contains(v.Host.Log(LogLevel.Warning), l => l.StartsWith("Refused a seat in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_use_ray_seats_through_pickup_and_only_the_driver_drives_with_checked_input()
    {
        using var v = new VehicleNet(CarDesigns.Hatchback);
        // The message is sent on the host with its copy of A's character, and A is still seated on
        // its own machine.
        v.Host.Do(() => v.Car(v.Host).sceneObject.SendMessage("Pickup", v.Host.Get<CharacterSystem>(v.APlayer)));
        v.Ask(v.B, v.BPlayer);
        v.Net.Step(10);
        Assert.True(v.SitsOn(v.A, v.APlayer, 0));
        Assert.True(v.SitsOn(v.B, v.BPlayer, 1));

        // The passenger's input is ignored; the driver's, however wild, is held to full throttle.
        var start = v.Host.Do(() => v.Car(v.Host).transform.Position);
        // Fifty steps of full throttle from the passenger alone; A sends nothing yet, so movement
        // here could only come from B's input.
        for (var i = 0; i < 50; i++)
        {
            v.B.Do(() => v.Driver(v.B, v.BPlayer).Drive(new Vector2(0, 1), false));
            v.Net.Step();
        }

        Assert.True(v.Host.Do(() => Vector3.Distance(v.Car(v.Host).transform.Position, start)) < 0.1f);
        for (var i = 0; i < 100; i++)
        {
            // One part that is not a number voids the whole input: (NaN, 1000000) arrives as (0,
            // 0), so the throttle is dropped as well.
            v.A.Do(() => v.Driver(v.A, v.APlayer).Drive(new Vector2(float.NaN, 1e6f), false));
            v.Net.Step();
        }

        Assert.Equal(Vector2.Zero, v.Host.Do(() => v.Car(v.Host).inputTemp));
        for (var i = 0; i < 100; i++)
        {
            v.A.Do(() => v.Driver(v.A, v.APlayer).Drive(new Vector2(0, 1e6f), false));
            v.Net.Step();
        }

        // An oversized but finite throttle is cut to the limit instead of dropped: 1000000 becomes
        // 1.
        Assert.Equal(new Vector2(0, 1), v.Host.Do(() => v.Car(v.Host).inputTemp));
        var hostAt = v.Host.Do(() => v.Car(v.Host).transform.Position);
        Assert.True(hostAt.Z - start.Z > 3f, $"the car only got to {hostAt}");
        v.Net.Step(10);
        foreach (var peer in v.Net.Clients)
        {
            var seen = peer.Do(() => v.Car(peer).transform.Position);
            // Clients follow the host's car with some delay, so they are compared with its present
            // position within half a metre.
            Assert.True(Vector3.Distance(seen, v.Host.Do(() => v.Car(v.Host).transform.Position)) < 0.5f, $"{peer.Context.Name} sees the car at {seen}");
            Assert.True(v.SitsOn(peer, v.APlayer, 0));
        }
    }

    [Fact]
    public void The_driver_gets_out_onto_the_ground_beside_the_car_and_the_seat_is_free_everywhere()
    {
        using var v = new VehicleNet(CarDesigns.Hatchback);
        v.Ask(v.A, v.APlayer);
        v.Net.Step(10);
        // Read on B, which shows that A's seat had reached another client before A leaves it.
        Assert.Equal($"{v.APlayer},-1,-1,-1,", v.Seats(v.B));

        var parked = v.Host.Do(() => v.Car(v.Host).transform.Position);
        v.A.Do(() => v.Driver(v.A, v.APlayer).OutVehicle());
        v.Net.Step(15);

        // The host's copy of the character, still in the seat until the owner's move arrives, does not shove the car.
        Assert.True(v.Host.Do(() => Vector3.Distance(v.Car(v.Host).transform.Position, parked)) < 0.05f);
        foreach (var peer in v.Net.All)
        {
            Assert.Equal("-1,-1,-1,-1,", v.Seats(peer));
            peer.Do(() =>
            {
                var driver = v.Driver(peer, v.APlayer);
                // Checked on each peer, since a copy still parented to the car would be carried
                // along when it moves.
                Assert.Null(driver.transform.Parent);
                Assert.Null(driver.DrivingSeat);
                Assert.True(driver.GetComponent<CharacterCollider>()!.enabled);
            });
        }

        v.A.Do(() =>
        {
            var feet = v.A.Get<CharacterSystem>(v.APlayer).transform.Position;
            // Triggers are left out, as standing inside one is no collision; only the solid boxes
            // count as hull.
            var hull = v.Car(v.A).GetComponentsInChildren<BoxCollider>().Where(c => !c.isTrigger);
            Assert.InRange(feet.Y, -0.05f, 0.3f);
            // Measured 1 m above the feet, at body height. A point inside a box is its own closest
            // point, at distance 0, so this fails for somebody left in the hull as well as for one
            // too close to it.
            Assert.All(hull, box => Assert.True(Vector3.Distance(box.ClosestPoint(feet + Vector3.UnitY), feet + Vector3.UnitY) > 0.3f, $"standing in the car at {feet}"));
            Assert.True(new Vector2(feet.X, feet.Z).Length() < 3.5f, $"put far away at {feet}");
        });
    }

    [Fact]
    public void A_wrecked_car_lets_its_people_out_alive_and_a_passenger_who_dies_is_let_go()
    {
        using var v = new VehicleNet(CarDesigns.Hatchback);
        v.Ask(v.A, v.APlayer);
        v.Ask(v.B, v.BPlayer);
        v.Net.Step(10);

        // Each peer lets the dead passenger go within two frames of learning of the death.
        v.Host.Do(() => v.Host.Get<CharacterSystem>(v.BPlayer).ApplyDamage(255, Vector3.UnitZ, -1, 0));
        // First frame at which each peer saw the death, and below the one at which it let the
        // passenger go; -1 stands for not yet.
        var learnt = v.Net.All.ToDictionary(p => p, _ => -1);
        var freed = v.Net.All.ToDictionary(p => p, _ => -1);
        // Ends as soon as every peer has let go, or after 30 frames.
        for (var frame = 0; frame < 30 && freed.Values.Any(f => f < 0); frame++)
        {
            foreach (var peer in v.Net.All)
            {
                peer.Do(() =>
                {
                    // Both states are read before the step, so a peer that learns and lets go
                    // between two readings gets the same frame for both.
                    if (learnt[peer] < 0 && peer.Get<CharacterSystem>(v.BPlayer).HP == 0)
                    {
                        learnt[peer] = frame;
                    }

                    if (freed[peer] < 0 && v.Driver(peer, v.BPlayer).transform.Parent is null)
                    {
                        freed[peer] = frame;
                    }
                });
            }

            v.Net.Step();
        }

        // Counted from each peer's own knowledge, so network delay does not matter: learnt at
        // frame 3 and freed at frame 5 gives 2, the most allowed.
        Assert.All(v.Net.All, p => Assert.InRange(freed[p] - learnt[p], 0, 2));

        // Only the dead passenger's seat is cleared; the driver keeps his, so he is still aboard
        // when the car is wrecked next.
        Assert.True(v.Net.StepUntil(() => v.Net.All.All(p => v.Seats(p) == $"{v.APlayer},-1,-1,-1,"), 10));

        v.Host.Do(() => v.Car(v.Host).ApplyDamage(255, Vector3.UnitZ, -1, 0));
        v.Net.Step(10);
        foreach (var peer in v.Net.All)
        {
            peer.Do(() =>
            {
                var driver = v.Driver(peer, v.APlayer);
                Assert.Null(driver.transform.Parent);
                Assert.True(driver.sceneObject.ActiveInHierarchy);
                Assert.True(driver.character!.IsAlive);
                Assert.False(v.Car(peer).IsAlive);
            });
        }

        // Waits past the delay after which the wrecked car is removed; its former driver has to
        // outlast it on every peer.
        v.Net.Seconds(DamageManager.DestroyDelay + 1f);
        foreach (var peer in v.Net.All)
        {
            Assert.Null(peer.Find<Car>(v.CarId));
            Assert.NotNull(peer.Find<CharacterDriver>(v.APlayer));
        }
    }

    [Fact]
    public void A_late_joiner_sees_the_passengers_on_their_seats()
    {
        using var v = new VehicleNet(CarDesigns.Pickup);
        v.Ask(v.A, v.APlayer);
        v.Net.Step(3);
        v.Ask(v.Host, v.HostPlayer);
        v.Net.Step(10);

        // Joins after both seats were given, so it saw none of the requests and has to build the
        // seating from the state it receives on joining.
        var late = v.Net.Join("late");
        v.Net.Step(10);
        Assert.Equal($"{v.APlayer},{v.HostPlayer},", v.Seats(late));
        Assert.True(v.SitsOn(late, v.APlayer, 0));
        Assert.True(v.SitsOn(late, v.HostPlayer, 1));
    }
}
