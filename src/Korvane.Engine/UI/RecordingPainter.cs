/*
 * Stands in for a real painter by tallying draw calls in memory, with text counted apart from all
 * other shapes. Clips are tracked with the same nesting rule as on screen but filter nothing, so
 * clipped, empty or fully transparent draws count too. Totals build up until Reset is called.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Counts what would be drawn and keeps the texts, for tests and for timing the UI without a window.</summary>
public sealed class RecordingPainter(ITextMetrics? metrics = null) : IUIPainter
{
    private readonly Stack<UIRect> clips = new();

    /// <summary>
    /// Without supplied metrics, text is measured by the shared approximate instance, so no fonts
    /// need loading.
    /// </summary>
    public ITextMetrics Metrics { get; } = metrics ?? ApproximateTextMetrics.Instance;

    /// <summary>Keep the texts drawn (off when timing).</summary>
    public bool KeepTexts { get; set; } = true;

    public int Shapes { get; private set; }

    public int TextRuns { get; private set; }

    public List<(string Text, Vector2 Position, float Size, UIColor Color)> Texts { get; } = [];

    /// <summary>
    /// The intersection of all open clips, or null when none is open.
    /// </summary>
    public UIRect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    /// <summary>
    /// Also drops clips left open by unbalanced pushes, but leaves KeepTexts as it was.
    /// </summary>
    public void Reset()
    {
        Shapes = 0;
        TextRuns = 0;
        Texts.Clear();
        clips.Clear();
    }

    public void FillRect(UIRect rect, UIColor color, float radius = 0) => Shapes++;

    public void StrokeRect(UIRect rect, UIColor color, float thickness = 1, float radius = 0) => Shapes++;

    public void FillCircle(Vector2 center, float radius, UIColor color) => Shapes++;

    public void StrokeCircle(Vector2 center, float radius, float thickness, UIColor color) => Shapes++;

    public void Line(Vector2 from, Vector2 to, float thickness, UIColor color) => Shapes++;

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, UIColor color) => Shapes++;

    public void Text(string text, Vector2 position, float pixelSize, UIColor color, bool bold = false)
    {
        TextRuns++;
        // The run is counted either way; only storing it is optional, which avoids growing the
        // list while timing.
        if (KeepTexts)
        {
            Texts.Add((text, position, pixelSize, color));
        }
    }

    public void Texture(UITexture texture, UIRect destination, UIColor tint) => Shapes++;

    public void PushClip(UIRect rect) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);

    public void PopClip()
    {
        if (clips.Count > 0)
        {
            clips.Pop();
        }
    }
}
