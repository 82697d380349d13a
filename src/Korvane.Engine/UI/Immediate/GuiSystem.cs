/*
 * Runs the GUI callbacks of a context in passes and keeps what must outlive a pass: the pressed
 * control, the field with the keyboard and that field's editor. RunPass resets the per-pass state,
 * lets the controls take ids from NextId and call Press, TextField and DrawText, then settles
 * which press and focus carry over. Ids come from call order alone, so a press or focus stays with
 * its control as long as the controls before it are drawn in the same number from pass to pass.
 * Control rectangles are in GUI units, and Scale turns them into window pixels for painting.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Runs the immediate-mode GUI of one context: every enabled component's <c>OnGUI</c>, once per drawn frame
/// (Render phase, order 200, over the canvases). Headless it runs at the end of each frame without drawing,
/// so tests can press its buttons and type in its fields. Holds the hot, pressed and keyboard controls.
/// </summary>
public sealed class GuiSystem : IEngineSystem
{
    private readonly EngineContext context;
    /// <summary>
    /// Shared by the text fields of the context; it holds the text, caret and selection of the
    /// field named by keyboardId.
    /// </summary>
    private readonly TextEditState editor = new();
    private readonly Stack<UIColor> colorStack = new();
    private int nextId;
    /// <summary>
    /// Control whose press was carried over from an earlier pass; 0 means none, since ids start at
    /// 1.
    /// </summary>
    private int pressedId;
    /// <summary>
    /// Control on which a press began in this pass; it becomes pressedId when the pass ends.
    /// </summary>
    private int pressedCandidate;
    private bool pressConsumed;
    private int keyboardId;
    private int keyboardSeenThisPass;
    /// <summary>
    /// Unscaled time of the last caret change; the blink counts from it, so the caret shows right
    /// after a click or key.
    /// </summary>
    private double caretStart;

    public GuiSystem(EngineContext context)
    {
        this.context = context;
        Input = InputState.Of(context);
    }

    public int Order => 200;

    public InputState Input { get; }

    public GUISkin Skin { get; set; } = GUISkin.CreateDefault();

    /// <summary>Window pixels per GUI unit (1: GUI rectangles are window pixels).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Run OnGUI headless (at the end of each frame, drawing nothing).</summary>
    public bool RunHeadless { get; set; } = true;

    /// <summary>The painter of the pass in progress; null headless.</summary>
    public IUIPainter? Painter { get; private set; }

    internal ITextMetrics Metrics => Painter?.Metrics ?? UISystem.Of(context).Metrics;

    internal GUILayoutState Layout { get; } = new();

    public UIColor Color { get; set; } = UIColor.White;

    public bool Enabled { get; set; } = true;

    /// <summary>Set when a control changed a value during this pass.</summary>
    public bool Changed { get; set; }

    /// <summary>Whether a text field has the keyboard.</summary>
    public bool HasKeyboardFocus => keyboardId != 0;

    public static GuiSystem Of(EngineContext context) => context.GetOrAddService(static c => new GuiSystem(c));

    public void Run(FramePhase phase, EngineContext ctx)
    {
        // The two branches need opposite values of Headless, so a context either draws in Render
        // or runs unpainted at the end of the frame.
        if (phase == FramePhase.Render && !ctx.Headless)
        {
            RunPass(UISystem.Of(ctx).WindowPainter);
        }
        else if (phase == FramePhase.EndOfFrame && ctx.Headless && RunHeadless)
        {
            RunPass(null);
        }
    }

    /// <summary>One pass over every OnGUI, with a painter or none.</summary>
    public void RunPass(IUIPainter? painter)
    {
        Painter = painter;
        nextId = 0;
        pressedCandidate = 0;
        pressConsumed = false;
        keyboardSeenThisPass = 0;
        Changed = false;
        Enabled = true;
        Color = UIColor.White;
        // The layout works in GUI units: a window 1280 pixels wide at scale 2 gives a root 640
        // wide. The lower bound keeps a scale of 0 from dividing by zero.
        Layout.Reset(Input.ScreenSize / MathF.Max(0.01f, Scale));
        try
        {
            context.RunGui();
        }
        finally
        {
            // Runs even when a callback throws, so Painter does not outlast its pass. The
            // exception then leaves before the press and focus updates below.
            Painter = null;
        }

        // Cleared after the controls have run, because Press needs pressedId during the release
        // pass to report the click.
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))
        {
            pressedId = 0;
        }

        if (pressedCandidate != 0)
        {
            pressedId = pressedCandidate;
        }

        // A field that was not drawn this pass (its component went away) loses the keyboard.
        if (keyboardId != 0 && keyboardSeenThisPass != keyboardId)
        {
            keyboardId = 0;
        }

        // Set after focus is settled, so it already reflects a field that gained or lost the
        // keyboard in this pass.
        Input.CapturedByGui = keyboardId != 0;
    }

    /// <summary>
    /// Labels and boxes take an id too, so adding or skipping any control shifts the ids of those
    /// after it.
    /// </summary>
    internal int NextId() => ++nextId;

    internal Vector2 Pointer => Input.PointerPosition / MathF.Max(0.01f, Scale);

    internal bool PointerUsable => !Input.PointerLocked;

    internal UIRect ToScreen(UIRect r) => r.Scale(Scale);

    internal UIColor Tint(UIColor c)
    {
        // Channels are multiplied and divided by 255, so 200 under a tint of 128 becomes 100.
        // Disabling fades the alpha and leaves the colour.
        var t = Color;
        var k = Enabled ? 1f : Palette.DisabledAlpha;
        return new UIColor((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255 * k));
    }

    /// <summary>Press logic of a clickable control: true on the release over it of a press that began on it.</summary>
    internal (bool Hover, bool Down, bool Clicked) Press(int id, UIRect r)
    {
        var hover = PointerUsable && Enabled && r.Contains(Pointer);
        // Where controls overlap, the one drawn first claims the press and later ones do not see
        // it.
        if (hover && Input.GetMouseButtonDown(0) && !pressConsumed)
        {
            pressedCandidate = id;
            pressConsumed = true;
        }

        // Both ids are tested because a press from this pass is not in pressedId yet. Down stays
        // true when the pointer slides off, so callers combine it with Hover.
        var down = (pressedId == id || pressedCandidate == id) && Input.GetMouseButton(0);
        // A press on control 5 sets pressedId to 5 after its pass; a release over control 5 in a
        // later pass is then a click, and a release elsewhere is not.
        var clicked = hover && Input.GetMouseButtonUp(0) && (pressedId == id || pressedCandidate == id);
        return (hover, down, clicked);
    }

    internal void PushColor(UIColor c)
    {
        // Saves the current tint for PopColor; pushes and pops must pair up within a pass, as
        // RunPass resets Color but not this stack.
        colorStack.Push(Color);
        Color = c;
    }

    internal void PopColor()
    {
        if (colorStack.Count > 0)
        {
            Color = colorStack.Pop();
        }
    }

    /// <summary>A text field: focus by click, edit while focused, lose focus on a click elsewhere or Escape.</summary>
    internal string TextField(int id, UIRect r, string text, int maxLength, bool password, char mask, GUIStyle style)
    {
        text ??= string.Empty;
        var hover = PointerUsable && Enabled && r.Contains(Pointer);
        var px = MathF.Max(style.FontSize, Palette.MinTextSize) * Scale;
        // Pixel area of the text, inset at the sides only; hit testing, scrolling and drawing
        // share it and must keep the same origin.
        var inner = ToScreen(r).Inset(new Insets(style.Padding.Left * Scale, 0, style.Padding.Right * Scale, 0));
        // The mask keeps the length, so an index into the shown text is also an index into the
        // real one.
        string Shown(string t) => password ? new string(mask, t.Length) : t;
        if (Input.GetMouseButtonDown(0) && PointerUsable)
        {
            if (hover)
            {
                // Loads the text when focus arrives; a further click in the focused field just
                // moves the caret. This must come before MoveTo, which works on the loaded text.
                if (keyboardId != id)
                {
                    keyboardId = id;
                    editor.MaxLength = maxLength;
                    editor.ContentType = ContentType.Standard;
                    editor.SetText(text);
                }

                editor.MoveTo(IndexAt(Shown(editor.Text), Input.PointerPosition.X - inner.X, px), Input.ShiftHeld);
                caretStart = context.Time.UnscaledTime;
            }
            else if (keyboardId == id)
            {
                keyboardId = 0;
            }
        }

        if (keyboardId == id)
        {
            keyboardSeenThisPass = id;
            // The caller's string wins: if it altered or discarded the last edit, the editor is
            // reloaded before new keys are applied.
            if (editor.Text != text)
            {
                editor.MaxLength = maxLength;
                editor.SetText(text);
            }

            // Dragging extends the selection from where the press put the caret; the press frame
            // is excluded because it has already placed it.
            if (Input.GetMouseButton(0) && hover && !Input.GetMouseButtonDown(0))
            {
                editor.MoveTo(IndexAt(Shown(editor.Text), Input.PointerPosition.X - inner.X, px), extend: true);
            }

            var result = TextEditKeys.Apply(editor, Input, password);
            if (result.Changed || result.Moved)
            {
                caretStart = context.Time.UnscaledTime;
            }

            // Without a change the caller's own text is returned as it came.
            if (result.Changed)
            {
                text = editor.Text;
                Changed = true;
            }

            // Dropping focus does not undo an edit made in the same pass; the text is still
            // returned.
            if (result.Cancelled)
            {
                keyboardId = 0;
            }
        }

        if (Painter is { } p)
        {
            var sr = ToScreen(r);
            var radius = style.CornerRadius * Scale;
            p.FillRect(sr, Tint(style.Background), radius);
            var border = keyboardId == id ? style.FocusBorder : hover ? style.Border.Lighten(0.15f) : style.Border;
            p.StrokeRect(sr, Tint(border), MathF.Max(1, MathF.Round(Scale)), radius);
            var shown = Shown(keyboardId == id ? editor.Text : text);
            var y = sr.Y + ((sr.Height - px) / 2) - (px * 0.05f);
            // Slightly wider than the text area, so a caret at its edge is not cut off. PopClip
            // below must match it.
            p.PushClip(inner.Inset(new Insets(-2, 0)));
            var scroll = 0f;
            if (keyboardId == id)
            {
                var caretX = Metrics.Measure(shown.AsSpan(0, Math.Min(editor.Caret, shown.Length)), px);
                // Scrolls just enough to keep the caret in view: with 200 pixels of room and the
                // caret at 230, the scroll is 32 and the caret lands at 198. At 150 it stays 0.
                scroll = MathF.Max(0, caretX - inner.Width + 2);
                if (editor.HasSelection)
                {
                    var s0 = Metrics.Measure(shown.AsSpan(0, editor.SelectionStart), px);
                    var s1 = Metrics.Measure(shown.AsSpan(0, editor.SelectionEnd), px);
                    p.FillRect(new UIRect(inner.X + s0 - scroll, y - (px * 0.1f), s1 - s0, px * 1.25f), Tint(Palette.Accent.WithAlpha(0.35f)));
                }
            }

            p.Text(shown, new Vector2(inner.X - scroll, y), px, Tint(style.TextColor), style.Bold);
            // Shown for the first 0.55 of each second since the last caret change.
            if (keyboardId == id && ((context.Time.UnscaledTime - caretStart) % 1.0) < 0.55)
            {
                var cx = MathF.Round(inner.X - scroll + Metrics.Measure(shown.AsSpan(0, Math.Min(editor.Caret, shown.Length)), px));
                p.FillRect(new UIRect(cx, y - (px * 0.08f), MathF.Max(1, MathF.Round(2 * Scale)), px * 1.2f), Tint(Palette.Accent));
            }

            p.PopClip();
        }

        return text;
    }

    /// <summary>
    /// Finds the caret index nearest to x, measured from the start of the text. With characters 10
    /// pixels wide, x = 14 gives 1 and x = 16 gives 2, as the border is the middle of a character.
    /// Left of the text gives 0, past its end the length.
    /// </summary>
    private int IndexAt(string shown, float x, float px)
    {
        var prev = 0f;
        for (var i = 0; i < shown.Length; i++)
        {
            var next = Metrics.Measure(shown.AsSpan(0, i + 1), px);
            if (x < (prev + next) / 2)
            {
                return i;
            }

            prev = next;
        }

        return shown.Length;
    }

    /// <summary>Text in a rectangle by a style (GUI units).</summary>
    internal void DrawText(UIRect r, string text, GUIStyle style, UIColor color)
    {
        if (Painter is not { } p || string.IsNullOrEmpty(text))
        {
            return;
        }

        var sr = ToScreen(r).Inset(new Insets(style.Padding.Left * Scale, style.Padding.Top * Scale, style.Padding.Right * Scale, style.Padding.Bottom * Scale));
        var px = MathF.Round(MathF.Max(style.FontSize, Palette.MinTextSize) * Scale);
        var lines = new List<string>();
        var rich = RichText.HasMarkup(text) ? RichText.Parse(text) : null;
        TextLayout.Wrap(rich?.Plain ?? text, style.WordWrap ? sr.Width : 0, px, style.Bold, Metrics, lines);
        var lh = Metrics.LineHeight(px);
        // The anchor's factor shares out the spare height: one 24-pixel line in 48 pixels at
        // factor 0.5 starts 12 down. The last term centres the text size within the line height.
        var y = sr.Y + ((sr.Height - (lines.Count * lh)) * TextAnchors.Vertical(style.Alignment)) + ((lh - px) * 0.5f);
        // Passed by reference through the lines, so Runs can carry its place in the rich text from
        // one line to the next.
        var cursor = 0;
        var shadowDrop = MathF.Max(1, MathF.Round(px / 18f));
        void Draw(string piece, Vector2 at, UIColor c)
        {
            if (style.Shadow)
            {
                // Painted before the text so the text covers it, and faded with the text's alpha.
                p.Text(piece, at + new Vector2(0, shadowDrop), px, Tint(Palette.Shadow.Fade(c.A / 255f)), style.Bold);
            }

            p.Text(piece, at, px, Tint(c), style.Bold);
        }

        foreach (var line in lines)
        {
            var w = Metrics.Measure(line, px, style.Bold);
            var x = sr.X + ((sr.Width - w) * TextAnchors.Horizontal(style.Alignment));
            if (rich is null)
            {
                Draw(line, new Vector2(x, y), color);
            }
            else
            {
                rich.Runs(line, ref cursor, new Vector2(x, y), px, style.Bold, Metrics, (run, at, c) =>
                    Draw(run, at, c is { } mark ? mark with { A = (byte)(mark.A * color.A / 255) } : color));
            }

            y += lh;
        }
    }

    /// <summary>The size a text takes in a style, GUI units (padding included).</summary>
    internal Vector2 MeasureText(string text, GUIStyle style, float wrapWidth = 0)
    {
        var m = Metrics;
        var px = MathF.Max(style.FontSize, Palette.MinTextSize) * Scale;
        var lines = new List<string>();
        var wrap = style.WordWrap ? MathF.Max(0, wrapWidth - style.Padding.Horizontal) * Scale : 0;
        // Markup is stripped first so that tags take up no width.
        TextLayout.Wrap(RichText.Strip(text ?? string.Empty), wrap, px, style.Bold, m, lines);
        var w = 0f;
        foreach (var l in lines)
        {
            w = MathF.Max(w, m.Measure(l, px, style.Bold));
        }

        // Counts at least one line, so a control without text still gets a height.
        var h = MathF.Max(1, lines.Count) * m.LineHeight(px);
        // Back from pixels to GUI units; padding is already in units and is added after the
        // division. At scale 2, a 24-pixel line with 8 of vertical padding is 20 high.
        return new Vector2((w / Scale) + style.Padding.Horizontal, (h / Scale) + style.Padding.Vertical);
    }
}
