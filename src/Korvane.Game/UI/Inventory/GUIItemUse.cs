namespace Korvane.Game;

/// <summary>
/// The use and drop actions of a list cell: a ground cell is picked up, a bag cell equipped; a bag cell drops its
/// whole stack. A click with the secondary button uses the cell.
/// </summary>
public sealed class GUIItemUse : Component, IPointerClickHandler
{
    /// <summary>The cell; its own when not set.</summary>
    public GUIItemCollector? guiitem;

    /// <summary>The drop button, shown on every cell but ground cells.</summary>
    public SceneObject? DropBT;

    public void Use()
    {
        if (guiitem is not { Item: { } slot } cell)
        {
            return;
        }

        if (cell.Type == CellTypes.Ground)
        {
            LocalPlayer.PickUp(slot);
        }
        else if (cell.Type == CellTypes.Inventory && cell.currentInventory is { } inventory)
        {
            inventory.EquipItemByCollector(slot);
        }
    }

    public void DropToGround()
    {
        if (guiitem is { Type: CellTypes.Inventory, Item: { } slot, currentInventory: { } inventory })
        {
            inventory.DropItemByCollector(slot, slot.Num);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right)
        {
            Use();
        }
    }

    protected override void OnStart()
    {
        guiitem ??= GetComponent<GUIItemCollector>();
        if (DropBT is not null && guiitem is not null)
        {
            DropBT.SetActive(guiitem.Type != CellTypes.Ground);
        }
    }
}
