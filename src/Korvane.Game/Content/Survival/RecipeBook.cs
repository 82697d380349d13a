namespace Korvane.Game;

/// <summary>
/// What players craft from the catalogue's materials, in the order the crafting screen lists them, and what a
/// campfire cooks. The table check test walks every key.
/// </summary>
public static class RecipeBook
{
    public static readonly RecipeRow[] Crafting =
    [
        new("Bandage", 2, 3f, ("Clothes", 1)),
        new("FirstAidKit", 1, 5f, ("Bandage", 2), ("Pills", 1)),
        new("Arrows", 10, 3f, ("Wood", 1), ("Stone", 1)),
        new("Bow", 1, 4f, ("BowWood", 1), ("BowString", 1)),
        new("Spear", 1, 4f, ("Wood", 2), ("Stone", 1), ("Rope", 1)),
        new("Campfire", 1, 4f, ("Wood", 5), ("Stone", 3)),
        new("StorageBox", 1, 6f, ("Wood", 8), ("Rope", 1)),
        new("WoodWall", 1, 4f, ("Wood", 4)),
        new("WoodFloor", 1, 4f, ("Wood", 4)),
        new("WoodDoor", 1, 5f, ("Wood", 5), ("MetalScrap", 1)),
        new("WoodRoof", 1, 5f, ("Wood", 4), ("Rope", 1)),
    ];

    public static readonly RecipeRow[] Campfire =
    [
        new("CookedMeat", 1, 15f, ("RawMeat", 1)),
    ];

    /// <summary>The crafting recipes as the crafting manager keeps them.</summary>
    public static ItemCrafter[] Recipes() => Array.ConvertAll(Crafting, Recipe);

    /// <summary>A campfire's mixes (each fire copies them to keep its own times).</summary>
    public static ItemCrafter[] CampfireMixes() => Array.ConvertAll(Campfire, Recipe);

    public static ItemCrafter Recipe(RecipeRow row) => new()
    {
        ItemResult = ItemCatalogue.Item(row.Result),
        NumResult = row.Count,
        CraftTime = row.Seconds,
        ItemNeeds = Array.ConvertAll(row.Needs, n => new ItemNeeded { Item = ItemCatalogue.Item(n.Key), Num = n.Num }),
    };
}
