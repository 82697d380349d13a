/*
 * Checks the procedural poses of CharacterPose, the first-person arms and the character presets.
 * Gait and stance tests run a character in a MotorLevel and read joint angles frame by frame
 * through Pitch, while Walk condenses two seconds of walking into a Gait record. The network test
 * uses a host and a client, and the view tests use a ControlLevel with a local player. Poses ease
 * over time, so the tests let characters settle before measuring, and check shortly after a change
 * that a joint has not jumped.
 */
using Korvane.Game.Tests.Control;

namespace Korvane.Game.Tests.Characters;

public class CharacterPoseTests
{
    [Fact]
    public void Walking_swings_the_legs_opposite_with_the_arms_against_them_and_sprinting_swings_wider_and_leans_forward()
    {
        using var level = new MotorLevel();
        // Walk removes its character when done, so the two gaits are measured one after the other
        // in the same level without meeting.
        var walk = Walk(level, sprint: false);
        var sprint = Walk(level, sprint: true);

        foreach (var gait in new[] { walk, sprint })
        {
            Assert.True(gait.Steps >= 4, $"{gait.Steps} foot plants");
            Assert.True(gait.LegsOpposite, "the legs swing together");
            Assert.True(gait.ArmAgainstLeg, "the left arm swings with the left leg");
        }

        Assert.InRange(walk.Swing, 15f, 40f);
        // The sprint is judged against the walk with a margin in degrees, so a sprint that merely
        // plays the same swing faster fails.
        Assert.True(sprint.Swing > walk.Swing + 5f, $"sprint swing {sprint.Swing}, walk {walk.Swing}");
        Assert.True(sprint.Lean > walk.Lean + 3f, $"sprint lean {sprint.Lean}, walk {walk.Lean}");

        // Feet keep their hold: a step is as long as the swing reaches (4 sin(swing) x leg per cycle of two steps).
        foreach (var gait in new[] { walk, sprint })
        {
            var metresPerStep = gait.Distance / gait.Steps;
            // With a swing of 30 degrees the sine is 0.5, so a step should cover about one leg
            // length. Feet that slide give more distance per step, and feet that tread on the spot
            // give less.
            var reach = 2f * (CharacterFigure.ThighLength + CharacterFigure.ShinLength) * MathF.Sin(gait.Swing * MathUtil.Deg2Rad);
            Assert.InRange(metresPerStep, reach * 0.8f, reach * 1.25f);
        }
    }

    [Fact]
    public void Standing_still_the_legs_stay_under_the_body_and_only_breathing_moves_it()
    {
        using var level = new MotorLevel();
        var character = Spawn(level, TestLevelScene.Spawn);
        var pose = character.GetComponent<CharacterPose>()!;
        // Settling time, so the landing from the spawn height does not count as movement of the
        // pose.
        level.Run(2f);

        Assert.Equal(0, pose.Steps);
        Assert.True(MathF.Abs(Pitch(pose.ThighL!)) < 2f && MathF.Abs(Pitch(pose.ThighR!)) < 2f);
        Assert.Equal(CharacterFigure.HipHeight, HipsAboveGround(pose), 2);
        var spine = Pitch(pose.Spine!);
        level.Run(2f);
        // The spine is read twice, two seconds apart; a pose that had frozen would give the same
        // angle.
        Assert.NotEqual(spine, Pitch(pose.Spine!));
    }

    /// <summary>
    /// hipsUp is the cosine of the hips' tilt, checked to within 0.2: about 0.85 keeps the body
    /// nearly upright in stance 1, while 0 means that it lies flat in stance 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.7f, 0.85f)]
    [InlineData(2, 0.1f, 0.25f, 0f)]
    public void A_stance_lowers_the_hips_easing_there_and_back(byte stance, float lowHips, float highHips, float hipsUp)
    {
        using var level = new MotorLevel();
        var character = Spawn(level, TestLevelScene.Spawn);
        var pose = character.GetComponent<CharacterPose>()!;
        level.Run(0.5f);

        character.Sit(stance);
        level.Frames(1);
        // One frame after the change the hips may have moved by less than 0.1, which shows that
        // the stance is eased into and not set at once.
        Assert.True(CharacterFigure.HipHeight - pose.Hips!.LocalPosition.Y < 0.1f, "the hips dropped at once");
        level.Run(2f);
        Assert.InRange(pose.Hips.LocalPosition.Y, lowHips, highHips);
        Assert.True(Vector3.Dot(pose.Hips.Up, Vector3.UnitY) < hipsUp + 0.2f, $"hips up {pose.Hips.Up}");
        Assert.True(Vector3.Dot(pose.Hips.Up, Vector3.UnitY) > hipsUp - 0.2f, $"hips up {pose.Hips.Up}");

        character.Sit(0);
        level.Frames(1);
        // The same check on the way up: after one frame the hips must still be more than 0.1 below
        // standing height.
        Assert.True(CharacterFigure.HipHeight - pose.Hips.LocalPosition.Y > 0.1f, "the hips jumped back up");
        level.Run(2.5f);
        Assert.Equal(CharacterFigure.HipHeight, HipsAboveGround(pose), 2);
    }

