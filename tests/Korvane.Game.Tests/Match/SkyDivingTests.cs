/*
 * Takes a networked player out of a flying aeroplane and checks the fall, the parachute and the
 * landing on the host and on the client. Aboard makes the shared starting point: a plane spawned
 * by the host with the client's player seated in it. Plane changes are made on the host and a
 * chosen jump is asked for on the client, so the tests step the network until the state has
 * reached the peers they read. The caller owns the returned MatchNet and disposes it.
 */
using Korvane.Game.Tests.Characters;

namespace Korvane.Game.Tests.Match;

public class SkyDivingTests
{
    /// <summary>The match's aeroplane 160 m over the arena, barely moving, with the client's player aboard.</summary>
    private static (MatchNet M, uint Plane) Aboard()
    {
        var m = new MatchNet([]);
        var plane = m.Host.Do(() =>
        {
            var obj = SceneObject.Clone(MatchTemplates.Get().Airplane, new Vector3(60, 160, 0), Quaternion.Identity);
            obj.GetComponent<Airplane>()!.Speed = 0.5f;
            return m.Host.Session.NetSpawn(obj)!.netId;
        });
        // The client must know the plane before the host seats the player in it; the second wait
        // then lets the seat itself reach the client.
        Assert.True(m.Net.StepUntil(() => m.A.Find<Airplane>(plane) is not null));
        m.Host.Do(() => m.Host.Get<CharacterDriver>(m.APlayer).Board(m.Host.Get<Airplane>(plane)));
        Assert.True(m.Net.StepUntil(() => m.A.Do(() => m.A.Get<CharacterDriver>(m.APlayer).DrivingSeat is not null), 100));
        return (m, plane);
    }

    private static CharacterSkyDriving Sky(CharacterNet.Peer peer, uint id) => peer.Get<CharacterSkyDriving>(id);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_aeroplane_falls_opens_the_parachute_early_or_after_five_seconds_and_lands(bool pressEarly)
    {
        var (m, _) = Aboard();
        using var _ = m;
        // Both times below are measured on the host's clock from before the jump request, so they
        // include the request's trip over the network.
        var start = m.Host.Do(() => (float)m.Host.Context.Time.Time);

        // F (the controller's way out) jumps from the aeroplane; a later F opens the parachute.
        m.A.Do(() => m.A.Get<FPSController>(m.APlayer).OutVehicle());
        Assert.True(m.Net.StepUntil(() => m.Net.All.All(p => Sky(p, m.APlayer).Falling), 50));
        Assert.Equal(PlayerViewType.FreeView, m.A.Do(() => m.A.Get<PlayerView>(m.APlayer).View));
        Assert.False(Sky(m.Host, m.APlayer).Released);

        if (pressEarly)
        {
            m.Net.Seconds(1f);
            m.A.Do(() => m.A.Get<FPSController>(m.APlayer).OutVehicle());
            // The second press follows with no network step between, so a repeated request must
            // still leave the parachute open.
            m.A.Do(() => m.A.Get<FPSController>(m.APlayer).OutVehicle());
        }

        Assert.True(m.Net.StepUntil(() => Sky(m.Host, m.APlayer).Released && Sky(m.A, m.APlayer).Released, 400));
        var opened = m.Host.Do(() => (float)m.Host.Context.Time.Time) - start;
        if (pressEarly)
        {
            // One second of free fall plus the request delays gives the early range; without a
            // press the parachute opens by itself about five seconds after the jump.
            Assert.InRange(opened, 0.9f, 1.6f);
        }
        else
        {
            Assert.InRange(opened, 4.9f, 5.3f);
        }

        Assert.True(m.A.Do(() => Sky(m.A, m.APlayer).Parachute!.ActiveSelf));

        // Under the canopy the fall is slow; on the ground the parachute goes and the camera returns behind.
        Assert.True(m.Net.StepUntil(() => m.Net.All.All(p => Sky(p, m.APlayer).isGrounded), 3000));
        // Being grounded is seen first; a few more steps let the release flag and the parachute
        // object follow on all peers.
        m.Net.Step(3);
        foreach (var peer in m.Net.All)
        {
            Assert.False(Sky(peer, m.APlayer).Released);
            Assert.False(peer.Do(() => Sky(peer, m.APlayer).Parachute!.ActiveSelf));
        }

        Assert.Equal(PlayerViewType.ThirdView, m.A.Do(() => m.A.Get<PlayerView>(m.APlayer).View));
        var landed = m.Host.Do(() => (float)m.Host.Context.Time.Time) - start;
        // At 20 m/s the 160 m would take 8 s, and 3 s more makes the bound 11 s. It applies to
        // both the early and the automatic opening.
        Assert.True(landed > 160f / 20f + 3f, $"landed after {landed:0.0} s: the canopy did not slow the fall");
    }

