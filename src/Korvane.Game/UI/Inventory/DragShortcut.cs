namespace Korvane.Game;

/// <summary>Makes a shortcut cell draggable: the drag image takes the colour and picture of its "Icon" child.</summary>
public sealed class DragShortcut : CellDrag
{
    protected override int DragType => 1;

    protected override bool TakePicture(Image image)
    {
        var icon = sceneObject.Transform.Find("Icon")?.sceneObject.GetComponent<Image>();
        if (icon is not null)
        {
            image.Texture = icon.Texture;
            image.Color = icon.Color.WithAlpha(DragAlpha);
        }

        if (image.rectTransform is { } rt && sceneObject.RectTransform is { } own)
        {
            rt.SizeDelta = own.SizeDelta;
        }

        return true;
    }
}