    [Fact]
    public void A_jump_tucks_the_legs_going_up_and_walking_off_the_ledge_throws_the_arms_out()
    {
        using var level = new MotorLevel();
        var jumper = Spawn(level, TestLevelScene.Spawn);
        var jump = jumper.GetComponent<CharacterPose>()!;
        level.Run(0.5f);
        var tuck = 0f;
        for (var i = 0; i < 40; i++)
        {
            // The input is set anew on each pass, and the loop ends at the first frame in which
            // the rise pose outweighs 0.5, because the knees are only expected to be bent while
            // going up.
            jumper.Motor!.inputJump = true;
            level.Frames(1);
            tuck = MathF.Max(tuck, jump.RiseWeight);
            if (tuck > 0.5f)
            {
                Assert.True(Pitch(jump.ShinL!) > 30f, $"knee {Pitch(jump.ShinL!)}");
                break;
            }
        }

        Assert.True(tuck > 0.5f, $"tuck {tuck}");

        var walker = Spawn(level, TestLevelScene.LedgeTop);
        var fall = walker.GetComponent<CharacterPose>()!;
        level.Run(0.3f);
        walker.MoveTo(Vector3.UnitZ);
        // RunUntil gives up after 4 seconds and returns false, so a walker that never leaves the
        // ledge fails here with a clear message.
        Assert.True(level.Host.RunUntil(() => fall.FallWeight > 0.6f, 4f), "no fall pose");
        Assert.True(MathUtil.DeltaAngle(0, MathUtil.ToEuler(fall.UpperArmR!.LocalRotation).Z) > 40f, "the arms stay down");
    }

    [Fact]
    public void A_character_moved_by_the_network_walks_on_the_peer_that_only_shows_it()
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        // The setup callback runs on the clone before it is spawned, so both flags are in place
        // when the character reaches the network.
        var id = net.Spawn(CharacterNet.Counting, Vector3.Zero, setup: c => (c.isServerControl, c.isSeeAround) = (true, true));
        var ai = net.Host.Get<CountingHuman>(id);
        // Only the host's character is told to move; the client learns of it through the network.
        net.Host.Do(() => ai.MoveTo(Vector3.UnitX));
        net.Seconds(1);

        var copy = client.Get<CountingHuman>(id).GetComponent<CharacterPose>()!;
        // The client's motor is off, so the steps counted below have to come from the movement the
        // copy is shown making, not from its own motor.
        Assert.False(client.Get<CountingHuman>(id).Motor!.isEnabled);
        var before = copy.Steps;
        var widest = 0f;
        for (var i = 0; i < 100; i++)
        {
            net.Step();
            // The legs are compared with each other, so 30 degrees apart is met by 15 forward and
            // 15 back.
            widest = MathF.Max(widest, MathF.Abs(Pitch(copy.ThighL!) - Pitch(copy.ThighR!)));
        }

