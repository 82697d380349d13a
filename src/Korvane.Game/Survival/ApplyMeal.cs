namespace Korvane.Game;

/// <summary>
/// The food and drink part of a used consumable, created under its user: when first active it feeds the user's
/// needs (<see cref="CharacterLiving.Eating"/> and <see cref="CharacterLiving.Drinking"/>), then goes.
/// </summary>
public sealed class ApplyMeal : Component
{
    /// <summary>Added to the food level.</summary>
    public byte FoodPlus;

    /// <summary>Added to the water level.</summary>
    public byte WaterPlus;

    protected override void OnStart()
    {
        var living = transform.Root.sceneObject.GetComponent<CharacterLiving>();
        if (living is not null)
        {
            if (FoodPlus > 0)
            {
                living.Eating(FoodPlus);
            }

            if (WaterPlus > 0)
            {
                living.Drinking(WaterPlus);
            }
        }

        SceneObject.Destroy(sceneObject);
    }
}
