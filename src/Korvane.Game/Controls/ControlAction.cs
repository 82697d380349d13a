namespace Korvane.Game;

/// <summary>Where a control is used: keys of different contexts may be the same.</summary>
public enum ControlContext
{
    /// <summary>On foot or driving, in a level.</summary>
    Play,

    /// <summary>On the menus and dialogs.</summary>
    Menu,
}

/// <summary>Which half of a key axis an action drives; <see cref="None"/> for an action that is a named button.</summary>
public enum AxisHalf
{
    None,
    Negative,
    Positive,
}

/// <summary>
/// One thing the player does with a key: its stored name, the label the menus show, where it is used, the key it
/// has until the player changes it, and the named input of the input map it drives (a button, or one half of a
/// key axis; empty for a fixed key its reader checks directly). <see cref="FixedKeys"/> are kept alongside the chosen key (arrows, gamepad buttons) and cannot be
/// given to another action; a fixed action (<see cref="Rebindable"/> false) is shown but keeps its key.
/// </summary>
public sealed record ControlAction(string Id, string Label, ControlContext Context, KeyCode DefaultKey, string Input, AxisHalf Half = AxisHalf.None)
{
    public KeyCode[] FixedKeys { get; init; } = [];

    public bool Rebindable { get; init; } = true;

    /// <summary>Why the key cannot be changed, for a fixed action.</summary>
    public string FixedReason { get; init; } = string.Empty;

    /// <summary>The settings store key that keeps the player's choice.</summary>
    public string StoreKey => KeyBindings.StorePrefix + Id;
}
