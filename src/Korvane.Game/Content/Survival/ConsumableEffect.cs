namespace Korvane.Game;

/// <summary>
/// What using one unit of a consumable does: food and water for the needs, health at once and reserve that heals
/// over time, or fuel offered to the nearest car.
/// </summary>
/// <param name="Key">The item's key in <see cref="ItemTable"/>.</param>
/// <param name="Food">Added to the food level.</param>
/// <param name="Water">Added to the water level.</param>
/// <param name="Heal">Health points given back at once.</param>
/// <param name="Pill">Added to the regeneration reserve.</param>
/// <param name="Fuel">Fuel offered to the nearest car within <see cref="ConsumableEffects.FuelReach"/>.</param>
public sealed record ConsumableEffect(string Key, byte Food = 0, byte Water = 0, byte Heal = 0, byte Pill = 0, float Fuel = 0);
