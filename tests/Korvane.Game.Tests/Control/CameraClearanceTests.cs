/*
 * Checks that following cameras keep clear of walls and ground. Follow puts one of three cameras
 * on its target and returns its transform with a function that reads the pivot afresh, so the
 * distances stay right while the target moves. The wall test records the free distance, blocks the
 * line of sight, removes the wall and watches the camera return over several frames. The slope
 * test lies the player down, looks up and compares the camera's height with the terrain under it.
 */
namespace Korvane.Game.Tests.Control;

public class CameraClearanceTests
{
    public enum Follower
    {
        OverTheShoulder,
        Orbit,
        Spectator,
    }

    [Theory]
    [InlineData(Follower.OverTheShoulder)]
    [InlineData(Follower.Orbit)]
    [InlineData(Follower.Spectator)]
    public void A_camera_behind_a_wall_comes_in_front_of_it_and_eases_back_out_once_the_wall_is_gone(Follower follower)
    {
        using var level = new ControlLevel();
        var (camera, pivot) = Follow(level, follower);
        level.Run(1.5f);
        var full = Vector3.Distance(pivot(), camera.Position);
        Assert.True(full > 1.5f, $"the camera starts {full} m from its pivot");

        // A wall across the way, halfway between the pivot and the camera.
        var across = Vector3.Normalize(Flat(pivot() - camera.Position));
        // Subtracting half the flat distance along the camera-to-pivot direction gives a point at
        // pivot height between the two. With 4 m of flat distance the wall stands 2 m behind the
        // pivot.
        var middle = pivot() - (across * (Flat(pivot() - camera.Position).Length() / 2));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = middle;
        // Turns the box so its thin 0.2 m side lies along the line of sight and its 12 by 12 m
        // face blocks it, leaving no short way round.
        wall.Transform.Rotation = MathUtil.LookRotation(across);
        wall.AddComponent<BoxCollider>().size = new Vector3(12, 12, 0.2f);
        level.Frames(3);

        // The dot product is positive on the pivot's side of the wall. The wall reaches 0.1 m from
        // its middle, so 0.25 m leaves at least 0.15 m between the camera and its face.
        Assert.True(Vector3.Dot(camera.Position - middle, across) > 0.25f, $"the camera is {Vector3.Dot(camera.Position - middle, across)} m on the near side");
        // Coming in front of the wall must not push the camera closer than half a metre to the
        // pivot; the small margin absorbs float rounding.
        Assert.True(Vector3.Distance(pivot(), camera.Position) >= 0.5f - 1e-3f);

        SceneObject.DestroyImmediate(wall);
        level.Frames(1);
        Assert.True(Vector3.Distance(pivot(), camera.Position) < full - 0.05f, "eases out, not snaps");
        level.Run(2f);
        Assert.Equal(full, Vector3.Distance(pivot(), camera.Position), 1);
    }

    [Fact]
    public void Lying_down_over_the_shoulder_and_looking_up_with_a_slope_behind_keeps_the_camera_over_the_ground()
    {
        using var level = new ControlLevel();

        // Ground that rises at 30 degrees behind the player, from half a metre behind the feet.
        var behind = TestLevelScene.Spawn.Z - 0.5f;
        var o = new SceneObject("Slope");
        // The field is 40 steps of 0.5 m, or 20 m, deep, so its far edge lies at `behind`. Height
        // there is zero and grows by about 0.58 m for each metre further back.
        o.Transform.Position = new Vector3(-10, 0, behind - 20);
        var slope = o.AddComponent<TerrainCollider>();
        slope.heightField = HeightField.Create(41, 41, 0.5f, (x, z) => MathF.Max(0, 20 - z) * MathF.Tan(30 * MathUtil.Deg2Rad));

        level.Tap(KeyCode.Z);
        level.Tap(KeyCode.V);
        ControlLevel.Keys.MoveMouse(new Vector2(0, -ControlLevel.LookPixels(40)));
        level.Run(2f);

        var camera = level.ViewCamera.Position;
        var eyes = level.Rig.transform.Position;
        Assert.Equal(2, level.Player.MovementIndex);
        // The look asked for 40 degrees, but the prone stance limits the pitch to 20. Looking up
        // swings the camera down behind the player, towards the slope.
        Assert.Equal(20f, level.Control.rotationY, 1);
        Assert.True(camera.Y > slope.SampleHeight(camera) + 0.1f, $"the camera at {camera} is {camera.Y - slope.SampleHeight(camera)} m over the slope");
        Assert.True(camera.Z < eyes.Z - 0.3f, "still behind the player");
        Assert.True(Vector3.Distance(eyes, camera) >= 0.5f - 1e-3f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Puts the chosen camera on the player (or, for the spectator, on a thing beside the player) and returns its pivot.</summary>
    private static (Transform Camera, Func<Vector3> Pivot) Follow(ControlLevel level, Follower follower)
    {
        switch (follower)
        {
            case Follower.OverTheShoulder:
                level.Tap(KeyCode.V);
                return (level.ViewCamera, () => level.Rig.transform.Position);
            case Follower.Orbit:
                level.View.OrbitDistance = 6f;
                level.View.View = PlayerViewType.FreeView;
                // The orbit camera is read only after these frames have run in the free view, and
                // its angle is set on that instance.
                level.Frames(2);
                var orbit = level.View.FreeOrbit!;
                orbit.y = 15f;
                return (orbit.transform, () => level.Player.transform.Position + (Vector3.UnitY * orbit.PivotHeight));
            default:
                var thing = new SceneObject("Thing");
                thing.Transform.Position = TestLevelScene.Spawn + new Vector3(3, 0.3f, 0);
                var spectator = new SceneObject("Spectator").AddComponent<SpectreCamera>();
                spectator.LookingAtObject(thing);
                return (spectator.transform, () => thing.Transform.Position + (Vector3.UnitY * spectator.PivotHeight));
        }
    }
}
