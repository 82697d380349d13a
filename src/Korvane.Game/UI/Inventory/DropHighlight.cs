namespace Korvane.Game;

/// <summary>Lights a cell's frame with the accent while something dragged from elsewhere is over it.</summary>
public sealed class DropHighlight : Component, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    /// <summary>The frame that lights; the cell's own image when not set.</summary>
    public Image? Frame;

    private UIColor restColor;
    private float restWidth;
    private bool lit;

    /// <summary>The frame is lit.</summary>
    public bool IsLit => lit;

    public void OnPointerEnter(PointerEventData e)
    {
        if (e.Dragging && e.PointerDrag is { } dragged && dragged != sceneObject && Frame is not null && !lit)
        {
            restColor = Frame.BorderColor;
            restWidth = Frame.BorderWidth;
            Frame.BorderColor = Palette.Accent;
            Frame.BorderWidth = 2;
            lit = true;
        }
    }

    public void OnPointerExit(PointerEventData e) => Rest();

    public void OnDrop(PointerEventData e) => Rest();

    protected override void OnStart() => Frame ??= GetComponent<Image>();

    protected override void OnDisable() => Rest();

    protected override void OnLateUpdate()
    {
        if (lit && Korvane.Hud?.ImageDrag is not { sceneObject.ActiveSelf: true })
        {
            Rest();
        }
    }

    private void Rest()
    {
        if (lit && Frame is not null)
        {
            Frame.BorderColor = restColor;
            Frame.BorderWidth = restWidth;
        }

        lit = false;
    }
}
