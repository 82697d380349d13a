using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A viewport onto a larger <see cref="Content"/> rectangle: the wheel and drags scroll it, always within its
/// bounds; the children show only inside the viewport. The content's top-left corner is placed at the
/// viewport's top-left minus <see cref="ScrollPosition"/>, so give it anchors at the top (the factory does).
/// </summary>
public sealed class ScrollView : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    public bool Vertical = true;

    public bool Horizontal;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 48f;

    /// <summary>Keep moving after a drag is let go.</summary>
    public bool Inertia = true;

    /// <summary>Fraction of the speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    public bool ShowScrollbars = true;

    public UIEvent<Vector2> onValueChanged = new();

    private Vector2 scroll;
    private Vector2 maxScroll;
    private Vector2 velocity;
    private Vector2 dragStartScroll;
    private Vector2 dragStartPointer;
    private Vector2 lastDragPointer;
    private bool dragging;

    public override bool RaycastTarget => true;

    protected internal override bool ClipsChildren => true;

    /// <summary>How far the content is scrolled, in canvas units from its top-left (0 is the start).</summary>
    public Vector2 ScrollPosition
    {
        get => scroll;
        set => SetScroll(value);
    }

    /// <summary>The largest <see cref="ScrollPosition"/>: content size minus viewport size, as of the last layout.</summary>
    public Vector2 MaxScroll => maxScroll;

    /// <summary>0 at the start (top, left) to 1 at the end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(maxScroll.X > 0 ? scroll.X / maxScroll.X : 0, maxScroll.Y > 0 ? scroll.Y / maxScroll.Y : 0);
        set => SetScroll(value * maxScroll);
    }

    public bool IsDragging => dragging;

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta * ScrollSensitivity;
        var by = Vertical ? new Vector2(Horizontal ? -d.X : 0, -d.Y) : new Vector2(-(d.Y + d.X), 0);
        velocity = Vector2.Zero;
        SetScroll(scroll + by);
        e.Use();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left)
        {
            return;
        }

        dragging = true;
        velocity = Vector2.Zero;
        dragStartScroll = scroll;
        dragStartPointer = e.PressPosition;
        lastDragPointer = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging)
        {
            return;
        }

        var scale = rectTransform?.ScaleFactor ?? 1f;
        var moved = (e.Position - dragStartPointer) / scale;
        var dt = MathF.Max(1e-3f, Context.Time.UnscaledDeltaTime);
        velocity = -(e.Position - lastDragPointer) / scale / dt;
        lastDragPointer = e.Position;
        SetScroll(dragStartScroll - Mask(moved));
    }

    public void OnEndDrag(PointerEventData e)
    {
        dragging = false;
        if (!Inertia)
        {
            velocity = Vector2.Zero;
        }
    }

    protected internal override void OnUpdate()
    {
        if (dragging || velocity == Vector2.Zero)
        {
            return;
        }

        var dt = Context.Time.UnscaledDeltaTime;
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0.0001f, 1f), dt);
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }

        var before = scroll;
        SetScroll(scroll + (Mask(velocity) * dt));
        if (scroll == before)
        {
            velocity = Vector2.Zero;
        }
    }

    protected internal override void OnAfterLayout(RectTransform rect)
    {
        if (Content is not { } content || !content.IsAlive)
        {
            maxScroll = Vector2.Zero;
            return;
        }

        var view = rect.Rect;
        var size = content.Rect.Size;
        maxScroll = new Vector2(Horizontal ? MathF.Max(0, size.X - view.Width) : 0, Vertical ? MathF.Max(0, size.Y - view.Height) : 0);
        SetScroll(scroll);

        // Place the content for the clamped position now, so this frame shows and hits it there.
        var want = new Vector2(view.X - scroll.X, view.Y - scroll.Y);
        var at = content.Rect.Min;
        var delta = new Vector2(Horizontal ? want.X - at.X : 0, Vertical ? want.Y - at.Y : 0);
        if (delta != Vector2.Zero)
        {
            content.AnchoredPosition += delta;
            UISystem.TranslateBranch(content, delta);
        }
    }

    protected internal override void OnPaintOverlay(UIPaintContext paint)
    {
        if (!ShowScrollbars || rectTransform is not { } rt || Content is null)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var w = MathF.Max(3, paint.Px(4));
        var color = paint.Color(Palette.Text.WithAlpha(0.35f));
        if (Vertical && maxScroll.Y > 0)
        {
            var view = rt.Rect.Height;
            var total = view + maxScroll.Y;
            var h = MathF.Max(paint.Px(24), r.Height * view / total);
            var y = r.Y + ((r.Height - h) * (scroll.Y / maxScroll.Y));
            paint.Painter.FillRect(new UIRect(r.XMax - w - paint.Px(3), y, w, h), color, w / 2);
        }

        if (Horizontal && maxScroll.X > 0)
        {
            var view = rt.Rect.Width;
            var total = view + maxScroll.X;
            var len = MathF.Max(paint.Px(24), r.Width * view / total);
            var x = r.X + ((r.Width - len) * (scroll.X / maxScroll.X));
            paint.Painter.FillRect(new UIRect(x, r.YMax - w - paint.Px(3), len, w), color, w / 2);
        }
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private void SetScroll(Vector2 value)
    {
        var clamped = new Vector2(Math.Clamp(value.X, 0, maxScroll.X), Math.Clamp(value.Y, 0, maxScroll.Y));
        if (clamped == scroll)
        {
            return;
        }

        scroll = clamped;
        onValueChanged.Invoke(NormalizedPosition);
    }
}
