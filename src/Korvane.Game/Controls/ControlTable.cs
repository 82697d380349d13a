/*
 * Holds the fixed data behind key binding; the player's own choices live in the settings store,
 * not here. KeyBindings walks the list to read stored keys, find clashes and fill the input map,
 * and the key lists take their rows from it in this order. An entry's id forms its store key, its
 * context limits which clashes count, and its input name ties it to the input map.
 */
namespace Korvane.Game;

/// <summary>
/// Every action the player has a key for, with its default key. The player's controller, the shortcut tray and
/// the key lists read their keys from here through <see cref="KeyBindings"/>; the named inputs are the input
/// map's, so the touch controls and gamepad keep driving the same names.
/// </summary>
public static class ControlTable
{
    /// <summary>
    /// These names serve as input names in the table below, so code that reads a button through the
    /// constant stays matched to its entry.
    /// </summary>
    public const string Prone = "Prone";
    public const string SwitchView = "View";
    public const string SwitchShoulder = "Shoulder";
    public const string Inventory = "Inventory";
    public const string Map = "Map";
    public const string Scoreboard = "Scoreboard";
    public const string Chat = "Chat";

    /// <summary>The named button of shortcut <paramref name="index"/> (0 to 4: keys 1 to 5).</summary>
    public static string Shortcut(int index) => "Shortcut " + (index + 1);

    /// <summary>
    /// Ids must be unique and stable, since a changed id loses the player's stored key. Default
    /// keys must not repeat within a context, but may across contexts, as Return does for Chat and
    /// Confirm. The two halves of an axis share one input name, and KeyBindings.Apply joins them
    /// into one axis using just the first fixed key of each half. Entries with an empty input must
    /// not be rebindable, because that is what makes Apply skip them. Example: giving Jump the key
    /// C moves Crouch to Space, while Up is refused because Move forward holds it as a fixed key.
    /// </summary>
    public static readonly IReadOnlyList<ControlAction> Actions =
    [
        new("forward", "Move forward", ControlContext.Play, KeyCode.W, "Vertical", AxisHalf.Positive) { FixedKeys = [KeyCode.UpArrow] },
        new("back", "Move back", ControlContext.Play, KeyCode.S, "Vertical", AxisHalf.Negative) { FixedKeys = [KeyCode.DownArrow] },
        new("left", "Move left", ControlContext.Play, KeyCode.A, "Horizontal", AxisHalf.Negative) { FixedKeys = [KeyCode.LeftArrow] },
        new("right", "Move right", ControlContext.Play, KeyCode.D, "Horizontal", AxisHalf.Positive) { FixedKeys = [KeyCode.RightArrow] },
        new("jump", "Jump", ControlContext.Play, KeyCode.Space, "Jump") { FixedKeys = [KeyCode.GamepadA] },
        new("crouch", "Crouch", ControlContext.Play, KeyCode.C, "Crouch") { FixedKeys = [KeyCode.GamepadRightStick] },
        new("prone", "Lie down", ControlContext.Play, KeyCode.Z, Prone),
        new("sprint", "Sprint", ControlContext.Play, KeyCode.LeftShift, "Run") { FixedKeys = [KeyCode.GamepadLeftStick] },
        new("fire", "Fire", ControlContext.Play, KeyCode.Mouse0, "Fire1") { FixedKeys = [KeyCode.GamepadRightTrigger] },
        new("aim", "Aim", ControlContext.Play, KeyCode.Mouse1, "Fire2") { FixedKeys = [KeyCode.GamepadLeftTrigger] },
        new("reload", "Reload", ControlContext.Play, KeyCode.R, "Reload") { FixedKeys = [KeyCode.GamepadX] },
        new("use", "Use / pick up", ControlContext.Play, KeyCode.F, "Use") { FixedKeys = [KeyCode.GamepadY] },
        new("inventory", "Inventory", ControlContext.Play, KeyCode.Tab, Inventory) { FixedKeys = [KeyCode.GamepadBack] },
        new("map", "Map", ControlContext.Play, KeyCode.M, Map),
        new("view", "Switch view", ControlContext.Play, KeyCode.V, SwitchView),
        new("shoulder", "Other shoulder", ControlContext.Play, KeyCode.B, SwitchShoulder),
        new("slot1", "Long gun", ControlContext.Play, KeyCode.Alpha1, Shortcut(0)),
        new("slot2", "Handgun", ControlContext.Play, KeyCode.Alpha2, Shortcut(1)),
        new("slot3", "Hand weapon", ControlContext.Play, KeyCode.Alpha3, Shortcut(2)),
        new("slot4", "Grenade", ControlContext.Play, KeyCode.Alpha4, Shortcut(3)),
        new("slot5", "Item to use", ControlContext.Play, KeyCode.Alpha5, Shortcut(4)),
        new("scoreboard", "Scoreboard", ControlContext.Play, KeyCode.N, Scoreboard),
        new("chat", "Chat", ControlContext.Play, KeyCode.Return, Chat),
        new("crafting", "Crafting", ControlContext.Play, CraftingScreenKey.Key, string.Empty) { Rebindable = false, FixedReason = "the crafting screen keeps it" },
        new("pause", "Pause", ControlContext.Play, KeyCode.Escape, string.Empty) { Rebindable = false, FixedReason = "Escape always pauses and goes back" },
        new("menu.back", "Back", ControlContext.Menu, KeyCode.Escape, "Cancel") { Rebindable = false, FixedReason = "Escape always goes back" },
        new("menu.confirm", "Confirm", ControlContext.Menu, KeyCode.Return, "Submit") { Rebindable = false, FixedReason = "Enter always confirms" },
    ];

    /// <summary>The action with <paramref name="id"/>, or null.</summary>
    public static ControlAction? Find(string id)
    {
        // The match is exact and case-sensitive, so "jump" is found and "Jump" is not. Callers get
        // the table's own instance, which matters because KeyBindings uses actions as dictionary
        // keys and record equality compares the FixedKeys arrays by reference.
        foreach (var action in Actions)
        {
            if (action.Id == id)
            {
                return action;
            }
        }

        return null;
    }
}
