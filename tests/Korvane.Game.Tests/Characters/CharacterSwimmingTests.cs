/*
 * Checks swimming in a pool with a deep part, a shallow shelf, a low bank and a high wall. PoolNet
 * joins the clients and builds the same pool on each peer; a test then spawns a character in the
 * water, waits until it floats at rest, gives it input and steps the net. Most checks compare the
 * eye height with the water surface or the position with the pool's edges. The last two tests give
 * the swimmer to a client and look at it from the host and from another client.
 */
namespace Korvane.Game.Tests.Characters;

public class CharacterSwimmingTests
{
    private static readonly Vector3 Pool = new(30, 0, 30);

    /// <summary>The host and <paramref name="clients"/> joined clients, each with the pool built.</summary>
    private static CharacterNet PoolNet(params string[] clients)
    {
        var net = new CharacterNet();
        foreach (var name in clients)
        {
            net.Join(name);
        }

        // Each peer has a scene of its own, so the pool must be built in every one. Without it a
        // client would have no water to swim in or to show a swimmer in.
        foreach (var peer in net.All)
        {
            peer.Do(() => SwimmingPool.Build(Pool));
        }

        return net;
    }

    /// <summary>
    /// Uses the camera offset of stance 0, so the result fits a character in that stance.
    /// </summary>
    private static float Eyes(CountingHuman c) => c.transform.Position.Y + c.Motor!.MotorPreset[0].FPSCamOffset.Y;

    [Theory]
    [InlineData("deep", true)]
    [InlineData("shelf", false)]
    public void In_deep_water_a_person_floats_with_the_eyes_just_over_the_surface_and_walks_where_it_is_shallow(string where, bool swims)
    {
        using var net = PoolNet();
        var id = net.Spawn(CharacterNet.Counting, where == "deep" ? SwimmingPool.Deep(Pool) : SwimmingPool.Shelf(Pool), net.Host);
        net.Seconds(6);
        var c = net.Host.Get<CountingHuman>(id);
        // Swimming and standing on the ground exclude each other here. The small vertical speed
        // checked below shows that the swimmer has come to rest and is not just passing the right
        // height.
        Assert.Equal(swims, c.Swimmer!.Swimming);
        Assert.Equal(!swims, c.Motor!.grounded);
        if (swims)
        {
            Assert.InRange(Eyes(c) - SwimmingPool.Surface, 0.05f, 0.2f);
            Assert.InRange(MathF.Abs(c.Motor.movement.velocity.Y), 0f, 0.05f);
        }
        else
        {
            Assert.Equal(SwimmingPool.ShelfTop, c.transform.Position.Y, 1);
        }
    }

    public static TheoryData<string> Strokes => new() { "level", "looking down", "diving", "jump at the surface" };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_swimmer_goes_slower_than_a_walk_the_way_it_looks_and_floats_back_up(string stroke)
    {
        using var net = PoolNet();
        var id = net.Spawn(CharacterNet.Counting, SwimmingPool.Deep(Pool) - new Vector3(5, 0, 5), net.Host);
        net.Seconds(6);
        var c = net.Host.Get<CountingHuman>(id);
        // The height at which the swimmer floats at rest, used as the base for every rise and dive
        // below; it is not the height of the water itself.
        var surfaceY = c.transform.Position.Y;
        var start = c.transform.Position;
        net.Host.Do(() =>
        {
            // Sprinting does nothing in water.
            c.Sprint = true;
            c.transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ);
            if (stroke != "jump at the surface")
            {
                c.Swimmer!.LookPitch = stroke == "looking down" ? -40f : 0f;
                c.Swimmer.Diving = stroke == "diving";
                c.MoveTo(Vector3.UnitZ);
            }
            else
            {
                c.Motor!.inputJump = true;
            }
        });
        var lowest = surfaceY;
        var highest = surfaceY;
        // These 75 steps of 0.02 s are the 1.5 s by which the distance is divided below. The
        // extremes are kept at each step, because the height at the end would miss a short hop or
        // dip.
        for (var i = 0; i < 75; i++)
        {
            net.Step();
            lowest = MathF.Min(lowest, c.transform.Position.Y);
            highest = MathF.Max(highest, c.transform.Position.Y);
        }

