/*
 * Turns each frame's input into calls on widget components. Process drops a dead or inactive
 * selection, routes the pointer, then routes the keys against whatever selection the pointer left.
 * A press resolves its down, click and drag targets once and stores them in that button's event
 * object, and the later move and release steps work from those. Event objects and lists are reused
 * between frames, so a handler must not keep them. Focus changes go through SetSelected, which
 * postpones requests made while it is still notifying, and handlers run through Run, which logs or
 * passes on their exceptions.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Routes input to widgets in one context. Pointer events (enter, exit, down, up, click, drag begin, drag,
/// drag end, drop, scroll) go to the top-most widget under the pointer and then up its parents to the first
/// that handles them; canvas groups that do not block let the pointer through. The keyboard moves the
/// selection (Tab and Shift+Tab, the arrows, the gamepad's pad), "Submit" presses the selected control and
/// "Cancel" goes to it or the nearest parent that handles it. A text field being edited takes the keyboard.
/// </summary>
public sealed class EventSystem
{
    /// <summary>
    /// Button indices 0 to 2 are used for the input queries, the arrays below and the cast to
    /// PointerButton, so all of them must agree on the order.
    /// </summary>
    private const int Buttons = 3;

    private readonly UISystem ui;
    /// <summary>
    /// One event object per button, kept for the life of the system: it carries the press targets,
    /// drag flag and click count from frame to frame. Entry 0 also serves hover and scroll events.
    /// </summary>
    private readonly PointerEventData[] pointers;
    /// <summary>
    /// Buttons whose press was routed here and not yet released; a button-up without such a press
    /// is ignored.
    /// </summary>
    private readonly bool[] pressed = new bool[Buttons];
    /// <summary>
    /// The widget hovered in the last pointer step followed by its parents, innermost first;
    /// compared with newChain to find what was entered and left.
    /// </summary>
    private readonly List<SceneObject> hoverChain = [];
    private readonly List<SceneObject> newChain = [];
    private readonly AxisEventData axisData;
    private readonly BaseEventData baseData;
    private readonly List<Selectable> reachable = [];
    private Vector2 lastPointer;
    /// <summary>
    /// True while SetSelected is notifying, so that a call from inside a handler is stored in
    /// pendingSelect instead of nesting.
    /// </summary>
    private bool selecting;
    private SceneObject? pendingSelect;
    /// <summary>
    /// Needed beside pendingSelect because null is itself a valid request, to clear the selection.
    /// </summary>
    private bool hasPending;

    internal EventSystem(UISystem ui)
    {
        this.ui = ui;
        pointers = new PointerEventData[Buttons];
        for (var i = 0; i < Buttons; i++)
        {
            pointers[i] = new PointerEventData(this) { Button = (PointerButton)i };
        }

        axisData = new AxisEventData(this);
        baseData = new BaseEventData(this);
    }

    /// <summary>The event system of the current context.</summary>
    public static EventSystem Current => Of(EngineContext.Current);

    public static EventSystem Of(EngineContext context) => UISystem.Of(context).Events;

    public UISystem UI => ui;

    /// <summary>The control that has the keyboard focus.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Selected first when a key or the pad is pressed with nothing selected (a page sets it when it opens).</summary>
    public SceneObject? FirstSelected { get; set; }

    /// <summary>The top-most widget under the pointer.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>Whether the pointer is over a widget (so a click there is not for the game).</summary>
    public bool IsPointerOverUI => Hovered is not null;

    /// <summary>True after keyboard navigation, false after a press of the pointer: whether focus rings show.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Longest gap between two presses, in unscaled seconds and inclusive, that still counts as a
    /// repeated click.
    /// </summary>
    public float DoubleClickTime { get; set; } = 0.35f;

    /// <summary>Whether keys and the pad move the selection and press controls.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>
    /// Raised with the new selection after the deselect and select handlers have run; selecting the
    /// object that is already selected raises nothing.
    /// </summary>
    public event Action<SceneObject?>? SelectionChanged;

    /// <summary>Gives the keyboard focus to an object (null clears it), telling the old and the new.</summary>
    public void SetSelected(SceneObject? obj)
    {
        // A handler or subscriber is changing the selection again. Only the latest request is
        // kept: if OnSelect asks for B and then C, B is not selected at all.
        if (selecting)
        {
            pendingSelect = obj;
            hasPending = true;
            return;
        }

        if (obj == Selected)
        {
            return;
        }

        selecting = true;
        try
        {
            var old = Selected;
            // Assigned before any handler runs, so OnDeselect already sees the new selection in
            // Selected.
            Selected = obj;
            baseData.Reset();
            if (old is { IsAlive: true })
            {
                Execute<IDeselectHandler>(old, static (h, e) => h.OnDeselect(e), baseData);
            }

            baseData.Reset();
            if (obj is not null)
            {
                Execute<ISelectHandler>(obj, static (h, e) => h.OnSelect(e), baseData);
            }

            SelectionChanged?.Invoke(obj);
        }
        finally
        {
            // Must be reset even when a handler or subscriber throws; otherwise later calls would
            // only be queued and the selection would stop changing.
            selecting = false;
        }

        // Runs once the guard is down, so the postponed request gets the full sequence of
        // notifications, or ends at the equality check if it names the current selection.
        if (hasPending)
        {
            hasPending = false;
            SetSelected(pendingSelect);
        }
    }

    /// <summary>The frame's routing: the pointer, then the keyboard.</summary>
    internal void Process()
    {
        var input = ui.Input;
        // An object can be destroyed or hidden without telling this class, so the selection is
        // checked before anything is routed to it.
        if (Selected is { } sel && (!sel.IsAlive || !sel.ActiveInHierarchy))
        {
            SetSelected(null);
        }

        // With the pointer locked or its movement taken by the touch controls there is no pointer
        // for widgets: the hit becomes null, hovered widgets get their exit, and held buttons are
        // released without a click or drop.
        var present = !input.PointerLocked && !input.TouchControls.CapturesMouse;
        Span<bool> down = stackalloc bool[Buttons];
        Span<bool> up = stackalloc bool[Buttons];
        for (var b = 0; b < Buttons; b++)
        {
            down[b] = input.GetMouseButtonDown(b);
            up[b] = input.GetMouseButtonUp(b);
        }

        ProcessPointer(input.PointerPosition, present, down, up, input.ScrollDelta);
        ProcessKeyboard(input);
    }

    /// <summary>Routes one pointer step: a position, which buttons went down and up, and wheel notches.</summary>
    internal void ProcessPointer(Vector2 position, bool present, ReadOnlySpan<bool> down, ReadOnlySpan<bool> up, Vector2 scroll)
    {
        // The order of steps matters: hover, press, move, release, scroll. A button that goes down
        // and up within one step still gets its press first and then its release, so a fast click
        // is not lost.
        var hit = present ? ui.Raycast(position) : null;
        var delta = position - lastPointer;
        lastPointer = position;
        Hovered = hit;
        UpdateHover(hit, position);
        for (var b = 0; b < Buttons; b++)
        {
            if (down[b] && present)
            {
                // A second down without an up in between: the earlier press is finished first, so
                // its widget gets its pointer-up before the stored targets are overwritten.
                if (pressed[b])
                {
                    Release(b, hit, position);
                }

                Press(b, hit, position);
            }
        }

        for (var b = 0; b < Buttons; b++)
        {
            if (pressed[b])
            {
                Move(b, hit, position, delta);
            }
        }

        for (var b = 0; b < Buttons; b++)
        {
            if (pressed[b] && (up[b] || !present))
            {
                Release(b, hit, position);
            }
        }

        if (scroll != Vector2.Zero && hit is not null)
        {
            var target = GetHandler<IScrollHandler>(hit);
            if (target is not null)
            {
                var e = pointers[0];
                e.Reset();
                e.Position = position;
                e.ScrollDelta = scroll;
                Execute<IScrollHandler>(target, static (h, d) => h.OnScroll(d), e);
                // This object is shared with button 0 and hover events, which must not carry an
                // old wheel movement.
                e.ScrollDelta = Vector2.Zero;
            }
        }
    }

    private void UpdateHover(SceneObject? hit, Vector2 position)
    {
        // Parents are part of the chain, so moving from child A to child B of panel P compares [A,
        // P] with [B, P]: A exits, B enters and P hears nothing.
        newChain.Clear();
        for (var o = hit; o is not null; o = o.Parent)
        {
            newChain.Add(o);
        }

        var e = pointers[0];
        e.Position = position;
        e.Hovered = hit;
        // Exits come before enters and run from the innermost widget outwards; the enter loop
        // below runs backwards, so a parent is entered before its child.
        for (var i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!newChain.Contains(o) && o.IsAlive)
            {
                e.Reset();
                Execute<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d), e);
            }
        }

        for (var i = newChain.Count - 1; i >= 0; i--)
        {
            var o = newChain[i];
            if (!hoverChain.Contains(o))
            {
                e.Reset();
                Execute<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d), e);
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    /// <summary>
    /// Starts a press: counts the click, clears the focus where needed, sends pointer-down and
    /// fixes the targets that Move and Release will use.
    /// </summary>
    private void Press(int b, SceneObject? hit, Vector2 position)
    {
        var e = pointers[b];
        // Unscaled time keeps double clicks working while the game is paused.
        var now = ui.Context.Time.UnscaledTime;
        pressed[b] = true;
        e.Reset();
        e.Position = position;
        e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.Hovered = hit;
        e.EligibleForClick = true;
        e.Dragging = false;
        FocusVisible = false;

        var clickTarget = GetHandler<IPointerClickHandler>(hit);
        // Reads the count, target and time left by the previous press, so they must survive Reset
        // and be updated only after this line. With a limit of 0.35, presses on one target at
        // 10.0, 10.3 and 10.6 count 1, 2 and 3, since each is measured from the one before;
        // another target, or none, starts again at 1.
        e.ClickCount = clickTarget is not null && clickTarget == e.LastClicked && now - e.LastClickTime <= DoubleClickTime ? e.ClickCount + 1 : 1;
        e.LastClicked = clickTarget;
        e.LastClickTime = now;

        if (b == 0)
        {
            // A press outside every control takes the focus away (and ends text editing).
            var control = GetHandler<Selectable>(hit);
            // This only clears the focus; giving it to the pressed control is left to handlers. It
            // comes before pointer-down so that a selection made there is not undone.
            if (control is null || UISystem.Find<Selectable>(control) is not { } s || !s.IsInteractable())
            {
                SetSelected(null);
            }
        }

        var downTarget = GetHandler<IPointerDownHandler>(hit);
        if (downTarget is not null)
        {
            Execute<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d), e);
        }

        // Without a pointer-down handler the click target stands in, so it can still receive
        // pointer-up. Click and drag targets are looked up separately and may be different parents
        // of the hit widget.
        e.PointerPress = downTarget ?? clickTarget;
        e.PointerClick = clickTarget;
        e.PointerDrag = GetHandler<IDragHandler>(hit);
    }

    private void Move(int b, SceneObject? hit, Vector2 position, Vector2 delta)
    {
        var e = pointers[b];
        e.Position = position;
        e.Delta = delta;
        e.Hovered = hit;
        // Without a draggable target no drag starts, so the press stays eligible for a click
        // however far the pointer wanders before it returns.
        if (e.PointerDrag is { } drag && drag.IsAlive)
        {
            // Measured in a straight line from the press, not summed over the path: with a
            // threshold of 10, going from (100, 100) to (106, 108) is exactly 10 and starts the
            // drag.
            if (!e.Dragging && Vector2.Distance(position, e.PressPosition) >= DragThreshold)
            {
                e.Reset();
                e.Dragging = true;
                e.EligibleForClick = false;
                Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d), e);
                // A button inside a draggable list, for example, loses its press to the drag. It
                // gets pointer-up now, and clearing the field keeps Release from sending a second
                // one.
                if (e.PointerPress is { } press && press != drag)
                {
                    Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d), e);
                    e.PointerPress = null;
                }
            }

            // The step that begins a drag also sends its first drag event, with that step's
            // movement only; a pointer held still sends none.
            if (e.Dragging && delta != Vector2.Zero)
            {
                e.Reset();
                Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d), e);
            }
        }
    }

    /// <summary>
    /// Ends a press in a fixed order: pointer-up, click, drop, drag end. The stored targets are
    /// cleared last because the handlers may read them.
    /// </summary>
    private void Release(int b, SceneObject? hit, Vector2 position)
    {
        var e = pointers[b];
        pressed[b] = false;
        e.Position = position;
        e.Hovered = hit;
        e.Reset();
        if (e.PointerPress is { IsAlive: true } press)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d), e);
        }

        // Looked up after pointer-up has run, so a click handler disabled there no longer counts.
        // Comparing handlers rather than hit widgets lets a press on a button's icon and a release
        // on its label make one click.
        var clickUnder = GetHandler<IPointerClickHandler>(hit);
        if (e.EligibleForClick && e.PointerClick is { IsAlive: true } click && click == clickUnder)
        {
            e.Reset();
            Execute<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d), e);
        }

        if (e.Dragging)
        {
            // The drop comes before the drag end, so the dragged widget can see in its own handler
            // what the drop target did.
            var dropTarget = GetHandler<IDropHandler>(hit);
            if (dropTarget is not null)
            {
                e.Reset();
                Execute<IDropHandler>(dropTarget, static (h, d) => h.OnDrop(d), e);
            }

            // Checked again here because the drop handler may have destroyed the dragged object.
            if (e.PointerDrag is { IsAlive: true } drag)
            {
                e.Reset();
                Execute<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d), e);
            }
        }

        e.Dragging = false;
        e.PointerPress = null;
        e.PointerClick = null;
        e.PointerDrag = null;
    }

    // ---- keyboard ----------------------------------------------------------------------------

    private void ProcessKeyboard(InputState input)
    {
        var field = Selected is { } s ? UISystem.Find<InputField>(s) : null;
        var editing = field is { IsEditing: true };
        input.CapturedByWidgets = editing;
        if (editing)
        {
            field!.ProcessKeyboard(input, this);
            // The field may have stopped editing while handling its keys, so the flag is refreshed
            // for those who read the input afterwards.
            input.CapturedByWidgets = field.IsEditing;
            if (input.GetKeyRepeat(KeyCode.Tab))
            {
                Tab(input.ShiftHeld);
            }

            // Leaves even if editing has just ended, so the key that ended it is not also taken as
            // Submit or Cancel in this frame.
            return;
        }

        if (!SendNavigationEvents || input.PointerLocked)
        {
            return;
        }

        if (input.GetKeyRepeat(KeyCode.Tab))
        {
            Tab(input.ShiftHeld);
            return;
        }

        var dir = MoveDirection.None;
        // One direction per frame: when several are held, up wins over down, then left, then
        // right.
        if (input.GetKeyRepeat(KeyCode.UpArrow) || input.GetKeyRepeat(KeyCode.GamepadDpadUp))
        {
            dir = MoveDirection.Up;
        }
        else if (input.GetKeyRepeat(KeyCode.DownArrow) || input.GetKeyRepeat(KeyCode.GamepadDpadDown))
        {
            dir = MoveDirection.Down;
        }
        else if (input.GetKeyRepeat(KeyCode.LeftArrow) || input.GetKeyRepeat(KeyCode.GamepadDpadLeft))
        {
            dir = MoveDirection.Left;
        }
        else if (input.GetKeyRepeat(KeyCode.RightArrow) || input.GetKeyRepeat(KeyCode.GamepadDpadRight))
        {
            dir = MoveDirection.Right;
        }

        if (dir != MoveDirection.None)
        {
            FocusVisible = true;
            // With nothing selected the first arrow only picks a control; it does not also move on
            // from it.
            if (Selected is null)
            {
                SelectFirst();
            }
            else
            {
                axisData.Reset();
                axisData.MoveDirection = dir;
                // Sent to the selected object alone, not its parents. The handler decides where
                // the selection goes; nothing here moves it.
                Execute<IMoveHandler>(Selected, static (h, e) => h.OnMove(e), axisData);
            }
        }

        // Selected is read afresh, so a Submit in the same frame as an arrow goes to the newly
        // selected control. The HasButton test skips input maps that do not define the button.
        if (input.Map.HasButton("Submit") && input.GetButtonDown("Submit") && Selected is { } target)
        {
            baseData.Reset();
            Execute<ISubmitHandler>(target, static (h, e) => h.OnSubmit(e), baseData);
        }

        if (input.Map.HasButton("Cancel") && input.GetButtonDown("Cancel") && Selected is { } from)
        {
            var handler = GetHandler<ICancelHandler>(from);
            if (handler is not null)
            {
                baseData.Reset();
                Execute<ICancelHandler>(handler, static (h, e) => h.OnCancel(e), baseData);
            }
        }
    }

    private void Tab(bool backwards)
    {
        FocusVisible = true;
        var list = ReachableSelectables();
        if (list.Count == 0)
        {
            return;
        }

        var current = Selected is { } s ? UISystem.Find<Selectable>(s) : null;
        var i = current is null ? -1 : IndexOf(list, current);
        int next;
        if (i < 0)
        {
            // Nothing is selected, or the selection is not reachable: start from the end that the
            // direction comes from.
            next = backwards ? list.Count - 1 : 0;
        }
        else
        {
            // Stepping back adds Count - 1 to keep the remainder from going negative: in a list of
            // 4, back from 0 gives 3 % 4 = 3, and forward from 3 gives 4 % 4 = 0.
            next = (i + (backwards ? list.Count - 1 : 1)) % list.Count;
        }

        SetSelected(list[next].sceneObject);
    }

    private static int IndexOf(List<Selectable> list, Selectable s)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == s)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Selects <see cref="FirstSelected"/> if it can be reached, else the first control that can.</summary>
    public void SelectFirst()
    {
        var list = ReachableSelectables();
        // Being alive and active is not enough: it must also be in the reachable list, so a page
        // covered by a dialog does not pull the focus behind it.
        if (FirstSelected is { IsAlive: true, ActiveInHierarchy: true } first && UISystem.Find<Selectable>(first) is { } fs && IndexOf(list, fs) >= 0)
        {
            SetSelected(first);
            return;
        }

        if (list.Count > 0)
        {
            SetSelected(list[0].sceneObject);
        }
    }

    /// <summary>Interactable controls the pointer could reach at their centre (not covered by a dialog), in drawing order.</summary>
    public List<Selectable> ReachableSelectables()
    {
        // The same list is refilled and returned by each call, so a caller that needs the result
        // for longer must copy it. Each candidate costs a raycast.
        reachable.Clear();
        foreach (var s in ui.Selectables)
        {
            // A control with navigation off is left out unless it is the current selection, which
            // stays in so that Tab can step on from its place.
            if (!s.IsAlive || !s.IsInteractable() || s.rectTransform is not { } rt || s.Navigation == NavigationMode.None && s.sceneObject != Selected)
            {
                continue;
            }

            if (rt.ScreenRect.Width <= 0 || rt.ScreenRect.Height <= 0)
            {
                continue;
            }

            // Only the centre is tested: a control covered there is left out even if its edges
            // show. A hit on something inside the control, such as its label, counts as reaching
            // it.
            var hit = ui.Raycast(rt.ScreenRect.Center);
            if (hit is not null && hit.Transform.IsChildOf(s.transform))
            {
                reachable.Add(s);
            }
        }

        return reachable;
    }

    // ---- handlers ----------------------------------------------------------------------------

    /// <summary>The object itself or the nearest parent with an enabled component of the handler type.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? obj)
        where T : class
    {
        // A null start gives null, so callers can pass a raycast that hit nothing. An object whose
        // only matching components are disabled is passed over in favour of its parents.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    public static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].isActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every enabled handler of the type on one object; false if there was none.</summary>
    public static bool Execute<T>(SceneObject obj, Action<T, BaseEventData> call, BaseEventData data)
        where T : class => Run(obj, call, data);

    internal static bool Execute<T>(SceneObject obj, Action<T, PointerEventData> call, PointerEventData data)
        where T : class => Run(obj, call, data);

    internal static bool Execute<T>(SceneObject obj, Action<T, AxisEventData> call, AxisEventData data)
        where T : class => Run(obj, call, data);

    /// <summary>
    /// Shared body of the Execute overloads. The result says whether an enabled handler was found,
    /// not whether it succeeded: one that throws and is logged still counts.
    /// </summary>
    private static bool Run<T, TData>(SceneObject obj, Action<T, TData> call, TData data)
        where T : class
        where TData : BaseEventData
    {
        var any = false;
        var components = obj.Components;
        var count = components.Count;
        // Handlers may add or remove components while this runs. The count taken at the start
        // keeps added ones out of this event, and the live count keeps the index in range after
        // removals.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.isActiveAndEnabled)
            {
                continue;
            }

            any = true;
            var ctx = obj.Context;
            // In this mode the exception reaches the caller and ends the routing there; otherwise
            // it is logged and the object's remaining handlers still get the event.
            if (ctx.RethrowExceptions)
            {
                call(handler, data);
                continue;
            }

            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                ctx.Log.Error($"{ex.GetType().Name} in {c.GetType().Name} handling {typeof(T).Name} on \"{obj.Name}\": {ex.Message}\n{ex.StackTrace}");
            }
        }

        return any;
    }
}
