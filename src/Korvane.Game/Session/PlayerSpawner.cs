namespace Korvane.Game;

/// <summary>A spawn point: characters appear at its position; its x and z scale spread <see cref="SpawnPoint"/> over an area.</summary>
public sealed class PlayerSpawner : Component
{
    /// <summary>Added to the ground point found under a spawn position.</summary>
    public Vector3 Offset = new(0, 1, 0);

    /// <summary>How far down <see cref="DetectGround"/> looks for the ground.</summary>
    public const float GroundSearchDistance = 1000f;

    /// <summary>A point on the ground within the marker's area: whole units from the marker, up to half its scale each way.</summary>
    public Vector3 SpawnPoint()
    {
        var scale = transform.LossyScale;
        var halfX = (int)MathF.Truncate(scale.X * 0.5f);
        var halfZ = (int)MathF.Truncate(scale.Z * 0.5f);
        var a = halfX > 0 ? GameRandom.Range(-halfX, halfX) : 0;
        var c = halfZ > 0 ? GameRandom.Range(-halfZ, halfZ) : 0;
        return DetectGround(transform.Position + new Vector3(a, 0, c));
    }

    /// <summary>The ground below a point plus <see cref="Offset"/>, or the point itself when nothing is below it.</summary>
    public Vector3 DetectGround(Vector3 position) =>
        Physics.Raycast(position, -Vector3.UnitY, out var hit, GroundSearchDistance) ? hit.point + Offset : position;
}
