namespace Korvane.Game;

/// <summary>
/// What each kind of place holds. A table lists item keys; a spawner draws from it with each key repeated by its
/// row's rarity, so food and bandages turn up far more often than rifles.
/// </summary>
public static class LootTables
{
    /// <summary>Kitchens, cupboards and bedrooms.</summary>
    public static readonly string[] Home =
    [
        "Water", "CannedFood", "Pills", "Bandage", "FirstAidKit", "Clothes", "Boots", "HelmetLight", "VestLight", "Backpack",
        "Knife", "Pistol", "Rounds9mm", "Shotgun", "Shells12", "Rope",
    ];

    /// <summary>Barns and sheds: tools and materials.</summary>
    public static readonly string[] Farm =
    [
        "Wood", "Stone", "Rope", "MetalScrap", "Net", "BowWood", "BowString", "Axe", "Knife", "RawMeat", "Water", "Shotgun", "Shells12",
        "WoodWall", "WoodFloor", "Campfire", "FuelCan",
    ];

    /// <summary>High places: what a lookout left behind.</summary>
    public static readonly string[] Lookout =
    [
        "SniperRifle", "Rounds762", "AssaultRifle", "Rounds556", "HelmetMedium", "HelmetHeavy", "VestMedium", "VestHeavy", "Grenade", "Water",
    ];

    /// <summary>The chapel: medicine.</summary>
    public static readonly string[] Chapel = ["Bandage", "Pills", "FirstAidKit", "Water", "CannedFood"];

    /// <summary>The village square and the farm yards.</summary>
    public static readonly string[] Yard = ["Water", "CannedFood", "Wood", "Stone", "Rope", "RawMeat", "Bandage", "Grenade", "Rounds556", "FuelCan"];

    /// <summary>Camps by the woods.</summary>
    public static readonly string[] Camp = ["Bow", "Arrows", "CookedMeat", "RawMeat", "Rope", "Knife", "Axe", "Water", "AssaultRifle", "Rounds556", "VestMedium"];

    /// <summary>The table of a building kind.</summary>
    public static string[] For(BuildingKind kind) => kind switch
    {
        BuildingKind.Barn or BuildingKind.Shed => Farm,
        BuildingKind.WaterTower => Lookout,
        BuildingKind.Chapel => Chapel,
        _ => Home,
    };

    /// <summary>The catalogue templates of a table, each as often as its rarity says.</summary>
    public static ItemData[] Weighted(string[] keys) =>
        [.. keys.SelectMany(k => Enumerable.Repeat(ItemCatalogue.Item(k), Math.Max(1, ItemTable.Row(k).Rarity)))];
}
