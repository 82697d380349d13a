namespace Korvane.Game;

/// <summary>
/// The drop area of a list that trades: a cell from another inventory dropped here opens the trade amount dialog,
/// and the amount chosen moves into the box ("Stock" side) through the host's copy of it, or out of the box into
/// the bag when the bag can hold it.
/// </summary>
public sealed class DropStockArea : Component, IDropHandler
{
    /// <summary>The inventory of the list this belongs to, taken at each drop.</summary>
    public CharacterInventory? inventory;

    /// <summary>The list this belongs to.</summary>
    public GUIItemLoader? loader;

    /// <summary>Not needed by the trade.</summary>
    public bool IsMine;

    /// <summary>"Stock" on the box's side.</summary>
    public string Type = string.Empty;

    /// <summary>The last cell dropped here.</summary>
    public GUIItemCollector? itemDrop;

    /// <summary>Not needed by the trade (a trader's money).</summary>
    public ItemData? Currency;

    /// <summary>The dragged element's item cell, or null.</summary>
    public GUIItemCollector? GetDropSprite(PointerEventData? data) => DraggedCell.Cell(data);

    public void OnDrop(PointerEventData e)
    {
        itemDrop = GetDropSprite(e);
        if (loader is null || itemDrop is not { Item: not null, currentInventory: { } from })
        {
            return;
        }

        inventory = loader.currentInventory;
        if (inventory is not null && inventory != from && TooltipTrade.Instance is { } dialog)
        {
            dialog.StartTrade(itemDrop.Item, this);
        }
    }

    /// <summary>Moves <paramref name="number"/> of the dropped slot (at least 1, at most what it holds) across.</summary>
    public void Trade(int number)
    {
        if (loader is null || itemDrop is not { Item: { } slot } cell || inventory is null || inventory == cell.currentInventory)
        {
            return;
        }

        number = Math.Max(1, number);
        var owner = cell.currentInventory;
        if (owner is not null && owner.IsMine)
        {
            if (Type != CellTypes.Stock)
            {
                return;
            }

            Debug.Log("Move to Stock " + inventory.sceneObject.Name);
            number = Math.Min(number, slot.Num);
            if (inventory.PeerTrade is { } player)
            {
                player.AddItemByCollectorSync(slot, number, -1);
                owner.RemoveItemByCollector(slot, number);
            }

            return;
        }

        if (cell.Type != CellTypes.Stock)
        {
            return;
        }

        number = Math.Min(number, slot.Num);
        if (inventory.PeerTrade is null)
        {
            return;
        }

        if (inventory.AddItemTest(slot, number))
        {
            inventory.AddItemByCollector(slot, number, -1);
            inventory.RemoveItemByCollectorSync(slot, number);
        }
        else
        {
            Debug.Log("Inventory is full");
        }
    }

    protected override void OnStart() => loader ??= GetComponent<GUIItemLoader>();
}