    [Fact]
    public void Ground_within_two_seconds_of_the_jump_is_not_a_landing()
    {
        var (m, plane) = Aboard();
        using var _ = m;
        // From 2.5 m up the player touches ground almost at once, well inside the two seconds in
        // which a landing does not count.
        m.Host.Do(() => m.Host.Get<Airplane>(plane).transform.Position = new Vector3(60, 2.5f, 0));
        m.Net.Step(25);
        m.A.Do(() => m.A.Get<CharacterDriver>(m.APlayer).OutVehicle());
        m.Net.Seconds(1.5f);
        // At 1.5 s the motor already reports ground while the fall goes on; the fall must then end
        // within 50 more steps, without a second touch-down being arranged.
        Assert.True(m.Host.Do(() => m.Host.Get<CharacterSystem>(m.APlayer).Motor!.grounded));
        Assert.True(Sky(m.Host, m.APlayer).Falling);
        Assert.True(m.Net.StepUntil(() => !Sky(m.Host, m.APlayer).Falling, 50));
    }

    [Fact]
    public void The_aeroplane_drops_once_over_its_target_throws_everybody_out_and_goes()
    {
        var (m, plane) = Aboard();
        using var _ = m;
        var boxes = m.Host.Do(() =>
        {
            var p = m.Host.Get<Airplane>(plane);
            p.Speed = 40f;
            p.EjectDistance = 60f;
            p.FlyDistance = 120f;
            p.DropSupply = true;
            // The target is about 11 m from the plane across the ground and 37 m below it. The
            // boxes are counted in the same call, before any step, so the drop is shown to come
            // from the plane's update and not from SetDrop.
            p.SetDrop(new Vector3(70, 123, 5));
            return SceneObject.FindAll<AirDrop>().Length;
        });
        Assert.Equal(0, boxes);
        m.Net.Step(1);
        Assert.Equal(1, m.Host.Do(() => SceneObject.FindAll<AirDrop>().Length));
        Assert.True(m.Net.StepUntil(() => Sky(m.Host, m.APlayer).Falling, 150));
        Assert.True(m.Net.StepUntil(() => m.Net.All.All(p => p.Find<Airplane>(plane) is null), 150));
        // Counted again after the plane has gone from all peers: passing on beyond the target must
        // not drop a second box.
        Assert.Equal(1, m.Host.Do(() => SceneObject.FindAll<AirDrop>().Length));
    }

    [Fact]
    public void A_parachutist_landing_in_deep_water_has_landed_and_swims()
    {
        var (m, plane) = Aboard();
        using var _ = m;
        var pool = new Vector3(60, 0, 0);
        // Peers have separate scenes, so the pool is built in all of them; otherwise host and
        // client would disagree about the water.
        foreach (var peer in m.Net.All)
        {
            peer.Do(() => SwimmingPool.Build(pool));
        }

        m.Host.Do(() => m.Host.Get<Airplane>(plane).transform.Position = new Vector3(60, 40, 0));
        m.Net.Step(25);
        m.A.Do(() => m.A.Get<FPSController>(m.APlayer).OutVehicle());
        Assert.True(m.Net.StepUntil(() => Sky(m.Host, m.APlayer).Falling, 50));
        m.Net.Seconds(1f);
        m.A.Do(() => m.A.Get<FPSController>(m.APlayer).OutVehicle());

        Assert.True(m.Net.StepUntil(() => !Sky(m.Host, m.APlayer).Falling && !Sky(m.A, m.APlayer).Falling, 2000));
        // Six seconds let the swimmer settle at floating height before the eyes are measured.
        m.Net.Seconds(6);
        var swimmer = m.A.Get<CharacterSystem>(m.APlayer);
        Assert.True(swimmer.Swimmer!.Swimming);
        Assert.False(m.A.Do(() => Sky(m.A, m.APlayer).Parachute!.ActiveSelf));
        // Eye height is the body's position plus the camera offset of the first motor preset; it
        // must end 5 to 20 cm above the surface.
        var eyes = swimmer.transform.Position.Y + swimmer.Motor!.MotorPreset[0].FPSCamOffset.Y;
        Assert.InRange(eyes - SwimmingPool.Surface, 0.05f, 0.2f);
        // The host must not have corrected the client's movement once during the jump, the fall
        // and the swim.
        Assert.Equal(0, m.Host.Get<CharacterSystem>(m.APlayer).MoveCheck.Corrections);
    }
}
