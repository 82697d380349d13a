namespace Korvane.Game;

/// <summary>
/// The equipment slot whose worn item protects a hit zone (<see cref="HitMark.Armor"/>). The inventory's
/// equipment slots implement it when the inventory joins the game.
/// </summary>
public interface IArmorSlot
{
    /// <summary>The fraction of damage the equipped item absorbs (0 to 1), or null when the slot is empty.</summary>
    float? EquippedArmor { get; }
}
