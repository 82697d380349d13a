namespace Korvane.Game;

/// <summary>
/// An area that takes drops for the bag ("Inventory": equipment comes off the body, ground items are picked up)
/// or the ground ("Ground": whole stacks are dropped at the player's feet).
/// </summary>
public sealed class DropItemArea : Component, IDropHandler
{
    /// <summary>The list beside the area (not needed by the drops).</summary>
    public GUIItemLoader? loader;

    /// <summary>"Inventory" or "Ground".</summary>
    public string Type = CellTypes.Inventory;

    /// <summary>The dragged element's equipment cell, or null.</summary>
    public GUIItemEquipped? GetItemEquipDrop(PointerEventData? data) => DraggedCell.Equipment(data);

    /// <summary>The dragged element's item cell, or null.</summary>
    public GUIItemCollector? GetDropItem(PointerEventData? data) => DraggedCell.Cell(data);

    public void OnDrop(PointerEventData e)
    {
        var inventory = LocalPlayer.Inventory;
        if (GetItemEquipDrop(e) is { CurrentItemCollector: { } equipped } && inventory is not null)
        {
            if (Type == CellTypes.Inventory)
            {
                inventory.UnEquipItem(equipped);
                return;
            }

            if (Type == CellTypes.Ground)
            {
                inventory.DropItemByCollector(equipped, equipped.Num);
            }
        }

        if (GetDropItem(e) is not { Item: { } slot } cell)
        {
            return;
        }

        if (cell.Type == CellTypes.Ground && Type == CellTypes.Inventory)
        {
            LocalPlayer.PickUp(slot);
        }
        else if (cell.Type == CellTypes.Inventory && Type == CellTypes.Ground && cell.currentInventory is { } owner)
        {
            owner.DropItemByCollector(slot, slot.Num);
        }
    }
}
