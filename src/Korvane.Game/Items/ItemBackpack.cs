namespace Korvane.Game;

/// <summary>
/// A bag dropped by a dying character: a world item that holds a whole inventory as an item-list text. The text
/// stays on the host (it is not part of the bag's state) and reaches a client only when its character picks the
/// bag up.
/// </summary>
public class ItemBackpack : ItemData
{
    /// <summary>The inventory the bag holds (host only).</summary>
    public string SyncItemdata = string.Empty;

    /// <summary>Stores the inventory the bag holds.</summary>
    public void SetDropItem(string text) => SyncItemdata = text ?? string.Empty;

    /// <summary>On the host: the character takes the bag's contents ("PickupItemBackpackCallback") and the bag goes away.</summary>
    public override void Pickup(CharacterSystem character)
    {
        if (character is null || !Take())
        {
            return;
        }

        character.sceneObject.SendMessage("PickupItemBackpackCallback", this);
        RemoveItem();
    }
}
