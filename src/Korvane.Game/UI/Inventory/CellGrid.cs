namespace Korvane.Game;

/// <summary>
/// Lays cells out in rows under a content rectangle: <see cref="Size"/> cells a row, <see cref="Spacing"/> apart,
/// each a clone of the cell template; the content grows to the rows it holds. The item lists build on it.
/// </summary>
public abstract class CellGrid : Component
{
    /// <summary>The rectangle that receives the cells and is resized to them.</summary>
    public RectTransform? Canvas;

    /// <summary>The cell template's rectangle.</summary>
    public RectTransform? Item;

    /// <summary>Cells per row.</summary>
    public int Size = 5;

    /// <summary>The gap between cells and around them, in canvas units.</summary>
    public float Spacing = 3;

    /// <summary>The row being filled.</summary>
    public int numRaw;

    /// <summary>Cells in the row being filled.</summary>
    public int numItem;

    /// <summary>Every cell goes; the next one starts the first row again.</summary>
    public void Clear()
    {
        if (Canvas is null)
        {
            return;
        }

        numRaw = numItem = 0;
        foreach (var child in Canvas.Children.ToArray())
        {
            child.sceneObject.SetActive(false);
            SceneObject.Destroy(child.sceneObject);
        }
    }

    /// <summary>A new cell for a slot at the next place of the grid; null without a content rectangle or template.</summary>
    protected GUIItemCollector? AddCell(ItemCollector slot, CharacterInventory? inventory, string type)
    {
        if (Canvas is null || Item is null)
        {
            return null;
        }

        var clone = SceneObject.Clone(Item.sceneObject, Canvas);
        clone.SetActive(true);
        var cell = clone.GetComponent<GUIItemCollector>();
        if (cell is not null)
        {
            cell.Item = slot;
            cell.currentInventory = inventory;
            cell.Type = type;
            cell.Show();
        }

        if (clone.RectTransform is { } rt)
        {
            var w = rt.SizeDelta.X;
            var h = rt.SizeDelta.Y;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(Spacing + ((w + Spacing) * numItem), Spacing + ((h + Spacing) * numRaw));
            rt.LocalScale = Item.LocalScale;
        }

        numItem++;
        if (numItem >= Size)
        {
            numRaw++;
            numItem = 0;
        }

        Canvas.SizeDelta = new Vector2(Canvas.SizeDelta.X, (Item.SizeDelta.Y + Spacing) * (numRaw + 1));
        return cell;
    }
}
