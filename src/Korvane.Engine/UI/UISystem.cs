/*
 * Lays out, hit-tests and paints the widgets of one engine context. A layout pass walks each root
 * canvas from the top down, writes rectangles and group state onto every node it reaches, and
 * fills two flat lists with pointer targets and controls. The Input phase lays out and then lets
 * the event system route the pointer; the Render phase lays out again, so changes made in between
 * are drawn in the same frame. Raycast and Paint work on the results of the last layout and don't
 * refresh them, so UpdateLayout has to come first.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The widgets of one context: the canvases, the layout pass that works out every rectangle, the list of
/// pointer targets in drawing order, and the drawing itself (Render phase, order 100). Headless it lays out
/// and routes events the same way and draws nothing; in a context nobody watches it does neither until asked
/// (<see cref="UpdateLayout"/>).
/// </summary>
public sealed class UISystem : IEngineSystem, IDisposable
{
    private readonly EngineContext context;
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// Rebuilt by each layout from the registered canvases: only active ones with no enabled canvas
    /// above them, lowest first.
    /// </summary>
    private readonly List<Canvas> sorted = [];
    /// <summary>
    /// Parents are added before their children and earlier siblings before later ones, so the end
    /// of the list is what lies on top.
    /// </summary>
    private readonly List<HitTarget> hits = [];
    private readonly List<Selectable> selectables = [];
    private UIFonts? fonts;
    private RaylibPainter? painter;
    private UIPaintContext? windowPaint;
    /// <summary>
    /// Next registration number; it decides which of two canvases with the same sort order is drawn
    /// first.
    /// </summary>
    private int canvasSeq;
    /// <summary>
    /// Number of the current layout pass. A node carrying an older number was not reached by that
    /// pass, and its rectangles can't be relied on.
    /// </summary>
    private int stamp;

    /// <summary>
    /// The event system receives this object while it is still being constructed: Input is already
    /// set at that point, Events is not. It is also registered as a service, so other code can find
    /// it through the context.
    /// </summary>
    public UISystem(EngineContext context)
    {
        this.context = context;
        Input = InputState.Of(context);
        Events = new EventSystem(this);
        context.SetService(Events);
    }

    /// <summary>Canvases draw after the 3D view and before the immediate-mode GUI.</summary>
    public int Order => 100;

    public EngineContext Context => context;

    public InputState Input { get; }

    public EventSystem Events { get; }

    /// <summary>Text measure: the loaded fonts in a window, the fixed estimate headless.</summary>
    public ITextMetrics Metrics => fonts is not null ? fonts : ApproximateTextMetrics.Instance;

    /// <summary>The window's fonts (null headless or before the first drawn frame).</summary>
    public UIFonts? Fonts => fonts;

    /// <summary>
    /// Shows the result of the last layout: a canvas registered since then is missing until the
    /// next one.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases => sorted;

    /// <summary>Pointer targets of the last layout, bottom-most first.</summary>
    internal IReadOnlyList<HitTarget> HitTargets => hits;

    /// <summary>Controls of the last layout in drawing order.</summary>
    internal IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>
    /// The static lambda captures nothing, so repeated lookups allocate no closure.
    /// </summary>
    public static UISystem Of(EngineContext context) => context.GetOrAddService(static c => new UISystem(c));

    /// <summary>
    /// Registering twice keeps the first number. A canvas that was unregistered and comes back gets
    /// a new, higher one, and so moves above others of equal sort order.
    /// </summary>
    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.Sequence = canvasSeq++;
            canvases.Add(canvas);
        }
    }

    /// <summary>
    /// Leaves the sorted list and the pointer targets alone until the next layout, which is why
    /// drawing and hit testing check for themselves that objects are alive.
    /// </summary>
    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
    }

    public void Run(FramePhase phase, EngineContext ctx)
    {
        switch (phase)
        {
            case FramePhase.Input:
                if (ctx.Unwatched)
                {
                    // No pointer and no screen: a caller that wants the rectangles asks for a layout itself.
                    return;
                }

                // Has to precede Process, so that the pointer is tested against this frame's
                // rectangles.
                UpdateLayout();
                Events.Process();
                break;
            case FramePhase.Render:
                if (ctx.Headless)
                {
                    return;
                }

                // Comes before the layout because it loads the fonts: Metrics then measures with
                // them instead of the estimate, and the rectangles match the text that is drawn.
                EnsureWindowPainter();
                UpdateLayout();
                Paint(painter!);
                break;
        }
    }

    /// <summary>The painter of the window (made on the first drawn frame); null headless.</summary>
    public RaylibPainter? WindowPainter
    {
        get
        {
            if (!context.Headless)
            {
                EnsureWindowPainter();
            }

            return painter;
        }
    }

    /// <summary>
    /// Does nothing once a painter exists. While the window isn't ready it leaves the fields null,
    /// and a later call tries again.
    /// </summary>
    private void EnsureWindowPainter()
    {
        if (painter is not null || !Raylib_cs.Raylib.IsWindowReady())
        {
            return;
        }

        fonts = new UIFonts(context.Prefs.GetString(UIFonts.FontSetting, string.Empty), context.Log);
        painter = new RaylibPainter(fonts);
    }

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>Works out every rectangle, the pointer targets and the controls for the current window size.</summary>
    public void UpdateLayout()
    {
        // Raising the number outdates every node at once without visiting any; Visit writes the
        // new number on those it reaches.
        stamp++;
        // The lists are emptied and refilled in place, so anyone holding one of the exposed lists
        // sees its contents change with each layout.
        hits.Clear();
        selectables.Clear();
        sorted.Clear();
        foreach (var c in canvases)
        {
            // A canvas nested under another enabled one is no root of its own: Visit reaches it as
            // an ordinary child and lays it out with the outer canvas's scale.
            if (c.isActiveAndEnabled && c.rectTransform is not null && !HasCanvasAbove(c))
            {
                sorted.Add(c);
            }
        }

        // List.Sort isn't stable, so the sequence number settles ties. Sort orders 0, 5, 0
        // registered in that sequence are drawn first, third, second, which puts the 5 on top.
        sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        var screen = Input.ScreenSize;
        foreach (var canvas in sorted)
        {
            // Converts window pixels to canvas units: a 1920 x 1080 window at scale 1.5 gives a
            // canvas of 1280 x 720.
            var scale = canvas.ComputeScale(screen);
            canvas.ScaleFactor = scale;
            canvas.Size = screen / scale;
            var rt = canvas.rectTransform!;
            var root = new UIRect(0, 0, screen.X / scale, screen.Y / scale);
            // The state at the root: fully opaque, interactable, catching the pointer and not
            // clipped.
            var state = new Branch(canvas, scale, 1f, true, true, null);
            Visit(rt, root, state, isCanvasRoot: true);
        }
    }

    /// <summary>
    /// Find passes over disabled canvases, so when an outer canvas is disabled the inner one
    /// becomes a root with its own scale.
    /// </summary>
    private static bool HasCanvasAbove(Canvas c)
    {
        for (var p = c.sceneObject.Parent; p is not null; p = p.Parent)
        {
            if (Find<Canvas>(p) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lays out one node and then its children. Rectangles are worked out in canvas units from
    /// parent to child, while OnAfterLayout runs from child to parent. An inactive object ends the
    /// walk for its whole branch and keeps its old rectangles and stamp.
    /// </summary>
    private void Visit(RectTransform rt, UIRect parentRect, Branch branch, bool isCanvasRoot = false)
    {
        var obj = rt.sceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // The canvas root takes the window rectangle as given; its own anchors and size play no
        // part.
        var rect = isCanvasRoot ? parentRect : rt.ComputeRect(parentRect);
        var components = obj.Components;
        LayoutGroup? group = null;
        CanvasGroup? canvasGroup = null;
        var clips = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { enabled: true } ub)
            {
                if (ub is LayoutGroup g)
                {
                    // With several layout groups on one object the first enabled one counts; the
                    // same goes for canvas groups.
                    group ??= g;
                }
                else if (ub is CanvasGroup cg)
                {
                    canvasGroup ??= cg;
                }

                clips |= ub.ClipsChildren;
            }
        }

        // Stored before the content is measured, so code called from there reads this pass's
        // values on the node.
        rt.Canvas = branch.Canvas;
        rt.Rect = rect;
        // Fitting to the content needs the width first, hence the first ComputeRect. The rectangle
        // is then computed again, since the size has changed. A canvas root is left out because it
        // has to fill the window.
        if (group is not null && (group.FitWidth || group.FitHeight) && !isCanvasRoot)
        {
            var need = group.ComputeContentSize(rt, rect.Width);
            rt.SetSizeKeepingAnchors(need, group.FitWidth, group.FitHeight);
            rect = rt.ComputeRect(parentRect);
            rt.Rect = rect;
        }

        // Window pixels, the unit in which Raycast compares points and PaintNode clips.
        var screenRect = rect.Scale(branch.Scale);
        rt.ScreenRect = screenRect;
        rt.LayoutStamp = stamp;

        if (canvasGroup is not null)
        {
            // Alpha multiplies down the tree and the flags only hold if every group agrees: 0.5
            // inside 0.5 gives 0.25. IgnoreParentGroups starts afresh from the group's own values,
            // but the clip is inherited either way.
            branch = canvasGroup.IgnoreParentGroups
                ? branch with { Alpha = canvasGroup.Alpha, Interactable = canvasGroup.Interactable, Blocks = canvasGroup.BlocksRaycasts }
                : branch with { Alpha = branch.Alpha * canvasGroup.Alpha, Interactable = branch.Interactable && canvasGroup.Interactable, Blocks = branch.Blocks && canvasGroup.BlocksRaycasts };
        }

        // Stores the combined result of all groups down to this node, so readers needn't walk up
        // the parents.
        rt.GroupAlpha = branch.Alpha;
        rt.GroupInteractable = branch.Interactable;
        rt.GroupBlocksRaycasts = branch.Blocks;

        // A second loop, because the object's own canvas group has to be applied first: when it
        // lets the pointer through, that holds for widgets on the same object too. Controls are
        // listed whether or not they catch the pointer.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { enabled: true } ub)
            {
                if (branch.Blocks && ub.RaycastTarget)
                {
                    // The clip is the one inherited from above; a widget that clips its children
                    // isn't cut by its own rectangle.
                    hits.Add(new HitTarget(ub, rt, branch.Clip));
                }

                if (ub is Selectable s)
                {
                    selectables.Add(s);
                }
            }
        }

        group?.Arrange(rt);
        // Only the children get the narrower clip, and nested clips keep just their common part.
        // The group has arranged the children by now, so the rectangles computed below follow its
        // placement.
        var childBranch = clips ? branch with { Clip = branch.Clip is { } c ? c.Intersect(screenRect) : screenRect } : branch;
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A child without a RectTransform is passed over together with everything beneath it.
            if (children[i] is RectTransform child)
            {
                Visit(child, rect, childBranch);
            }
        }

        // Runs once all the children have their rectangles, so a widget can still measure or shift
        // them here.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { enabled: true } ub)
            {
                ub.OnAfterLayout(rt);
            }
        }
    }

    /// <summary>Moves a laid-out branch (a scroll view's content) without laying it out again.</summary>
    internal static void TranslateBranch(RectTransform rt, Vector2 canvasDelta)
    {
        // The shift is given in canvas units, and the pixel rectangle moves by the scaled amount:
        // 30 units at scale 1.5 are 45 pixels. Pointer targets hold the RectTransform itself, so
        // hit testing follows the move.
        rt.Rect = rt.Rect.Translate(canvasDelta);
        rt.ScreenRect = rt.ScreenRect.Translate(canvasDelta * rt.ScaleFactor);
        foreach (var child in rt.Children)
        {
            if (child is RectTransform c && c.sceneObject.ActiveInHierarchy)
            {
                TranslateBranch(c, canvasDelta);
            }
        }
    }

    /// <summary>A child's preferred size (its layout, its widgets, a layout element) and flexible share.</summary>
    internal static (Vector2 Preferred, Vector2 Flexible) MeasureChild(RectTransform child, float width)
    {
        // Sources in rising priority: the rectangle's own size, the widgets' preferred size, the
        // layout group's content. A layout element then overrides single axes.
        var obj = child.sceneObject;
        var size = OwnSize(child);
        LayoutElement? le = null;
        LayoutGroup? group = null;
        Vector2? fromWidgets = null;
        foreach (var c in obj.Components)
        {
            if (c is not UIBehaviour { enabled: true } ub)
            {
                continue;
            }

            switch (ub)
            {
                case LayoutElement e:
                    le ??= e;
                    break;
                case LayoutGroup g:
                    group ??= g;
                    break;
                default:
                    if (ub.GetPreferredSize(width) is { } p)
                    {
                        // Takes the larger value per axis: 80 x 20 and 50 x 30 give 80 x 30.
                        fromWidgets = fromWidgets is { } f ? Vector2.Max(f, p) : p;
                    }

                    break;
            }
        }

        if (group is not null)
        {
            size = group.ComputeContentSize(child, width);
        }
        else if (fromWidgets is { } w)
        {
            size = w;
        }

        var flex = Vector2.Zero;
        if (le is not null)
        {
            // A negative preferred size means not set, while 0 is a real size. The minimum is
            // applied last and wins: preferred 40 with minimum 60 gives 60.
            if (le.PreferredWidth >= 0)
            {
                size.X = le.PreferredWidth;
            }

            if (le.PreferredHeight >= 0)
            {
                size.Y = le.PreferredHeight;
            }

            size = new Vector2(MathF.Max(size.X, le.MinWidth), MathF.Max(size.Y, le.MinHeight));
            flex = new Vector2(le.FlexibleWidth, le.FlexibleHeight);
        }

        return (size, flex);
    }

    /// <summary>The size a rectangle gives itself: its size when the anchors meet, else its last laid-out size.</summary>
    internal static Vector2 OwnSize(RectTransform rt) => new(
        rt.AnchorMin.X == rt.AnchorMax.X ? rt.SizeDelta.X : rt.Rect.Width,
        rt.AnchorMin.Y == rt.AnchorMax.Y ? rt.SizeDelta.Y : rt.Rect.Height);

    /// <summary>The first enabled component of a type on an object.</summary>
    internal static T? Find<T>(SceneObject obj)
        where T : Component
    {
        // Checks the component only, not whether the object is active.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && t.enabled && t.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    // ---- hit testing -------------------------------------------------------------------------

    /// <summary>The top-most widget under a window point, as of the last layout; null over empty space.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        // Goes from the end, where the top-most targets are, and stops at the first that accepts
        // the point.
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            // Objects may have been destroyed since the layout that listed them.
            if (!h.Widget.IsAlive || !h.Rect.IsAlive)
            {
                continue;
            }

            if (h.Clip is { } clip && !clip.Contains(screenPoint))
            {
                continue;
            }

            if (h.Widget.HitTest(screenPoint, h.Rect.ScreenRect))
            {
                return h.Widget.sceneObject;
            }
        }

        return null;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Draws every canvas with a painter (the window's, or a recorder in tests and benchmarks).</summary>
    public void Paint(IUIPainter with)
    {
        // A paint context is tied to its painter. The window's is kept from frame to frame; any
        // other painter gets a new one per call.
        var paint = ReferenceEquals(with, painter) ? windowPaint ??= new UIPaintContext(this, with) : new UIPaintContext(this, with);
        paint.Time = context.Time.UnscaledTime;
        paint.FocusVisible = Events.FocusVisible;
        foreach (var canvas in sorted)
        {
            if (!canvas.IsAlive || !canvas.isActiveAndEnabled)
            {
                continue;
            }

            paint.Scale = canvas.ScaleFactor;
            PaintNode(canvas.rectTransform!, paint, 1f, Vector2.Zero);
        }
    }

    /// <summary>
    /// Draws the node, then its children, then its overlay. The extra alpha carries only the
    /// dimming of disabled controls above; the shift is a copy, so a pressed control moves itself
    /// and its children but not its siblings.
    /// </summary>
    private void PaintNode(RectTransform rt, UIPaintContext paint, float extraAlpha, Vector2 shift)
    {
        var obj = rt.sceneObject;
        // Objects created or activated after the layout have no current rectangle and wait for the
        // next one.
        if (!obj.ActiveInHierarchy || rt.LayoutStamp != stamp)
        {
            return;
        }

        var components = obj.Components;
        var local = 1f;
        var clips = false;
        // Looks at all components before painting any, because a control's state also affects
        // widgets that come before it on the same object.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { enabled: true } ub)
            {
                clips |= ub.ClipsChildren;
                if (ub is Selectable s)
                {
                    var state = s.State;
                    if (state == SelectionState.Disabled)
                    {
                        local = Palette.DisabledAlpha;
                    }
                    else if (state == SelectionState.Pressed)
                    {
                        // Moves by whole pixels and by at least one: scale 1.5 gives 2, scale 0.4
                        // gives 1.
                        shift.Y += MathF.Max(1, MathF.Round(paint.Scale));
                    }
                }
            }
        }

        var alpha = rt.GroupAlpha * extraAlpha * local;
        // Leaving here skips the children and the overlay as well.
        if (alpha <= 0.004f)
        {
            return;
        }

        paint.Alpha = alpha;
        paint.Shift = shift;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { enabled: true } ub)
            {
                ub.OnPaint(paint);
            }
        }

        if (clips)
        {
            // Moves with the pressed shift, like the content it cuts. Every push needs the pop
            // below, so no return may come between them.
            paint.Painter.PushClip(rt.ScreenRect.Translate(shift));
        }

        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                // Passes on the dimming without the group alpha, which each child already holds in
                // full. With a group at 0.5, handing down the final alpha would draw the children
                // at 0.25.
                PaintNode(child, paint, extraAlpha * local, shift);
            }
        }

        if (clips)
        {
            paint.Painter.PopClip();
        }

        // The children have overwritten both values on the shared context, so they are set again
        // for the overlay, which lies above the children and outside this node's clip.
        paint.Alpha = alpha;
        paint.Shift = shift;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour { enabled: true } ub)
            {
                ub.OnPaintOverlay(paint);
            }
        }
    }

    /// <summary>
    /// The painter goes first, as it was made with the fonts. Clearing both fields returns Metrics
    /// to the estimate and makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        painter?.Dispose();
        fonts?.Dispose();
        fonts = null;
        painter = null;
    }

    /// <summary>
    /// What a node inherits from above. It is passed by value, so a change made for one branch
    /// doesn't reach its siblings.
    /// </summary>
    private readonly record struct Branch(Canvas Canvas, float Scale, float Alpha, bool Interactable, bool Blocks, UIRect? Clip);

    /// <summary>
    /// Keeps the RectTransform rather than a copied rectangle, so the position is read at the time
    /// of the test. A null clip means unclipped.
    /// </summary>
    internal readonly record struct HitTarget(UIBehaviour Widget, RectTransform Rect, UIRect? Clip);
}
