using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The transform of a widget: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent's size, 0,0 top-left to 1,1 bottom-right), a pivot, a size and an offset, in the canvas's
/// reference pixels (y down). The UI works out <see cref="Rect"/> (canvas units) and
/// <see cref="ScreenRect"/> (window pixels) every frame.
/// </summary>
public class RectTransform : Transform
{
    [Serialized]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 pivot = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 anchoredPosition;

    [Serialized]
    private Vector2 sizeDelta = new(100, 100);

    [Serialized]
    private Vector2 offset;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>Size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>
    /// A shift applied after anchoring and layout, carried to the children: open and close slides use it so
    /// they never fight a layout.
    /// </summary>
    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>The corner nearest <see cref="AnchorMin"/> relative to it (left, top).</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + (sizeDelta * pivot);
        }
    }

    /// <summary>The corner nearest <see cref="AnchorMax"/> relative to it (right, bottom).</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + (sizeDelta * pivot);
        }
    }

    /// <summary>The rectangle in canvas units (reference pixels), as of the last layout.</summary>
    public UIRect Rect { get; internal set; }

    /// <summary>The rectangle in window pixels, as of the last layout.</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>The canvas that laid this rectangle out last; null when it is not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Canvas?.ScaleFactor ?? 1f;

    // Worked out by the layout pass for the widgets under this rectangle.
    internal float GroupAlpha { get; set; } = 1f;

    internal bool GroupInteractable { get; set; } = true;

    internal bool GroupBlocksRaycasts { get; set; } = true;

    internal int LayoutStamp { get; set; }

    /// <summary>Both anchors at one point of the parent, the pivot there too, at a position with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by margins.</summary>
    public RectTransform Stretch(Insets margins = default)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(margins.Left, margins.Top);
        OffsetMax = new Vector2(-margins.Right, -margins.Bottom);
        return this;
    }

    /// <summary>A strip across the parent's width at a distance from its top.</summary>
    public RectTransform StretchTop(float top, float height, float left = 0, float right = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = new Vector2(1, 0);
        pivot = new Vector2(0.5f, 0);
        sizeDelta = new Vector2(-(left + right), height);
        anchoredPosition = new Vector2((left - right) * 0.5f, top);
        return this;
    }

    /// <summary>The rectangle this transform takes inside a parent rectangle (canvas units).</summary>
    public UIRect ComputeRect(UIRect parent)
    {
        var ax0 = parent.X + (anchorMin.X * parent.Width);
        var ax1 = parent.X + (anchorMax.X * parent.Width);
        var ay0 = parent.Y + (anchorMin.Y * parent.Height);
        var ay1 = parent.Y + (anchorMax.Y * parent.Height);
        var w = ax1 - ax0 + sizeDelta.X;
        var h = ay1 - ay0 + sizeDelta.Y;
        var px = ax0 + ((ax1 - ax0) * pivot.X) + anchoredPosition.X;
        var py = ay0 + ((ay1 - ay0) * pivot.Y) + anchoredPosition.Y;
        return new UIRect(px - (w * pivot.X) + offset.X, py - (h * pivot.Y) + offset.Y, w, h);
    }

    /// <summary>A window point in this rectangle's own canvas units, from its top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => (screenPoint - ScreenRect.Min) / MathF.Max(1e-6f, ScaleFactor);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Sets the size along the axes where the anchors meet (a layout or a size fitter does this).</summary>
    internal void SetSizeKeepingAnchors(Vector2 size, bool width, bool height)
    {
        if (width)
        {
            sizeDelta.X = size.X - (anchorMax.X - anchorMin.X) * (Parent is RectTransform p ? p.Rect.Width : 0);
        }

        if (height)
        {
            sizeDelta.Y = size.Y - (anchorMax.Y - anchorMin.Y) * (Parent is RectTransform p ? p.Rect.Height : 0);
        }
    }

    /// <summary>Places the rectangle at a position (top-left, relative to the parent's top-left) with a size, as a layout does.</summary>
    internal void SetLayoutRect(float x, float y, float w, float h, bool setX, bool setY, bool setW, bool setH)
    {
        if (setX || setW)
        {
            anchorMin.X = anchorMax.X = 0;
        }

        if (setY || setH)
        {
            anchorMin.Y = anchorMax.Y = 0;
        }

        if (setW)
        {
            sizeDelta.X = w;
        }

        if (setH)
        {
            sizeDelta.Y = h;
        }

        if (setX || setW)
        {
            anchoredPosition.X = x + (sizeDelta.X * pivot.X);
        }

        if (setY || setH)
        {
            anchoredPosition.Y = y + (sizeDelta.Y * pivot.Y);
        }
    }
}
