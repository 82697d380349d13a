namespace Korvane.Game;

/// <summary>Makes a list cell draggable: the drag image takes the cell's icon picture and size.</summary>
public sealed class DragItem : CellDrag
{
    /// <summary>The dragged cell; its own when not set.</summary>
    public GUIItemCollector? GUIItem;

    protected override void OnStart()
    {
        GUIItem ??= GetComponent<GUIItemCollector>();
        if (GUIItem is { Icon: { } icon, Item.Item: { } item })
        {
            icon.Texture = item.ImageSprite;
        }
    }

    protected override bool TakePicture(Image image)
    {
        if (GUIItem is null)
        {
            return false;
        }

        Dress(image, GUIItem);
        return true;
    }

    /// <summary>The drag image shows the cell's picture at its icon's size, or the cell's size without an icon.</summary>
    internal static void Dress(Image image, GUIItemCollector cell)
    {
        image.Texture = cell.Item?.Item?.ImageSprite ?? cell.Icon?.Texture;
        image.PreserveAspect = true;
        var size = cell.Icon?.rectTransform?.Rect.Size is { X: > 0, Y: > 0 } laid ? laid
            : cell.sceneObject.RectTransform?.Rect.Size is { X: > 0, Y: > 0 } own ? own : new Vector2(64, 64);
        if (image.rectTransform is { } rt)
        {
            rt.SizeDelta = size;
        }

        if (image.Texture is null)
        {
            image.Color = Palette.Accent.WithAlpha(DragAlpha);
        }
    }
}
