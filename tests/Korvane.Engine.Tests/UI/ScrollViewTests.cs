/*
 * Checks scrolling by wheel, drag and normalized position, and that clipped rows cannot be hit.
 * List builds the same scroll view for each test, and a frame must run before its sizes can be
 * read. Scroll position counts down from the top, so the content's rectangle moves up as it grows.
 * The visible window covers x 100 to 400 and y 100 to 300 in pixels.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 300x200 viewport over 20 rows of 40 (4 apart, 4 padding): content 884 high.</summary>
    private static (ScrollView View, RectTransform Content, Button[] Rows) List(Transform parent)
    {
        var frame = UIFactory.Container(parent, "List", new Vector2(300, 200));
        frame.RectTransform!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200), Vector2.Zero);
        var (view, content) = UIFactory.ScrollView(frame.Transform, "Scroll", new Insets(4));
        // Without inertia the view stops where the input leaves it, so positions can be compared
        // directly.
        view.Inertia = false;
        var rows = new Button[20];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = UIFactory.Button(content, "Row" + i, "Row " + i);
            // Sets the row height to 40. With the gaps and padding the content is 20 * 40 + 19 * 4
            // + 2 * 4 = 884 high.
            rows[i].sceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }

        return (view, content, rows);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_stops_at_both_ends()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (view, content, _) = List(canvas.transform);
        ui.Frames();
        Assert.Equal(884f, content.Rect.Height, 2);
        // The range is the content height less the viewport height, 884 - 200; sideways there is
        // nothing to scroll.
        Assert.Equal(new Vector2(0, 684), view.MaxScroll);

        var inside = new Vector2(250, 200);
        UITest.ScrollAt(inside, -2);
        // Negative wheel steps scroll down, here 48 units for each.
        Assert.Equal(96f, view.ScrollPosition.Y);
        UITest.ScrollAt(inside, -100);
        Assert.Equal(684f, view.ScrollPosition.Y);
        ui.Frames();
        // A frame has to run before the content's rectangle shows the new position: its top is
        // then 684 above the viewport's top at 100.
        Assert.Equal(100f - 684f, content.Rect.Y, 2);
        UITest.ScrollAt(inside, 100);
        Assert.Equal(0f, view.ScrollPosition.Y);
        Assert.Equal(new Vector2(0, 0), view.NormalizedPosition);
    }

    [Fact]
    public void Shrinking_the_content_clamps_the_position_at_the_next_layout()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (view, _, rows) = List(canvas.transform);
        ui.Frames();
        // Goes to the very bottom, 684, so that the position is out of range once rows disappear.
        view.NormalizedPosition = new Vector2(0, 1);
        foreach (var row in rows.Skip(5))
        {
            row.sceneObject.SetActive(false);
        }

        ui.Frames();
        // Five rows leave 5 * 40 + 4 * 4 + 8 = 224, which is 24 more than the viewport, and the
        // old position is pulled back to that.
        Assert.Equal(new Vector2(0, 24), view.MaxScroll);
        Assert.Equal(24f, view.ScrollPosition.Y);
    }

    [Fact]
    public void Dragging_the_content_scrolls_it_and_does_not_click_the_row_it_started_on()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (view, _, rows) = List(canvas.transform);
        var clicks = 0;
        rows[2].onClick.AddListener(() => clicks++);
        ui.Frames();
        var start = rows[2].rectTransform!.ScreenRect.Center;
        // The row's centre is at y 212 and the drag ends at 92, above the viewport. Leaving the
        // viewport must not cut the scrolling short.
        UITest.Drag(start, start - new Vector2(0, 120));
        Assert.Equal(120f, view.ScrollPosition.Y, 1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_hit()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var (_, _, rows) = List(canvas.transform);
        ui.Frames();
        // Row 6 is centred at 100 + 4 + 6 * 44 + 20 = 388, below the viewport's end at 300. Its
        // rectangle still exists there, but clipping must keep raycasts from finding it.
        var below = rows[6].rectTransform!.ScreenRect.Center;
        Assert.True(below.Y > 300);
        Assert.Null(ui.UI.Raycast(below));
        Assert.Throws<InvalidOperationException>(() => UITest.Click("Canvas/List/Scroll/Content/Row6"));
        Assert.True(UITest.Click("Canvas/List/Scroll/Content/Row1"));
    }
}
