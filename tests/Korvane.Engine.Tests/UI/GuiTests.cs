/*
 * Checks the immediate-mode GUI, where controls are calls made from OnGUI and the caller keeps
 * their values. DebugPanel stores what its controls return so the tests can read it after scripted
 * input, and LayoutPanel places two buttons through GUILayout. For drawing, a test runs one extra
 * pass with a RecordingPainter and inspects the texts it collected.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class GuiTests
{
    [Fact]
    public void A_GUI_button_reports_the_click_on_the_release_over_it_headless()
    {
        using var ui = new UIHarness();
        var panel = new SceneObject("Debug").AddComponent<DebugPanel>();
        ui.Frames();
        // This is the centre of the Spawn button, whose rectangle is (10, 10, 100, 40).
        ui.Script.MovePointer(new Vector2(60, 30));
        ui.Script.PressMouse();
        ui.Frames();
        Assert.Equal(0, panel.Clicks);
        ui.Script.ReleaseMouse();
        ui.Frames();
        Assert.Equal(1, panel.Clicks);
        // A further frame without input must leave the count at 1, so one release is reported once
        // and not again on later passes.
        ui.Frames();
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void A_GUI_text_field_takes_focus_on_a_click_and_the_keyboard_while_focused()
    {
        using var ui = new UIHarness();
        var panel = new SceneObject("Debug").AddComponent<DebugPanel>();
        ui.Frames();
        // Nothing has focus yet, so this text must be dropped and not kept for the field that is
        // focused later.
        ui.Script.Type("ignored");
        ui.Frames();
        Assert.Equal(string.Empty, panel.Typed);

        ui.Script.MovePointer(new Vector2(60, 90));
        ui.Script.PressMouse();
        ui.Frames();
        ui.Script.ReleaseMouse();
        // The release and the text arrive in the same frame, and the field must already take the
        // typing.
        ui.Script.Type("bob");
        ui.Frames();
        ui.Tap(KeyCode.Backspace);
        Assert.Equal("bo", panel.Typed);
        Assert.True(ui.Input.KeyboardCaptured);
        Assert.Equal("••••", panel.Shown);

        ui.Tap(KeyCode.Escape);
        Assert.False(GuiSystem.Of(ui.Context).HasKeyboardFocus);
    }

    [Fact]
    public void GUILayout_stacks_controls_down_an_area_at_their_height_and_margin()
    {
        using var ui = new UIHarness();
        new SceneObject("Layout").AddComponent<LayoutPanel>();
        ui.Frames();
        var painter = new RecordingPainter();
        GuiSystem.Of(ui.Context).RunPass(painter);
        // Single fails on no match and on two, so the colour is part of the search: the same word
        // drawn in another colour does not count.
        var one = painter.Texts.Single(t => t.Text == "One" && t.Color == Palette.Text);
        var two = painter.Texts.Single(t => t.Text == "Two" && t.Color == Palette.Text);
        var skin = GUI.skin.Button;
        Assert.Equal(skin.FixedHeight + skin.Margin, two.Position.Y - one.Position.Y, 2);
        Assert.InRange(one.Position.Y, 50, 50 + skin.FixedHeight);
        // The area runs from x 100 to 400, so a centred caption has its middle at 250. Half the
        // measured width is added because Position is the left end of the text.
        var mid = one.Position.X + (ApproximateTextMetrics.Instance.Measure("One", skin.FontSize, bold: true) / 2);
        Assert.Equal(250f, mid, 0);
    }
}

internal sealed class DebugPanel : Component
{
    public int Clicks;

    public string Typed = string.Empty;

    public string Shown = string.Empty;

    private string pin = "1234";

    protected internal override void OnGUI()
    {
        if (GUI.Button(new UIRect(10, 10, 100, 40), "Spawn"))
        {
            Clicks++;
        }

        // The returned text must be stored and passed in again on the next pass, otherwise the
        // typed characters would be lost.
        Typed = GUI.TextField(new UIRect(10, 70, 200, 40), Typed, 16);
        pin = GUI.PasswordField(new UIRect(10, 130, 200, 40), pin);
        // One bullet per character of pin, so the unedited four-character value gives four.
        Shown = new string('•', pin.Length);
        GUI.Label(new UIRect(10, 180, 200, 30), "Ready");
    }
}

internal sealed class LayoutPanel : Component
{
    protected internal override void OnGUI()
    {
        GUILayout.BeginArea(new UIRect(100, 50, 300, 400));
        GUILayout.Button("One");
        GUILayout.Button("Two");
        GUILayout.EndArea();
    }
}
