/*
 * Checks how mouse movement and zoom turn into view direction and field of view, and where the
 * shot ray points over the shoulder. Each test builds its own control level, feeds in input, runs
 * frames and compares angles with worked values. Expected turns are given in degrees and converted
 * to mouse travel by LookPixels.
 */
namespace Korvane.Game.Tests.Control;

public class AimTests
{
    [Fact]
    public void Aiming_through_half_the_field_of_view_halves_the_look_speed_and_the_view_closes_half_the_gap_a_frame()
    {
        using var level = new ControlLevel();
        var camera = level.Rig.MainCamera!;
        Assert.Equal(PlayerRig.FieldOfView, level.Control.fovTemp);

        level.Control.Zoom(30f);
        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(90), 0));
        level.Frames(1);
        // Halfway from 60 to 30 is 45, and the next frame halves the rest to 37.5.
        Assert.Equal(45f, camera.fieldOfView, 3);
        level.Frames(1);
        Assert.Equal(37.5f, camera.fieldOfView, 3);
        // Mouse travel worth 90 degrees turns the player by only 45 while zoomed.
        Assert.Equal(45f, MathUtil.DeltaAngle(0, level.Player.transform.EulerAngles.Y), 2);

        // The same call again zooms back out: from 37.5, half the way to 60 gives 48.75.
        level.Control.Zoom(30f);
        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(90), 0));
        level.Frames(1);
        Assert.Equal(48.75f, camera.fieldOfView, 3);
        level.Frames(20);
        Assert.Equal(PlayerRig.FieldOfView, camera.fieldOfView, 2);
        // Back at full view the same travel counts in full, so 45 and 90 make 135.
        Assert.Equal(135f, MathUtil.DeltaAngle(0, level.Player.transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void A_full_turn_resets_the_yaw_to_zero_facing_the_same_way()
    {
        using var level = new ControlLevel();
        // Both values are set alike, so no turn is still under way when the mouse moves.
        level.Control.rotationX = level.Control.rotationXtemp = 350f;
        level.Frames(1);
        var before = level.Player.transform.Forward;

        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(10), 0));
        level.Frames(2);

        // 350 and 10 make a full 360, which must read as 0 in both values.
        Assert.Equal(0f, level.Control.rotationX);
        Assert.Equal(0f, level.Control.rotationXtemp);
        Assert.True(Vector3.Distance(Vector3.UnitZ, level.Player.transform.Forward) < 1e-4f);
        // Shows that the view really moved on by 10 degrees and did not swing back through the
        // circle. The clamp keeps rounding from pushing the dot product outside the range of Acos.
        Assert.InRange(MathF.Acos(Math.Clamp(Vector3.Dot(before, level.Player.transform.Forward), -1f, 1f)) / MathUtil.Deg2Rad, 9.9f, 10.1f);
    }

    [Theory]
    [InlineData(1f, 10f, true)]
    [InlineData(1f, 0.6f, false)]
    public void Over_the_shoulder_the_shot_ray_follows_the_crosshair_only_within_the_aim_cone(float right, float ahead, bool follows)
    {
        using var level = new ControlLevel();
        var rig = level.Rig.transform;
        var block = new SceneObject("Target");
        // Half the block's depth is added, so its near face lies at the given distance. One metre
        // aside at 10 m is about 6 degrees off the rig's forward line, but at 0.6 m it is about
        // 59.
        block.Transform.Position = rig.Position + new Vector3(right, 0, ahead + 0.25f);
        block.AddComponent<BoxCollider>().size = new Vector3(0.5f, 3f, 0.5f);
        level.Tap(KeyCode.V);
        level.Run(1f);

        var pointer = level.Rig.RayPointer!;
        if (follows)
        {
            Assert.True(Physics.Raycast(level.ViewCamera.Position, level.ViewCamera.Forward, out var hit, 100f));
            // The pointer sits apart from the camera, so it must aim at the point under the
            // crosshair, not run parallel to the view.
            var expected = Vector3.Normalize(hit.point - pointer.Position);
            Assert.True(Vector3.Distance(expected, pointer.Forward) < 1e-3f, $"{pointer.Forward} vs {expected}");
            Assert.True(pointer.Forward.X > 0.05f);
        }
        else
        {
            // Outside the cone the ray falls back to the rig's own forward direction.
            Assert.True(Vector3.Distance(rig.Forward, pointer.Forward) < 1e-4f, $"{pointer.Forward}");
        }
    }
}
