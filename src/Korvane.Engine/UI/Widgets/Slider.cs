/*
 * Turns a pointer position or a left or right move into a number within a range, and paints it as
 * a filled track with a handle. Presses and drags go through SetFromPointer, NormalizedValue and
 * Value, while moves add a step to Value; both end in Set, which limits, stores and announces the
 * number. Painting and pointer reading both take the track's ends from Track, so they must keep
 * using it together.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the track or with left and right.</summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IPointerClickHandler
{
    [Serialized]
    private float value;

    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    public UIEvent<float> onValueChanged = new();

    /// <summary>Radius of the handle in canvas units.</summary>
    public float HandleRadius = 10f;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // Here value is the field, but in the setter it is the incoming fraction. An empty or
        // reversed range reads as 0.
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;
        set => Value = MinValue + (Math.Clamp(value, 0, 1) * (MaxValue - MinValue));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
    }

    public override void OnMove(AxisEventData e)
    {
        // Left and right are used up even at the end of the range, so they never move the
        // selection off an interactable slider. A range of 0 to 1 steps by 0.05.
        if (IsInteractable() && e.MoveDirection is MoveDirection.Left or MoveDirection.Right)
        {
            var step = WholeNumbers ? 1f : (MaxValue - MinValue) / 20f;
            Value = value + (e.MoveDirection == MoveDirection.Right ? step : -step);
            e.Use();
            return;
        }

        base.OnMove(e);
    }

    protected internal override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var (x0, x1, cy) = Track(paint.RectOf(rt), paint.Px(HandleRadius));
        var h = MathF.Max(4, MathF.Round(paint.Px(6)));
        var track = new UIRect(x0, cy - (h / 2), x1 - x0, h);
        paint.Painter.FillRect(track, paint.Color(Palette.Field), h / 2);
        paint.Painter.StrokeRect(track, paint.Color(Palette.Border), 1, h / 2);
        var hx = x0 + ((x1 - x0) * NormalizedValue);
        paint.Painter.FillRect(track with { Width = hx - x0 }, paint.Color(TintFor(Palette.Accent)), h / 2);
        var radius = paint.Px(HandleRadius);
        paint.Painter.FillCircle(new Vector2(hx, cy + 1), radius, paint.Color(Palette.Shadow));
        paint.Painter.FillCircle(new Vector2(hx, cy), radius, paint.Color(TintFor(Palette.Text)));
    }

    /// <summary>
    /// Keeps one handle radius free at each end, so the handle stays inside the rectangle at
    /// fractions 0 and 1.
    /// </summary>
    private static (float X0, float X1, float Cy) Track(UIRect r, float handle) =>
        (r.X + handle, r.XMax - handle, r.Y + (r.Height / 2));

    private void SetFromPointer(Vector2 screen)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var (x0, x1, _) = Track(rt.ScreenRect, HandleRadius * rt.ScaleFactor);
        // A track from 110 to 310 pressed at 160 gives 0.25: on a range of 0 to 10 that is 2.5, or
        // 2 with WholeNumbers, as halves round to even.
        NormalizedValue = x1 > x0 ? (screen.X - x0) / (x1 - x0) : 0;
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum is above its maximum, so the bounds are put in order
        // first.
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        // Stored before the event, so a handler reading Value sees the new number.
        value = v;
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }
}
