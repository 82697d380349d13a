namespace Korvane.Engine;

/// <summary>A component that takes events from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release on the same widget, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Also what makes a widget draggable: the drag goes to the nearest one under the press.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>A drag released over this widget; <see cref="PointerEventData.PointerDrag"/> is what was dragged.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData e);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData e);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData e);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData e);
}

/// <summary>Arrow keys or the gamepad's stick and pad while this widget is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData e);
}

/// <summary>"Submit" (Enter, Space, gamepad A) while this widget is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData e);
}

/// <summary>"Cancel" (Escape, gamepad B) while this widget or one below it is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData e);
}
