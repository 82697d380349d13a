namespace Korvane.Game;

/// <summary>
/// One building piece: the item row <paramref name="Key"/> that places it, its <paramref name="Shape"/>, the
/// kinds of surface it goes on (<paramref name="Kinds"/>) and its size in metres (width, height, depth, the
/// pivot at the middle of its base).
/// </summary>
public sealed record PieceRow(string Key, PieceShape Shape, string[] Kinds, Vector3 Size);
