namespace Korvane.Game;

/// <summary>A shortcut cell that trades shortcut numbers with the list cell dropped on it.</summary>
public sealed class DropSwapShortcut : Component, IDropHandler
{
    /// <summary>Its own cell.</summary>
    public GUIItemCollector? guiItem;

    /// <summary>The dragged element's item cell, or null.</summary>
    public GUIItemCollector? GetDropSprite(PointerEventData? data) => DraggedCell.Cell(data);

    public void OnDrop(PointerEventData e)
    {
        if (LocalPlayer.Inventory is { } inventory && guiItem is not null && GetDropSprite(e) is { } dragged)
        {
            inventory.SwarpShortcut(guiItem.Item, dragged.Item);
        }
    }

    protected override void OnCreated() => guiItem = GetComponent<GUIItemCollector>();
}
