namespace Korvane.Game;

/// <summary>The box a building piece fills, for the host's placing rules, where the piece has no single box collider (a door with its opening).</summary>
public sealed class PlacingBounds : Component
{
    public Vector3 Center;

    public Vector3 Size = Vector3.One;
}
