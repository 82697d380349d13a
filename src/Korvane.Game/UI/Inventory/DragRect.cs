namespace Korvane.Game;

/// <summary>Makes a window draggable by its own rectangle: it keeps the offset at which it was taken.</summary>
public sealed class DragRect : Component, IBeginDragHandler, IDragHandler
{
    /// <summary>The moved rectangle (its own).</summary>
    public RectTransform? Rect;

    /// <summary>Anchored position minus the pointer at the drag's begin, in canvas units.</summary>
    public Vector2 offset;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Rect is not null)
        {
            offset = Rect.AnchoredPosition - Pointer(e);
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (Rect is not null)
        {
            Rect.AnchoredPosition = Pointer(e) + offset;
        }
    }

    protected override void OnStart() => Rect ??= sceneObject.RectTransform;

    private Vector2 Pointer(PointerEventData e) => e.Position / MathF.Max(1e-6f, Rect?.ScaleFactor ?? 1f);
}
