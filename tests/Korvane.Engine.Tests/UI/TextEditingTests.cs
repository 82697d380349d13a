/*
 * Checks text editing at two levels. The first tests call TextEditState directly for filtering,
 * length limits and caret movement. The rest use an InputField made by the Field helper, which
 * clicks it so that editing has begun, and then send keys through the script and frames. Each of
 * those tests owns the returned harness and must dispose it. CancelRecorder shows whether a cancel
 * got past the field.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class TextEditingTests
{
    /// <summary>
    /// A minus is taken only at the start and a decimal takes just one point, so later ones are
    /// dropped and the digits after them kept. A decimal also turns a comma into a point.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, "Ab c-1.5!", "Ab c-1.5!")]
    [InlineData(ContentType.Integer, "-12a.5-", "-125")]
    [InlineData(ContentType.Decimal, "-1.2.3x", "-1.23")]
    [InlineData(ContentType.Decimal, "3,5", "3.5")]
    [InlineData(ContentType.Alphanumeric, "ab c!1_", "abc1")]
    public void Content_type_drops_the_characters_it_does_not_take(ContentType type, string typed, string expected)
    {
        var edit = new TextEditState { ContentType = type };
        edit.Insert(typed);
        Assert.Equal(expected, edit.Text);
    }

    [Fact]
    public void Typing_stops_at_the_maximum_length_even_over_a_selection_or_a_paste()
    {
        var edit = new TextEditState { MaxLength = 5 };
        edit.Insert("abcdefgh");
        Assert.Equal("abcde", edit.Text);
        edit.Select(1, 3);
        edit.Insert("XYZW");
        // The selection "bc" is removed before the limit applies. Three characters remain, which
        // leaves room for two of the four inserted.
        Assert.Equal("aXYde", edit.Text);
    }

    [Fact]
    public void Caret_moves_extend_the_selection_with_shift_and_typing_replaces_it()
    {
        var edit = new TextEditState();
        edit.Insert("hello world");
        edit.MoveLeft(extend: true, word: true);
        Assert.Equal("world", edit.SelectedText);
        edit.Insert("there");
        Assert.Equal("hello there", edit.Text);
        edit.MoveHome();
        edit.MoveRight(extend: true);
        edit.MoveRight(extend: true);
        Assert.Equal("he", edit.SelectedText);
        edit.MoveRight();
        // Moving right without extending collapses the selection to its right end. The caret
        // therefore stays at 2 and does not step on to 3.
        Assert.Equal(2, edit.Caret);
        Assert.False(edit.HasSelection);
        edit.Backspace();
        Assert.Equal("hllo there", edit.Text);
        edit.MoveEnd();
        edit.Backspace(word: true);
        // Deleting by word takes "there" but leaves the space before it; the forward delete below
        // likewise stops in front of that space.
        Assert.Equal("hllo ", edit.Text);
        edit.MoveHome();
        edit.Delete(word: true);
        Assert.Equal(" ", edit.Text);
    }

    /// <summary>
    /// Runs setup before the first frame and the click, so the text and options are in place when
    /// editing starts. The harness is returned undisposed, and the caller takes it over with a
    /// using declaration.
    /// </summary>
    private static (UIHarness Ui, InputField Field) Field(Action<InputField>? setup = null)
    {
        var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var field = UIFactory.InputField(canvas.transform, "Name", "Your name");
        setup?.Invoke(field);
        ui.Frames();
        UITest.Click("Canvas/Name");
        return (ui, field);
    }

    [Fact]
    public void Clicking_a_field_starts_editing_and_typed_keys_edit_it_over_frames()
    {
        var (ui, field) = Field();
        using var _ = ui;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        Assert.True(field.IsEditing);

        ui.Script.Type("Rangr");
        ui.Frames();
        Assert.True(ui.Input.KeyboardCaptured);
        ui.Tap(KeyCode.LeftArrow);
        // The caret stands before the final r after one step left, so the letter goes in there and
        // not at the end.
        ui.Script.Type("e");
        ui.Frames();
        Assert.Equal("Ranger", field.Text);
        ui.Tap(KeyCode.End);
        ui.Tap(KeyCode.Backspace);
        Assert.Equal("Range", field.Text);
        // The five characters typed in one frame raise a single change, and caret moves raise
        // none.
        Assert.Equal(["Rangr", "Ranger", "Range"], changes);
    }

    [Fact]
    public void Shift_and_arrows_select_and_a_paste_replaces_the_selection()
    {
        var (ui, field) = Field(f => f.Text = "hello world");
        using var _ = ui;
        ui.Input.Clipboard = "there";
        ui.Script.Press(KeyCode.LeftShift);
        // Five steps left cover "world" only because the caret begins at the end of the text,
        // where the helper's click leaves it.
        for (var i = 0; i < 5; i++)
        {
            ui.Tap(KeyCode.LeftArrow);
        }

        ui.Script.Release(KeyCode.LeftShift);
        Assert.Equal("world", field.SelectedText);
        ui.Script.Press(KeyCode.LeftControl);
        ui.Tap(KeyCode.V);
        ui.Script.Release(KeyCode.LeftControl);
        Assert.Equal("hello there", field.Text);
    }

    [Fact]
    public void Copy_puts_the_selection_on_the_clipboard_but_never_from_a_password()
    {
        var (ui, field) = Field(f => f.Text = "secret");
        using var _ = ui;
        ui.Input.Clipboard = "before";
        ui.Script.Press(KeyCode.LeftControl);
        ui.Tap(KeyCode.A);
        ui.Tap(KeyCode.C);
        Assert.Equal("secret", ui.Input.Clipboard);

        field.Password = true;
        // The clipboard held the copied text, so it is reset to make a second copy visible.
        // Control is still down from above.
        ui.Input.Clipboard = "before";
        ui.Tap(KeyCode.C);
        ui.Tap(KeyCode.X);
        Assert.Equal("before", ui.Input.Clipboard);
        // Cutting from a password must leave the text in place as well as the clipboard.
        Assert.Equal("secret", field.Text);
    }

    [Fact]
    public void A_password_shows_one_mask_character_per_character()
    {
        var (ui, field) = Field(f =>
        {
            f.Password = true;
            f.CharacterLimit = 8;
        });
        using var _ = ui;
        ui.Script.Type("hunter2 and more");
        ui.Frames();
        // The limit of 8 keeps the seven characters of the first word and the space after it.
        Assert.Equal("hunter2 ", field.Text);
        Assert.Equal("••••••••", field.DisplayText);
        var painter = new RecordingPainter();
        ui.UI.Paint(painter);
        // The painted text is checked as well as the property, because the field could mask one
        // and still draw the other.
        Assert.DoesNotContain(painter.Texts, t => t.Text.Contains("hunter", StringComparison.Ordinal));
        Assert.Contains(painter.Texts, t => t.Text == "••••••••");
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_a_click_inside_places_the_caret()
    {
        var (ui, field) = Field(f => f.Text = "abcdef");
        using var _ = ui;
        string? submitted = null;
        string? ended = null;
        field.onSubmit.AddListener(t => submitted = t);
        field.onEndEdit.AddListener(t => ended = t);

        var r = field.rectTransform!.ScreenRect;
        var textX = r.X + field.Padding.Left;
        var threeChars = ApproximateTextMetrics.Instance.Measure("abc", 20);
        // Lets time pass so that the helper's click and the next one are not taken together as a
        // double click.
        ui.Frames(30);
        // One pixel past the measured width of three characters puts the click nearest to caret
        // position 3.
        UITest.ClickAt(new Vector2(textX + threeChars + 1, r.Center.Y));
        Assert.Equal(3, field.CaretPosition);

        // A second click soon after selects the word.
        UITest.ClickAt(new Vector2(textX + threeChars + 1, r.Center.Y));
        // The whole text is one word, so the anchor goes to its start and the caret to its end.
        Assert.Equal((0, 6), (field.SelectionAnchor, field.CaretPosition));

        ui.Tap(KeyCode.Return);
        Assert.Equal("abcdef", submitted);
        Assert.Equal("abcdef", ended);
        Assert.False(field.IsEditing);
        Assert.False(ui.Input.KeyboardCaptured);
    }

    [Fact]
    public void Escape_stops_editing_without_cancelling_the_page_and_a_click_elsewhere_too()
    {
        var (ui, field) = Field();
        using var _ = ui;
        // The recorder sits on the field's parent, where a cancel that the field let through would
        // arrive.
        var page = field.sceneObject.Parent!.AddComponent<CancelRecorder>();
        ui.Tap(KeyCode.Escape);
        Assert.False(field.IsEditing);
        Assert.Equal(0, page.Cancels);

        UITest.Click("Canvas/Name");
        Assert.True(field.IsEditing);
        // No widget lies at this point, so the click ends editing and clears the selection too.
        UITest.ClickAt(new Vector2(10, 10));
        Assert.False(field.IsEditing);
        Assert.Null(ui.Events.Selected);
    }
}

/// <summary>
/// Counts the cancel events that reach its object; the navigation tests use it as well.
/// </summary>
internal sealed class CancelRecorder : UIBehaviour, ICancelHandler
{
    public int Cancels { get; private set; }

    public void OnCancel(BaseEventData e) => Cancels++;
}
