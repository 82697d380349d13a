/*
 * Drives a capsule's CharacterMotor through the test level and checks grounding, jumping, falling,
 * sliding, speed limits, platforms and ladders. Each test opens its own MotorLevel, places a
 * capsule, sets the motor's inputs and advances the level by frames or seconds. Results are read
 * from the motor's state, its transform and the messages that MotorMessages counts and times.
 * Inputs stay set until a test changes them, so one assignment acts as a held key.
 */
namespace Korvane.Game.Tests.Characters;

public class CharacterMotorTests
{
    /// <summary>
    /// Seconds per frame. The expected speed changes and frame counts below are built on it, so it
    /// has to match the step the level really runs at.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void Standing_still_on_flat_ground_stays_grounded_on_the_spot()
    {
        using var level = new MotorLevel();
        var motor = level.Capsule(TestLevelScene.Spawn);
        // The capsule settles first, so the start position is that of a motor already at rest.
        level.Frames(5);
        var start = motor.transform.Position;
        for (var i = 0; i < 100; i++)
        {
            level.Frames(1);
            // Checked on each frame, because a motor that loses the ground for a single frame
            // would look fine at the end.
            Assert.True(motor.grounded);
        }

        Assert.Equal(start.Y, motor.transform.Position.Y, 4);
        Assert.True(Vector3.Distance(start, motor.transform.Position) < 1e-4f);
        Assert.Equal(0f, motor.movement.velocity.Y);
        Assert.Equal(0, motor.GetComponent<MotorMessages>()!.Count("OnFall"));
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.25f, false)]
    public void A_jump_pressed_shortly_before_landing_and_held_is_taken_on_landing(float lead, bool jumps)
    {
        var dropFrom = TestLevelScene.Spawn + new Vector3(0, 3, 0);
        // The same drop is run once without input to time the landing. Both drops have to start
        // from the same point, or the lead would be counted from the wrong moment.
        float landing;
        using (var probe = new MotorLevel())
        {
            var motor = probe.Capsule(dropFrom);
            probe.Run(2);
            landing = motor.GetComponent<MotorMessages>()!.First("OnLand") ?? throw new InvalidOperationException("never landed");
        }

        using var level = new MotorLevel();
        var jumper = level.Capsule(dropFrom);
        var messages = jumper.GetComponent<MotorMessages>()!;
        // Stops the given lead before the known landing; the 1e-4 absorbs rounding in the time
        // comparison. A press 0.15 s early still counts on landing, one 0.25 s early does not,
        // even though the key stays held.
        level.Host.RunUntil(() => level.Context.Time.FixedTime >= landing - lead - 1e-4, 5);
        jumper.inputJump = true;
        level.Run(1);

        Assert.Equal(landing, messages.First("OnLand")!.Value, 3);
        Assert.Equal(jumps ? 1 : 0, messages.Count("OnJump"));
        // A jump may already be over after the second that was run, so a second landing proves it
        // as well as height does.
        Assert.Equal(jumps, jumper.transform.Position.Y > TestLevelScene.Spawn.Y + 0.5f || messages.Count("OnLand") > 1);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_once_from_where_it_stood_at_twice_gravity_down_to_the_fall_limit()
    {
        using var level = new MotorLevel();
        // The low limit of 5 lets the fall reach its top speed before the ground ends it, which
        // the check for a capped speed needs.
        var motor = level.Capsule(TestLevelScene.LedgeTop, m => m.maxFallSpeed = 5f);
        var messages = motor.GetComponent<MotorMessages>()!;
        level.Frames(5);
        motor.inputMoveDirection = Vector3.UnitZ;
        var before = motor.transform.Position.Y;
        for (var i = 0; i < 150 && messages.Count("OnFall") == 0; i++)
        {
            // Keeps the height from just before the frame that reports OnFall, so the sink
            // measured below is that of one frame.
            before = motor.transform.Position.Y;
            level.Frames(1);
        }

        // The update that finds no ground gives back the push-down: it sinks only by its own small fall speed.
        Assert.Equal(1, messages.Count("OnFall"));
        Assert.InRange(before - motor.transform.Position.Y, 0f, 0.05f);
        Assert.True(motor.transform.Position.Y > TestLevelScene.LedgeHeight - 0.2f);

        var speeds = new List<float>();
        while (!motor.grounded && speeds.Count < 200)
        {
            level.Frames(1);
            speeds.Add(motor.movement.velocity.Y);
        }

        Assert.True(motor.grounded);
        Assert.Equal(1, messages.Count("OnFall"));
        const float tolerance = 1e-3f;
        // Only speeds short of the limit are compared. The frame that reaches the limit gains less
        // than a full step, and the landing frame drops back, so both would break the constant
        // difference.
        var falling = speeds.TakeWhile(v => v > -motor.maxFallSpeed + tolerance).ToList();
        Assert.True(falling.Count >= 5);
        for (var i = 1; i < falling.Count; i++)
        {
            // The tolerance is a float and so an allowed difference, not a number of decimals.
            Assert.Equal(-2 * motor.gravity * Step, falling[i] - falling[i - 1], tolerance);
        }

        Assert.Contains(speeds, v => MathF.Abs(v + motor.maxFallSpeed) < tolerance);
        Assert.All(speeds, v => Assert.True(v >= -motor.maxFallSpeed - tolerance));
    }

    /// <summary>
    /// Uphill input slows the slide from 15 to 9 but does not stop it. Sideways input gives 21.21,
    /// which is 15 times the root of 2, the length of two equal parts at right angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 15f)]
    [InlineData(1f, 0f, 9f)]
    [InlineData(0f, 1f, 21.21f)]
    public void Ground_too_steep_to_walk_slides_the_character_down_whatever_the_input(float uphill, float across, float speed)
    {
        using var level = new MotorLevel();
        var motor = level.Capsule(TestLevelScene.SlopePoint(TestLevelScene.SteepSlopeFoot, TestLevelScene.SteepSlopeAngle, 8f) + new Vector3(0, 0.2f, 0));
        motor.inputMoveDirection = new Vector3(uphill, 0, across);
        var fastest = Vector3.Zero;
        var slid = false;
        // Ends half a metre before the slope's foot, so the flat ground does not enter the
        // measurement.
        for (var i = 0; i < 60 && motor.transform.Position.X > TestLevelScene.SteepSlopeFoot.X + 0.5f; i++)
        {
            level.Frames(1);
            if (motor.IsSliding() && i > 0)
            {
                slid = true;
                Assert.True(motor.movement.velocity.X < 0, "the slide goes down the slope");
                fastest = motor.movement.velocity.Length() > fastest.Length() ? motor.movement.velocity : fastest;
            }
        }

        Assert.True(slid);
        // Zero decimals means that both speeds are rounded to whole numbers before they are
        // compared.
        Assert.Equal(speed, fastest.Length(), 0);
        Assert.Equal(across > 0, fastest.Z > 1f);
    }

    /// <summary>
    /// For the diagonal, each axis holds half of the squared direction: 1 / sqrt(0.5 / 4² + 0.5 /
    /// 6²) = 4.7068. Backwards the half-axis is 2 instead of 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 4f)]
    [InlineData(-1, 0, 4f)]
    [InlineData(0, 1, 6f)]
    [InlineData(0, -1, 2f)]
    [InlineData(1, 1, 4.7068f)]
    [InlineData(0, 0, 0f)]
    public void Speed_limits_by_direction_form_an_ellipse(float x, float z, float expected)
    {
        using var level = new MotorLevel();
        var motor = level.Capsule(TestLevelScene.Spawn, m =>
        {
            m.maxForwardSpeed = 6;
            m.maxSidewaysSpeed = 4;
            m.maxBackwardsSpeed = 2;
        });
        var direction = x == 0 && z == 0 ? Vector3.Zero : Vector3.Normalize(new Vector3(x, 0, z));
        Assert.Equal(expected, motor.MaxSpeedInDirection(direction), 3);

        motor.inputMoveDirection = direction;
        level.Run(1);
        // The limit is also reached in motion, not just reported by MaxSpeedInDirection.
        Assert.Equal(expected, new Vector2(motor.movement.velocity.X, motor.movement.velocity.Z).Length(), 2);
    }

    [Fact]
    public void A_sharp_turn_first_closes_half_of_the_gap_to_the_new_velocity()
    {
        using var level = new MotorLevel();
        var motor = level.Capsule(TestLevelScene.Spawn);
        level.Frames(5);
        motor.movement.velocity = new Vector3(5, 0, 0);
        motor.inputMoveDirection = Vector3.UnitZ;
        level.Frames(1);

        // Halfway from (5, 0, 0) to (0, 0, 5), then one step of the ground acceleration toward (0, 0, 5).
        var push = motor.maxGroundAcceleration * Step / MathF.Sqrt(2);
        // After the halving the gap left is (-2.5, 0, 2.5), so the acceleration of one step splits
        // evenly, 1/sqrt(2) of it on each axis.
        Assert.Equal(2.5f - push, motor.movement.velocity.X, 3);
        Assert.Equal(2.5f + push, motor.movement.velocity.Z, 3);
    }

    [Theory]
    [InlineData(0f, 8, true)]
    [InlineData(0.25f, 8, true)]
    [InlineData(0.6f, 8, false)]
    [InlineData(0f, 0, false)]
    public void A_remote_character_only_casts_its_ground_ray_on_the_ground_layer(float height, int layer, bool grounded)
    {
        using var level = new MotorLevel();
        var floor = new SceneObject("Floor") { Layer = layer };
        // The box is 1 high around 1.5, so its top lies at 2 and height is the gap under the
        // capsule. A gap of 0.25 still counts as ground, 0.6 does not.
        floor.Transform.Position = new Vector3(20, 1.5f, -20);
        floor.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        var motor = level.Capsule(new Vector3(20, 2 + height, -20), m =>
        {
            // With the motor disabled, the move and jump inputs must have no effect; the exact
            // position check below would show any movement.
            m.isEnabled = false;
            m.inputMoveDirection = Vector3.UnitX;
            m.inputJump = true;
        });
        var start = motor.transform.Position;
        level.Run(1);

        Assert.Equal(grounded, motor.grounded);
        Assert.Equal(start, motor.transform.Position);
    }

    [Fact]
    public void A_capsule_rides_the_moving_platform_there_and_back_without_sliding_off()
    {
        using var level = new MotorLevel();
        var platform = SceneObject.Find("MovingPlatform")!.Transform;
        var motor = level.Capsule(TestLevelScene.PlatformFrom);
        level.Frames(5);
        var offset = motor.transform.Position - platform.Position;
        var travelled = 0f;
        var last = platform.Position;
        // One round trip: the way there and back, with a pause for each.
        var trip = 2 * ((Vector3.Distance(TestLevelScene.PlatformFrom, TestLevelScene.PlatformTo) / TestLevelScene.PlatformSpeed) + TestLevelScene.PlatformPause);
        for (var i = 0; i < trip / Step; i++)
        {
            level.Frames(1);
            travelled += Vector3.Distance(last, platform.Position);
            last = platform.Position;
            Assert.True(motor.grounded);
            // Measured against the platform, so being carried along does not count as drift.
            Assert.True(Vector3.Distance(offset, motor.transform.Position - platform.Position) < 0.1f, $"drifted to {motor.transform.Position - platform.Position} at frame {i}");
        }

        // Without this the test would also pass on a platform that never moved.
        Assert.True(travelled > 20f, $"the platform went {travelled} m");
    }

    [Fact]
    public void Pushing_forward_in_the_ladder_volume_climbs_and_the_ladder_is_left_backwards_only_at_its_foot()
    {
        using var level = new MotorLevel();
        var motor = level.Capsule(TestLevelScene.LadderFoot);
        level.Frames(5);
        motor.inputMoveDirection = Vector3.UnitZ;
        level.Run(2);
        Assert.True(motor.transform.Position.Y > 1.5f, $"climbed to {motor.transform.Position}");

        motor.inputMoveDirection = -Vector3.UnitZ;
        // Backing up on the ladder must lower the capsule without moving it along Z; only once it
        // is at the foot may it walk away.
        var z = motor.transform.Position.Z;
        level.Run(0.5f);
        Assert.True(motor.transform.Position.Y > 0.8f);
        Assert.Equal(z, motor.transform.Position.Z, 2);

        level.Run(3);
        Assert.True(motor.grounded);
        Assert.True(motor.transform.Position.Z < TestLevelScene.LadderFoot.Z - 1f, $"backed away to {motor.transform.Position}");
    }
}
