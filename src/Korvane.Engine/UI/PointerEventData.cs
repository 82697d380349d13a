using System.Numerics;

namespace Korvane.Engine;

/// <summary>The mouse button (or finger) behind a pointer event.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>What every UI event carries.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    public SceneObject? Selected => EventSystem.Selected;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>A pointer event: where the pointer is, where it was pressed, what it pressed and drags.</summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public PointerButton Button { get; internal set; }

    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the last event, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches (scroll events).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>1 for a single click, 2 for a double click, ...</summary>
    public int ClickCount { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether releasing now would click (no drag has started).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The widget under the pointer (the raycast hit itself, not the handler).</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    internal SceneObject? PointerClick { get; set; }

    internal SceneObject? LastClicked { get; set; }

    internal double LastClickTime { get; set; } = double.NegativeInfinity;

    /// <summary>The pointer in a rectangle's canvas units from its top-left corner.</summary>
    public Vector2 LocalPosition(RectTransform rect) => rect.ScreenToLocal(Position);
}

/// <summary>A navigation move.</summary>
public sealed class AxisEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public MoveDirection MoveDirection { get; internal set; }

    /// <summary>Screen direction of the move (y down).</summary>
    public Vector2 MoveVector => MoveDirection switch
    {
        MoveDirection.Left => new Vector2(-1, 0),
        MoveDirection.Right => new Vector2(1, 0),
        MoveDirection.Up => new Vector2(0, -1),
        MoveDirection.Down => new Vector2(0, 1),
        _ => Vector2.Zero,
    };
}
