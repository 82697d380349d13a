/*
 * Drives the player camera of a ControlLevel through key taps, mouse moves and direct view
 * changes, then reads back the camera's local position, the visibility of body parts and the body
 * heading. Each test builds and disposes its own level, so no view state passes from one test to
 * the next. Input comes first, then Frames or Run advances the level, and the asserts follow. A
 * check after one frame catches the view in motion, and a check after a second catches where it
 * settles. AssertNear supplies the tolerance for settled positions, and the ViewChanges component
 * counts the view-change message.
 */
namespace Korvane.Game.Tests.Control;

public class ViewTests
{
    [Fact]
    public void V_eases_the_camera_over_the_shoulder_and_back_and_B_moves_it_to_the_other_shoulder()
    {
        using var level = new ControlLevel();
        var camera = level.ViewCamera;
        Assert.Equal(PlayerViewType.FirstVeiw, level.View.View);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);

        level.Tap(KeyCode.V);
        level.Frames(1);
        // Sampled after a single frame, so the range check below can tell an ease from a jump: X
        // must have left 0 without yet reaching 1.
        var firstStep = camera.LocalPosition;
        level.Run(1f);

        Assert.Equal(PlayerViewType.ThirdView, level.View.View);
        Assert.InRange(firstStep.X, 0.01f, 0.99f);
        AssertNear(new Vector3(1, 0, -2), camera.LocalPosition);
        Assert.Equal(Vector3.Zero, level.Rig.FPSItemView!.LocalScale);

        level.Tap(KeyCode.B);
        level.Frames(1);
        // The swap travels from X 1 to X -1, so one frame in it must lie strictly between them. An
        // instant swap would read -1 and fail.
        Assert.InRange(camera.LocalPosition.X, -0.99f, 0.99f);
        level.Run(1f);
        AssertNear(new Vector3(-1, 0, -2), camera.LocalPosition);

        level.Tap(KeyCode.V);
        level.Frames(1);
        Assert.True(camera.LocalPosition.Length() > 0.01f);
        level.Run(1f);
        Assert.Equal(PlayerViewType.FirstVeiw, level.View.View);
        AssertNear(Vector3.Zero, camera.LocalPosition);
        Assert.Equal(Vector3.One, level.Rig.FPSItemView!.LocalScale);
    }

    [Fact]
    public void The_body_parts_show_only_outside_first_person_and_the_view_change_is_announced()
    {
        using var level = new ControlLevel();
        var visor = Assert.Single(level.View.PlayerObjects);
        // The listener must sit on the player's own object and be added before the first tap, or
        // the count at the end would miss a change: one tap out and one back make 2.
        var heard = level.Player.sceneObject.AddComponent<ViewChanges>();
        Assert.False(visor.ActiveSelf);

        level.Tap(KeyCode.V);
        level.Frames(1);
        Assert.True(visor.ActiveSelf);
        Assert.True(level.Player.transform.Find("Head")!.sceneObject.ActiveSelf);

        level.Tap(KeyCode.V);
        level.Frames(1);
        Assert.False(visor.ActiveSelf);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void The_free_view_orbits_the_character_with_the_mouse_and_walking_turns_the_body_to_the_orbit_heading()
    {
        using var level = new ControlLevel();
        level.View.View = PlayerViewType.FreeView;
        level.Frames(2);
        var orbit = level.View.FreeOrbit!;
        Assert.True(orbit.sceneObject.ActiveSelf);

        // Looking down on the character from above, clear of the ground.
        orbit.y = 20f;
        level.Run(2f);

        // The orbit turns by speed x distance x 0.02 per unit of look input: 1 unit turns 24 degrees at 10 m.
        ControlLevel.Keys.MoveMouse(new Vector2(1 / InputMap.LookUnitsPerPixel, 0));
        // With a distance of 10, a turn of 24 degrees per unit means speed x 10 x 0.02 = 24, so
        // the speed is 120. Dividing by LookUnitsPerPixel above makes the pixel move arrive as
        // exactly one look unit.
        level.Frames(2);
        Assert.Equal(24f, MathUtil.DeltaAngle(0, orbit.transform.EulerAngles.Y), 1);
        var target = level.Player.transform.Position;
        Assert.Equal(10f, Vector3.Distance(orbit.transform.Position, target), 2);

        // The body takes the orbit's heading of 24 degrees once the character walks.
        ControlLevel.Keys.SetAxis("Vertical", 1f);
        level.Frames(5);
        Assert.Equal(24f, MathUtil.DeltaAngle(0, level.Player.transform.EulerAngles.Y), 1);

        level.Tap(KeyCode.V);
        Assert.Equal(PlayerViewType.FreeView, level.View.View);
        level.View.View = PlayerViewType.FirstVeiw;
        level.Frames(1);
        Assert.False(orbit.sceneObject.ActiveSelf);
    }

    /// <summary>
    /// Compares straight-line distance, so errors on the three axes count together. The message
    /// prints both vectors because Assert.True alone would not show them.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private sealed class ViewChanges : Component
    {
        public int Count;

        /// <summary>
        /// Reached by its name through the component message, not by a call here, so renaming it
        /// would leave Count at 0.
        /// </summary>
        private void OnViewChanged() => Count++;
    }
}
