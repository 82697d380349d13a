/*
 * Checks moving the selection by keyboard and gamepad, and what the submit and cancel keys do with
 * the selected control. The tests share a grid of four buttons with the last one disabled, tap
 * keys through the harness and read the selection from its event system. A CancelRecorder on a
 * parent object shows that cancel travels upwards from the selected button.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>A 2x2 grid of buttons (A B / C D) in a page; D is disabled.</summary>
    private static Button[] Grid(Transform parent)
    {
        var names = new[] { "A", "B", "C", "D" };
        var buttons = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            buttons[i] = UIFactory.Button(parent, names[i], names[i]);
            // Positive y is downwards, so the first two buttons form the upper row. In the default
            // window their centres are A (490, 320), B (790, 320), C (490, 400) and D (790, 400).
            buttons[i].rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(i % 2 == 0 ? -150 : 150, i < 2 ? -40 : 40), new Vector2(260, 48));
        }

        buttons[3].Interactable = false;
        return buttons;
    }

    [Fact]
    public void Tab_and_shift_tab_cycle_through_the_controls_that_can_be_used()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var b = Grid(canvas.transform);
        ui.Frames();

        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            ui.Tap(KeyCode.Tab);
            seen.Add(ui.Events.Selected?.Name);
        }

        // D is disabled and skipped, so the fourth Tab wraps from C to A.
        Assert.Equal(["A", "B", "C", "A"], seen);
        // Shift stays down while Tab is tapped, which steps back from A and wraps to C, the last
        // usable control.
        ui.Script.Press(KeyCode.LeftShift);
        ui.Tap(KeyCode.Tab);
        Assert.Equal("C", ui.Events.Selected?.Name);
        Assert.True(ui.Events.FocusVisible);
        Assert.True(b[2].IsSelected);
    }

    /// <summary>
    /// The last two cases aim at the disabled D and expect the selection to stay. From C, B lies
    /// 300 to the right but 80 higher, and it is not taken as a substitute.
    /// </summary>
    [Theory]
    [InlineData("A", KeyCode.RightArrow, "B")]
    [InlineData("A", KeyCode.DownArrow, "C")]
    [InlineData("B", KeyCode.LeftArrow, "A")]
    [InlineData("C", KeyCode.UpArrow, "A")]
    [InlineData("C", KeyCode.RightArrow, "C")]
    [InlineData("B", KeyCode.GamepadDpadDown, "B")]
    public void Arrows_move_to_the_nearest_usable_control_in_that_direction(string from, KeyCode key, string to)
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        Grid(canvas.transform);
        ui.Frames();
        ui.Events.SetSelected(UITest.Find("Canvas/" + from));
        ui.Tap(key);
        Assert.Equal(to, ui.Events.Selected?.Name);
    }

    [Fact]
    public void Submit_presses_the_selected_button_and_cancel_reaches_the_page()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var page = UIFactory.Container(canvas.transform, "Page", new Vector2(800, 400));
        // The recorder sits on the parent of the buttons, so it counts a cancel only if the event
        // bubbles up from B.
        var cancel = page.AddComponent<CancelRecorder>();
        var b = Grid(page.Transform);
        var pressed = 0;
        b[1].onClick.AddListener(() => pressed++);
        ui.Frames();
        ui.Events.SetSelected(b[1].sceneObject);

        ui.Tap(KeyCode.Return);
        ui.Tap(KeyCode.Space);
        // Return and Space each count as one submit.
        Assert.Equal(2, pressed);
        ui.Tap(KeyCode.Escape);
        Assert.Equal(1, cancel.Cancels);
    }

    [Fact]
    public void With_nothing_selected_a_key_selects_the_first_control_and_a_dialog_keeps_tab_inside_it()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        Grid(canvas.transform);
        ui.Frames();
        // With no selection there is nothing to move from, so the key selects the first control,
        // A, and does not go on to C.
        ui.Tap(KeyCode.DownArrow);
        Assert.Equal("A", ui.Events.Selected?.Name);

        var dialog = UIFactory.Canvas("Dialog", sortOrder: 5);
        var blocker = UIFactory.Image(dialog.transform, "Blocker", UIColor.Black.WithAlpha(0.5f));
        // Stretching makes the blocker cover the whole grid. Ok and No, centred at y 560 and 620,
        // would leave the grid buttons uncovered by themselves.
        blocker.rectTransform!.Stretch();
        var ok = UIFactory.Button(dialog.transform, "Ok", "OK");
        ok.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 48));
        var no = UIFactory.Button(dialog.transform, "No", "No");
        no.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(200, 48));
        ui.Frames();

        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            ui.Tap(KeyCode.Tab);
            seen.Add(ui.Events.Selected?.Name);
        }

        // The selection starts on A, behind the dialog, yet the first Tab goes to Ok and the third
        // wraps within the dialog.
        Assert.Equal(["Ok", "No", "Ok"], seen);
    }
}
