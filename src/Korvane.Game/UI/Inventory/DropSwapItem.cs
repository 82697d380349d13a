namespace Korvane.Game;

/// <summary>
/// A list cell that takes drops: equipment dragged onto a bag cell swaps with it (or comes off), ground and bag
/// cells cross between ground and bag, and two cells of the bag or of a box trade places; a place in a box
/// changes through the host's copy of the box.
/// </summary>
public sealed class DropSwapItem : Component, IDropHandler
{
    /// <summary>The cell this belongs to; its own when not set.</summary>
    public GUIItemCollector? GUIItem;

    /// <summary>The dragged element's equipment cell, or null.</summary>
    public GUIItemEquipped? GetItemEquipDrop(PointerEventData? data) => DraggedCell.Equipment(data);

    /// <summary>The dragged element's item cell, or null.</summary>
    public GUIItemCollector? GetItemCollectorDrop(PointerEventData? data) => DraggedCell.Cell(data);

    public void OnDrop(PointerEventData e)
    {
        if (GUIItem is not { Item: { } target } t)
        {
            return;
        }

        var inventory = LocalPlayer.Inventory;
        if (GetItemEquipDrop(e) is { } equipped && t.Type == CellTypes.Inventory)
        {
            if (inventory is not null && !inventory.EquipItemToStickerByCollector(target, equipped.Tag))
            {
                inventory.UnEquipItem(equipped.CurrentItemCollector);
            }

            return;
        }

        if (GetItemCollectorDrop(e) is not { Item: { } dragged } s || s == t)
        {
            return;
        }

        if (s.Type == CellTypes.Ground && t.Type == CellTypes.Inventory)
        {
            LocalPlayer.PickUp(dragged);
            return;
        }

        if (s.Type == CellTypes.Inventory && t.Type == CellTypes.Ground)
        {
            inventory?.DropItemByCollector(dragged, dragged.Num);
            return;
        }

        Swap(t, s, inventory);
    }

    protected override void OnStart() => GUIItem ??= GetComponent<GUIItemCollector>();

    /// <summary>Two cells of the bag or a box trade places.</summary>
    private static void Swap(GUIItemCollector t, GUIItemCollector s, CharacterInventory? player)
    {
        if (t.currentInventory is not { } into || (t.Type != CellTypes.Stock && t.Type != CellTypes.Inventory) || s.Type == CellTypes.Shop)
        {
            return;
        }

        var target = t.Item!;
        var dragged = s.Item!;
        var copy = new ItemCollector();
        into.CopyCollector(copy, target);
        var differ = into != s.currentInventory;
        var mine = into.IsMine;
        if (!differ && mine)
        {
            into.SwarpCollector(target, dragged);
            return;
        }

        if (player is null)
        {
            return;
        }

        if (differ && mine)
        {
            player.PutCollector(dragged, target.InventoryIndex);
            player.PutCollectorSync(copy, dragged.InventoryIndex);
        }
        else if (differ)
        {
            player.PutCollectorSync(dragged, target.InventoryIndex);
            player.PutCollector(copy, dragged.InventoryIndex);
        }
        else
        {
            player.PutCollectorSync(dragged, target.InventoryIndex);
            player.PutCollectorSync(copy, dragged.InventoryIndex);
        }
    }
}
