/*
 * Checks the small script language that plays the game by timed input, first as text and then
 * running. PlayScript turns lines, or steps split by semicolons, into a list of steps with a wait,
 * an action and an argument, and refuses bad input with a FormatException. PlayScriptRunner takes
 * that list and runs as a system inside a peer's context, feeding its InputState and pressing
 * widgets. The running tests step a SessionWorld until a condition holds or a time limit passes.
 * They read Finished as the end of the script, whether it ran through or gave up.
 */
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Core;

public class PlayScriptTests
{
    [Theory]
    [InlineData("0.5 hold W", PlayScriptAction.Hold, "W")]
    [InlineData("0 TAP return", PlayScriptAction.Tap, "return")]
    [InlineData("2 click Host a game", PlayScriptAction.Click, "Host a game")]
    [InlineData("1 type hello there, host", PlayScriptAction.Type, "hello there, host")]
    [InlineData("0 await-scene harrowfen", PlayScriptAction.AwaitScene, "harrowfen")]
    [InlineData("0 log", PlayScriptAction.Log, "")]
    public void A_line_reads_as_its_wait_action_and_argument(string line, PlayScriptAction action, string argument)
    {
        // The comment and the blank line in front yield no step, or Single would fail.
        var step = Assert.Single(PlayScript.Parse("# a comment\n\n" + line + "\n"));
        Assert.Equal((action, argument), (step.Action, step.Argument));
    }

    [Fact]
    public void Keys_and_looks_carry_their_values()
    {
        var steps = PlayScript.Parse("0 hold Mouse0\n0.25 look -900 12.5\n0 focus 2");
        Assert.Equal(KeyCode.Mouse0, steps[0].Key);
        Assert.Equal((0.25f, -900f, 12.5f), (steps[1].Wait, steps[1].X, steps[1].Y));
        // The index after focus is carried in X, the same field that holds the horizontal part of
        // a look.
        Assert.Equal(2f, steps[2].X);
    }

    /// <summary>
    /// The cases are a missing wait, a negative wait, an unknown action, an unknown key, a look
    /// with one number, a focus index that is no number, and a click and a shot without the
    /// argument they need.
    /// </summary>
    [Theory]
    [InlineData("hold W")]
    [InlineData("-1 hold W")]
    [InlineData("0 jump")]
    [InlineData("0 hold NoSuchKey")]
    [InlineData("0 look 10")]
    [InlineData("0 focus first")]
    [InlineData("0 click")]
    [InlineData("0 shot")]
    public void A_line_it_cannot_read_is_refused_with_its_number(string bad)
    {
        // The good first line puts the bad one at number 2, and the space after the 2 in the
        // expected start rules out numbers such as 20.
        var e = Assert.Throws<FormatException>(() => PlayScript.Parse("0 tap W\n" + bad));
        Assert.StartsWith("line 2 ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Inline_steps_read_as_a_script_does()
    {
        // Only semicolons part the steps, so the comma stays in the typed text. Spaces around a
        // step are dropped, and the semicolon at the end adds no empty step.
        var steps = PlayScript.ParseInline("48 tap F; 1 look -250 0;0 hold W ; 0 type a, b;");
        Assert.Equal([PlayScriptAction.Tap, PlayScriptAction.Look, PlayScriptAction.Hold, PlayScriptAction.Type], steps.Select(s => s.Action));
        Assert.Equal((48f, KeyCode.F), (steps[0].Wait, steps[0].Key));
        Assert.Equal(-250f, steps[1].X);
        Assert.Equal("a, b", steps[3].Argument);
    }

    /// <summary>
    /// Text that holds no step at all gets its own message. Otherwise the step is named by its
    /// place counted from 1, and one bad step refuses the whole text.
    /// </summary>
    [Theory]
    [InlineData("", "no steps")]
    [InlineData(" ; ", "no steps")]
    [InlineData("0 tap F; 5:F", "step 2 ")]
    [InlineData("0 tap F; 0 look 3", "step 2 ")]
    public void Inline_steps_it_cannot_read_are_refused_naming_the_step(string text, string start)
    {
        var e = Assert.Throws<FormatException>(() => PlayScript.ParseInline(text));
        Assert.StartsWith(start, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_are_held_tapped_and_let_go_and_looks_and_text_arrive_in_their_frame()
    {
        using var world = new SessionWorld();
        var peer = world.Add("Solo");
        // Each wait counts from the step before it, so Tab follows W by 0.1 s, while the look and
        // the text have no wait and come together.
        var runner = new PlayScriptRunner(PlayScript.ParseInline("0.1 hold W; 0.1 tap Tab; 0 look 40 -8; 0 type hi; 0.2 release W"));
        peer.Do(() => peer.Context.AddSystem(runner));
        var input = peer.Do(() => InputState.Of(peer.Context));

        Assert.True(world.StepUntil(() => input.GetKey(KeyCode.W), 2));
        Assert.False(input.GetKey(KeyCode.Tab));
        Assert.True(world.StepUntil(() => input.GetKeyDown(KeyCode.Tab), 2));
        // A tap lasts one frame: Tab went down in the frame before and must be up after this step.
        world.Step();
        Assert.False(input.GetKey(KeyCode.Tab));
        Assert.True(world.StepUntil(() => input.TypedText == "hi", 2));
        // Read in the same frame in which the text arrived, which shows that steps without a wait
        // share a frame. Pointer movement belongs to one frame, so a later read would miss it.
        Assert.Equal(new System.Numerics.Vector2(40, -8), input.PointerDelta);
        Assert.True(input.GetKey(KeyCode.W));
        Assert.True(world.StepUntil(() => !input.GetKey(KeyCode.W), 2));
        Assert.True(runner.Finished);
    }

    [Fact]
    public void A_script_presses_what_is_on_screen_and_types_into_the_field_it_focuses()
    {
        using var world = new SessionWorld();
        var peer = world.Add("Solo");
        // The address field already holds localhost. End puts the caret behind it, so typing .lan
        // gives localhost.lan, and Return hands the value to the network manager.
        var runner = new PlayScriptRunner(PlayScript.Parse("""
            0 await-scene mainmenu
            0.2 click Join a game
            0 focus 0
            0 tap End
            0 type .lan
            0 tap Return
            """));
        peer.Do(() => peer.Context.AddSystem(runner));
        Assert.True(world.StepUntil(() => runner.Finished, 5));
        Assert.True(peer.IsPanelOpen(SessionMenu.JoinPage));
        Assert.Equal("localhost.lan", peer.Network.networkAddress);
    }

    [Fact]
    public void A_button_that_never_shows_stops_the_script_there()
    {
        using var world = new SessionWorld();
        var peer = world.Add("Solo");
        var runner = new PlayScriptRunner(PlayScript.Parse("0 click No such button\n0 click Join a game"));
        peer.Do(() => peer.Context.AddSystem(runner));
        // The limit is one second longer than the runner's own wait for a widget, so the script
        // gives up before the test does. The second click must then not run, which the closed join
        // page shows.
        Assert.True(world.StepUntil(() => runner.Finished, PlayScriptRunner.WidgetWaitSeconds + 1));
        Assert.Equal(1, peer.LogCount("Script: gave up at \"Click No such button\" after 10 s; the script stops."));
        Assert.False(peer.IsPanelOpen(SessionMenu.JoinPage));
    }
}
