namespace Korvane.Engine;

/// <summary>A widget that paints something of one colour (an image, a label).</summary>
public abstract class Graphic : UIBehaviour
{
    public UIColor Color = Palette.Text;

    /// <summary>Whether the pointer hits (and is blocked by) this graphic.</summary>
    public bool raycastTarget = true;

    public override bool RaycastTarget => raycastTarget;

    /// <summary>The control whose state (hover, press) tints this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>The colour to paint this frame: the control's state applied.</summary>
    protected UIColor CurrentColor => TintSource is { } s && s.IsAlive ? s.TintFor(Color) : Color;
}

/// <summary>A rectangle of colour or a picture, with the look's rounded corners and an optional border.</summary>
public sealed class Image : Graphic
{
    public UITexture? Texture;

    public float CornerRadius = Palette.CornerRadius;

    public UIColor BorderColor = UIColor.Clear;

    public float BorderWidth = 1f;

    /// <summary>Keeps a texture's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    public Image()
    {
        Color = UIColor.White;
    }

    protected internal override void OnPaint(UIPaintContext paint)
    {
        var rt = rectTransform;
        if (rt is null)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var color = paint.Color(CurrentColor);
        var radius = paint.Px(CornerRadius);
        if (Texture is { } tex)
        {
            if (PreserveAspect && tex.Width > 0 && tex.Height > 0)
            {
                var s = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
                var w = tex.Width * s;
                var h = tex.Height * s;
                r = new UIRect(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - h) / 2), w, h);
            }

            paint.Painter.Texture(tex, r, color);
        }
        else
        {
            paint.Painter.FillRect(r, color, radius);
        }

        if (BorderColor.A > 0 && BorderWidth > 0)
        {
            paint.Painter.StrokeRect(r, paint.Color(BorderColor), MathF.Max(1, MathF.Round(paint.Px(BorderWidth))), radius);
        }
    }
}
