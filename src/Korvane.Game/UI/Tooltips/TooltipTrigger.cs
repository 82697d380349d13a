namespace Korvane.Game;

/// <summary>
/// On a cell: resting the pointer on it shows the item details, leaving it ends them, and a click opens the action
/// menu with the page named <see cref="Type"/> (a secondary click on a cell with <see cref="GUIItemUse"/> also uses it).
/// </summary>
public sealed class TooltipTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>The slot of its cell.</summary>
    public ItemCollector? Item;

    /// <summary>The action menu's page for this kind of cell.</summary>
    public string Type = "inventory";

    /// <summary>Where the last click opened the menu, in canvas units.</summary>
    public Vector3 pointerPosition;

    private Routine? hovering;

    public void OnPointerEnter(PointerEventData e)
    {
        TakeCellSlot();
        if (TooltipDetails.Instance is { } details && Item is not null && !e.Dragging)
        {
            StopRoutine(hovering);
            hovering = StartRoutine(details.OnHover(e, Item));
        }
    }

    public void OnPointerExit(PointerEventData e) => EndHover();

    public void OnPointerClick(PointerEventData e)
    {
        var point = TooltipInstance.CanvasPoint(e.Position, sceneObject.RectTransform);
        pointerPosition = new Vector3(point.X, point.Y + TooltipDetails.BelowPointer, 0);
        Select(pointerPosition);
    }

    /// <summary>Opens the action menu for its cell's slot at a canvas position and hides the details.</summary>
    public void Select(Vector3 position)
    {
        TakeCellSlot();
        if (Item is not null && TooltipUsing.Instance is { } menu)
        {
            menu.ShowTooltip(Item, new Vector2(position.X, position.Y), Type);
        }

        if (TooltipDetails.Instance is { } details)
        {
            EndHover();
            details.HideTooltip();
        }
    }

    protected override void OnDisable() => EndHover();

    /// <summary>A trigger on a cell shows that cell's slot (none when the cell shows none).</summary>
    private void TakeCellSlot()
    {
        if (GetComponent<GUIItemCollector>() is { } cell)
        {
            Item = cell.Item;
        }
    }

    /// <summary>The details of this cell end: a wait that has not shown them yet ends too.</summary>
    private void EndHover()
    {
        if (TooltipDetails.Instance is not { } details)
        {
            return;
        }

        details.hover = false;
        if (hovering is not null)
        {
            StopRoutine(hovering);
            hovering = null;
            if (details.Item == Item || details.Item is null)
            {
                details.Item = null;
                details.HideTooltip();
            }
        }
    }
}
