namespace Korvane.Game;

/// <summary>Makes an equipment cell draggable while it shows an attached item.</summary>
public sealed class DragEquipped : CellDrag
{
    /// <summary>The dragged cell; its own when not set.</summary>
    public GUIItemCollector? GUIItem;

    protected override void OnStart() => GUIItem ??= GetComponent<GUIItemCollector>();

    protected override bool TakePicture(Image image)
    {
        if (GUIItem is not { Item.Item: not null })
        {
            return false;
        }

        DragItem.Dress(image, GUIItem);
        return true;
    }
}
