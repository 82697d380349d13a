/*
 * Checks what an unwatched context leaves out: the frame calls of components marked DrawingOnly,
 * and the layout of widgets on each frame. The two theories run the same steps watched and
 * unwatched, so only the flag can explain a difference. An ordinary Recorder beside the marked
 * component shows that other components keep their calls.
 */
using System.Numerics;
using Korvane.Engine.Tests.Scene;
using Korvane.Engine.Tests.UI;

namespace Korvane.Engine.Tests.Hosting;

public class UnwatchedContextTests
{
    [DrawingOnly]
    private sealed class Shadow : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnStart() => Calls.Add("start");

        protected internal override void OnUpdate() => Calls.Add("update");

        protected internal override void OnLateUpdate() => Calls.Add("late");

        protected internal override void OnPhysicsStep() => Calls.Add("step");

        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// The watched list holds three rounds because Destroy is called after two steps and the object
    /// still gets its calls in the third before it goes.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "start", "step", "update", "late", "step", "update", "late", "step", "update", "late", "destroy" })]
    [InlineData(true, new[] { "start", "destroy" })]
    public void A_drawing_only_component_lives_without_frame_calls_only_where_nobody_watches(bool unwatched, string[] expected)
    {
        using var t = new TestContext(unwatched: unwatched);
        var plain = new List<string>();
        var obj = new SceneObject("Car");
        // While the object is inactive the created call is held back, so the label and the list
        // are in place before body.created is recorded on activation.
        obj.SetActive(false);
        var body = obj.AddComponent<Recorder>();
        body.Calls = plain;
        body.Label = "body";
        var shadow = obj.AddComponent<Shadow>();
        obj.SetActive(true);

        t.Host.Step();
        t.Host.Step();
        Assert.Equal(["body.created", "body.enable", "body.start", "body.step", "body.update", "body.late", "body.step", "body.update", "body.late"], plain);
        SceneObject.Destroy(obj);
        t.Host.Step();

        Assert.Equal(expected, shadow.Calls);
    }

    [Fact]
    public void Only_a_headless_context_can_be_unwatched()
    {
        using var t = new TestContext(unwatched: true);
        Assert.True(t.Context.Unwatched);
        // Asking for Unwatched is not enough: with Headless off the request is ignored, and
        // default options leave it off.
        using var window = new EngineContext(new EngineOptions { Headless = false, Unwatched = true });
        Assert.False(window.Unwatched);
        using var test = new EngineContext(new EngineOptions());
        Assert.False(test.Unwatched);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unwatched_widgets_are_not_laid_out_each_frame_but_lay_out_when_asked(bool unwatched)
    {
        using var ui = new UIHarness(unwatched: unwatched);
        var canvas = UIFactory.Canvas();
        var bar = SceneObject.CreateUI("Bar", canvas.transform).RectTransform!;
        bar.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(200, 48));
        ui.Frames(2);
        Assert.Equal(!unwatched, ui.UI.Canvases.Contains(canvas));
        Assert.Equal(unwatched ? 0f : 200f, bar.ScreenRect.Width);

        // An explicit layout works in both cases. The bar hangs from the right edge of a canvas
        // 1280 wide, 24 in from it, so its right side lands at 1256.
        ui.UI.UpdateLayout();
        Assert.Equal(200f, bar.ScreenRect.Width);
        Assert.Equal(1280f - 24f, bar.ScreenRect.XMax);
    }
}
