using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Draws 2D shapes and text in window pixels (y down). Widgets paint through it; the window uses Raylib, tests
/// and benchmarks a recorder.
/// </summary>
public interface IUIPainter
{
    ITextMetrics Metrics { get; }

    void FillRect(UIRect rect, UIColor color, float radius = 0);

    /// <summary>A border of the given thickness drawn inside the rectangle.</summary>
    void StrokeRect(UIRect rect, UIColor color, float thickness = 1, float radius = 0);

    void FillCircle(Vector2 center, float radius, UIColor color);

    void StrokeCircle(Vector2 center, float radius, float thickness, UIColor color);

    void Line(Vector2 from, Vector2 to, float thickness, UIColor color);

    /// <summary>A filled triangle (any winding).</summary>
    void Triangle(Vector2 a, Vector2 b, Vector2 c, UIColor color);

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>.</summary>
    void Text(string text, Vector2 position, float pixelSize, UIColor color, bool bold = false);

    void Texture(UITexture texture, UIRect destination, UIColor tint);

    /// <summary>Limits drawing to the rectangle (within the current limit) until <see cref="PopClip"/>.</summary>
    void PushClip(UIRect rect);

    void PopClip();
}
