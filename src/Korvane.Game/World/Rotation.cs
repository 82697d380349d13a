namespace Korvane.Game;

/// <summary>Turns its object steadily: <see cref="Axis"/> degrees a second about each of the object's own axes.</summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees a second about the local X, Y and Z axes.</summary>
    public Vector3 Axis = Vector3.UnitY;

    protected override void OnUpdate() => transform.Rotate(Axis * Time.deltaTime, Space.Self);
}
