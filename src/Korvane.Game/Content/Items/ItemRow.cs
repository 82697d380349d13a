namespace Korvane.Game;

/// <summary>What an item is for, which decides the parts its template gets.</summary>
public enum ItemKind
{
    /// <summary>Carried only: materials, rounds.</summary>
    Material,

    /// <summary>Fired from the hands (takes rounds from the bag).</summary>
    Firearm,

    /// <summary>Swung or drawn in the hands.</summary>
    Melee,

    /// <summary>Thrown from the hands.</summary>
    Throwable,

    /// <summary>Eaten, drunk or applied from the hands.</summary>
    Consumable,

    /// <summary>Worn on the body.</summary>
    Wearable,

    /// <summary>Placed in the world as a building piece.</summary>
    Building,
}

/// <summary>
/// One line of the item catalogue: a stable key (the template's name is "Item." + key), what players read, how it
/// stacks and where it goes. The row's position in <see cref="ItemTable.Rows"/> is its catalogue index, so new rows
/// go at the end: stored texts name items by index.
/// </summary>
/// <param name="Key">Stable name of the template.</param>
/// <param name="Name">Shown to players.</param>
/// <param name="Description">The tooltip.</param>
/// <param name="Kind">What it is for.</param>
/// <param name="Model">Its shape in the world, on the body and in the hands.</param>
/// <param name="Stack">Several share one slot.</param>
/// <param name="Quantity">Units a world item of it stands for when spawned.</param>
/// <param name="Price">Price in the item shop.</param>
/// <param name="Equip">Where it attaches on the body; <see cref="EquipType.None"/> for nowhere.</param>
/// <param name="Unique">One per attachment point of its kind.</param>
/// <param name="Armor">The fraction of a hit it absorbs where it is worn.</param>
/// <param name="Rounds">The key of the rounds a firearm takes from the bag, or of the arrows a bow draws.</param>
/// <param name="Capacity">Rounds a firearm holds when loaded.</param>
/// <param name="Rarity">How often loot tables pick it: 1 rare to 10 common.</param>
public sealed record ItemRow(
    string Key,
    string Name,
    string Description,
    ItemKind Kind,
    ItemModel Model,
    bool Stack = false,
    int Quantity = 1,
    int Price = 0,
    EquipType Equip = EquipType.None,
    bool Unique = false,
    float Armor = 0f,
    string? Rounds = null,
    int Capacity = 0,
    int Rarity = 5);
