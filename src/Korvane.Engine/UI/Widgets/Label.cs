/*
 * Breaks the text into lines through Layout, which both GetPreferredSize and OnPaint call and
 * whose result stays in lines until an input changes. Measuring works in pixels and converts back
 * to canvas units. Painting places each line by the alignment and, when the text has markup, hands
 * it to the parsed RichText to be drawn run by run.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Text in a rectangle: size, colour, alignment, optional wrapping, bold and the look's soft shadow.</summary>
public sealed class Label : Graphic
{
    public string Text = string.Empty;

    /// <summary>Size in canvas units (title 40, heading 28, body 20, small 16); never drawn below 14.</summary>
    public float FontSize = Palette.BodySize;

    public TextAnchor Alignment = TextAnchor.MiddleLeft;

    public bool Wrap;

    public bool Bold;

    public bool Shadow = true;

    private readonly List<string> lines = [];
    private string? cachedText;
    private float cachedWidth = -1;
    private float cachedPx = -1;
    private ITextMetrics? cachedMetrics;
    private bool cachedBold;
    private RichText? rich;

    public Label()
    {
        // Lets the pointer reach what lies behind the text unless a caller turns it back on.
        raycastTarget = false;
    }

    /// <summary>The size actually drawn, in canvas units.</summary>
    public float EffectiveSize => MathF.Max(FontSize, Palette.MinTextSize);

    protected internal override Vector2? GetPreferredSize(float width)
    {
        var ui = UI;
        var scale = rectTransform?.ScaleFactor ?? 1f;
        // Converts canvas units to pixels. A wrapping label given no width uses its current
        // rectangle; 0 is passed when wrapping is off.
        width = Wrap ? (width > 0 ? width : rectTransform?.Rect.Width ?? 0) * scale : 0;
        var px = EffectiveSize * scale;
        Layout(ui.Metrics, width, px);
        var w = 0f;
        foreach (var l in lines)
        {
            w = MathF.Max(w, ui.Metrics.Measure(l, px, Bold));
        }

        return new Vector2(w / scale, lines.Count * ui.Metrics.LineHeight(px) / scale);
    }

    protected internal override void OnPaint(UIPaintContext paint)
    {
        var rt = rectTransform;
        if (rt is null || string.IsNullOrEmpty(Text))
        {
            return;
        }

        var r = paint.RectOf(rt);
        var px = MathF.Round(EffectiveSize * paint.Scale);
        var m = paint.Metrics;
        Layout(m, Wrap ? r.Width : 0, px);
        var lh = m.LineHeight(px);
        var total = lines.Count * lh;
        var h = TextAnchors.Horizontal(Alignment);
        // The last term centres the glyph size in its line: in a height of 100, two lines of 24 at
        // size 20 and fraction 0.5 start at 26 + 2 = 28.
        var y = r.Y + ((r.Height - total) * TextAnchors.Vertical(Alignment)) + ((lh - px) * 0.5f);
        var color = CurrentColor;
        // Carried by reference from line to line, so the lines must be visited in order.
        var cursor = 0;
        foreach (var line in lines)
        {
            var w = m.Measure(line, px, Bold);
            var x = r.X + ((r.Width - w) * h);
            if (rich is null)
            {
                paint.TextWithShadow(line, new Vector2(x, y), px, color, Bold, Shadow);
            }
            else
            {
                // A marked run keeps its own colour but fades with the label: alpha 128 under a
                // label alpha of 128 gives 64.
                rich.Runs(line, ref cursor, new Vector2(x, y), px, Bold, m, (run, at, c) =>
                    paint.TextWithShadow(run, at, px, c is { } mark ? mark with { A = (byte)(mark.A * color.A / 255) } : color, Bold, Shadow));
            }

            y += lh;
        }
    }

    private void Layout(ITextMetrics metrics, float width, float px)
    {
        // Compares the string by reference, which is cheap on each call; another instance with
        // equal characters is simply laid out again. Whatever else comes to affect the lines must
        // join this check.
        if (ReferenceEquals(cachedText, Text) && cachedWidth == width && cachedPx == px && cachedMetrics == metrics && cachedBold == Bold)
        {
            return;
        }

        cachedText = Text;
        cachedWidth = width;
        cachedPx = px;
        cachedMetrics = metrics;
        cachedBold = Bold;
        rich = RichText.HasMarkup(Text) ? RichText.Parse(Text!) : null;
        TextLayout.Wrap(rich?.Plain ?? Text ?? string.Empty, width, px, Bold, metrics, lines);
    }
}
