namespace Korvane.Engine;

/// <summary>
/// A rectangle of the screen in fractions of its size: (0, 0) is the top-left corner and (1, 1) the
/// bottom-right, as for screen points and widget anchors.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen.</summary>
    public static ViewportRect Full => new(0, 0, 1, 1);

    /// <summary>The rectangle clamped to the screen.</summary>
    public ViewportRect Clamped()
    {
        var x0 = Math.Clamp(X, 0f, 1f);
        var y0 = Math.Clamp(Y, 0f, 1f);
        var x1 = Math.Clamp(X + Width, 0f, 1f);
        var y1 = Math.Clamp(Y + Height, 0f, 1f);
        return new ViewportRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
