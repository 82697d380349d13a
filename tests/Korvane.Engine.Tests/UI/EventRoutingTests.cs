/*
 * Checks which widget receives a pointer event when several lie under the pointer, and how hover,
 * press and click follow from it. Listeners or a PointerRecorder note what arrives, and the tests
 * compare that with the expected order. Some tests click at a point or path through UITest; others
 * set the scripted mouse, whose changes are seen only once a frame runs. Coordinates assume the
 * default window, where canvas units equal pixels and (640, 360) is the centre.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    /// <summary>
    /// Back spans x 540 to 740 and Front, created later and so drawn above it, spans 590 to 790.
    /// They share 590 to 740; from 540 to 590 only Back can be hit.
    /// </summary>
    private static (Button Back, Button Front) Overlapping(Transform parent)
    {
        var back = UIFactory.Button(parent, "Back", "Back");
        back.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 48));
        var front = UIFactory.Button(parent, "Front", "Front");
        front.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(200, 48));
        return (back, front);
    }

    [Fact]
    public void The_widget_drawn_last_takes_the_click_where_two_overlap()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (back, front) = Overlapping(canvas.transform);
        var clicks = new List<string>();
        back.onClick.AddListener(() => clicks.Add("back"));
        front.onClick.AddListener(() => clicks.Add("front"));
        ui.Frames();

        // x 640 lies in both buttons and must go to Front, while x 560 lies only in Back. The
        // second click shows that Back does work where nothing covers it.
        UITest.ClickAt(new Vector2(640, 360));
        UITest.ClickAt(new Vector2(560, 360));
        Assert.Equal(["front", "back"], clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var ui = new UIHarness();
        // The canvas that should win is created first, so creation order alone would give the
        // click to the other one.
        var top = UIFactory.Canvas("Top", sortOrder: 10);
        var bottom = UIFactory.Canvas("Bottom", sortOrder: 0);
        var a = UIFactory.Button(top.transform, "A", "A");
        var b = UIFactory.Button(bottom.transform, "B", "B");
        var clicked = "";
        a.onClick.AddListener(() => clicked = "top");
        b.onClick.AddListener(() => clicked = "bottom");
        ui.Frames();
        UITest.ClickAt(new Vector2(640, 360));
        Assert.Equal("top", clicked);
    }

    /// <summary>
    /// The click lands on the overlay, above Back. Only a group that lets raycasts through passes
    /// it on to Back; a group that blocks but is not interactable still swallows it, so the third
    /// case expects no click at all.
    /// </summary>
    [Theory]
    [InlineData(true, true, "")]
    [InlineData(false, true, "back")]
    [InlineData(true, false, "")]
    public void A_canvas_group_blocks_or_lets_the_pointer_through_and_can_disable_its_controls(bool blocks, bool interactable, string expected)
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var back = UIFactory.Button(canvas.transform, "Back", "Back");
        var overlay = UIFactory.Panel(canvas.transform, "Overlay", new Vector2(600, 400));
        var group = overlay.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var inner = UIFactory.Button(overlay.Transform, "Inner", "Inner");
        // Inner covers x 350 to 450 and y 170 to 218, near the overlay's top left corner. The
        // click at (640, 360) therefore misses it, and Inner serves only to show that the group's
        // flag reaches the controls below it.
        inner.rectTransform!.Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(100, 48), Vector2.Zero);
        var clicked = "";
        back.onClick.AddListener(() => clicked += "back");
        inner.onClick.AddListener(() => clicked += "inner");
        ui.Frames();

        UITest.ClickAt(new Vector2(640, 360));
        Assert.Equal(expected, clicked);
        Assert.Equal(interactable, inner.IsInteractable());
    }

    [Fact]
    public void A_disabled_button_ignores_the_click_and_still_covers_what_is_under_it()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (back, front) = Overlapping(canvas.transform);
        front.Interactable = false;
        var clicked = "";
        back.onClick.AddListener(() => clicked += "back");
        front.onClick.AddListener(() => clicked += "front");
        ui.Frames();

        // Front's centre, x 690, is also inside Back. The click must still not fall through: the
        // helper returns false and neither listener runs.
        Assert.False(UITest.Click("Canvas/Front"));
        Assert.Equal(string.Empty, clicked);
        Assert.Equal(SelectionState.Disabled, front.State);
    }

    [Fact]
    public void Scripted_mouse_over_frames_hovers_presses_and_clicks_a_button()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var button = UIFactory.Button(canvas.transform, "Play", "Play");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Frames();

        // The scripted changes go one per frame because hover, press and release each give the
        // button a state to check. Sent together, the states in between could not be observed.
        ui.Script.MovePointer(new Vector2(640, 360));
        ui.Frames();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.True(ui.Events.IsPointerOverUI);
        ui.Script.PressMouse();
        ui.Frames();
        Assert.Equal(SelectionState.Pressed, button.State);
        // The press alone must not count; the click comes with the release.
        Assert.Equal(0, clicks);
        ui.Script.ReleaseMouse();
        ui.Frames();
        Assert.Equal(1, clicks);

        ui.Script.MovePointer(new Vector2(5, 5));
        ui.Frames();
        Assert.False(button.IsPointerInside);
        Assert.False(ui.Events.IsPointerOverUI);
    }

    [Fact]
    public void Releasing_off_the_button_does_not_click_it()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var button = UIFactory.Button(canvas.transform, "Play", "Play");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Frames();
        ui.Script.MovePointer(new Vector2(640, 360));
        ui.Script.PressMouse();
        ui.Frames();
        // The pointer leaves while the button is still held, so the release happens 260 pixels
        // right of the centre, off the widget that took the press.
        ui.Script.MovePointer(new Vector2(900, 360));
        ui.Frames();
        ui.Script.ReleaseMouse();
        ui.Frames();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var card = UIFactory.Panel(canvas.transform, "Card", new Vector2(300, 200));
        var recorder = card.AddComponent<PointerRecorder>();
        var picture = UIFactory.Image(card.Transform, "Picture", UIColor.White, new Vector2(100, 100));
        ui.Frames();

        // The image has no pointer handlers of its own, so the events climb to its parent, the
        // card, where the recorder sits.
        UITest.ClickAt(picture.rectTransform!.ScreenRect.Center);
        // Hover entries are filtered out so that the check concerns only the order of press,
        // release and click.
        Assert.Equal(["down", "up", "click"], recorder.Events.Where(e => e is "down" or "up" or "click"));
        Assert.Contains("enter", recorder.Events);
    }

    [Fact]
    public void A_hidden_object_and_a_missing_path_are_reported_by_the_test_helper()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (_, front) = Overlapping(canvas.transform);
        ui.Frames();
        // The label is centred in Back at x 640, where Front lies on top. The helper throws
        // instead of clicking the wrong widget, and its message names the one in the way.
        var covered = Assert.Throws<InvalidOperationException>(() => UITest.Click("Canvas/Back/Label"));
        Assert.Contains("covered by \"Canvas/Front\"", covered.Message, StringComparison.Ordinal);
        front.sceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => UITest.Click("Canvas/Front"));
        // With Front inactive, the same spot on Back is free and the click gets through.
        Assert.True(UITest.Click("Canvas/Back"));
    }
}

/// <summary>
/// Appends a word for each callback, so the list keeps both which events arrived and their order.
/// </summary>
internal sealed class PointerRecorder : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = [];

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

    public void OnPointerExit(PointerEventData e) => Events.Add("exit");

    public void OnPointerDown(PointerEventData e) => Events.Add("down");

    public void OnPointerUp(PointerEventData e) => Events.Add("up");

    public void OnPointerClick(PointerEventData e) => Events.Add("click");
}
