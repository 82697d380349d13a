/*
 * Turns a key code into display text in two steps: keys with a special wording or symbol are
 * matched first, and the rest get their enum name split into words. The text is for showing only,
 * as KeyBindings stores the plain enum name.
 */
namespace Korvane.Game;

/// <summary>How a key is written on the menus: "Left mouse", "Left Shift", "Enter", "1".</summary>
public static class KeyNames
{
    /// <summary>
    /// The range arms subtract the first key of the range, so Alpha7 gives "7" and Keypad7 gives
    /// "Keypad 7".
    /// </summary>
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "none",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.Mouse3 => "Mouse 4",
        KeyCode.Mouse4 => "Mouse 5",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.BackQuote => "`",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Keypad " + (int)(key - KeyCode.Keypad0),
        _ => Spaced(key.ToString()),
    };

    /// <summary>"LeftShift" as "Left Shift".</summary>
    private static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            // A space goes before a capital that does not follow another capital, so
            // "GamepadLeftStick" becomes "Gamepad Left Stick" while "F12" stays whole. The i > 0
            // test must come first, as it guards the look back.
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(name[i]);
        }

        return text.ToString();
    }
}
