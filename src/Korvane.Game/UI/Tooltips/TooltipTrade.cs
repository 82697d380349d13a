using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The trade amount dialog: a cell dropped on a trading list opens it with the slot's count; Ok trades the amount
/// typed (at least 1, at most the count), Cancel closes it without a trade. Locking the pointer leaves it open.
/// </summary>
public sealed class TooltipTrade : TooltipInstance
{
    private static readonly ContextLocal<TooltipTrade?> Current = new();

    /// <summary>The amount field.</summary>
    public InputField? Number;

    /// <summary>Waiting for Ok.</summary>
    public bool trading;

    /// <summary>The amount typed; 0 when the field holds no number.</summary>
    public int number;

    private Routine? waiting;

    /// <summary>The announced dialog.</summary>
    public static TooltipTrade? tooltip
    {
        get => SceneObject.Exists(Current.Value) ? Current.Value : null;
        set => Current.Value = value;
    }

    /// <summary>The first dialog the scene's tooltip manager knows (looked up every time), else the announced one.</summary>
    public static TooltipTrade? Instance => TooltipsManager.FindFirst<TooltipTrade>() ?? tooltip;

    /// <summary>Opens the dialog for a slot dropped on a trading list; the trade runs on Ok.</summary>
    public void StartTrade(ItemCollector? item, DropStockArea? stock)
    {
        if (item is null || stock is null || Number is null)
        {
            return;
        }

        StopRoutine(waiting);
        trading = true;
        sceneObject.SetActive(true);
        sceneObject.Transform.SetAsLastSibling();
        Number.Text = item.Num.ToString(CultureInfo.InvariantCulture);
        UpdateNumber();
        waiting = StartRoutine(Trading(item, stock));
    }

    public void Ok() => trading = false;

    public void Cancel()
    {
        StopRoutine(waiting);
        waiting = null;
        trading = false;
        HideTooltip();
    }

    /// <summary>Reads the amount field.</summary>
    public void UpdateNumber()
    {
        if (Number is not null)
        {
            number = int.TryParse(Number.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
    }

    protected override void OnStart()
    {
        tooltip = this;
        if (!trading)
        {
            HideTooltip();
        }
    }

    private IEnumerator Trading(ItemCollector item, DropStockArea stock)
    {
        while (trading)
        {
            yield return null;
        }

        Debug.Log("Trade " + (item.Item?.ItemName ?? string.Empty) + " to " + number.ToString(CultureInfo.InvariantCulture));
        stock.Trade(number);
        waiting = null;
        HideTooltip();
    }
}
