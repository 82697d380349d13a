/*
 * Keeps the field's string in text and a working copy, with caret and selection, in edit; Sync
 * brings that copy up to date. Focus or a left press starts editing, ProcessKeyboard then applies
 * each frame's keys and stores a changed result in text before raising events, and Enter, Escape
 * or lost focus lead to EndEdit. OnPaint settles the horizontal scroll and draws; IndexAt uses
 * that scroll to turn a pointer position into a caret index, so both must measure the same string
 * at the same pixel size.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A one-line text field: click or tab into it and type. Caret and selection move with the arrows (Shift
/// extends, Ctrl goes by word), Home and End, the mouse (drag selects, double click selects a word); Ctrl+A,
/// Ctrl+C, Ctrl+X and Ctrl+V use the clipboard. Enter submits, Escape stops editing. Passwords show as dots.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    [Serialized]
    private string text = string.Empty;

    public string Placeholder = string.Empty;

    /// <summary>Longest text allowed; 0 for no limit.</summary>
    public int CharacterLimit;

    public ContentType ContentType;

    /// <summary>
    /// Besides masking the display, this empties SelectedText, makes a double click select
    /// everything and is passed on to the key handling.
    /// </summary>
    public bool Password;

    /// <summary>
    /// Repeated once per character of the text, so caret indexes mean the same in the masked and
    /// the real string.
    /// </summary>
    public char MaskChar = '\u2022';

    public float FontSize = Palette.BodySize;

    public Insets Padding = new(12, 0);

    public UIEvent<string> onValueChanged = new();

    /// <summary>Enter pressed while editing.</summary>
    public UIEvent<string> onSubmit = new();

    /// <summary>Editing stopped (Enter, Escape, focus moved away).</summary>
    public UIEvent<string> onEndEdit = new();

    private readonly TextEditState edit = new();
    /// <summary>
    /// Pixels the text is shifted left; set while painting and read by IndexAt.
    /// </summary>
    private float scrollX;
    /// <summary>
    /// Unscaled time from which the blink is counted; editing keys and presses reset it so the
    /// caret shows at once.
    /// </summary>
    private double caretBlinkStart;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public bool IsEditing { get; private set; }

    public int CaretPosition => edit.Caret;

    public int SelectionAnchor => edit.Anchor;

    public string SelectedText => Password ? string.Empty : edit.SelectedText;

    /// <summary>What the field shows: the text, or the mask for a password.</summary>
    public string DisplayText => Password ? new string(MaskChar, text.Length) : text;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Does nothing when already editing or not interactable. The caret goes to the end, so a
    /// caller that wants it elsewhere must move it afterwards, as OnPointerDown does.
    /// </summary>
    public void BeginEdit()
    {
        if (IsEditing || !IsInteractable())
        {
            return;
        }

        Sync();
        IsEditing = true;
        edit.MoveEnd();
        caretBlinkStart = Context.Time.UnscaledTime;
    }

    /// <summary>
    /// Several paths can end the same edit, such as Enter and then a loss of focus; the check lets
    /// onEndEdit fire once per edit.
    /// </summary>
    public void EndEdit()
    {
        if (!IsEditing)
        {
            return;
        }

        // Cleared before the event, so a handler that calls EndEdit again returns at once.
        IsEditing = false;
        // Moving to the caret's own position without extending drops the selection.
        edit.MoveTo(edit.Caret);
        onEndEdit.Invoke(text);
    }

    /// <summary>Moves the caret (and selection) as a test or a game script wants.</summary>
    public void SetCaret(int position, bool extendSelection = false)
    {
        Sync();
        edit.MoveTo(position, extendSelection);
    }

    public void SelectAll()
    {
        Sync();
        edit.SelectAll();
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        BeginEdit();
    }

    public override void OnDeselect(BaseEventData e)
    {
        base.OnDeselect(e);
        EndEdit();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        // Must come before the caret is placed, because starting an edit moves it to the end.
        BeginEdit();
        var index = IndexAt(e.Position);
        if (e.ClickCount >= 2)
        {
            if (Password)
            {
                edit.SelectAll();
            }
            else
            {
                edit.SelectWord(index);
            }
        }
        else
        {
            edit.MoveTo(index, UI.Input.ShiftHeld);
        }

        caretBlinkStart = Context.Time.UnscaledTime;
    }

    public void OnPointerClick(PointerEventData e)
    {
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsEditing && e.Button == PointerButton.Left)
        {
            // Extending keeps the anchor set by the press, so the selection runs from there to the
            // pointer.
            edit.MoveTo(IndexAt(e.Position), extend: true);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    public void OnSubmit(BaseEventData e)
    {
        // Submit while selected but not editing starts editing again.
        if (!IsEditing)
        {
            BeginEdit();
            e.Use();
        }
    }

    /// <summary>Handles this frame's keys and typed text; the event system calls it while the field is edited.</summary>
    internal void ProcessKeyboard(InputState input, EventSystem events)
    {
        if (!IsEditing)
        {
            return;
        }

        // Picks up text a script has set since the last frame, so the keys act on the current
        // string.
        Sync();
        var result = TextEditKeys.Apply(edit, input, Password);
        if (result.Moved || result.Changed)
        {
            caretBlinkStart = Context.Time.UnscaledTime;
        }

        if (result.Changed)
        {
            // Stored before the event, so a handler reading Text sees the new value.
            text = edit.Text;
            onValueChanged.Invoke(text);
        }

        if (result.Submitted)
        {
            // onSubmit handlers run while IsEditing is still true; onEndEdit follows from EndEdit.
            onSubmit.Invoke(text);
            EndEdit();
        }
        else if (result.Cancelled)
        {
            EndEdit();
        }
    }

    protected internal override void OnPaint(UIPaintContext paint)
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        var r = paint.RectOf(rt);
        var radius = paint.Px(Palette.CornerRadius);
        paint.Painter.FillRect(r, paint.Color(TintFor(Palette.Field)), radius);
        var border = IsEditing ? Palette.Accent : TintFor(Palette.Border).Lighten(IsPointerInside ? 0.1f : 0);
        paint.Painter.StrokeRect(r, paint.Color(border), MathF.Max(1, MathF.Round(paint.Px(1))), radius);

        var inner = r.Inset(new Insets(paint.Px(Padding.Left), paint.Px(Padding.Top), paint.Px(Padding.Right), paint.Px(Padding.Bottom)));
        // Rounded to whole pixels: size 20 at scale 1.25 gives 25. IndexAt repeats this formula
        // and must change with it, or clicks land beside the painted letters.
        var px = MathF.Round(MathF.Max(FontSize, Palette.MinTextSize) * paint.Scale);
        var m = paint.Metrics;
        var y = inner.Y + ((inner.Height - px) / 2) - (px * 0.05f);
        Sync();
        var shown = DisplayText;
        // Has to run before x is computed below, since it may change scrollX.
        KeepCaretVisible(m, shown, px, inner.Width);
        // Clipping costs a batch flush; only text wider than the field needs it.
        var clip = m.Measure(shown.Length > 0 ? shown : Placeholder, px) > inner.Width - 2;
        if (clip)
        {
            // The negative inset widens the clip by 2 pixels on the left and right, leaving room
            // for the caret at the edges.
            paint.Painter.PushClip(inner.Inset(new Insets(-2, 0)));
        }

        var x = inner.X - scrollX;
        if (shown.Length == 0)
        {
            if (!IsEditing || Placeholder.Length > 0)
            {
                paint.Painter.Text(Placeholder, new Vector2(inner.X, y), px, paint.Color(Palette.TextSecondary));
            }
        }
        else
        {
            if (IsEditing && edit.HasSelection)
            {
                var s0 = x + m.Measure(shown.AsSpan(0, edit.SelectionStart), px);
                var s1 = x + m.Measure(shown.AsSpan(0, edit.SelectionEnd), px);
                paint.Painter.FillRect(new UIRect(s0, y - (px * 0.1f), s1 - s0, px * 1.25f), paint.Color(Palette.Accent.WithAlpha(0.35f)));
            }

            paint.Painter.Text(shown, new Vector2(x, y), px, paint.Color(Palette.Text));
        }

        // One-second cycle, lit for the first 0.55: shown 0.3 s after the reset, hidden at 0.7,
        // shown again at 1.2.
        if (IsEditing && ((paint.Time - caretBlinkStart) % 1.0) < 0.55)
        {
            var cx = MathF.Round(x + m.Measure(shown.AsSpan(0, Math.Min(edit.Caret, shown.Length)), px));
            paint.Painter.FillRect(new UIRect(cx, y - (px * 0.08f), MathF.Max(1, MathF.Round(paint.Px(2))), px * 1.2f), paint.Color(Palette.Accent));
        }

        if (clip)
        {
            paint.Painter.PopClip();
        }
    }

    /// <summary>
    /// Scrolls only as far as needed, keeping 2 pixels for the caret. With width 100, no scroll and
    /// the caret at 150, the scroll becomes 52.
    /// </summary>
    private void KeepCaretVisible(ITextMetrics m, string shown, float px, float width)
    {
        var caretX = m.Measure(shown.AsSpan(0, Math.Min(edit.Caret, shown.Length)), px);
        var full = m.Measure(shown, px);
        if (caretX - scrollX > width - 2)
        {
            scrollX = caretX - width + 2;
        }
        else if (caretX - scrollX < 0)
        {
            scrollX = caretX;
        }

        // Pulls the scroll back when text gets shorter; text that fits returns to 0.
        scrollX = Math.Clamp(scrollX, 0, MathF.Max(0, full - width + 2));
    }

    /// <summary>The caret position nearest a window point.</summary>
    private int IndexAt(Vector2 screen)
    {
        if (rectTransform is not { } rt)
        {
            return 0;
        }

        var scale = rt.ScaleFactor;
        var px = MathF.Round(MathF.Max(FontSize, Palette.MinTextSize) * scale);
        var m = UI.Metrics;
        var localX = screen.X - (rt.ScreenRect.X + (Padding.Left * scale)) + scrollX;
        var shown = DisplayText;
        var prev = 0f;
        // Picks the first character whose middle lies right of the point. With letters 10 wide, 14
        // is short of the second letter's middle at 15 and gives 1, while 16 gives 2. Points past
        // the last middle give the text's length.
        for (var i = 0; i < shown.Length; i++)
        {
            var next = m.Measure(shown.AsSpan(0, i + 1), px);
            if (localX < (prev + next) / 2)
            {
                return i;
            }

            prev = next;
        }

        return shown.Length;
    }

    /// <summary>
    /// Raises no event. The limits are copied before SetText so that it works under the current
    /// ones, the old caret is cut to the new length, and text takes back whatever the edit state
    /// kept.
    /// </summary>
    private void Sync()
    {
        edit.MaxLength = CharacterLimit;
        edit.ContentType = ContentType;
        if (edit.Text != text)
        {
            var caret = edit.Caret;
            edit.SetText(text);
            edit.MoveTo(Math.Min(caret, edit.Text.Length));
            text = edit.Text;
        }
    }

    private void SetText(string? value, bool notify)
    {
        edit.MaxLength = CharacterLimit;
        edit.ContentType = ContentType;
        edit.SetText(value);
        // Compares what the edit state kept, not the value passed in, so an assignment that leaves
        // the stored text unchanged raises nothing.
        if (edit.Text == text)
        {
            return;
        }

        text = edit.Text;
        if (notify)
        {
            onValueChanged.Invoke(text);
        }
    }
}
