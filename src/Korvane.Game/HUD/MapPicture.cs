namespace Korvane.Game;

/// <summary>A level's map as pixels, row 0 at the north edge (world +Z) and column 0 at the west edge (world -X).</summary>
public sealed record MapPicture(int Width, int Height, UIColor[] Pixels);
