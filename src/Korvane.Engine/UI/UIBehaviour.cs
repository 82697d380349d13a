using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Base of widgets: a component on an object with a <see cref="RectTransform"/> under a <see cref="Canvas"/>.
/// The UI lays it out, asks it to paint (before and after its children) and hit-tests it for pointer events.
/// </summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rectangle; null when the object was not made with <see cref="SceneObject.CreateUI"/>.</summary>
    public RectTransform? rectTransform => sceneObject.Transform as RectTransform;

    /// <summary>Whether the pointer can hit this widget (and so be blocked by it).</summary>
    public virtual bool RaycastTarget => false;

    /// <summary>Whether the children are drawn and hit only inside this widget's rectangle.</summary>
    protected internal virtual bool ClipsChildren => false;

    /// <summary>The UI of this widget's context.</summary>
    protected UISystem UI => UISystem.Of(Context);

    /// <summary>Whether a window point hits the widget; the rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 screenPoint, UIRect screenRect) => screenRect.Contains(screenPoint);

    /// <summary>Draws the widget under its children.</summary>
    protected internal virtual void OnPaint(UIPaintContext paint)
    {
    }

    /// <summary>Draws over the widget's children (focus rings, scroll bars).</summary>
    protected internal virtual void OnPaintOverlay(UIPaintContext paint)
    {
    }

    /// <summary>The size the widget would like in canvas units for a width it may get (0: unknown), for layouts; null to keep its own size.</summary>
    protected internal virtual Vector2? GetPreferredSize(float width) => null;

    /// <summary>Called after the widget's children have been laid out (a scroll view clamps here).</summary>
    protected internal virtual void OnAfterLayout(RectTransform rect)
    {
    }
}

/// <summary>What a widget paints with: the painter, the canvas scale, and the opacity and shift of its branch.</summary>
public sealed class UIPaintContext
{
    internal UIPaintContext(UISystem ui, IUIPainter painter)
    {
        UI = ui;
        Painter = painter;
    }

    public UISystem UI { get; }

    public IUIPainter Painter { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Opacity of this branch (canvas groups, disabled controls).</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Shift of this branch in window pixels (a pressed button moves down 1 px).</summary>
    public Vector2 Shift { get; internal set; }

    /// <summary>Seconds since start, unscaled (caret blink).</summary>
    public double Time { get; internal set; }

    /// <summary>Whether keyboard focus should be drawn (the last input was a key, not the pointer).</summary>
    public bool FocusVisible { get; internal set; }

    public ITextMetrics Metrics => Painter.Metrics;

    /// <summary>The rectangle to paint for a transform, in window pixels.</summary>
    public UIRect RectOf(RectTransform rt) => rt.ScreenRect.Translate(Shift);

    /// <summary>A colour with this branch's opacity applied.</summary>
    public UIColor Color(UIColor c) => c.Fade(Alpha);

    /// <summary>A length in canvas units as window pixels.</summary>
    public float Px(float canvasUnits) => canvasUnits * Scale;

    /// <summary>Text with the look's soft shadow under it.</summary>
    public void TextWithShadow(string text, Vector2 position, float pixelSize, UIColor color, bool bold, bool shadow)
    {
        if (shadow)
        {
            var a = Alpha * (color.A / 255f);
            var off = MathF.Max(1f, MathF.Round(pixelSize / 18f));
            Painter.Text(text, position + new Vector2(off * 0.5f, off), pixelSize, Palette.Shadow.Fade(a), bold);
        }

        Painter.Text(text, position, pixelSize, Color(color), bold);
    }
}
