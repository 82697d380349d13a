/*
 * Runs one frame's input against the edit state in a fixed order: typed text, deletions, caret
 * moves, Ctrl shortcuts, then submit or cancel. Each step works on the caret and selection the one
 * before left behind, so reordering them changes the outcome when several keys arrive in one
 * frame. Nothing is kept between calls.
 */
namespace Korvane.Engine;

/// <summary>What a frame of keyboard input did to a text being edited.</summary>
public readonly record struct TextEditResult(bool Changed, bool Moved, bool Submitted, bool Cancelled);

/// <summary>Applies a frame's typing and editing keys to a <see cref="TextEditState"/> (shared by the field widget and the immediate-mode GUI).</summary>
public static class TextEditKeys
{
    public static TextEditResult Apply(TextEditState edit, InputState input, bool password)
    {
        var before = edit.Text;
        var ctrl = input.ControlHeld;
        var shift = input.ShiftHeld;
        // Word steps in a password would show where its hidden words break, so Ctrl moves and
        // deletes by one character there.
        var byWord = ctrl && !password;
        var moved = false;
        // With Ctrl held the typed text is ignored, so a shortcut cannot also insert its letter.
        if (input.TypedText.Length > 0 && !ctrl)
        {
            edit.Insert(input.TypedText);
        }

        if (input.GetKeyRepeat(KeyCode.Backspace))
        {
            edit.Backspace(byWord);
        }

        if (input.GetKeyRepeat(KeyCode.Delete))
        {
            edit.Delete(byWord);
        }

        if (input.GetKeyRepeat(KeyCode.LeftArrow))
        {
            edit.MoveLeft(shift, byWord);
            moved = true;
        }

        if (input.GetKeyRepeat(KeyCode.RightArrow))
        {
            edit.MoveRight(shift, byWord);
            moved = true;
        }

        if (input.GetKeyDown(KeyCode.Home))
        {
            edit.MoveHome(shift);
            moved = true;
        }

        if (input.GetKeyDown(KeyCode.End))
        {
            edit.MoveEnd(shift);
            moved = true;
        }

        // At most one shortcut runs per frame, tested in the order A, C, X, V. A password refuses
        // copy and cut but takes a paste.
        if (ctrl)
        {
            if (input.GetKeyDown(KeyCode.A))
            {
                edit.SelectAll();
                moved = true;
            }
            else if (input.GetKeyDown(KeyCode.C) && !password && edit.HasSelection)
            {
                input.Clipboard = edit.SelectedText;
            }
            else if (input.GetKeyDown(KeyCode.X) && !password && edit.HasSelection)
            {
                input.Clipboard = edit.SelectedText;
                edit.DeleteSelection();
            }
            else if (input.GetKeyRepeat(KeyCode.V))
            {
                edit.Insert(input.Clipboard);
            }
        }

        var submitted = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        var cancelled = !submitted && input.GetKeyDown(KeyCode.Escape);
        // Changed compares the text before and after, so typing a letter and erasing it in one
        // frame reports false. Moved is true even if the caret was already at the end.
        return new TextEditResult(edit.Text != before, moved, submitted, cancelled);
    }
}
