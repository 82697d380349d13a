namespace Korvane.Game;

/// <summary>
/// One building piece: the item row <paramref name="Key"/> that places it, its <paramref name="Shape"/>, the
/// kinds of surface it goes on (<paramref name="Kinds"/>) and its size in metres (width, height, depth, the
/// pivot at the middle of its base); <paramref name="Tag"/> is the tag the placed piece carries, which the daily
/// missions count (none for pieces they do not count).
/// </summary>
public sealed record PieceRow(string Key, PieceShape Shape, string[] Kinds, Vector3 Size, string? Tag = null);
