namespace Korvane.Game;

/// <summary>
/// An equipment cell bound to one attachment point of the player's body (chosen by <see cref="Type"/> and
/// <see cref="Tag"/>): it shows the slot attached there and offers to put it back in the bag or on the ground.
/// Another equipment cell dropped on it swaps the two points; a bag cell is attached here (and taken into the hands
/// when it can be held); a ground cell is picked up and attached here when it arrives.
/// </summary>
public sealed class GUIItemEquipped : Component, IDropHandler
{
    /// <summary>The slot attached at the point, or null.</summary>
    public ItemCollector? CurrentItemCollector;

    /// <summary>The attachment point, or null while unbound.</summary>
    public ItemSticker? CurrentSticker;

    /// <summary>The point's tag.</summary>
    public string Tag = string.Empty;

    /// <summary>The point's kind.</summary>
    public EquipType Type;

    /// <summary>The cell's own item cell.</summary>
    public GUIItemCollector? guiItem;

    /// <summary>The dragged element's equipment cell, or null.</summary>
    public GUIItemEquipped? GetItemEquipDrop(PointerEventData? data) => DraggedCell.Equipment(data);

    /// <summary>The dragged element's item cell, or null.</summary>
    public GUIItemCollector? GetItemCollectorDrop(PointerEventData? data) => DraggedCell.Cell(data);

    /// <summary>Reads the slot attached at the point now.</summary>
    public void SetupCollector()
    {
        if (LocalPlayer.Inventory is not { } inventory || CurrentSticker is null)
        {
            return;
        }

        CurrentItemCollector = inventory.GetItemCollectorByEquipIndex(CurrentSticker.Index);
        if (guiItem is not null)
        {
            guiItem.Item = CurrentItemCollector;
            guiItem.currentInventory = inventory;
            guiItem.Show();
        }
    }

    /// <summary>Unbinds the cell from its point and slot; the slot itself stays as it is in the inventory.</summary>
    public void Clear()
    {
        CurrentItemCollector = null;
        CurrentSticker = null;
        if (guiItem is not null)
        {
            guiItem.Item = null;
            guiItem.Show();
        }
    }

    /// <summary>Takes the attached item off the body; it stays in the bag.</summary>
    public void DropBackToInventory()
    {
        if (LocalPlayer.Inventory is not { } inventory || CurrentItemCollector is not { } slot || inventory.GetStickerByItemCollector(slot) is not { } point)
        {
            return;
        }

        inventory.RemovePrimaryEquip(slot);
        inventory.UnEquippedItem(point);
        inventory.clearEquippedIndex(point.Index);
        inventory.UpdateCount++;
    }

    /// <summary>Puts the attached item's whole stack on the ground at the player's feet.</summary>
    public void DropToGround()
    {
        if (LocalPlayer.Inventory is not { } inventory || CurrentItemCollector is not { Item: not null } slot)
        {
            return;
        }

        inventory.DropItemByCollector(slot, slot.Num);
    }

    public void OnDrop(PointerEventData e)
    {
        if (LocalPlayer.Inventory is not { } inventory)
        {
            return;
        }

        if (GetItemEquipDrop(e) is { } other)
        {
            if (other != this)
            {
                inventory.SwapEquppedSticker(CurrentSticker, other.CurrentSticker);
            }

            return;
        }

        if (GetItemCollectorDrop(e) is not { Item: { } slot } cell)
        {
            return;
        }

        if (cell.Type == CellTypes.Inventory)
        {
            if (inventory.EquipItemToStickerByCollector(slot, CurrentSticker))
            {
                inventory.ToggleUseEquipped(slot);
            }
        }
        else if (cell.Type == CellTypes.Ground)
        {
            // Chosen first: on a host the item may arrive within the pickup itself.
            inventory.stickerTarget = CurrentSticker;
            LocalPlayer.PickUp(slot);
        }
    }

    protected override void OnCreated() => guiItem = GetComponent<GUIItemCollector>();
}
