namespace Korvane.Game;

/// <summary>
/// What a drop carries: the dragged element read as an equipment cell or as a plain item cell. Every drop target
/// reads it through these two look-ups, the equipment cell first.
/// </summary>
public static class DraggedCell
{
    /// <summary>The dragged element's equipment cell; none without a dragged element or when it is none.</summary>
    public static GUIItemEquipped? Equipment(PointerEventData? data) => data?.PointerDrag?.GetComponent<GUIItemEquipped>();

    /// <summary>The dragged element's item cell; none without a dragged element or when it has none.</summary>
    public static GUIItemCollector? Cell(PointerEventData? data) => data?.PointerDrag?.GetComponent<GUIItemCollector>();
}
