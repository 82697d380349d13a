/*
 * Runs the free-flying camera and the spectator camera headless and checks where they end up. Each
 * test builds its own game context, adds the camera to a new object, then advances simulated time
 * and reads the transform.
 */
namespace Korvane.Game.Tests.Control;

public class CameraTests
{
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 20f)]
    public void The_fly_camera_flies_along_its_view_twice_as_fast_with_shift(bool shift, float metres)
    {
        using var game = new GameTestContext();
        var fly = new SceneObject("Fly").AddComponent<FPSFlyCamera>();
        if (shift)
        {
            InputSystem.Script.Press(KeyCode.LeftShift);
        }

        // The camera settles for two frames before the axis is pushed, so the measured distance
        // covers just the one second that follows: 10 m plain, 20 m with shift.
        game.Host.RunFrames(2);
        InputSystem.Script.SetAxis("Vertical", 1f);
        game.Host.RunSeconds(1f);

        Assert.Equal(metres, fly.transform.Position.Z, 0);
        Assert.Equal(0f, fly.transform.Position.X, 3);
    }

    [Fact]
    public void The_spectator_camera_eases_toward_a_dead_body_and_keeps_above_and_behind_it()
    {
        using var game = new GameTestContext();
        var spectator = new SceneObject("Spectator").AddComponent<SpectreCamera>();
        var body = SceneObject.Clone(CharacterTemplates.DeadBody("Body", CharacterLook.Default), new Vector3(4, 0, 6), Quaternion.Identity);
        spectator.LookingAtObject(body);
        game.Host.RunFrames(1);
        // Taken after a single frame, to be compared later with the direction to the body. If the
        // camera snapped round at once, the two would already agree.
        var firstLook = spectator.transform.Forward;
        game.Host.RunSeconds(1f);

        Assert.True(spectator.useragdoll);
        // The position comes from the ragdoll that has replaced the body, so it is looked up after
        // the run.
        var part = body.GetComponent<RagdollReplace>()!.RootRagdoll!.Transform.Position;
        Assert.True(Vector3.Distance(part + spectator.PositionOffset, spectator.transform.Position) < 0.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(part - spectator.transform.Position), spectator.transform.Forward) > 0.99f);
        Assert.True(Vector3.Dot(Vector3.Normalize(part - spectator.transform.Position), firstLook) < 0.99f, "eases, not snaps");
    }
}
