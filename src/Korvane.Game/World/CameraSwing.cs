namespace Korvane.Game;

/// <summary>
/// Sways its object back and forth about its own axes: each frame it turns by <see cref="Speed"/> times the
/// sine of the game time, in degrees, so the object swings to and fro round where it started.
/// </summary>
public sealed class CameraSwing : Component
{
    /// <summary>Degrees turned a frame about the local X, Y and Z axes at the top of the swing.</summary>
    public Vector3 Speed = new(0, 0.01f, 0);

    protected override void OnUpdate() => transform.Rotate(Speed * MathF.Sin(Time.time), Space.Self);
}
