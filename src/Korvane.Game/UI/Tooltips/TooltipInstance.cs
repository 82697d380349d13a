using System.Collections;

namespace Korvane.Game;

/// <summary>
/// The base of the item tooltips: the slot shown, whether it follows a hover, and showing it at a canvas
/// position (top-left at the point, kept inside the canvas), optionally with one page of its own opened.
/// </summary>
public class TooltipInstance : Component
{
    /// <summary>Its own page manager, when its content comes in pages (the action menu's kinds of cell).</summary>
    public PanelsManager? panelsManager;

    /// <summary>The slot shown.</summary>
    public ItemCollector? Item;

    /// <summary>Following a hover.</summary>
    public bool hover;

    /// <summary>A pointer position in canvas units (from the top-left, y down) for an event of a canvas's pointer.</summary>
    public static Vector2 CanvasPoint(Vector2 windowPoint, RectTransform? anyRect) => windowPoint / MathF.Max(1e-6f, anyRect?.ScaleFactor ?? 1f);

    /// <summary>A timed routine that shows the tooltip while the pointer rests on a cell; the base does nothing.</summary>
    public virtual IEnumerator OnHover(PointerEventData? eventData, ItemCollector? itemCol)
    {
        yield break;
    }

    /// <summary>Moves to a canvas position and shows.</summary>
    public virtual void ShowTooltip(ItemCollector? itemCol, Vector2 pos)
    {
        MoveTo(pos);
        sceneObject.SetActive(true);
    }

    /// <summary>With a slot: opens the page named <paramref name="type"/> alone, takes the slot, moves and shows.</summary>
    public virtual void ShowTooltip(ItemCollector? itemCol, Vector2 pos, string type)
    {
        if (itemCol is null)
        {
            return;
        }

        if (panelsManager is not null)
        {
            panelsManager.DisableAllPanels();
            panelsManager.OpenPanelByName(type);
        }

        Item = itemCol;
        MoveTo(pos);
        sceneObject.SetActive(true);
    }

    /// <summary>As the two-argument show, at a point given with a depth (which is left out).</summary>
    public void ShowTooltip(ItemCollector? itemCol, Vector3 pos) => ShowTooltip(itemCol, new Vector2(pos.X, pos.Y));

    /// <summary>As the show with a page, at a point given with a depth (which is left out).</summary>
    public void ShowTooltip(ItemCollector? itemCol, Vector3 pos, string type) => ShowTooltip(itemCol, new Vector2(pos.X, pos.Y), type);

    public void HideTooltip() => sceneObject.SetActive(false);

    /// <summary>Places the top-left corner at a canvas point, shifted back inside the parent where it would leave it.</summary>
    protected void MoveTo(Vector2 pos)
    {
        if (sceneObject.RectTransform is not { } rt)
        {
            return;
        }

        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        var bounds = rt.Parent is RectTransform parent && parent.Rect.Width > 0 ? parent.Rect.Size : new Vector2(1280, 720);
        var size = rt.SizeDelta;
        rt.AnchoredPosition = new Vector2(Math.Clamp(pos.X, 0, MathF.Max(0, bounds.X - size.X)), Math.Clamp(pos.Y, 0, MathF.Max(0, bounds.Y - size.Y)));
    }
}
