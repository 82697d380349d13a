namespace Korvane.Game;

/// <summary>
/// The local player's character and its inventory, as the item screens act on them: the player manager's
/// playing character while it exists; null without a player manager, a character or an inventory.
/// </summary>
public static class LocalPlayer
{
    /// <summary>The playing character, or null.</summary>
    public static CharacterSystem? Character =>
        SceneObject.Exists(Korvane.playerManager) && Korvane.playerManager!.PlayingCharacter is { } c && SceneObject.Exists(c) ? c : null;

    /// <summary>The playing character's inventory, or null.</summary>
    public static CharacterInventory? Inventory => Character?.GetComponent<CharacterInventory>() is { } i && SceneObject.Exists(i) ? i : null;

    /// <summary>Asks the host to hand the world item under a ground cell to the playing character.</summary>
    public static void PickUp(ItemCollector? slot)
    {
        if (Character is { } c && slot?.Item is { } item && SceneObject.Exists(item))
        {
            c.Interactive(item.sceneObject);
        }
    }
}
