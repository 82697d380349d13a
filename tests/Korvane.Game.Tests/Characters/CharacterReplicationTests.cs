/*
 * Checks how a character behaves on the peer that drives it and on the peers that only show it:
 * position, heading, stance, camera pitch and footsteps. The network tests build a CharacterNet,
 * join clients, spawn a character, give input inside one peer's Do, step simulated time and then
 * read the copies on the other peers. Nothing can reach another peer before the net is stepped, so
 * the waits between input and checks are part of each test. Tests that need no network use
 * OfflineCharacter, a single human whose received poses are passed in by hand.
 */
namespace Korvane.Game.Tests.Characters;

public class CharacterReplicationTests
{
    [Fact]
    public void The_owner_moves_its_character_and_every_other_peer_follows_its_track()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        var id = net.Spawn(CharacterNet.Counting, new Vector3(0, 0, 0), owner);
        net.Seconds(0.5f);

        Assert.True(owner.Get<CountingHuman>(id).Motor!.isEnabled);
        Assert.False(net.Host.Get<CountingHuman>(id).Motor!.isEnabled);
        Assert.False(other.Get<CountingHuman>(id).Motor!.isEnabled);

        var mine = owner.Get<CountingHuman>(id);
        owner.Do(() => mine.MoveTo(Vector3.UnitZ));
        net.Seconds(2);
        owner.Do(() => mine.MoveTo(Vector3.Zero));
        // Read right after the stop order and before any further step, so it catches the copy
        // while it is still under way. A copy that jumped to the end only after the walk would
        // fail the 3 m check below.
        var midway = other.Get<CountingHuman>(id).transform.Position;
        net.Seconds(1);

