namespace Korvane.Game;

/// <summary>Where an item attaches to a character.</summary>
public enum EquipType
{
    None = 0,

    /// <summary>The hands, as other players see them.</summary>
    PrimaryUse = 1,
    Head = 2,
    Armor = 3,
    BackPack = 4,
    Foot = 5,

    /// <summary>The first-person hands.</summary>
    FPSItemView = 6,
    PrimaryGun = 7,
    SecondaryGun = 8,
    MeleeWeapon = 9,
    Grenade = 10,
    Use = 11,
}
