namespace Korvane.Engine;

/// <summary>Where a named axis takes its value from.</summary>
public enum AxisSource
{
    /// <summary>A pair of keys or buttons: -1, 0 or +1, eased by sensitivity and gravity.</summary>
    Keys,

    /// <summary>Horizontal pointer movement this frame (pixels times sensitivity).</summary>
    MouseX,

    /// <summary>Vertical pointer movement this frame, up positive.</summary>
    MouseY,

    /// <summary>Wheel notches this frame times sensitivity.</summary>
    ScrollWheel,

    /// <summary>A gamepad stick or trigger, with a dead zone.</summary>
    Gamepad,

    /// <summary>A gamepad stick used as pointer movement: its value times sensitivity, per 60th of a second.</summary>
    GamepadRate,

    /// <summary>Nothing of its own: only the on-screen touch controls feed it.</summary>
    Touch,
}

/// <summary>
/// One source of a named axis. Several sources may share a name ("Horizontal" from A/D, the arrows and the
/// left stick); the axis reads the one with the largest value.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name, AxisSource source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }

    public AxisSource Source { get; }

    public KeyCode Negative { get; init; }

    public KeyCode Positive { get; init; }

    public KeyCode AltNegative { get; init; }

    public KeyCode AltPositive { get; init; }

    public GamepadAxis GamepadAxis { get; init; }

    /// <summary>For keys, units a second towards the target; for the pointer and wheel, a multiplier.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>For keys, units a second back to zero when nothing is held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Gamepad values below this magnitude read as zero.</summary>
    public float DeadZone { get; init; } = 0.19f;

    /// <summary>For keys: pressing the opposite way jumps to zero first instead of easing through it.</summary>
    public bool Snap { get; init; } = true;

    public bool Invert { get; init; }

    public static InputAxis FromKeys(string name, KeyCode negative, KeyCode positive, KeyCode altNegative = KeyCode.None, KeyCode altPositive = KeyCode.None) =>
        new(name, AxisSource.Keys) { Negative = negative, Positive = positive, AltNegative = altNegative, AltPositive = altPositive };

    public static InputAxis FromGamepad(string name, GamepadAxis axis, bool invert = false) =>
        new(name, AxisSource.Gamepad) { GamepadAxis = axis, Invert = invert };
}
