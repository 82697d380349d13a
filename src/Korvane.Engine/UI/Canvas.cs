using System.Numerics;

namespace Korvane.Engine;

/// <summary>How a canvas maps its units to window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scales from <see cref="Canvas.ReferenceSize"/> to the window, matching width, height or between.</summary>
    ScaleWithScreenSize,

    /// <summary>A fixed number of pixels per unit (<see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen of widgets, drawn over the 3D view and filling the window. Its units are reference
/// pixels (1280x720 by default) scaled to the window; canvases draw in <see cref="SortOrder"/>, the highest on
/// top. A canvas under another canvas is part of it.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public int SortOrder;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceSize = new(1280, 720);

    /// <summary>0 follows the width, 1 the height; between, a blend (in log space) of the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public float ConstantScale = 1f;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in its own units.</summary>
    public Vector2 Size { get; internal set; }

    internal int Sequence { get; set; }

    /// <summary>The scale for a window size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return MathF.Max(0.01f, ConstantScale);
        }

        var rw = MathF.Max(1, ReferenceSize.X);
        var rh = MathF.Max(1, ReferenceSize.Y);
        var lw = MathF.Log2(MathF.Max(1, screen.X) / rw);
        var lh = MathF.Log2(MathF.Max(1, screen.Y) / rh);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Max(0.01f, MathF.Pow(2, lw + ((lh - lw) * m)));
    }

    protected internal override void OnEnable() => UI.Register(this);

    protected internal override void OnDisable() => UI.Unregister(this);
}

/// <summary>
/// Fades, disables or lets the pointer through a whole branch: <see cref="Alpha"/> multiplies its opacity,
/// <see cref="Interactable"/> off disables its controls, <see cref="BlocksRaycasts"/> off lets pointer events
/// pass to what lies below.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float Alpha = 1f;

    public bool Interactable = true;

    public bool BlocksRaycasts = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups;
}
