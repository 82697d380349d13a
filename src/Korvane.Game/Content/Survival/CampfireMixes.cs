namespace Korvane.Game;

/// <summary>Gives the cooking place on its object the campfire's mixes as the object is made, when it has none.</summary>
public sealed class CampfireMixes : Component
{
    protected override void OnCreated()
    {
        if (GetComponent<ItemCooker>() is { ItemMixes.Length: 0 } cooker)
        {
            cooker.ItemMixes = RecipeBook.CampfireMixes();
        }
    }
}
