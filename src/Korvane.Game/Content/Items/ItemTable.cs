/*
 * Holds the catalogue rows in one array built when the type is first initialised, and finds them
 * by key for the rest of the game. IndexOf scans from the start with an exact, case-sensitive
 * comparison, so a duplicate key would always resolve to its first row. Row feeds that index
 * straight into the array, so an unknown key makes it throw IndexOutOfRangeException; callers
 * unsure of a key should test IndexOf for -1 first. LootTables.Weighted goes through Row for each
 * key it lists, so renaming a key here means changing the loot tables, Rounds references and other
 * key lists with it.
 */
namespace Korvane.Game;

/// <summary>
/// The item catalogue as a table: one row per item, in catalogue order (KV0 is the first row). Weapons name the
/// rounds they take by key; the table check test walks every reference.
/// </summary>
public static class ItemTable
{
    /// <summary>
    /// Position counts as data: Pistol is 0 and Rounds9mm is 5, so inserting or sorting rows would
    /// shift every later index, which is why Spear and FuelCan sit at the end, away from their
    /// kinds. Arguments left out take the ItemRow defaults, so Water has Quantity 1 and DeathBag
    /// Price 0. Rarity 0 does not itself bar an item from loot, since LootTables.Weighted raises it
    /// to 1; DeathBag and Spear stay out because no loot table lists them. ItemShowcase looks up
    /// its shelf rifle by the shown name "Assault rifle", so that text must match there too.
    /// </summary>
    public static readonly ItemRow[] Rows =
    [
        // Firearms and their rounds.
        new("Pistol", "Pistol", "A light sidearm. Takes 9 mm rounds.", ItemKind.Firearm, ItemModel.Pistol,
            Price: 300, Equip: EquipType.SecondaryGun, Unique: true, Rounds: "Rounds9mm", Capacity: 12, Rarity: 4),
        new("AssaultRifle", "Assault rifle", "Automatic fire at medium range. Takes 5.56 mm rounds.", ItemKind.Firearm, ItemModel.AssaultRifle,
            Price: 900, Equip: EquipType.PrimaryGun, Unique: true, Rounds: "Rounds556", Capacity: 30, Rarity: 2),
        new("Shotgun", "Shotgun", "A wide spread of pellets up close. Takes 12 gauge shells.", ItemKind.Firearm, ItemModel.Shotgun,
            Price: 700, Equip: EquipType.PrimaryGun, Unique: true, Rounds: "Shells12", Capacity: 6, Rarity: 2),
        new("SniperRifle", "Sniper rifle", "One careful shot at long range. Takes 7.62 mm rounds.", ItemKind.Firearm, ItemModel.SniperRifle,
            Price: 1200, Equip: EquipType.PrimaryGun, Unique: true, Rounds: "Rounds762", Capacity: 5, Rarity: 1),
        new("Bow", "Bow", "Quiet and slow. Draws arrows.", ItemKind.Firearm, ItemModel.Bow,
            Price: 250, Equip: EquipType.PrimaryGun, Unique: true, Rounds: "Arrows", Capacity: 1, Rarity: 3),
        new("Rounds9mm", "9 mm rounds", "Rounds for the pistol.", ItemKind.Material, ItemModel.RoundsSmall, Stack: true, Quantity: 24, Price: 30, Rarity: 7),
        new("Rounds556", "5.56 mm rounds", "Rounds for the assault rifle.", ItemKind.Material, ItemModel.RoundsRifle, Stack: true, Quantity: 30, Price: 45, Rarity: 5),
        new("Shells12", "12 gauge shells", "Shells for the shotgun.", ItemKind.Material, ItemModel.Shells, Stack: true, Quantity: 12, Price: 40, Rarity: 5),
        new("Rounds762", "7.62 mm rounds", "Rounds for the sniper rifle.", ItemKind.Material, ItemModel.RoundsLong, Stack: true, Quantity: 10, Price: 60, Rarity: 3),
        new("Arrows", "Arrows", "Arrows for the bow.", ItemKind.Material, ItemModel.Arrows, Stack: true, Quantity: 10, Price: 20, Rarity: 6),

        // Hand weapons and throwables.
        new("Axe", "Axe", "Chops wood and whatever else comes near.", ItemKind.Melee, ItemModel.Axe,
            Price: 150, Equip: EquipType.MeleeWeapon, Unique: true, Rarity: 5),
        new("Knife", "Knife", "Quick and always at hand.", ItemKind.Melee, ItemModel.Knife,
            Price: 80, Equip: EquipType.MeleeWeapon, Unique: true, Rarity: 6),
        new("Grenade", "Grenade", "Pull, throw, take cover.", ItemKind.Throwable, ItemModel.Grenade,
            Stack: true, Quantity: 1, Price: 120, Equip: EquipType.Grenade, Rarity: 2),

        // Armour and clothes.
        new("HelmetLight", "Cloth cap", "Light head protection (level 1).", ItemKind.Wearable, ItemModel.HelmetLight,
            Price: 100, Equip: EquipType.Head, Unique: true, Armor: 0.2f, Rarity: 5),
        new("HelmetMedium", "Steel helmet", "Head protection (level 2).", ItemKind.Wearable, ItemModel.HelmetMedium,
            Price: 300, Equip: EquipType.Head, Unique: true, Armor: 0.35f, Rarity: 3),
        new("HelmetHeavy", "Combat helmet", "Heavy head protection (level 3).", ItemKind.Wearable, ItemModel.HelmetHeavy,
            Price: 600, Equip: EquipType.Head, Unique: true, Armor: 0.5f, Rarity: 1),
        new("VestLight", "Padded vest", "Light body protection (level 1).", ItemKind.Wearable, ItemModel.VestLight,
            Price: 150, Equip: EquipType.Armor, Unique: true, Armor: 0.2f, Rarity: 5),
        new("VestMedium", "Police vest", "Body protection (level 2).", ItemKind.Wearable, ItemModel.VestMedium,
            Price: 400, Equip: EquipType.Armor, Unique: true, Armor: 0.35f, Rarity: 3),
        new("VestHeavy", "Military vest", "Heavy body protection (level 3).", ItemKind.Wearable, ItemModel.VestHeavy,
            Price: 800, Equip: EquipType.Armor, Unique: true, Armor: 0.5f, Rarity: 1),
        new("Backpack", "Backpack", "Carries more.", ItemKind.Wearable, ItemModel.Backpack,
            Price: 200, Equip: EquipType.BackPack, Unique: true, Rarity: 4),
        new("Boots", "Boots", "Sturdy walking boots.", ItemKind.Wearable, ItemModel.Boots,
            Price: 60, Equip: EquipType.Foot, Unique: true, Rarity: 5),
        new("Clothes", "Work clothes", "A warm jacket and trousers.", ItemKind.Material, ItemModel.Clothes, Price: 50, Rarity: 5),

        // Food, drink and medicine.
        new("Water", "Water bottle", "Quenches thirst.", ItemKind.Consumable, ItemModel.Water, Stack: true, Price: 10, Equip: EquipType.Use, Rarity: 9),
        new("CannedFood", "Canned food", "Beans in a tin.", ItemKind.Consumable, ItemModel.Can, Stack: true, Price: 15, Equip: EquipType.Use, Rarity: 9),
        new("RawMeat", "Raw meat", "Better cooked.", ItemKind.Consumable, ItemModel.RawMeat, Stack: true, Price: 5, Equip: EquipType.Use, Rarity: 4),
        new("CookedMeat", "Cooked meat", "A hot meal.", ItemKind.Consumable, ItemModel.CookedMeat, Stack: true, Price: 20, Equip: EquipType.Use, Rarity: 2),
        new("Pills", "Pills", "Health comes back slowly.", ItemKind.Consumable, ItemModel.Pills, Stack: true, Price: 40, Equip: EquipType.Use, Rarity: 5),
        new("Bandage", "Bandage", "Stops the bleeding.", ItemKind.Consumable, ItemModel.Bandage, Stack: true, Quantity: 2, Price: 25, Equip: EquipType.Use, Rarity: 8),
        new("FirstAidKit", "First-aid kit", "Heals a lot at once.", ItemKind.Consumable, ItemModel.FirstAidKit, Stack: true, Price: 120, Equip: EquipType.Use, Rarity: 3),

        // Materials.
        new("Wood", "Wood", "Logs for fires and building.", ItemKind.Material, ItemModel.Wood, Stack: true, Quantity: 5, Price: 5, Rarity: 8),
        new("Stone", "Stone", "For tools and walls.", ItemKind.Material, ItemModel.Stone, Stack: true, Quantity: 5, Price: 5, Rarity: 8),
        new("Rope", "Rope", "Ties things together.", ItemKind.Material, ItemModel.Rope, Stack: true, Price: 15, Rarity: 6),
        new("MetalScrap", "Metal scrap", "Bits of metal worth keeping.", ItemKind.Material, ItemModel.MetalScrap, Stack: true, Quantity: 3, Price: 10, Rarity: 6),
        new("Net", "Net", "A fishing net.", ItemKind.Material, ItemModel.Net, Price: 30, Rarity: 3),
        new("BowWood", "Bow stave", "A bent stave: half of a bow.", ItemKind.Material, ItemModel.BowWood, Price: 20, Rarity: 3),
        new("BowString", "Bow string", "A taut cord: the other half of a bow.", ItemKind.Material, ItemModel.BowString, Price: 20, Rarity: 3),

        // Building pieces.
        new("WoodWall", "Wooden wall", "A wall piece to place.", ItemKind.Building, ItemModel.WoodWall, Stack: true, Price: 40, Equip: EquipType.Use, Rarity: 2),
        new("WoodFloor", "Wooden floor", "A floor piece to place.", ItemKind.Building, ItemModel.WoodFloor, Stack: true, Price: 40, Equip: EquipType.Use, Rarity: 2),
        new("WoodDoor", "Wooden door", "A door piece to place.", ItemKind.Building, ItemModel.WoodDoor, Stack: true, Price: 60, Equip: EquipType.Use, Rarity: 1),
        new("WoodRoof", "Wooden roof", "A roof piece to place.", ItemKind.Building, ItemModel.WoodRoof, Stack: true, Price: 50, Equip: EquipType.Use, Rarity: 1),
        new("Campfire", "Campfire", "Cooks meat and keeps you warm.", ItemKind.Building, ItemModel.Campfire, Stack: true, Price: 30, Equip: EquipType.Use, Rarity: 2),
        new("StorageBox", "Storage box", "Keeps items safe where you put it.", ItemKind.Building, ItemModel.StorageBox, Stack: true, Price: 80, Equip: EquipType.Use, Rarity: 1),

        // What the dead leave.
        new("DeathBag", "Bag", "What somebody left behind.", ItemKind.Material, ItemModel.DeathBag, Rarity: 0),

        // Crafted only.
        new("Spear", "Wooden spear", "A sharpened pole with a stone tip: reaches further than a knife.", ItemKind.Melee, ItemModel.Spear,
            Price: 60, Equip: EquipType.MeleeWeapon, Unique: true, Rarity: 0),

        // Fuel for cars.
        new("FuelCan", "Fuel can", "Petrol for a car: use it standing beside one.", ItemKind.Consumable, ItemModel.FuelCan,
            Stack: true, Price: 35, Equip: EquipType.Use, Rarity: 3),
    ];

    /// <summary>The catalogue index of a key; -1 when the table has none.</summary>
    public static int IndexOf(string key) => Array.FindIndex(Rows, r => r.Key == key);

    /// <summary>The row of a key.</summary>
    public static ItemRow Row(string key) => Rows[IndexOf(key)];
}
