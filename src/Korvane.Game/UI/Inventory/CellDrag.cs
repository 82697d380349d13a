namespace Korvane.Game;

/// <summary>
/// What the draggable cells share: the HUD's drag image shows at the drag's begin over everything else, takes a
/// picture and size from the dragged element, follows the pointer and hides at the end. The kinds differ in what
/// picture they show.
/// </summary>
public abstract class CellDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Opacity of the drag image.</summary>
    public const float DragAlpha = 0.8f;

    /// <summary>The image moves in the plane of the rectangle under the pointer rather than the canvas's.</summary>
    public bool dragOnSurfaces = true;

    /// <summary>The drag image's object while dragging.</summary>
    public SceneObject? m_DraggingIcon;

    /// <summary>The rectangle whose plane the image moves in.</summary>
    public RectTransform? m_DraggingPlane;

    /// <summary>0 for a bag or equipment drag, 1 for a shortcut drag.</summary>
    protected virtual int DragType => 0;

    public void OnBeginDrag(PointerEventData e)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || Korvane.Hud?.ImageDrag is not { } image || !SceneObject.Exists(image))
        {
            return;
        }

        m_DraggingIcon = image.sceneObject;
        m_DraggingIcon.SetActive(true);
        var handle = m_DraggingIcon.GetComponent<DragIconHanddle>() ?? m_DraggingIcon.AddComponent<DragIconHanddle>();
        handle.Owner = ScreenOf(sceneObject);
        handle.Type = DragType;
        m_DraggingIcon.Transform.SetAsLastSibling();
        image.Color = UIColor.White.WithAlpha(DragAlpha);
        image.raycastTarget = false;
        if (!TakePicture(image))
        {
            m_DraggingIcon.SetActive(false);
            m_DraggingIcon = null;
            return;
        }

        m_DraggingPlane = dragOnSurfaces ? sceneObject.RectTransform : canvas.rectTransform;
        Place(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (m_DraggingIcon is not null)
        {
            Place(e);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (m_DraggingIcon is not null && SceneObject.Exists(m_DraggingIcon))
        {
            m_DraggingIcon.SetActive(false);
        }

        m_DraggingIcon = null;
    }

    /// <summary>Gives the drag image its picture and size; false when there is nothing to drag.</summary>
    protected abstract bool TakePicture(Image image);

    /// <summary>The screen a drag starts from: the page it is on, else its root.</summary>
    private static SceneObject ScreenOf(SceneObject obj) =>
        obj.GetComponentInParent<PanelInstance>(includeInactive: true)?.sceneObject ?? obj.Transform.Root.sceneObject;

    private void Place(PointerEventData e)
    {
        if (dragOnSurfaces && e.Hovered?.RectTransform is { } under)
        {
            m_DraggingPlane = under;
        }

        if (m_DraggingIcon?.RectTransform is not { } rt || rt.Parent is not RectTransform parent)
        {
            return;
        }

        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = parent.ScreenToLocal(e.Position);
    }
}