        var end = mine.transform.Position;
        // Two seconds at a walking speed of 3 m/s give about 6 m. The limit of 5 leaves room for
        // speeding up, and the limit of 3 for the delay with which the other client shows the
        // walk.
        Assert.True(end.Z > 5f, $"walked to {end}");
        Assert.True(midway.Z > 3f, $"the other client showed {midway} while the owner walked");
        // The last second lets the copies settle. The shown position is smoothed and may be 5 cm
        // off, but positionSync has to equal the owner's position exactly.
        foreach (var peer in new[] { net.Host, other })
        {
            var copy = peer.Get<CountingHuman>(id);
            Assert.True(Vector3.Distance(end, copy.transform.Position) < 0.05f, $"{peer.Context.Name} shows {copy.transform.Position}, the owner {end}");
            Assert.Equal(end, copy.positionSync);
        }
    }

    /// <summary>
    /// Whether a player is near is set through isSeeAround, not by placing a player. Over four
    /// seconds, 5 sends a second make 20 arrivals, accepted from 19 to 21, and 1 a second makes 4,
    /// accepted from 3 to 5. The margin of one covers a window that opens or closes between two
    /// sends.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 1)]
    public void An_AI_character_sends_its_transform_at_the_full_rate_only_while_a_player_is_near(bool seen, int perSecond)
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        var id = net.Spawn(CharacterNet.Counting, new Vector3(0, 0, 0), setup: c =>
        {
            // No owner is passed to Spawn; with this flag it is the host that runs the motor,
            // while the client's copy keeps it disabled.
            c.isServerControl = true;
            c.isSeeAround = seen;
        });
        var ai = net.Host.Get<CountingHuman>(id);
        net.Host.Do(() => ai.MoveTo(Vector3.UnitX));
        net.Seconds(1);
        Assert.True(ai.Motor!.isEnabled);
        Assert.False(client.Get<CountingHuman>(id).Motor!.isEnabled);

        var copy = client.Get<CountingHuman>(id);
        var arrivals = 0;
        // A changed timeLastTrip counts as one arrival. Taking the current value first leaves out
        // the poses that came in during the second before the count.
        var last = copy.timeLastTrip;
        for (var i = 0; i < 4 / CharacterNet.Frame; i++)
        {
            net.Step();
            if (copy.timeLastTrip != last)
            {
                arrivals++;
                last = copy.timeLastTrip;
            }
        }

        Assert.InRange(arrivals, (4 * perSecond) - 1, (4 * perSecond) + 1);
        Assert.True(copy.transform.Position.X > 3f);
    }

    [Fact]
    public void The_shown_position_closes_sixty_percent_of_its_gap_to_a_target_moving_along_the_received_track()
    {
        using var offline = new OfflineCharacter();
        var c = offline.Character;
        var start = c.transform.Position;
        // Two poses 0.2 s apart make a track. The time between them becomes latencyTime, and the
        // target then takes that long to go from start to next.
        offline.Do(() => c.ReceiveTransform(start, 0));
        offline.Host.RunSeconds(0.2f);
        var next = start + new Vector3(2, 0, 0);
        offline.Do(() => c.ReceiveTransform(next, 0));
        Assert.Equal(0.2f, c.latencyTime, 3);

        // Half of the 0.2 s has passed, so the target should be near the middle, 1 m along X. It
        // moves 2 m in 0.2 s, which is 0.2 m in a frame of 0.02 s, so 0.11 m allows for about half
        // a frame.
        offline.Host.RunSeconds(0.1f);
        Assert.True(Vector3.Distance(Vector3.Lerp(start, next, 0.5f), c.positionInterpolate) < 0.11f, $"target {c.positionInterpolate}");
        // The position is read before the frame and the target after it, because the gap is closed
        // toward the target as moved in that same frame. With a gap of 0.5 m the character moves
        // 0.3 m and 0.2 m remain.
        var before = c.transform.Position;
        offline.Host.RunFrames(1);
        var target = c.positionInterpolate;
        Assert.True(Vector3.Distance(before + (0.6f * (target - before)), c.transform.Position) < 1e-4f);

        // No third pose arrives, so the target has to stop at next and not run on along the track.
        offline.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(next, c.transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_seated_character_keeps_its_place_shows_no_walking_and_only_turns_to_the_received_heading()
    {
        using var offline = new OfflineCharacter();
        var c = offline.Character;
        offline.Do(() =>
        {
            var seat = new SceneObject("Seat");
            seat.Transform.Position = c.transform.Position;
            // Parenting to the seat is all this test does to seat the character. The pose that
            // follows asks for a place 5 m away and a heading of 90 degrees, and only the heading
            // may be taken over.
            c.transform.SetParent(seat.Transform);
            c.ReceiveTransform(c.transform.Position + new Vector3(5, 0, 0), 90);
        });
        var place = c.transform.Position;
        offline.Host.RunSeconds(1);

        Assert.Equal(place, c.transform.Position);
        Assert.Equal(90f, c.transform.EulerAngles.Y, 1);
        Assert.Equal(Vector3.Zero, c.MoveVelocity);
        Assert.Equal(0f, c.animator!.GetFloat("Velocity"));
    }

    [Fact]
    public void Steering_toward_a_point_half_a_metre_away_moves_at_half_the_speed()
    {
        using var offline = new OfflineCharacter();
        var c = offline.Character;
        // The distance of 0.5 m scales the speed, so a preset of 3 m/s would give 1.5. The length
        // of inputMoveDirection carries the speed and its direction the way to go, which is why
        // the two are checked apart.
        offline.Do(() => c.MoveToPosition(c.transform.Position + new Vector3(0.5f, 0, 0)));
        Assert.Equal(c.MovementPreset[0].MoveSpeed * 0.5f, c.Motor!.inputMoveDirection.Length(), 4);
        Assert.Equal(Vector3.UnitX, Vector3.Normalize(c.Motor.inputMoveDirection));
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 5f)]
    public void The_speed_is_the_stance_walking_or_sprinting_speed(bool sprint, float speed)
    {
        using var offline = new OfflineCharacter();
        var c = offline.Character;
        c.Sprint = sprint;
        Assert.Equal(speed, c.GetCurrentMoveSpeed());
        // The maximum is 5 in both cases, so it does not depend on Sprint.
        Assert.Equal(5f, c.CurrentMoveSpeedMax);
    }

    [Fact]
    public void Stances_change_through_the_host_on_every_peer_and_only_on_the_ground()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        var id = net.Spawn(CharacterNet.Counting, new Vector3(0, 0, 0), owner);
        net.Seconds(0.3f);
        var mine = owner.Get<CountingHuman>(id);

        // Runs a stance request on the owner, allows 0.2 s for it to reach the host and come back
        // to the clients, then requires one MovementIndex shared by the peers and returns it. The
        // stance carries over from call to call, so the order of the asserts below matters.
        byte Stance(Action act)
        {
            owner.Do(act);
            net.Seconds(0.2f);
            var values = net.All.Select(p => p.Get<CountingHuman>(id).MovementIndex).Distinct().ToList();
            Assert.Single(values);
            return values[0];
        }

        // Asking for the same stance again goes back to 0, while Prone from stance 1 goes straight
        // to 2.
        Assert.Equal(1, Stance(mine.Sit));
        Assert.Equal(2, Stance(mine.Prone));
        Assert.Equal(0, Stance(mine.Prone));
        Assert.Equal(1, Stance(mine.Sit));
        Assert.Equal(0, Stance(mine.Sit));
        // With an argument, 3 leads from stance 1 back to 0, whereas 4 leaves stance 1 as it is.
        Assert.Equal(1, Stance(() => mine.Sit((byte)1)));
        Assert.Equal(0, Stance(() => mine.Sit((byte)3)));
        Assert.Equal(1, Stance(() => mine.Sit((byte)1)));
        Assert.Equal(1, Stance(() => mine.Sit(4)));
        Assert.Equal(0, Stance(() => mine.Sit(0)));

        // In the air a stance request does nothing.
        owner.Do(() => mine.transform.Position += new Vector3(0, 30, 0));
        // The motor needs a few steps to notice that the ground is gone. A fall from 30 m outlasts
        // the 0.2 s inside Stance, so the request is still handled in the air.
        net.Step(3);
        Assert.False(mine.Motor!.grounded);
        Assert.Equal(0, Stance(mine.Prone));

        // The motor takes the stance's capsule.
        net.Seconds(3);
        // The three seconds before this let the character land; in the air this request would be
        // ignored as well, and the capsule would keep its old height.
        Stance(mine.Prone);
        Assert.Equal(mine.Motor.MotorPreset[2].Height, mine.controller!.height);
    }

    [Fact]
    public void A_stance_request_above_255_disconnects_its_sender_and_the_host_goes_on()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        var id = net.Spawn(CharacterNet.Counting, new Vector3(0, 0, 0), owner);
        var theirs = net.Spawn(CharacterNet.Counting, new Vector3(3, 0, 0), other);
        // SendRaw sends 300 where the command takes a byte, so the host fails while reading it.
        // That has to end in a warning and the end of this sender's session, not in an error that
        // names the command.
        owner.Do(() => owner.Get<CountingHuman>(id).SendRaw("CmdChangeState", 300));
        net.Seconds(0.3f);

        Assert.Contains(net.Host.Log(LogLevel.Warning), line => line.StartsWith("Dropped a bad message from connection", StringComparison.Ordinal)
            && line.EndsWith("does not fit in a byte.", StringComparison.Ordinal));
        Assert.DoesNotContain(net.Host.Log(LogLevel.Error), line => line.Contains("CmdChangeState", StringComparison.Ordinal));
        Assert.False(owner.Session.IsActive);
        // The second client's stance still goes through the host, which shows that the bad message
        // stopped neither the host nor the other connection.
        other.Do(other.Get<CountingHuman>(theirs).Sit);
        net.Seconds(0.3f);
        Assert.True(other.Session.IsConnected);
        Assert.Equal(1, net.Host.Get<CountingHuman>(theirs).MovementIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upper_body_follows_the_owner_camera_pitch_on_the_other_peers(bool cameraSet)
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var id = net.Spawn(CharacterNet.Counting, new Vector3(0, 0, 0), owner);
        var head = owner.Get<CharacterAnimation>(id).headCamera!;
        if (!cameraSet)
        {
            // Left unset, it is the first-person camera among the character's children.
            owner.Do(() =>
            {
                // The camera component goes on the same object that headCamera pointed to, so the
                // search finds that object and the rotation given to head below still counts.
                head.sceneObject.AddComponent<FPSCamera>();
                owner.Get<CharacterAnimation>(id).headCamera = null;
            });
        }

        owner.Do(() => head.LocalRotation = MathUtil.Euler(30, 0, 0));
        net.Seconds(1);

        // The synced pitch is the camera's 30 degrees plus the stance's UpperChestOffset. The bend
        // is compared through DeltaAngle because Euler angles can come back a full turn apart,
        // such as 350 for -10.
        var pitch = 30f + owner.Get<CountingHuman>(id).MovementPreset[0].UpperChestOffset;
        Assert.Equal(pitch, net.Host.Get<CharacterAnimation>(id).cameraRotationSync, 2);
        var bend = MathUtil.ToEuler(net.Host.Get<CharacterAnimation>(id).UpperBodyRotation).X;
        Assert.Equal(0f, MathUtil.DeltaAngle(bend, pitch), 1);
    }

    /// <summary>
    /// Four seconds at 3 m/s cover 12 m, which is four times 3 m. Speeding up costs some distance,
    /// so three steps are accepted too; standing still must give none.
    /// </summary>
    [Theory]
    [InlineData(4f, 4)]
    [InlineData(0f, 0)]
    public void Footsteps_sound_every_three_metres_walked(float seconds, int steps)
    {
        using var offline = new OfflineCharacter(drivesItself: true);
        var c = offline.Character;
        var audio = c.GetComponent<AudioSource>()!;
        offline.Do(() => c.MoveTo(seconds > 0 ? Vector3.UnitZ : Vector3.Zero));
        var heard = 0;
        var playing = 0;
        for (var i = 0; i < 5 / CharacterNet.Frame; i++)
        {
            // With frames of 0.02 s the walk stops at about i = 200 of 250, so the last second
            // also catches steps that would sound after the stop.
            if (i == (int)(seconds / CharacterNet.Frame))
            {
                offline.Do(() => c.MoveTo(Vector3.Zero));
            }

            offline.Host.RunFrames(1);
            // Only rises of oneShotCount are added. Math.Max keeps a fall in the count from
            // cancelling steps already heard.
            heard += Math.Max(0, audio.oneShotCount - playing);
            playing = audio.oneShotCount;
        }

        Assert.InRange(heard, Math.Max(0, steps - 1), steps);
    }

    /// <summary>A human on flat ground with no network: another player's character unless it drives itself.</summary>
    private sealed class OfflineCharacter : IDisposable
    {
        private readonly EngineContext context = new(new EngineOptions { Name = "offline" });

        public OfflineCharacter(bool drivesItself = false)
        {
            Host = new HeadlessHost(context, CharacterNet.Frame);
            Do(() =>
            {
                var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
                // A box 1 m high centred at -0.5 has its top at height 0, and the character starts
                // 3 cm above it.
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
                var o = SceneObject.Clone(CharacterTemplates.Human(), new Vector3(0, 0.03f, 0), Quaternion.Identity);
                Character = o.GetComponent<HumanCharacter>()!;
                // One of the two is set: isServerControl makes the character drive itself, while a
                // NetID makes it another player's, moved by the poses given to ReceiveTransform.
                if (drivesItself)
                {
                    Character.isServerControl = true;
                }
                else
                {
                    Character.NetID = 5;
                }
            });
            // Two frames run before a test gets the character, so that its start-up work is done.
            Host.RunFrames(2);
        }

        public HeadlessHost Host { get; }

        public HumanCharacter Character { get; private set; } = null!;

        /// <summary>
        /// Scene work has to run inside the context, which is entered for the length of the action
        /// and left again even when the action throws.
        /// </summary>
        public void Do(Action action)
        {
            using (context.Enter())
            {
                action();
            }
        }

        public void Dispose() => context.Dispose();
    }

    /// <summary>
    /// The players stand 180 m apart and the range is 100, so with relevance on only the team can
    /// make them visible to each other. Teams 2 and 2 count as mates; 1 and 2 do not, and neither
    /// do 0 and 0, although they are equal.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, true)]
    [InlineData(true, 0, 0, false)]
    [InlineData(true, 2, 2, true)]
    [InlineData(true, 1, 2, false)]
    public void With_relevance_on_players_far_apart_see_each_other_only_as_team_mates(bool relevance, byte teamA, byte teamB, bool seen)
    {
        using var net = new CharacterNet();
        net.Host.Session.Relevance = relevance ? new NetRelevance { Range = 100, AlwaysFor = SessionRelevance.TeamMates } : null;
        var a = net.Join("a");
        var b = net.Join("b");
        var idA = SpawnFor(net, a, new Vector3(-90, 0, 0), teamA);
        var idB = SpawnFor(net, b, new Vector3(90, 0, 0), teamB);
        net.Seconds(1);

        Assert.Equal(seen, a.Find<CountingHuman>(idB) is not null);
        Assert.Equal(seen, b.Find<CountingHuman>(idA) is not null);
        Assert.NotNull(a.Find<CountingHuman>(idA));

        // Walking up to the other brings it into view whatever the teams.
        net.Host.Do(() => net.Host.Get<CountingHuman>(idB).AllowTeleport());
        b.Do(() => b.Get<CountingHuman>(idB).transform.Position = new Vector3(-60, 0, 0));
        Assert.True(net.StepUntil(() => a.Find<CountingHuman>(idB) is { } seenB && seenB.transform.Position.X < -50, 200));
    }

    /// <summary>Spawns a character for a client in a team; with relevance on, the other clients may not get it, so only the host and the owner are awaited.</summary>
    private static uint SpawnFor(CharacterNet net, CharacterNet.Peer owner, Vector3 position, byte team)
    {
        var id = net.Host.Do(() =>
        {
            var obj = SceneObject.Clone(net.Host.Templates[CharacterNet.Counting], position, Quaternion.Identity);
            var character = obj.GetComponent<CharacterSystem>()!;
            // The team is set before the object is handed to the connection, so it is already
            // there when the character is first sent. NetID is copied from netId only afterwards.
            character.Team = team;
            Assert.True(net.Host.Session.ReplacePlayerForConnection(owner.AtHost!, obj));
            character.NetID = (int)obj.GetComponent<NetIdentity>()!.netId;
            return (uint)character.NetID;
        });
        // The owner's game gets the id before the net is stepped again, so it knows its own
        // character when that arrives.
        owner.Game.PlayerNetID = (int)id;
        Assert.True(net.StepUntil(() => owner.Find<CharacterSystem>(id) is not null));
        return id;
    }

    /// <summary>
    /// Five poses a second make 15 in three seconds, accepted from 14 to 16. With relevance on none
    /// may arrive, because the two seconds of standing before the count are longer than the one
    /// second for which poses go on after a change.
    /// </summary>
    [Theory]
    [InlineData(false, 14, 16)]
    [InlineData(true, 0, 0)]
    public void In_a_big_match_poses_go_packed_and_only_while_they_change(bool relevance, int fewest, int most)
    {
        using var net = new CharacterNet();
        net.Host.Session.Relevance = relevance ? new NetRelevance() : null;
        var owner = net.Join("owner");
        var other = net.Join("other");
        var id = net.Spawn(CharacterNet.Counting, new Vector3(0, 0, 0), owner);
        var mine = owner.Get<CountingHuman>(id);
        owner.Do(() => mine.MoveTo(Vector3.UnitZ));
        net.Seconds(2);
        owner.Do(() => mine.MoveTo(Vector3.Zero));
        net.Seconds(2);

        // Standing for three more seconds: every pose, or none once a second has passed since the last change.
        var copy = other.Get<CountingHuman>(id);
        var arrivals = 0;
        var last = copy.timeLastTrip;
        for (var i = 0; i < 3 / CharacterNet.Frame; i++)
        {
            net.Step();
            arrivals += copy.timeLastTrip != last ? 1 : 0;
            last = copy.timeLastTrip;
        }

        Assert.InRange(arrivals, fewest, most);
        // With relevance on, nothing arrives any more that could correct the copy, so the last
        // packed pose has to be right to within 2 cm.
        Assert.True(Vector3.Distance(mine.transform.Position, copy.transform.Position) < 0.02f, $"the other shows {copy.transform.Position}, the owner {mine.transform.Position}");

        // Walking again: the poses flow at once.
        owner.Do(() => mine.MoveTo(Vector3.UnitX));
        // One second at 3 m/s is about 3 m; asking for 2 leaves room for speeding up and for the
        // delay of the copy.
        net.Seconds(1);
        Assert.True(copy.transform.Position.X > 2f, $"the other shows {copy.transform.Position}");
    }
}
