namespace Korvane.Game;

/// <summary>One placed piece as the scene save keeps it: the placing item's catalogue ID, the piece's unique ID and its world pose.</summary>
public readonly record struct PlacedPiece(string ItemID, string ItemUID, Vector3 Position, Quaternion Rotation);
