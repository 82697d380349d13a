/*
 * Measures how the player character walks, turns, looks, changes stance and jumps, using scripted
 * keys, mouse and gamepad in a headless level. Input is set first, frames are run, and the
 * transforms or controller values are then compared with expected numbers. Velocity skips the
 * first half second, so the speeds are steady ones. The later tests check which character listens
 * to the input at all.
 */
namespace Korvane.Game.Tests.Control;

public class MovementTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Metres per second over one second of steady walking, after the start-up.</summary>
    private static Vector3 Velocity(ControlLevel level)
    {
        level.Run(0.5f);
        var from = level.Player.transform.Position;
        // Over exactly one second the distance in metres equals the speed, so no division is
        // needed. Height is dropped by Flat.
        level.Run(1f);
        return Flat(level.Player.transform.Position - from);
    }

    /// <summary>
    /// The stick value is squared and limited to full speed: half a push gives 3 × 0.5 × 0.5 = 0.75
    /// m/s, and 1.6 still gives 3. Stance and sprint pick the top speed, such as 1.5 crouched and
    /// 2.5 crouched with shift.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.None, false, 1f, 3f)]
    [InlineData(KeyCode.None, true, 1f, 5f)]
    [InlineData(KeyCode.None, false, 0.5f, 0.75f)]
    [InlineData(KeyCode.None, false, 1.6f, 3f)]
    [InlineData(KeyCode.C, false, 1f, 1.5f)]
    [InlineData(KeyCode.C, true, 1f, 2.5f)]
    [InlineData(KeyCode.Z, false, 1f, 0.8f)]
    [InlineData(KeyCode.Z, true, 1f, 1.2f)]
    public void Each_stance_walks_and_sprints_at_its_speed_with_a_quadratic_stick(KeyCode stanceKey, bool run, float stick, float speed)
    {
        using var level = new ControlLevel();
        if (stanceKey != KeyCode.None)
        {
            level.Tap(stanceKey);
        }

        if (run)
        {
            ControlLevel.Keys.Press(KeyCode.LeftShift);
        }

        ControlLevel.Keys.SetAxis("Vertical", stick);
        var v = Velocity(level);

        // Confirms that the stance key took effect, so a wrong speed is not mistaken for a missed
        // key press.
        Assert.Equal(stanceKey switch { KeyCode.C => 1, KeyCode.Z => 2, _ => 0 }, level.Player.MovementIndex);
        Assert.Equal(speed, v.Z, 1);
        Assert.Equal(0f, v.X, 2);
    }

    [Fact]
    public void Pressing_a_stance_key_again_stands_up_and_the_eyes_ease_to_each_stance_height()
    {
        using var level = new ControlLevel();
        var rig = level.Rig.transform;
        Assert.Equal(CharacterTemplates.StandingEyeHeight, rig.LocalPosition.Y, 3);

        level.Tap(KeyCode.C);
        var afterOne = rig.LocalPosition.Y;
        level.Run(1f);

        // After one frame the eyes must lie strictly between the two heights. Equality with either
        // would mean that they snapped or had not begun to move.
        Assert.InRange(afterOne, CharacterTemplates.CrouchingEyeHeight + 0.0001f, CharacterTemplates.StandingEyeHeight - 0.0001f);
        Assert.Equal(CharacterTemplates.CrouchingEyeHeight, rig.LocalPosition.Y, 2);

        // Pressing Z while crouched goes straight to prone, without standing up in between; the
        // second Z then stands up.
        level.Tap(KeyCode.Z);
        level.Run(1f);
        Assert.Equal(2, level.Player.MovementIndex);
        Assert.Equal(CharacterTemplates.ProneEyeHeight, rig.LocalPosition.Y, 2);

        level.Tap(KeyCode.Z);
        level.Run(1f);
        Assert.Equal(0, level.Player.MovementIndex);
        Assert.Equal(CharacterTemplates.StandingEyeHeight, rig.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The turn is the mouse angle times the sensitivity, so 45 degrees of movement at sensitivity
    /// 2 turns the body by 90.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 90f)]
    [InlineData(-30f, 1f, -30f)]
    [InlineData(45f, 2f, 90f)]
    public void The_mouse_turns_the_body_by_the_stored_sensitivity_and_walking_follows_the_heading(float degreesAtDefault, float sensitivity, float yaw)
    {
        using var level = new ControlLevel();
        GameSettings.Sensitivity = sensitivity;
        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(degreesAtDefault), 0));
        level.Frames(2);

        // Euler angles may come back as 330 for a turn of -30; DeltaAngle brings them into the
        // signed range for the comparison.
        Assert.Equal(yaw, MathUtil.DeltaAngle(0, level.Player.transform.EulerAngles.Y), 2);

        ControlLevel.Keys.SetAxis("Vertical", 1f);
        var v = Velocity(level);
        var a = yaw * MathUtil.Deg2Rad;
        // Yaw is measured from +Z towards +X, so sine gives X and cosine gives Z. At -30 degrees
        // the 3 m/s split into -1.5 and about 2.6.
        Assert.Equal(3f * MathF.Sin(a), v.X, 1);
        Assert.Equal(3f * MathF.Cos(a), v.Z, 1);
    }

    [Theory]
    [InlineData(false, 15f)]
    [InlineData(true, -15f)]
    public void Moving_the_mouse_up_raises_the_head_camera_unless_the_look_is_inverted(bool invert, float pitch)
    {
        using var level = new ControlLevel();
        GameSettings.InvertLook = invert;
        // Mouse Y grows downwards, so a negative value is a movement up.
        ControlLevel.Keys.MoveMouse(new Vector2(0, -ControlLevel.LookPixels(15)));
        level.Frames(2);

        Assert.Equal(pitch, level.Control.rotationY, 2);
        // The Y part of a unit forward vector is the sine of its pitch. The next check shows that
        // the body itself stays level and only the rig tilts.
        Assert.Equal(MathF.Sin(pitch * MathUtil.Deg2Rad), level.Rig.transform.Forward.Y, 3);
        Assert.Equal(0f, level.Player.transform.Forward.Y, 4);
    }

    [Fact]
    public void Going_prone_clamps_the_pitch_to_the_stance_limits()
    {
        using var level = new ControlLevel();
        ControlLevel.Keys.MoveMouse(new Vector2(0, -ControlLevel.LookPixels(40)));
        level.Frames(2);
        Assert.Equal(40f, level.Control.rotationY, 2);

        // No mouse movement follows the stance change, so the pitch has to be clamped by the
        // stance itself and not just when new input arrives.
        level.Tap(KeyCode.Z);
        level.Frames(1);

        Assert.Equal(20f, level.Control.rotationY, 2);
    }

    [Fact]
    public void A_recoil_kick_raises_the_view_at_once_and_fades_by_a_twentieth_a_frame()
    {
        using var level = new ControlLevel();
        level.Control.Kick(new Vector2(0, 5));
        level.Frames(1);
        // The arcsine of the forward Y gives back the pitch in degrees. A kick of 5 has already
        // faded once when first seen: 5 × 0.95 = 4.75, then 4.75 × 0.95 = 4.51.
        var first = MathF.Asin(level.Rig.transform.Forward.Y) / MathUtil.Deg2Rad;
        level.Frames(1);
        var second = MathF.Asin(level.Rig.transform.Forward.Y) / MathUtil.Deg2Rad;

        Assert.Equal(5f * 0.95f, first, 2);
        Assert.Equal(5f * 0.95f * 0.95f, second, 2);
    }

    [Fact]
    public void The_gamepad_sticks_walk_and_turn_and_its_buttons_jump()
    {
        using var level = new ControlLevel();
        // Pushing the left stick forward reads as -1 on its Y axis, yet the character must walk
        // towards +Z.
        ControlLevel.Keys.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        var v = Velocity(level);
        Assert.Equal(3f, v.Z, 1);

        ControlLevel.Keys.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        // A stick held fully over turns the view at 150 degrees a second.
        ControlLevel.Keys.SetGamepadAxis(GamepadAxis.RightX, 1f);
        level.Run(0.5f);
        ControlLevel.Keys.SetGamepadAxis(GamepadAxis.RightX, 0f);
        level.Frames(1);
        // Half a second at 150 degrees a second makes 75; the 5 degrees either way allow for frame
        // steps at the start and end.
        Assert.InRange(MathUtil.DeltaAngle(0, level.Player.transform.EulerAngles.Y), 70f, 80f);

        var ground = level.Player.transform.Position.Y;
        ControlLevel.Keys.Press(KeyCode.GamepadA);
        level.Run(0.3f);
        Assert.True(level.Player.transform.Position.Y > ground + 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_player_manager_only_its_playing_character_takes_the_keys(bool playingIsThePlayer)
    {
        using var level = new ControlLevel();
        var manager = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        // In the second case the manager points to an unrelated character, so the level's player
        // must ignore the keys even though its net id is the local one.
        manager.PlayingCharacter = playingIsThePlayer ? level.Player : new SceneObject("Elsewhere").AddComponent<PlayerCharacter>();
        Korvane.playerManager = manager;
        var start = level.Player.transform.Position;

        ControlLevel.Keys.SetAxis("Vertical", 1f);
        level.Run(1f);

        Assert.Equal(playingIsThePlayer, level.Player.transform.Position.Z > start.Z + 1f);
    }

    [Fact]
    public void Without_the_pointer_locked_the_mouse_does_not_turn_and_another_players_character_ignores_the_keys()
    {
        using var level = new ControlLevel();
        // The second character has net id 2 and is not the local player. It gets a few frames to
        // settle before its position is noted, so that landing is not counted as walking.
        var other = ControlLevel.Spawn(TestLevelScene.Spawn + new Vector3(4, 0, 0), 2);
        level.Frames(5);
        var otherStart = other.transform.Position;
        MouseLock.MouseLocked = false;
        ControlLevel.Keys.MoveMouse(new Vector2(ControlLevel.LookPixels(90), 0));
        ControlLevel.Keys.SetAxis("Vertical", 1f);
        level.Run(1f);

        Assert.Equal(0f, level.Player.transform.EulerAngles.Y, 3);
        // Unlocking the pointer stops only the mouse look; the movement axis still walks the local
        // player forward.
        Assert.True(level.Player.transform.Position.Z > TestLevelScene.Spawn.Z + 2f);
        Assert.True(Vector3.Distance(otherStart, other.transform.Position) < 0.01f);
        // A character of another player keeps its camera rig inactive. Otherwise it could become
        // Camera.main in place of the local one.
        Assert.False(other.GetComponent<PlayerView>()!.FPSCamera!.sceneObject.ActiveSelf);
        Assert.True(level.Rig.sceneObject.ActiveSelf);
        Assert.Same(level.Rig.MainCamera, Camera.main);
    }
}
