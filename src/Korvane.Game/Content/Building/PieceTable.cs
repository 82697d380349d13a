namespace Korvane.Game;

/// <summary>
/// The building pieces, one row per placing item of the catalogue, and the kinds of surface: the ground takes
/// floors, boxes and fires; a floor takes boxes and fires on top and snaps floors beside it, walls and doors on
/// its edges and a roof over it. A floor counts as a hut's foundation; a placed campfire is a lit fire.
/// </summary>
public static class PieceTable
{
    public const string FloorKind = "floor", WallKind = "wall", RoofKind = "roof", BoxKind = "box", FireKind = "fire";

    /// <summary>The side of a floor tile, and the width of a wall, in metres.</summary>
    public const float Tile = 3f;

    /// <summary>A floor's thickness and a wall's height, in metres.</summary>
    public const float FloorHeight = 0.2f, WallHeight = 2.6f;

    /// <summary>What the open ground accepts.</summary>
    public static readonly string[] GroundKinds = [FloorKind, BoxKind, FireKind];

    /// <summary>What the top of a floor accepts.</summary>
    public static readonly string[] FloorTopKinds = [BoxKind, FireKind];

    public static readonly PieceRow[] Rows =
    [
        new("WoodFloor", PieceShape.Floor, [FloorKind], new Vector3(Tile, FloorHeight, Tile), MissionKeys.Foundation),
        new("WoodWall", PieceShape.Wall, [WallKind], new Vector3(Tile, WallHeight, 0.15f), MissionKeys.Wall),
        new("WoodDoor", PieceShape.Door, [WallKind], new Vector3(Tile, WallHeight, 0.15f), MissionKeys.Door),
        new("WoodRoof", PieceShape.Roof, [RoofKind], new Vector3(Tile + 0.4f, 0.15f, Tile + 0.4f), MissionKeys.Roof),
        new("StorageBox", PieceShape.Box, [BoxKind], new Vector3(0.9f, 0.6f, 0.6f)),
        new("Campfire", PieceShape.Fire, [FireKind], new Vector3(1.2f, 0.6f, 1.2f), MissionKeys.Fire),
    ];

    /// <summary>The row of an item key, or none.</summary>
    public static PieceRow? Find(string key) => Array.Find(Rows, r => r.Key == key);
}
