namespace Korvane.Game;

/// <summary>
/// The healing part of a used consumable, created under its user: when first active it heals the user's human
/// character by <see cref="HealthPlus"/> and adds <see cref="DrinkPlus"/> to its reserve, then goes.
/// </summary>
public sealed class ApplyFood : Component
{
    /// <summary>Added to the holder's regeneration reserve.</summary>
    public byte DrinkPlus = 10;

    /// <summary>Health points given back at once.</summary>
    public byte HealthPlus = 10;

    protected override void OnStart()
    {
        // Every class with a reserve: the human character, and the player class beside it.
        if (transform.Root.sceneObject.GetComponent<CharacterSystem>() is IRegenerating human)
        {
            human.UseHeal(HealthPlus);
            human.UsePill(DrinkPlus);
        }

        SceneObject.Destroy(sceneObject);
    }
}
