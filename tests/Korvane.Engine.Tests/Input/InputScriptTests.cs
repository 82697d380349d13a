/*
 * Checks the text form of input scripts, both as parsed steps and as played in a running context.
 * Steps are separated by semicolons, each a time in seconds, a colon and an action: a bare key
 * taps, + holds, - releases, and look= and type= feed the pointer and text.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// Spaces around either part are ignored and a key's case does not matter: " 3.5 : +w " holds
    /// W.
    /// </summary>
    [Theory]
    [InlineData("12:F", 12.0, InputScript.StepKind.Tap, KeyCode.F)]
    [InlineData(" 3.5 : +w ", 3.5, InputScript.StepKind.Hold, KeyCode.W)]
    [InlineData("7:-LeftShift", 7.0, InputScript.StepKind.Release, KeyCode.LeftShift)]
    [InlineData("0:Mouse0", 0.0, InputScript.StepKind.Tap, KeyCode.Mouse0)]
    public void A_step_reads_its_time_its_kind_and_its_key(string text, double at, InputScript.StepKind kind, KeyCode key)
    {
        var step = Assert.Single(InputScript.Parse(text).Steps);
        Assert.Equal((at, kind, key), (step.At, step.Kind, step.Key));
    }

    /// <summary>
    /// "5:12" is listed because an enum parse would take a bare number as a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(";;")]
    [InlineData("F")]
    [InlineData("-2:F")]
    [InlineData("NaN:F")]
    [InlineData("5:Nokey")]
    [InlineData("5:+")]
    [InlineData("5:12")]
    [InlineData("5:look=3")]
    [InlineData("5:look=a,b")]
    public void A_mistake_is_refused_with_a_reason(string text)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Steps_play_in_time_order_holding_tapping_releasing_looking_and_typing()
    {
        using var t = new TestContext();
        // The release is written first yet must play last, so the steps have to be ordered by
        // time.
        InputScript.Parse("0.25:-W; 0.05:+W; 0.15:Tab; 0.15:look=40,-8; 0.15:type=hi").Install(t.Context);
        var state = InputState.Of(t.Context);

        t.Host.RunFrames(5);
        Assert.True(state.GetKey(KeyCode.W));
        Assert.False(state.GetKey(KeyCode.Tab));

        // The eighth frame is the first to reach 0.15 s, so the tap, look and text are all read in
        // that frame.
        t.Host.RunFrames(3);
        Assert.True(state.GetKeyDown(KeyCode.Tab));
        Assert.Equal(new Vector2(40, -8), state.PointerDelta);
        Assert.Equal("hi", state.TypedText);
        t.Host.Step();
        Assert.False(state.GetKey(KeyCode.Tab));
        Assert.True(state.GetKey(KeyCode.W));

        t.Host.RunFrames(5);
        Assert.False(state.GetKey(KeyCode.W));
        Assert.Contains(t.Log, e => e.Text.Contains("release W", StringComparison.Ordinal));
    }
}