        var moved = c.transform.Position - start;
        var speed = new Vector2(moved.X, moved.Z).Length() / 1.5f;
        var walk = c.MovementPreset[0].MoveSpeed;
        Assert.True(c.Swimmer!.Swimming);
        Assert.True(highest <= surfaceY + 0.01f, $"rose to {highest} over the floating height {surfaceY}");
        switch (stroke)
        {
            case "level":
                Assert.InRange(speed, 1.5f, c.Swimmer.SwimSpeed + 0.05f);
                Assert.True(speed < walk);
                Assert.True(surfaceY - lowest < 0.05f);
                break;
            case "looking down":
                // Going down 0.8 m in 1.5 s at 40 degrees needs a speed of about 0.8 m/s along the
                // view, since the sine of 40 degrees is 0.64.
                Assert.True(surfaceY - lowest > 0.8f, $"went down only to {lowest}");
                break;
            case "diving":
                Assert.True(surfaceY - lowest > 1f, $"went down only to {lowest}");
                break;
            default:
                // The jump must not move the swimmer sideways; that it does not lift it either is
                // covered by the check of highest above.
                Assert.True(speed < 0.01f);
                break;
        }

        // Let go: buoyancy brings a diver back to the surface.
        net.Host.Do(() =>
        {
            // LookPitch is not reset, so in the looking-down case this also shows that the view
            // alone, without movement, does not keep a swimmer under.
            c.MoveTo(Vector3.Zero);
            c.Swimmer.Diving = false;
            c.Motor!.inputJump = false;
        });
        net.Seconds(6);
        Assert.InRange(Eyes(c) - SwimmingPool.Surface, 0.05f, 0.2f);
    }

    [Theory]
    [InlineData("bank", true)]
    [InlineData("wall", false)]
    public void A_swimmer_climbs_out_onto_a_low_bank_but_not_up_a_high_wall(string toward, bool out_)
    {
        using var net = PoolNet();
        var id = net.Spawn(CharacterNet.Counting, SwimmingPool.Deep(Pool), net.Host);
        net.Seconds(5);
        var c = net.Host.Get<CountingHuman>(id);
        // The low bank lies toward +Z and the high wall toward +X. The input is held for the whole
        // nine seconds, so at the wall the swimmer is still pushing when its floating height is
        // checked.
        var direction = toward == "bank" ? Vector3.UnitZ : Vector3.UnitX;
        net.Host.Do(() =>
        {
            c.transform.Rotation = MathUtil.LookRotation(direction);
            c.MoveTo(direction);
        });
        net.Seconds(9);
        if (out_)
        {
            Assert.False(c.Swimmer!.Swimming);
            Assert.True(c.Motor!.grounded, $"at {c.transform.Position}");
            Assert.Equal(SwimmingPool.BankTop, c.transform.Position.Y, 1);
            Assert.True(c.transform.Position.Z > Pool.Z + 10.5f);
        }
        else
        {
            Assert.True(c.Swimmer!.Swimming);
            Assert.InRange(Eyes(c) - SwimmingPool.Surface, 0.05f, 0.2f);
        }
    }

    [Fact]
    public void The_host_takes_a_client_swimmers_moves_and_every_peer_sees_it_swim()
    {
        using var net = PoolNet("owner", "other");
        var owner = net.Clients[0];
        var other = net.Clients[1];
        var id = net.Spawn(CharacterNet.Counting, SwimmingPool.Deep(Pool) - new Vector3(0, 0, 6), owner);
        net.Seconds(4);
        var mine = owner.Get<CountingHuman>(id);
        owner.Do(() => mine.MoveTo(Vector3.UnitZ));
        // The 500 steps are 10 s. Diving is on from step 51 to step 109, a little under 1.2 s, and
        // the rest of the time is for coming up and climbing out.
        for (var i = 0; i < 500; i++)
        {
            // Swim, dive and come up for a while, then on out onto the bank.
            owner.Do(() => mine.Swimmer!.Diving = i is > 50 and < 110);
            net.Step();
        }

        owner.Do(() => mine.MoveTo(Vector3.Zero));
        net.Seconds(3);
        var end = mine.transform.Position;
        Assert.True(end.Z > Pool.Z + 10.5f && end.Y > SwimmingPool.BankTop - 0.1f, $"the swimmer is at {end}");
        // No correction at all means that the host accepted each move of the swim, the dive and
        // the climb as the client made it.
        Assert.Equal(0, net.Host.Get<CountingHuman>(id).MoveCheck.Corrections);
        Assert.True(Vector3.Distance(end, other.Get<CountingHuman>(id).transform.Position) < 0.2f);
    }

    [Fact]
    public void Another_peer_sees_a_swimmer_in_the_swimming_pose()
    {
        using var net = PoolNet("owner", "other");
        var id = net.Spawn(CharacterNet.Counting, SwimmingPool.Deep(Pool), net.Clients[0]);
        net.Seconds(4);
        var seen = net.Clients[1].Get<CountingHuman>(id);
        // This peer does not drive the character, so both the swimming state and the pose have to
        // be worked out for a copy that only follows the owner.
        Assert.True(seen.Swimmer!.Swimming);
        Assert.True(seen.GetComponent<CharacterPose>()!.SwimWeight > 0.9f);
    }
}
