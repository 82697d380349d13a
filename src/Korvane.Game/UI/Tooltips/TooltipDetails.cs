using System.Collections;

namespace Korvane.Game;

/// <summary>
/// The item details popup: after the pointer has rested on a cell for <see cref="HoverDelay"/> it shows the item's
/// name and description beside the pointer and follows it, until the pointer leaves, gets locked or the action
/// menu opens.
/// </summary>
public sealed class TooltipDetails : TooltipInstance
{
    /// <summary>Seconds the pointer rests on a cell before the details show.</summary>
    public const float HoverDelay = 0.2f;

    /// <summary>How far below the pointer tooltips open, in canvas units.</summary>
    public const float BelowPointer = 18f;

    private static readonly ContextLocal<TooltipDetails?> Current = new();

    public Label? Header;

    public Label? Content;

    /// <summary>The announced details tooltip (the last one to become active).</summary>
    public static TooltipDetails? tooltip
    {
        get => SceneObject.Exists(Current.Value) ? Current.Value : null;
        set => Current.Value = value;
    }

    /// <summary>The announced details tooltip, else the first one the scene's tooltip manager knows.</summary>
    public static TooltipDetails? Instance => tooltip ?? TooltipsManager.FindFirst<TooltipDetails>();

    public override IEnumerator OnHover(PointerEventData? eventData, ItemCollector? itemCol)
    {
        if (!hover)
        {
            Item = itemCol;
            yield return new WaitForSeconds(HoverDelay);
            hover = true;
        }

        while (hover && !MouseLock.MouseLocked && !ActionMenuOpen())
        {
            var pointer = CanvasPoint(Input.mousePosition, sceneObject.RectTransform);
            ShowTooltip(itemCol, pointer + new Vector2(0, BelowPointer));
            yield return null;
        }

        Item = null;
        hover = false;
        HideTooltip();
    }

    public override void ShowTooltip(ItemCollector? itemCol, Vector2 pos)
    {
        if (itemCol?.Item is not { } item || MouseLock.MouseLocked)
        {
            return;
        }

        if (Header is not null)
        {
            Header.Text = item.ItemName;
        }

        if (Content is not null)
        {
            Content.Text = item.Description;
        }

        if (ActionMenuOpen())
        {
            hover = false;
        }

        base.ShowTooltip(itemCol, pos);
    }

    protected override void OnStart()
    {
        tooltip = this;
        HideTooltip();
    }

    protected override void OnLateUpdate()
    {
        if (MouseLock.MouseLocked)
        {
            HideTooltip();
        }
    }

    private static bool ActionMenuOpen() => TooltipUsing.Instance is { } menu && menu.sceneObject.ActiveSelf;
}
