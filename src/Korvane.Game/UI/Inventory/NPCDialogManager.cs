namespace Korvane.Game;

/// <summary>
/// The trader screen, a page of the HUD: the trader's goods on one side and the player's bag on the other. A trader
/// stall (<see cref="TraderStall"/>) opens it over its stock when the player uses it and closes it when the player
/// walks away. Goods move across by dragging, through the trade amount dialog, exactly as with a storage box: the
/// player's own list changes here and the host is asked to change the stall's.
/// <para>The component lives on the page itself, so its first activation is the first time the page shows; it then
/// makes sure the HUD has the page open.</para>
/// </summary>
public sealed class NPCDialogManager : Component
{
    /// <summary>The HUD page of the trader screen.</summary>
    public const string PageName = "InventoryStock";

    /// <summary>The player's bag on the screen.</summary>
    public GUIPlayerItemLoader? PlayerItemLoader;

    /// <summary>The trader's goods on the screen.</summary>
    public GUIIStockItemLoader? SecondItemLoader;

    /// <summary>The scene's HUD, found at first activation (or at the first opening, whichever comes first).</summary>
    public PlayerHUDCanvas? HUD;

    /// <summary>The trader screen of the scene, shown or not.</summary>
    public static NPCDialogManager? Find() => SceneObject.FindFirst<NPCDialogManager>(includeInactive: true);

    /// <summary>Whether the screen shows.</summary>
    public bool IsOpen => FindHud() is { } hud && hud.IsPanelOpened(PageName);

    protected override void OnStart()
    {
        if (FindHud() is { } hud && !hud.IsPanelOpened(PageName))
        {
            hud.OpenPanelByName(PageName);
        }
    }

    /// <summary>Shows the goods of <paramref name="stock"/> beside the bag and opens the screen.</summary>
    public void OpenStock(ItemStocker? stock)
    {
        if (stock is null)
        {
            return;
        }

        SecondItemLoader?.OpenInventory(stock.inventory, CellTypes.Stock);
        FindHud()?.OpenPanelByName(PageName);
    }

    /// <summary>Closes the screen.</summary>
    public void CloseStock() => FindHud()?.ClosePanelByName(PageName);

    private PlayerHUDCanvas? FindHud()
    {
        if (!SceneObject.Exists(HUD))
        {
            HUD = GetComponentInParent<PlayerHUDCanvas>() ?? Korvane.Hud;
        }

        return SceneObject.Exists(HUD) ? HUD : null;
    }
}
