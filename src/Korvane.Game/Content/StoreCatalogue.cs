namespace Korvane.Game;

/// <summary>
/// What the store sells, as a table: a category and an item of the catalogue per row, in the order shown. Name,
/// picture, pack size and price come from the item's own row, so the store and the item shop agree; worn and
/// carried-in-hand pieces that a player keeps (one of a kind) are sold once. The counter of an item is
/// <see cref="OwnedKeyPrefix"/> followed by the item's stable key.
/// </summary>
public static class StoreCatalogue
{
    /// <summary>The first part of the settings-store key that counts how many of an item the player bought.</summary>
    public const string OwnedKeyPrefix = "Owned_";

    /// <summary>The rows: the category's tab name and the item's key in the item table.</summary>
    public static readonly (string Category, string Item)[] Rows =
    [
        ("Weapons", "Pistol"),
        ("Weapons", "AssaultRifle"),
        ("Weapons", "Shotgun"),
        ("Weapons", "SniperRifle"),
        ("Weapons", "Bow"),
        ("Weapons", "Axe"),
        ("Weapons", "Knife"),
        ("Weapons", "Grenade"),
        ("Ammunition", "Rounds9mm"),
        ("Ammunition", "Rounds556"),
        ("Ammunition", "Shells12"),
        ("Ammunition", "Rounds762"),
        ("Ammunition", "Arrows"),
        ("Armour", "HelmetLight"),
        ("Armour", "HelmetMedium"),
        ("Armour", "HelmetHeavy"),
        ("Armour", "VestLight"),
        ("Armour", "VestMedium"),
        ("Armour", "VestHeavy"),
        ("Armour", "Backpack"),
        ("Armour", "Boots"),
        ("Supplies", "Water"),
        ("Supplies", "CannedFood"),
        ("Supplies", "CookedMeat"),
        ("Supplies", "Pills"),
        ("Supplies", "Bandage"),
        ("Supplies", "FirstAidKit"),
        ("Building", "Wood"),
        ("Building", "Stone"),
        ("Building", "Rope"),
        ("Building", "MetalScrap"),
        ("Building", "WoodWall"),
        ("Building", "WoodFloor"),
        ("Building", "WoodDoor"),
        ("Building", "WoodRoof"),
        ("Building", "Campfire"),
        ("Building", "StorageBox"),
    ];

    /// <summary>The store's categories in the order of their first row, each with its items.</summary>
    public static StoreCategory[] Build()
    {
        var items = ItemCatalogue.Items;
        return [.. Rows.GroupBy(r => r.Category).Select(group => new StoreCategory
        {
            category = group.Key,
            haveSubCategories = true,
            subCategories = [.. group.Select(r => Item(items[ItemTable.IndexOf(r.Item)], ItemTable.Row(r.Item)))],
        })];
    }

    private static SubCategoryAttributes Item(ItemData item, ItemRow row) => new()
    {
        itemName = row.Name,
        purchaseType = PurchaseType.Cash,
        itemQuantity = row.Quantity,
        itemSprite = item.ImageSprite,
        itemPrice = row.Price,
        itemKey = OwnedKeyPrefix + row.Key,
        isOneTimePurchase = row.Unique,
    };
}
