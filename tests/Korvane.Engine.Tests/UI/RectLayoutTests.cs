/*
 * Checks the rectangles that canvas scaling, anchors and the layout components produce. Each test
 * sets up a small hierarchy, runs a frame so the layout is computed, and compares Rect, in canvas
 * units, or ScreenRect, in window pixels, with values worked out by hand. Positions count from the
 * top left with y downwards. Near and Round absorb the small float errors that scaling and
 * division leave.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// The reference size is 1280x720. In the first three cases both axes have the same ratio, so
    /// the match value makes no difference. At 2560x720 the ratios are 2 and 1: match 0 takes the
    /// width's, match 1 the height's, and 0.5 gives their geometric mean, the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void Canvas_scales_from_the_reference_size_matching_width_or_height(int w, int h, float match, float expected)
    {
        using var ui = new UIHarness(w, h);
        var canvas = UIFactory.Canvas();
        canvas.MatchWidthOrHeight = match;
        ui.Frames();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the window divided by the scale: 1920 / 1.5 gives 1280 units.
        Assert.Equal(w / expected, canvas.Size.X, 1);
        Assert.Equal(h / expected, canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Anchors_and_pivot_place_a_rectangle_in_window_pixels(int w, int h)
    {
        using var ui = new UIHarness(w, h);
        var canvas = UIFactory.Canvas();
        var corner = SceneObject.CreateUI("Corner", canvas.transform).RectTransform!;
        corner.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(200, 48));
        var bar = SceneObject.CreateUI("Bar", canvas.transform).RectTransform!;
        bar.Stretch(new Insets(24, 10, 24, 0));
        // Stretch has to come first because it sets the anchors. Pulling the lower anchor up to
        // the top edge then makes SizeDelta.Y the plain height, while X keeps the side insets.
        bar.AnchorMax = new Vector2(1, 0);
        // Vector2 is a value type, so the changed copy must be assigned back to the property; X is
        // carried over.
        bar.SizeDelta = bar.SizeDelta with { Y = 40 };
        ui.Frames();

        var s = canvas.ScaleFactor;
        var cw = w / s;
        var ch = h / s;
        // The lower right corner sits 24 in from both edges, so the left is 24 + 200 and the top
        // 24 + 48 back from the far sides. At 1280x720 that is (1056, 648); at 1920x1080 the scale
        // of 1.5 turns it into pixel (1584, 972).
        Near(new UIRect(cw - 224, ch - 72, 200, 48), corner.Rect);
        Near(corner.Rect.Scale(s), corner.ScreenRect);
        Assert.Equal(24f, bar.Rect.X, 3);
        Assert.Equal(cw - 48, bar.Rect.Width, 3);
        Assert.Equal(40f, bar.Rect.Height, 3);
    }

    [Fact]
    public void Child_rectangles_follow_their_parent_and_the_offset_shifts_the_branch()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var panel = SceneObject.CreateUI("Panel", canvas.transform).RectTransform!;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var child = SceneObject.CreateUI("Child", panel).RectTransform!;
        child.Stretch(new Insets(10));
        panel.Offset = new Vector2(0, 24);
        ui.Frames();
        // Centring gives x (1280 - 400) / 2 = 440 and y (720 - 300) / 2 = 210, and the offset adds
        // 24 to make 234. The child carries the same shift, plus its inset of 10.
        Assert.Equal(new UIRect(440, 234, 400, 300), Round(panel.Rect));
        Assert.Equal(new UIRect(450, 244, 380, 280), Round(child.Rect));
    }

    [Fact]
    public void Vertical_layout_stacks_children_with_padding_spacing_and_full_width_and_fits_its_height()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var column = UIFactory.Container(canvas.transform, "Column", new Vector2(300, 10));
        column.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 10), Vector2.Zero);
        var layout = UIFactory.Column(column, new Insets(24), 12);
        layout.FitHeight = true;
        var a = UIFactory.Button(column.Transform, "A", "A").rectTransform!;
        var b = UIFactory.Button(column.Transform, "B", "B").rectTransform!;
        var hidden = UIFactory.Button(column.Transform, "Hidden", "Hidden");
        // An inactive child must take neither height nor spacing. If it were counted, C would
        // start at 204 and not at 144.
        hidden.sceneObject.SetActive(false);
        var c = UIFactory.Label(column.Transform, "C", "Text").rectTransform!;
        ui.Frames();

        // The width is 300 less 24 on each side, 252. B starts at 24 + 48 + 12 = 84 and C at 84 +
        // 48 + 12 = 144.
        Assert.Equal(new UIRect(24, 24, 252, 48), Round(a.Rect));
        Assert.Equal(new UIRect(24, 84, 252, 48), Round(b.Rect));
        Assert.Equal(144f, c.Rect.Y, 3);
        // The height of 10 given above is replaced by the end of the last visible child plus the
        // bottom padding.
        Assert.Equal(c.Rect.YMax + 24, column.RectTransform!.Rect.Height, 3);
    }

    [Fact]
    public void Horizontal_layout_shares_free_width_by_flexible_weight()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var row = UIFactory.Container(canvas.transform, "Row");
        row.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 48), Vector2.Zero);
        var layout = UIFactory.Row(row, default, 10);
        // Switched off so that only the weights share out the free width and Fixed keeps its 100.
        layout.ChildForceExpandWidth = false;
        var fixedBox = UIFactory.Image(row.Transform, "Fixed", UIColor.White, new Vector2(100, 48));
        var one = UIFactory.Image(row.Transform, "One", UIColor.White, new Vector2(0, 48));
        one.sceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var three = UIFactory.Image(row.Transform, "Three", UIColor.White, new Vector2(0, 48));
        three.sceneObject.AddComponent<LayoutElement>().FlexibleWidth = 3;
        ui.Frames();

        // Two gaps of 10 and the fixed 100 leave 380 of the 500. Weights 1 and 3 split that into
        // 95 and 285, and the last box ends exactly at 500.
        Assert.Equal(new UIRect(0, 0, 100, 48), Round(fixedBox.rectTransform!.Rect));
        Assert.Equal(new UIRect(110, 0, 95, 48), Round(one.rectTransform!.Rect));
        Assert.Equal(new UIRect(215, 0, 285, 48), Round(three.rectTransform!.Rect));
    }

    [Fact]
    public void Grid_layout_fills_rows_with_as_many_cells_as_fit()
    {
        using var ui = new UIHarness();
        var canvas = UIFactory.Canvas();
        var grid = UIFactory.Container(canvas.transform, "Grid");
        grid.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(350, 400), Vector2.Zero);
        var g = grid.AddComponent<GridLayout>();
        g.CellSize = new Vector2(100, 50);
        g.CellSpacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Image(grid.Transform, "Cell" + i, UIColor.White).rectTransform!).ToArray();
        ui.Frames();

        // Three cells need 320 of the 350 units and a fourth would need 430. The third cell thus
        // starts at 220 and the fourth opens a new row at y 50 + 10 = 60.
        Assert.Equal(new UIRect(220, 0, 100, 50), Round(cells[2].Rect));
        Assert.Equal(new UIRect(0, 60, 100, 50), Round(cells[3].Rect));
    }

    /// <summary>
    /// Compares side by side to two decimals, since exact equality would fail on scaled floats.
    /// </summary>
    private static void Near(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// Rounds to two decimals so that whole rectangles can be compared with Assert.Equal.
    /// </summary>
    private static UIRect Round(UIRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
