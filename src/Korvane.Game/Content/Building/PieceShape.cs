namespace Korvane.Game;

/// <summary>How a building piece is made.</summary>
public enum PieceShape
{
    Floor,
    Wall,
    Door,
    Roof,
    Box,
    Fire,
}