        Assert.True(copy.Steps - before >= 4, $"{copy.Steps - before} steps in two seconds");
        Assert.True(widest > 30f, $"legs apart by {widest} degrees at most");
        Assert.True(copy.Speed > 2f, $"speed {copy.Speed}");
    }

    [Fact]
    public void The_upper_chest_bends_with_the_pitch_of_the_view()
    {
        using var level = new ControlLevel();
        var chest = level.Player.GetComponent<CharacterAnimation>()!.UpperChest!;
        // The animation must bend the same joint that the pose moves, or the view pitch would act
        // on a bone nobody sees.
        Assert.Same(level.Player.GetComponent<CharacterPose>()!.UpperChest, chest);

        ControlLevel.Keys.MoveMouse(new Vector2(0, -ControlLevel.LookPixels(9)));
        level.Frames(3);
        // Euler angles may come back as 350 for a pitch of -10. DeltaAngle from 0 gives the signed
        // value, which the chest has to match to one decimal.
        var pitch = MathUtil.DeltaAngle(0, level.Rig.transform.LocalEulerAngles.X);
        Assert.True(MathF.Abs(pitch) > 5f, $"the view pitched {pitch}");
        Assert.Equal(pitch, Pitch(chest), 1);
    }

    [Fact]
    public void The_own_arms_show_only_through_the_local_player_eyes()
    {
        using var level = new ControlLevel();
        var arms = level.View.FirstPersonArms!;
        // A different net id makes this character somebody else's, so its arms must stay hidden
        // and its body visible, the reverse of the local player.
        var other = ControlLevel.Spawn(TestLevelScene.Spawn + new Vector3(3, 0, 0), ControlLevel.LocalNetId + 1);
        level.Frames(2);
        var otherArms = other.GetComponent<PlayerView>()!.FirstPersonArms!;

        Assert.Same(level.Rig.transform, arms.Transform.Parent);
        Assert.True(arms.ActiveInHierarchy);
        Assert.False(level.View.PlayerObjects.Single().ActiveSelf);
        Assert.False(otherArms.ActiveInHierarchy);
        Assert.True(other.GetComponent<PlayerView>()!.PlayerObjects.Single().ActiveInHierarchy);

        // The first tap of V hides the arms and the second brings them back; the extra frame lets
        // the view react before the check.
        level.Tap(KeyCode.V);
        level.Frames(1);
        Assert.False(arms.ActiveSelf);
        level.Tap(KeyCode.V);
        level.Frames(1);
        Assert.True(arms.ActiveSelf);

        // Every drawn part sits beyond the view camera's near plane.
        foreach (var part in arms.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var v in part.mesh!.Vertices)
            {
                var seen = level.ViewCamera.InverseTransformPoint(part.transform.TransformPoint(v));
                // Only points in front of the camera and within 45 degrees of its axis on both
                // sides are tested, since the near plane cannot cut what lies outside the view.
                if (MathF.Abs(seen.X) < seen.Z && MathF.Abs(seen.Y) < seen.Z)
                {
                    Assert.True(seen.Z > level.Rig.MainCamera!.nearClipPlane, $"{part.Name} at {seen}");
                }
            }
        }
    }

    [Fact]
    public void The_presets_are_distinct_people_over_the_same_invisible_hit_zones()
    {
        using var game = new GameTestContext();
        var presets = CharacterPresets.Get();
        // Repeated calls in one context return the same array, so callers share the presets and
        // their templates.
        Assert.Same(presets, CharacterPresets.Get());
        Assert.True(presets.Length >= 3);
        // The first two presets are free and the later ones cost something.
        Assert.Equal(new[] { 0, 0 }, presets.Take(2).Select(p => p.price));
        Assert.All(presets.Skip(2), p => Assert.True(p.price > 0));
        Assert.Equal(presets.Length, presets.Select(p => p.Name).Distinct().Count());
        Assert.All(presets, p => Assert.False(string.IsNullOrWhiteSpace(p.Description)));
        // Template names follow the index, Player0, Player1 and so on, so changing the order of
        // the presets changes which name belongs to whom.
        Assert.Equal(presets.Select((_, i) => $"Player{i}"), presets.Select(p => p.CharacterTemplate!.Name));
        Assert.Equal(presets.Length, CharacterPresets.Looks.Take(presets.Length).Distinct().Count());

        var plain = CharacterTemplates.Player();
        // The plain player and human templates go through the same checks, so hit zones stay equal
        // whatever the look. The scale of the figure may differ, but the zones do not follow it.
        foreach (var template in presets.Select(p => p.CharacterTemplate!).Append(plain).Append(CharacterTemplates.Human()))
        {
            var body = template.Transform.Find("Body")!.sceneObject;
            var head = template.Transform.Find("Head")!.sceneObject;
            Assert.Null(body.GetComponent<MeshRenderer>());
            Assert.Null(head.GetComponent<MeshRenderer>());
            Assert.Equal((0.28f, 1.45f), (body.GetComponent<CapsuleCollider>()!.radius, body.GetComponent<CapsuleCollider>()!.height));
            Assert.Equal(0.18f, head.GetComponent<SphereCollider>()!.radius);
            Assert.Equal(new Vector3(0, 0.75f, 0), body.Transform.LocalPosition);
            Assert.Equal(new Vector3(0, 1.6f, 0), head.Transform.LocalPosition);
            Assert.Equal(new[] { 1f, CharacterTemplates.HeadMultiplier }, new[] { body, head }.Select(z => z.GetComponent<HitMark>()!.DamageMult));

            var figure = template.Transform.Find(CharacterFigure.FigureName)!;
            // The visible figure has no colliders, inactive children included, so hits are decided
            // by the body and head zones alone.
            Assert.Empty(figure.sceneObject.GetComponentsInChildren<Collider>(true));
            Assert.True(figure.sceneObject.GetComponentsInChildren<MeshRenderer>(true).Length >= 17);
            Assert.InRange(figure.LocalScale.Y, CharacterLook.MinScale, CharacterLook.MaxScale);
        }

        // Each context builds its own templates, under the same names.
        using var other = new GameTestContext();
        var again = CharacterPresets.Get();
        Assert.NotSame(presets[0].CharacterTemplate, again[0].CharacterTemplate);
        Assert.Equal(presets.Select(p => p.CharacterTemplate!.Name), again.Select(p => p.CharacterTemplate!.Name));
    }

    [Fact]
    public void A_sudden_turn_is_taken_by_the_chest_at_once_and_the_legs_follow_without_snapping()
    {
        using var level = new MotorLevel();
        var character = Spawn(level, TestLevelScene.Spawn);
        var pose = character.GetComponent<CharacterPose>()!;
        level.Run(0.5f);

        character.transform.Rotation = MathUtil.Euler(0, 90, 0);
        level.Run(MotorLevel.Step);
        // Yaw is relative to the new heading of 90: hips still facing 50 read as -40, and a
        // negative value that rises toward 0 is a turn catching up.
        float Yaw(Transform t) => MathUtil.DeltaAngle(90, t.EulerAngles.Y);
        Assert.True(MathF.Abs(Yaw(pose.UpperChest!)) < 5f, $"the chest is {Yaw(pose.UpperChest!)}° off the new heading");
        Assert.True(Yaw(pose.Hips!) < -35f, $"the hips snapped round: {Yaw(pose.Hips!)}° off");

        var before = Yaw(pose.Hips!);
        level.Run(0.1f);
        // In a tenth of a second the hips must turn by at least one degree, but not past the new
        // heading.
        Assert.InRange(Yaw(pose.Hips!), before + 1f, 0f);
        level.Run(1f);
        Assert.True(MathF.Abs(Yaw(pose.Hips!)) < 2f, $"the hips stay {Yaw(pose.Hips!)}° behind");
    }

    /// <summary>The hip joint's height above the level's flat ground (the root stands a little clear of it on the capsule's skin).</summary>
    private static float HipsAboveGround(CharacterPose pose) => pose.Hips!.Position.Y - TestLevelScene.Spawn.Y;

    /// <summary>
    /// Starts the root 0.03 above the given point, clear of the ground. Callers let the level run
    /// before they measure, so the character has come to rest.
    /// </summary>
    private static CharacterSystem Spawn(MotorLevel level, Vector3 at)
    {
        var character = SceneObject.Clone(CharacterTemplates.Human(), at + new Vector3(0, 0.03f, 0), Quaternion.Identity).GetComponent<CharacterSystem>()!;
        character.isServerControl = true;
        return character;
    }

    /// <summary>Walks a new character toward +Z across the level's open ground for two seconds and measures its gait.</summary>
    private static Gait Walk(MotorLevel level, bool sprint)
    {
        var character = Spawn(level, new Vector3(sprint ? 4 : -3, 0, -30));
        var pose = character.GetComponent<CharacterPose>()!;
        level.Run(0.3f);
        character.Sprint = sprint;
        character.MoveTo(Vector3.UnitZ);
        // Lets the character get up to speed, so the start from standing does not lower the
        // distance per step.
        level.Run(0.7f);
        var start = character.transform.Position;
        var steps = pose.Steps;
        float swing = 0, lean = 0;
        bool opposite = true, against = true;
        for (var i = 0; i < 100; i++)
        {
            level.Frames(1);
            var left = Pitch(pose.ThighL!);
            var right = Pitch(pose.ThighR!);
            swing = MathF.Max(swing, MathF.Abs(left));
            lean = MathF.Max(lean, Pitch(pose.Spine!));
            // Near the middle of the swing the angles are close to 0 and their signs say little,
            // so the leg and arm directions are compared only beyond 10 degrees.
            if (MathF.Abs(left) > 10f)
            {
                opposite &= MathF.Sign(left) != MathF.Sign(right);
                against &= MathF.Sign(left) != MathF.Sign(Pitch(pose.UpperArmL!));
            }
        }

        var walked = character.transform.Position - start;
        SceneObject.Destroy(character.sceneObject);
        // Steps and distance count from the end of the run-up, and the distance leaves out height,
        // so bobbing adds nothing.
        return new Gait(pose.Steps - steps, new Vector2(walked.X, walked.Z).Length(), swing, lean, opposite, against);
    }

    /// <summary>
    /// Signed rotation about the joint's own X axis in degrees, relative to its parent; a bend of
    /// the parent is not included.
    /// </summary>
    private static float Pitch(Transform t) => MathUtil.DeltaAngle(0, MathUtil.ToEuler(t.LocalRotation).X);

    private sealed record Gait(int Steps, float Distance, float Swing, float Lean, bool LegsOpposite, bool ArmAgainstLeg);
}
