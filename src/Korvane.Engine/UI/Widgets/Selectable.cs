using System.Numerics;

namespace Korvane.Engine;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How keyboard and gamepad moves leave a control.</summary>
public enum NavigationMode
{
    /// <summary>To the nearest control in the direction of the move.</summary>
    Automatic,

    /// <summary>To the controls named in <see cref="Selectable.SelectOnUp"/> and the others.</summary>
    Explicit,

    /// <summary>Moves do not leave this control.</summary>
    None,
}

/// <summary>
/// Base of controls (button, toggle, slider, field, dropdown): interactable or not, hover and press states
/// that tint the <see cref="TargetGraphic"/> (hover lightens 8%, press darkens 8% and shifts the control 1 px
/// down), the accent focus ring when selected from the keyboard, 40% opacity when disabled, and navigation.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    [Serialized]
    private bool interactable = true;

    /// <summary>The graphic tinted by the state; the object's own graphic when left empty.</summary>
    public Graphic? TargetGraphic;

    public NavigationMode Navigation = NavigationMode.Automatic;

    public Selectable? SelectOnUp;

    public Selectable? SelectOnDown;

    public Selectable? SelectOnLeft;

    public Selectable? SelectOnRight;

    /// <summary>Corner radius of the focus ring's inner edge.</summary>
    public float FocusRadius = Palette.CornerRadius;

    private float flashUntil;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>True while the event system has this control selected.</summary>
    public bool IsSelected { get; private set; }

    public override bool RaycastTarget => true;

    /// <summary>Interactable itself, enabled, and not under a canvas group that disables controls.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && (rectTransform?.GroupInteractable ?? true);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if ((IsPointerDown && IsPointerInside) || Context.Time.UnscaledTime < flashUntil)
            {
                return SelectionState.Pressed;
            }

            if (IsPointerInside)
            {
                return SelectionState.Highlighted;
            }

            return IsSelected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>A colour as the current state shows it.</summary>
    public UIColor TintFor(UIColor c) => State switch
    {
        // A see-through background (a ghost button, a list item) shows the states as a faint wash.
        SelectionState.Highlighted when c.A < 32 => UIColor.White.WithAlpha(0.08f),
        SelectionState.Pressed when c.A < 32 => UIColor.White.WithAlpha(0.04f),
        SelectionState.Highlighted => c.Lighten(Palette.StateShade),
        SelectionState.Pressed => c.Darken(Palette.StateShade),
        _ => c,
    };

    /// <summary>Makes this the selected control.</summary>
    public void Select() => EventSystem.Of(Context).SetSelected(sceneObject);

    /// <summary>Shows the pressed look briefly (a press from the keyboard).</summary>
    protected void FlashPressed() => flashUntil = (float)Context.Time.UnscaledTime + 0.12f;

    protected internal override void OnCreated()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic is not null)
        {
            TargetGraphic.TintSource = this;
        }
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        if (IsSelected)
        {
            EventSystem.Of(Context).SetSelected(null);
        }
    }

    protected internal override void OnPaintOverlay(UIPaintContext paint)
    {
        if (IsSelected && paint.FocusVisible && IsInteractable() && rectTransform is { } rt)
        {
            DrawFocusRing(paint, paint.RectOf(rt), FocusRadius);
        }
    }

    /// <summary>The accent ring drawn 2 px outside a rectangle.</summary>
    public static void DrawFocusRing(UIPaintContext paint, UIRect r, float radius)
    {
        var gap = MathF.Max(2, MathF.Round(paint.Px(2)));
        var width = MathF.Max(2, MathF.Round(paint.Px(2)));
        var ring = r.Inset(-(gap + width));
        paint.Painter.StrokeRect(ring, paint.Color(Palette.Accent), width, paint.Px(radius) + gap + width);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left)
        {
            return;
        }

        IsPointerDown = true;
        if (IsInteractable())
        {
            e.EventSystem.SetSelected(sceneObject);
        }
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left)
        {
            IsPointerDown = false;
        }
    }

    public virtual void OnSelect(BaseEventData e) => IsSelected = true;

    public virtual void OnDeselect(BaseEventData e) => IsSelected = false;

    public virtual void OnMove(AxisEventData e)
    {
        var next = FindSelectable(e.MoveDirection);
        if (next is not null)
        {
            e.EventSystem.SetSelected(next.sceneObject);
            e.Use();
        }
    }

    /// <summary>The control a move in a direction goes to, or null.</summary>
    public Selectable? FindSelectable(MoveDirection dir)
    {
        switch (Navigation)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                var target = dir switch
                {
                    MoveDirection.Up => SelectOnUp,
                    MoveDirection.Down => SelectOnDown,
                    MoveDirection.Left => SelectOnLeft,
                    MoveDirection.Right => SelectOnRight,
                    _ => null,
                };
                return target is not null && target.IsInteractable() ? target : null;
        }

        var rt = rectTransform;
        if (rt is null)
        {
            return null;
        }

        var d = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            _ => Vector2.Zero,
        };
        if (d == Vector2.Zero)
        {
            return null;
        }

        // The point of this control's edge facing the move, then the best of the others by direction and distance.
        var r = rt.ScreenRect;
        var from = r.Center + (d * r.Size * 0.5f);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var other in EventSystem.Of(Context).ReachableSelectables())
        {
            if (other == this || other.rectTransform is not { } ort)
            {
                continue;
            }

            var o = ort.ScreenRect;
            var to = o.Center - (d * o.Size * 0.5f);
            var v = to - from;
            var along = Vector2.Dot(v, d);
            if (along < -0.5f)
            {
                continue;
            }

            var off = v - (d * along);
            var side = off.Length();

            // Only controls ahead: in the same row or column, or within a cone around the direction.
            var perpendicular = new Vector2(MathF.Abs(d.Y), MathF.Abs(d.X));
            var sameBand = Overlap(r, o, perpendicular);
            if (!sameBand && side >= MathF.Max(0, along) * 1.5f)
            {
                continue;
            }

            // Prefer controls straight ahead: sideways distance counts more than distance ahead.
            var score = -(MathF.Max(0, along) + (side * 2f));
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    /// <summary>Whether two rectangles overlap along an axis (1,0 for x, 0,1 for y).</summary>
    private static bool Overlap(UIRect a, UIRect b, Vector2 axis) => axis.X > 0
        ? a.X < b.XMax && b.X < a.XMax
        : a.Y < b.YMax && b.Y < a.YMax;
}
