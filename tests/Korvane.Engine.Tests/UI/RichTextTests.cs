/*
 * Checks colour marks in text, from parsing to drawing. RichText.Parse yields the plain text and a
 * colour for each of its characters, and Strip must give the same plain text. MarkedLabel then
 * draws marked text from OnGUI, and a recording painter shows the separately coloured runs.
 */
namespace Korvane.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// An opening mark whose colour cannot be read, such as a name that is not known or five hex
    /// digits, stays in the text as typed. A closing mark is removed even when nothing is open,
    /// which leaves two spaces in the sixth case. A lone &lt; is ordinary text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=yellow>Ann : </color>hello", "Ann : hello")]
    [InlineData("Ann  <color='#F0C200FF'>Kill</color> Bob", "Ann  Kill Bob")]
    [InlineData("<color=#00FF00>a<color=red>b</color>c</color>d", "abcd")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("a < b </color> c", "a < b  c")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    public void Marks_come_out_of_the_plain_text(string text, string plain)
    {
        Assert.Equal(plain, RichText.Parse(text).Plain);
        Assert.Equal(plain, RichText.Strip(text));
    }

    [Fact]
    public void Nested_marks_colour_their_own_characters_and_close_to_the_outer_one()
    {
        var rich = RichText.Parse("<color=#00FF00>a<color='#F0C200FF'>b</color>c</color>d");
        // Indexes count characters of the plain text "abcd", not of the marked source. Closing the
        // inner mark returns c to green, and d, outside all marks, has no colour of its own.
        Assert.Equal(new UIColor(0, 255, 0), rich.ColourAt(0));
        Assert.Equal(new UIColor(0xF0, 0xC2, 0x00, 0xFF), rich.ColourAt(1));
        Assert.Equal(new UIColor(0, 255, 0), rich.ColourAt(2));
        Assert.Null(rich.ColourAt(3));
    }

    [Fact]
    public void An_immediate_label_draws_the_marked_word_in_its_colour_and_the_rest_in_the_style_colour()
    {
        using var ui = new UIHarness();
        new SceneObject("Feed").AddComponent<MarkedLabel>();
        ui.Frames();
        var painter = new RecordingPainter();
        GuiSystem.Of(ui.Context).RunPass(painter);
        var white = new UIColor(255, 255, 255);
        // The line is split into three runs, and the spaces beside the marked word stay with the
        // outer ones.
        var ann = painter.Texts.Single(t => t.Text == "Ann " && t.Color == white);
        var kill = painter.Texts.Single(t => t.Text == "Kill" && t.Color == new UIColor(0xF0, 0xC2, 0x00));
        var bob = painter.Texts.Single(t => t.Text == " Bob" && t.Color == white);
        Assert.DoesNotContain(painter.Texts, t => t.Text.Contains("color", StringComparison.Ordinal));
        // The runs must follow each other from left to right on one line.
        Assert.True(ann.Position.X < kill.Position.X && kill.Position.X < bob.Position.X);
        Assert.Equal(ann.Position.Y, bob.Position.Y);
    }
}

internal sealed class MarkedLabel : Component
{
    /// <summary>
    /// The explicit white text colour gives the unmarked runs a known value to match, different
    /// from the marked word's.
    /// </summary>
    protected internal override void OnGUI() =>
        GUI.Label(new UIRect(10, 10, 400, 30), "Ann <color=#F0C200>Kill</color> Bob", new GUIStyle { TextColor = new UIColor(255, 255, 255), Shadow = false });
}
