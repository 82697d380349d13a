/*
 * Works in two steps: ComputeContentSize tells how much room the children need, and Arrange writes
 * their rectangles inside the parent's finished one. Both start from CollectChildren, so they
 * agree on which children count. LinearLayout serves rows and columns with one algorithm by
 * speaking of along (the stacking direction) and across, which IsVertical maps to X and Y.
 * GridLayout derives columns and rows from its constraint and gives its cells one size. The child
 * lists are reused buffers, refilled on each call.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Places the active children of its object: padding, spacing, where the block sits (<see cref="ChildAlignment"/>),
/// whether it sets the children's sizes, whether they stretch to fill, and whether it sizes its own
/// rectangle to fit them (a list inside a scroll view).
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public Insets Padding;

    public float Spacing = Palette.Gap;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    public bool ControlChildWidth = true;

    public bool ControlChildHeight = true;

    public bool ChildForceExpandWidth = true;

    public bool ChildForceExpandHeight;

    /// <summary>Sets this object's width to what the children need.</summary>
    public bool FitWidth;

    /// <summary>Sets this object's height to what the children need.</summary>
    public bool FitHeight;

    /// <summary>The size the children need with padding and spacing, for a width (0: unknown).</summary>
    protected internal abstract Vector2 ComputeContentSize(RectTransform self, float width);

    /// <summary>Sets the children's rectangles inside this object's (already laid out) rectangle.</summary>
    protected internal abstract void Arrange(RectTransform self);

    /// <summary>The children the layout places.</summary>
    protected void CollectChildren(RectTransform self, List<RectTransform> into)
    {
        // The caller's list is reused, so children from the previous call must go first.
        into.Clear();
        foreach (var child in self.Children)
        {
            if (child is not RectTransform rt || !rt.sceneObject.ActiveSelf)
            {
                continue;
            }

            var le = UISystem.Find<LayoutElement>(rt.sceneObject);
            if (le is { IgnoreLayout: true })
            {
                continue;
            }

            into.Add(rt);
        }
    }

    /// <summary>A child's preferred size, its minimum and flexible share.</summary>
    protected static (Vector2 Preferred, Vector2 Flexible) Measure(RectTransform child, float width) =>
        UISystem.MeasureChild(child, width);
}

/// <summary>Children in a row or a column.</summary>
public abstract class LinearLayout : LayoutGroup
{
    private readonly List<RectTransform> children = [];
    /// <summary>
    /// Holds axis-relative values, not X and Y: Pref.X is the size along, Flex.X the share along
    /// and Flex.Y the share across.
    /// </summary>
    private readonly List<(Vector2 Pref, Vector2 Flex)> sizes = [];

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    protected internal override Vector2 ComputeContentSize(RectTransform self, float width)
    {
        CollectChildren(self, children);
        var inner = width > 0 ? MathF.Max(0, width - Padding.Horizontal) : 0;
        var along = 0f;
        var across = 0f;
        foreach (var c in children)
        {
            // Only a column that stretches its children knows their width in advance; passing it
            // lets a child whose height depends on its width, such as wrapped text, report the
            // right height. Otherwise 0 means unknown.
            var childWidth = IsVertical && ControlChildWidth && ChildForceExpandWidth ? inner : 0;
            var (pref, _) = Measure(c, childWidth);
            along += IsVertical ? pref.Y : pref.X;
            across = MathF.Max(across, IsVertical ? pref.X : pref.Y);
        }

        if (children.Count > 1)
        {
            // Gaps lie only between children: three children have two.
            along += Spacing * (children.Count - 1);
        }

        return IsVertical
            ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
            : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
    }

    protected internal override void Arrange(RectTransform self)
    {
        CollectChildren(self, children);
        if (children.Count == 0)
        {
            return;
        }

        var rect = self.Rect;
        var inner = rect.Inset(Padding);
        var v = IsVertical;
        var innerAlong = v ? inner.Height : inner.Width;
        var innerAcross = v ? inner.Width : inner.Height;
        var controlAlong = v ? ControlChildHeight : ControlChildWidth;
        var controlAcross = v ? ControlChildWidth : ControlChildHeight;
        var expandAlong = v ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandAcross = v ? ChildForceExpandWidth : ChildForceExpandHeight;

        sizes.Clear();
        var total = 0f;
        var flexSum = 0f;
        foreach (var c in children)
        {
            var current = UISystem.OwnSize(c);
            var width = v && controlAcross && expandAcross ? innerAcross : 0;
            var (pref, flex) = Measure(c, width);
            var a = controlAlong ? (v ? pref.Y : pref.X) : (v ? current.Y : current.X);
            // Forced expansion gives each child a share of at least 1, while a larger share of its
            // own still counts.
            var f = MathF.Max(v ? flex.Y : flex.X, expandAlong ? 1 : 0);
            sizes.Add((new Vector2(a, 0), new Vector2(f, v ? flex.X : flex.Y)));
            total += a;
            flexSum += f;
        }

        total += Spacing * (children.Count - 1);
        var extra = innerAlong - total;
        // Free space is shared out only if the layout sets sizes along its direction and some
        // child takes a share. Children are not shrunk when space is short; they run past the end.
        var grow = controlAlong && extra > 0 && flexSum > 0;
        var alignAlong = v ? TextAnchors.Vertical(ChildAlignment) : TextAnchors.Horizontal(ChildAlignment);
        var alignAcross = v ? TextAnchors.Horizontal(ChildAlignment) : TextAnchors.Vertical(ChildAlignment);
        // Growing children use up the free space, so alignment matters only without growth: 140
        // left over at fraction 0.5 starts the block 70 in. A negative rest counts as 0, which
        // keeps the first child at the start.
        var pos = (v ? inner.Y : inner.X) + (grow ? 0 : MathF.Max(0, extra) * alignAlong);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Free space is split by share. In 300, children of 100 and 50 with a gap of 10 leave
            // 140; shares 1 and 3 add 35 and 105, giving 135 and 155, which fill the space with
            // the gap.
            var along = sizes[i].Pref.X + (grow ? extra * sizes[i].Flex.X / flexSum : 0);
            float across;
            if (controlAcross)
            {
                var (pref, _) = Measure(c, v ? innerAcross : 0);
                var fill = expandAcross || sizes[i].Flex.Y > 0;
                // A child that doesn't stretch keeps its preferred size but is held to the inner
                // size.
                across = fill ? innerAcross : MathF.Min(innerAcross, v ? pref.X : pref.Y);
            }
            else
            {
                across = v ? UISystem.OwnSize(c).X : UISystem.OwnSize(c).Y;
            }

            // Not held at 0, unlike the start position along: a child larger than the space sticks
            // out according to the alignment.
            var crossPos = (v ? inner.X : inner.Y) + ((innerAcross - across) * alignAcross);
            if (v)
            {
                // Positions are passed relative to the parent's corner, hence the subtraction. The
                // arguments go in X, Y order, so the row case below swaps along and across, the
                // control flags included.
                c.SetLayoutRect(crossPos - rect.X, pos - rect.Y, across, along, true, true, controlAcross, controlAlong);
            }
            else
            {
                c.SetLayoutRect(pos - rect.X, crossPos - rect.Y, along, across, true, true, controlAlong, controlAcross);
            }

            pos += along + Spacing;
        }
    }
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override bool IsVertical => true;
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout()
    {
        // Swaps the inherited defaults: a row keeps its children's widths and stretches their
        // heights.
        ChildForceExpandWidth = false;
        ChildForceExpandHeight = true;
    }

    protected override bool IsVertical => false;
}

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);

    /// <summary>
    /// The grid reads this for its gaps, not the inherited Spacing.
    /// </summary>
    public Vector2 CellSpacing = new(Palette.Gap, Palette.Gap);

    public GridConstraint Constraint;

    public int ConstraintCount = 2;

    private readonly List<RectTransform> children = [];

    protected internal override Vector2 ComputeContentSize(RectTransform self, float width)
    {
        CollectChildren(self, children);
        // With no width given, the current rectangle decides how many columns fit.
        var (cols, rows) = Grid(width > 0 ? width : self.Rect.Width, children.Count);
        return new Vector2(
            Padding.Horizontal + (cols * CellSize.X) + (MathF.Max(0, cols - 1) * CellSpacing.X),
            Padding.Vertical + (rows * CellSize.Y) + (MathF.Max(0, rows - 1) * CellSpacing.Y));
    }

    protected internal override void Arrange(RectTransform self)
    {
        CollectChildren(self, children);
        if (children.Count == 0)
        {
            return;
        }

        var rect = self.Rect;
        var inner = rect.Inset(Padding);
        var (cols, rows) = Grid(rect.Width, children.Count);
        // Measured over full columns, so alignment moves the grid as a block and a partly filled
        // last row still starts at its left edge.
        var blockW = (cols * CellSize.X) + ((cols - 1) * CellSpacing.X);
        var blockH = (rows * CellSize.Y) + ((rows - 1) * CellSpacing.Y);
        var x0 = inner.X + (MathF.Max(0, inner.Width - blockW) * TextAnchors.Horizontal(ChildAlignment));
        var y0 = inner.Y + (MathF.Max(0, inner.Height - blockH) * TextAnchors.Vertical(ChildAlignment));
        for (var i = 0; i < children.Count; i++)
        {
            // Fills row by row: with 3 columns, child 4 goes to column 1 of row 1, counting from
            // 0.
            var col = i % cols;
            var row = i / cols;
            var x = x0 + (col * (CellSize.X + CellSpacing.X));
            var y = y0 + (row * (CellSize.Y + CellSpacing.Y));
            children[i].SetLayoutRect(x - rect.X, y - rect.Y, CellSize.X, CellSize.Y, true, true, true, true);
        }
    }

    private (int Cols, int Rows) Grid(float width, int count)
    {
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // The count acts as an upper limit on rows, since cells still fill row by row: 5
                // children with 4 rows allowed give 2 columns and so 3 rows. The inner Max avoids
                // dividing by zero.
                cols = Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
                break;
            default:
                var inner = width - Padding.Horizontal;
                // The last column needs no gap after it, so one gap is added to the width first:
                // 330 with cells of 100 and gaps of 10 gives 340 / 110, so 3 columns. At least one
                // column remains however narrow the width, which keeps the divisions by cols
                // valid.
                cols = Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / MathF.Max(1, CellSize.X + CellSpacing.X)));
                break;
        }

        var rows = count == 0 ? 0 : (int)Math.Ceiling(count / (double)cols);
        return (cols, rows);
    }
}
