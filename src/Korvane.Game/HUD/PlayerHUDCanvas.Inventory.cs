namespace Korvane.Game;

/// <summary>The inventory screens' part of the HUD: the trade page's second list, the shared drag image and the equipment cells.</summary>
public partial class PlayerHUDCanvas
{
    /// <summary>The second list of the trade page, for a storage box or a campfire.</summary>
    public GUIIStockItemLoader? SecondItemLoader;

    /// <summary>The drag image the inventory screens share.</summary>
    public Image? ImageDrag;

    /// <summary>The equipment cells of the player's body.</summary>
    public GUIItemEquippedLoader? Equipped;

    partial void FillSecondInventory(CharacterInventory? inventory, string type) => SecondItemLoader?.OpenInventory(inventory, type);

    partial void UpdateEquippedShortcut()
    {
        if (SceneObject.Exists(Equipped))
        {
            Equipped!.UpdateEquippedShortcut();
        }
    }

    partial void ResetEquippedShortcut()
    {
        if (SceneObject.Exists(Equipped))
        {
            Equipped!.RestEquipShortcut();
        }
    }
}
