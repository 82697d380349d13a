/*
 * Copies the Raylib window's keyboard, mouse, first gamepad, typed text and touches into an
 * InputFrame once per poll, and passes pointer lock and clipboard requests to the window. Two
 * static tables pair the engine's codes with Raylib's, and a reverse table turns queued key
 * numbers back into engine codes. Polling merges what is down at this moment with presses recorded
 * since the last poll, so short taps still register. Without a ready window, each public method
 * does nothing or returns an empty result.
 */
using System.Numerics;
using Raylib_cs;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Korvane.Engine.InputBackends;

/// <summary>Reads the Raylib window's devices. Only used on the thread that opened the window.</summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Must stay above CodeOfKey: static initialisers run in textual order, and BuildCodeOfKey
    /// reads this table.
    /// </summary>
    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyTable = BuildKeyTable();

    /// <summary>The key code of each window key number (KeyCode.None where the game has none).</summary>
    private static readonly KeyCode[] CodeOfKey = BuildCodeOfKey();

    /// <summary>
    /// The analogue triggers appear here as buttons too, through Raylib's LeftTrigger2 and
    /// RightTrigger2, while their travel is read separately as axes in Poll.
    /// </summary>
    private static readonly (KeyCode Code, RlGamepadButton Button)[] PadTable =
    [
        (KeyCode.GamepadA, RlGamepadButton.RightFaceDown),
        (KeyCode.GamepadB, RlGamepadButton.RightFaceRight),
        (KeyCode.GamepadX, RlGamepadButton.RightFaceLeft),
        (KeyCode.GamepadY, RlGamepadButton.RightFaceUp),
        (KeyCode.GamepadLeftBumper, RlGamepadButton.LeftTrigger1),
        (KeyCode.GamepadRightBumper, RlGamepadButton.RightTrigger1),
        (KeyCode.GamepadLeftTrigger, RlGamepadButton.LeftTrigger2),
        (KeyCode.GamepadRightTrigger, RlGamepadButton.RightTrigger2),
        (KeyCode.GamepadBack, RlGamepadButton.MiddleLeft),
        (KeyCode.GamepadStart, RlGamepadButton.MiddleRight),
        (KeyCode.GamepadGuide, RlGamepadButton.Middle),
        (KeyCode.GamepadLeftStick, RlGamepadButton.LeftThumb),
        (KeyCode.GamepadRightStick, RlGamepadButton.RightThumb),
        (KeyCode.GamepadDpadUp, RlGamepadButton.LeftFaceUp),
        (KeyCode.GamepadDpadDown, RlGamepadButton.LeftFaceDown),
        (KeyCode.GamepadDpadLeft, RlGamepadButton.LeftFaceLeft),
        (KeyCode.GamepadDpadRight, RlGamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Last lock state actually sent to the window. It changes only in SetPointerLocked, and Poll
    /// uses it to judge recorded clicks.
    /// </summary>
    private bool locked;
    /// <summary>
    /// False until the first poll with a ready window has thrown away the older recorded clicks.
    /// </summary>
    private bool pressesCleared;

    /// <summary>
    /// Keys are only ever set to true here, never to false, so the frame must arrive with last
    /// frame's keys already cleared.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        foreach (var (code, key) in KeyTable)
        {
            if (Raylib.IsKeyDown(key))
            {
                frame.Keys[(int)code] = true;
            }
        }

        // A key pressed and released between two frames is up again by now; the window's queue of presses
        // still has it, so it counts as down for this one frame.
        for (var guard = 0; guard < 64; guard++)
        {
            // Each call takes one entry off the queue and gives 0 once it is empty; the guard caps
            // the work at 64 entries per poll.
            var pressed = Raylib.GetKeyPressed();
            if (pressed <= 0)
            {
                break;
            }

            // Key numbers past the table's end or without an engine code are skipped. For example,
            // Raylib's 65 finds KeyCode.A.
            if (pressed < CodeOfKey.Length && CodeOfKey[pressed] != KeyCode.None)
            {
                frame.Keys[(int)CodeOfKey[pressed]] = true;
            }
        }

        // Likewise a click pressed and released between two frames: the window keeps only the last state of
        // each button, the X server's own record of presses still has it. Presses from before this window's
        // first frame belong to nobody.
        var quick = X11ButtonPresses.Shared?.TakePresses() ?? 0;
        // The record has already been drained above, so zeroing the local copy discards the old
        // presses for good.
        if (!pressesCleared)
        {
            pressesCleared = true;
            quick = 0;
        }

        // A recorded press made while the cursor is outside the window is dropped. With the
        // pointer locked its position means nothing, so the press counts.
        if (!locked && !Raylib.IsCursorOnScreen())
        {
            quick = 0;
        }

        for (var b = 0; b < 5; b++)
        {
            var button = (MouseButton)b;
            // Bit b of quick stands for button b, in the order of Mouse0 to Mouse4: a value of 5
            // (binary 101) marks Mouse0 and Mouse2 as down.
            if (Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button) || (quick & (1 << b)) != 0)
            {
                frame.Keys[(int)KeyCode.Mouse0 + b] = true;
            }
        }

        // With no pad in slot 0, the connected flag and the axes keep whatever the frame came
        // with.
        if (Raylib.IsGamepadAvailable(0))
        {
            frame.GamepadConnected = true;
            foreach (var (code, button) in PadTable)
            {
                if (Raylib.IsGamepadButtonDown(0, button) || Raylib.IsGamepadButtonPressed(0, button))
                {
                    frame.Keys[(int)code] = true;
                }
            }

            for (var a = 0; a < 6; a++)
            {
                // The cast works because Raylib numbers its axes in the same order as the engine's
                // GamepadAxis, so index a means the same control on both sides. Values are stored
                // raw, with no dead zone.
                frame.GamepadAxes[a] = Raylib.GetGamepadAxisMovement(0, (RlGamepadAxis)a);
            }
        }

        // Position is overwritten while motion and scroll are added, so a scripted pointer
        // position survives only if ScriptedInput.Apply runs after this.
        frame.Pointer = Raylib.GetMousePosition();
        frame.PointerDelta += Raylib.GetMouseDelta();
        frame.Scroll += Raylib.GetMouseWheelMoveV();
        for (var guard = 0; guard < 64; guard++)
        {
            var c = Raylib.GetCharPressed();
            if (c <= 0)
            {
                break;
            }

            // Drops control characters below 32 and delete (127). A code point above 0xFFFF is
            // appended as two chars, a surrogate pair.
            if (c >= 32 && c != 127)
            {
                frame.Text.Append(char.ConvertFromUtf32(c));
            }
        }

        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches && i < 10; i++)
        {
            // Keyed by touch id, not by index, so a finger keeps its identity when another one
            // lifts and the indices shift.
            frame.Touches[Raylib.GetTouchPointId(i)] = Raylib.GetTouchPosition(i);
        }

        frame.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void SetPointerLocked(bool value)
    {
        // When the window isn't ready, the field stays unchanged, so repeating the same request
        // later still takes effect.
        if (value == locked || !Raylib.IsWindowReady())
        {
            return;
        }

        locked = value;
        if (value)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
    }

    public string GetClipboard() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? string.Empty : string.Empty;

    public void SetClipboard(string text)
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(text);
        }
    }

    private static KeyCode[] BuildCodeOfKey()
    {
        // One slot more than the largest key number, so that key is a valid index. Unfilled slots
        // hold KeyCode.None because its value is 0.
        var codes = new KeyCode[(int)KeyTable.Max(k => k.Key) + 1];
        foreach (var (code, key) in KeyTable)
        {
            codes[(int)key] = code;
        }

        return codes;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftSuper, KeyboardKey.LeftSuper),
            (KeyCode.RightSuper, KeyboardKey.RightSuper),
            (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.PrintScreen, KeyboardKey.PrintScreen),
            (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.NumLock, KeyboardKey.NumLock),
            (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        // This loop and the two below rely on both enums listing these keys in unbroken runs: i =
        // 25 pairs Z with Z, and i = 11 in the last loop pairs F12 with F12. Inserting a member
        // inside a run of KeyCode would shift the pairs after it.
        for (var i = 0; i < 26; i++)
        {
            table.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. table];
    }
}
