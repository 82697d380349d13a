namespace Korvane.Game;

/// <summary>
/// Every consumable of the catalogue with what it does, and the parts its use effect gets: <see cref="ApplyMeal"/>
/// for food and water, <see cref="ApplyFood"/> for health and reserve, <see cref="FuelApplying"/> for fuel. The host
/// holds clients' requests to the largest amounts of this table.
/// </summary>
public static class ConsumableEffects
{
    /// <summary>How often a client may eat, drink, heal or take reserve in one second.</summary>
    public const int UsesPerSecond = 2;

    /// <summary>The name of the effect's part that applies it.</summary>
    public const string PartName = "Needs";

    /// <summary>How near a car's middle the user of a fuel can stands to fill it, in metres (a car is about 4.5 m long).</summary>
    public const float FuelReach = 3.5f;

    public static readonly ConsumableEffect[] Rows =
    [
        new("Water", Water: 40),
        new("CannedFood", Food: 35, Water: 5),
        new("RawMeat", Food: 10),
        new("CookedMeat", Food: 50, Heal: 5),
        new("Pills", Pill: 40),
        new("Bandage", Heal: 15, Pill: 5),
        new("FirstAidKit", Heal: 60, Pill: 20),
        new("FuelCan", Fuel: 100),
    ];

    public static int MaxFood { get; } = Rows.Max(r => r.Food);

    public static int MaxWater { get; } = Rows.Max(r => r.Water);

    public static int MaxHeal { get; } = Rows.Max(r => r.Heal);

    public static int MaxPill { get; } = Rows.Max(r => r.Pill);

    /// <summary>The row of an item key; none for items that are not used up.</summary>
    public static ConsumableEffect? Of(string key) => Array.Find(Rows, r => r.Key == key);

    /// <summary>
    /// Gives a use effect template the part that applies the item's row to its user (a child, which goes once it has
    /// acted, so the rest of the effect lives on).
    /// </summary>
    public static void Dress(SceneObject effect, string key)
    {
        if (Of(key) is not { } row)
        {
            return;
        }

        var part = new SceneObject(PartName, effect.Transform);
        if (row.Food > 0 || row.Water > 0)
        {
            var meal = part.AddComponent<ApplyMeal>();
            meal.FoodPlus = row.Food;
            meal.WaterPlus = row.Water;
        }

        if (row.Heal > 0 || row.Pill > 0)
        {
            var food = part.AddComponent<ApplyFood>();
            food.HealthPlus = row.Heal;
            food.DrinkPlus = row.Pill;
        }

        if (row.Fuel > 0)
        {
            var fuel = part.AddComponent<FuelApplying>();
            fuel.FuelPlus = row.Fuel;
            fuel.MinDistance = FuelReach;
        }
    }
}
