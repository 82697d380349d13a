using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// An on-screen stick: a finger (or the mouse) pressed inside it and moved feeds two named axes with the
/// offset from the centre, -1 to 1 (up positive).
/// </summary>
public sealed class VirtualStick
{
    public string Name { get; init; } = "Move";

    /// <summary>Point of the window the stick hangs from (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 Anchor { get; set; } = new(0, 1);

    /// <summary>Centre relative to the anchor, reference pixels (1280x720 screen).</summary>
    public Vector2 Offset { get; set; } = new(170, -170);

    /// <summary>Radius in reference pixels.</summary>
    public float Radius { get; set; } = 90;

    public string AxisX { get; init; } = "Horizontal";

    public string AxisY { get; init; } = "Vertical";

    /// <summary>The value fed to the axes is multiplied by this.</summary>
    public float Multiplier { get; set; } = 1f;

    /// <summary>Feed the value per 60th of a second (for the look axes, which read pointer motion per frame).</summary>
    public bool IsRate { get; init; }

    /// <summary>Offsets smaller than this fraction of the radius read as zero.</summary>
    public float DeadZone { get; set; } = 0.08f;

    /// <summary>The current offset, -1 to 1 on each axis, y down as on screen.</summary>
    public Vector2 Value { get; internal set; }

    public bool IsHeld => TouchId is not null;

    internal int? TouchId { get; set; }

    internal Vector2 ScreenCenter { get; set; }

    internal float ScreenRadius { get; set; }
}

/// <summary>An on-screen button: held while a finger (or the mouse) pressed on it stays down; it holds a named button.</summary>
public sealed class VirtualButton
{
    /// <summary>The named button it holds ("Jump", "Fire1", ...).</summary>
    public string Button { get; init; } = "Jump";

    public string Label { get; set; } = "JUMP";

    public Vector2 Anchor { get; set; } = new(1, 1);

    public Vector2 Offset { get; set; } = new(-140, -150);

    public float Radius { get; set; } = 44;

    public bool IsDown => TouchId is not null;

    internal int? TouchId { get; set; }

    internal Vector2 ScreenCenter { get; set; }

    internal float ScreenRadius { get; set; }
}
