namespace Korvane.Game;

/// <summary>
/// The in-game HUD: a panel manager over the HUD's pages whose parts are their own components. It registers itself
/// as <see cref="Korvane.Hud"/> at creation. Here: the world-anchored information label, which callers (world
/// items, triggers, storage boxes, vehicles) show every frame for as long as it must stay; it disappears one frame
/// after the last call.
/// </summary>
public class PlayerHUDCanvas : PanelsManager
{
    /// <summary>How long the info label outlives its last <see cref="ShowInfo"/>, in seconds.</summary>
    public const float InfoHoldTime = 0.1f;

    /// <summary>The rectangle of the HUD canvas; its size maps viewport to canvas positions.</summary>
    public RectTransform? Canvas;

    /// <summary>The world-anchored information label.</summary>
    public Label? Info;

    /// <summary>The info label is being shown.</summary>
    public bool isShowinfo;

    /// <summary>Game time the info label was last shown.</summary>
    public float timeInfo;

    // ---- the inventory screens -------------------------------------------------------------------

    /// <summary>The name of the page that shows the player's bag beside a storage box or trader.</summary>
    public const string TradePage = "InventoryTrade";

    /// <summary>The second list of the trade page, for a storage box or trader.</summary>
    public GUIIStockItemLoader? SecondItemLoader;

    /// <summary>The drag image the inventory screens share.</summary>
    public Image? ImageDrag;

    /// <summary>The equipment cells of the player's body.</summary>
    public GUIItemEquippedLoader? Equipped;

    /// <summary>Opens the trade page for an inventory (its cells of <paramref name="type"/>), or closes it when it is open.</summary>
    public void OpenSecondInventory(CharacterInventory? inventory, string type)
    {
        if (IsPanelOpened(TradePage))
        {
            CloseSecondInventory();
            return;
        }

        SecondItemLoader?.OpenInventory(inventory, type);
        OpenPanelByName(TradePage);
        if (FindPanel(TradePage) is { LockMouse: false })
        {
            MouseLock.MouseLocked = false;
        }
    }

    /// <summary>Closes the trade page.</summary>
    public void CloseSecondInventory() => ClosePanelByName(TradePage);

    /// <summary>Unbinds the equipment cells, then closes every page (the main menu opens).</summary>
    public void ResetAllHud()
    {
        if (SceneObject.Exists(Equipped))
        {
            Equipped!.RestEquipShortcut();
        }

        CloseAllPanels();
    }

    protected override void OnCreated()
    {
        Korvane.Hud = this;
        if (Pages.Length > 0)
        {
            currentPanel = null;
        }

        base.OnCreated();
    }

    protected override void OnDestroy()
    {
        if (Korvane.Hud == this)
        {
            Korvane.Hud = null;
        }
    }

    protected override void OnUpdate() => UpdateInfo();

    /// <summary>Shows <paramref name="info"/> beside a world position (repeat it every frame to keep it).</summary>
    public void ShowInfo(string info, Vector3 position)
    {
        if (!SceneObject.Exists(Info))
        {
            return;
        }

        isShowinfo = true;
        Info!.sceneObject.SetActive(true);
        if (Info.rectTransform is { } rt)
        {
            rt.AnchoredPosition = GetWorldSpaceUIposition(position);
        }

        Info.Text = info ?? string.Empty;
        timeInfo = (float)Context.Time.Time;
    }

    /// <summary>
    /// A world position as a canvas position from the canvas centre (y down); (0, 0) without a main camera or
    /// behind it.
    /// </summary>
    public Vector2 GetWorldSpaceUIposition(Vector3 position)
    {
        if (Camera.main is not { } camera)
        {
            return Vector2.Zero;
        }

        var v = camera.WorldToViewportPoint(position);
        if (v.Z <= 0)
        {
            return Vector2.Zero;
        }

        var size = CanvasSize();
        return new Vector2((v.X * size.X) - (size.X * 0.5f), (v.Y * size.Y) - (size.Y * 0.5f));
    }

    private Vector2 CanvasSize()
    {
        if (Canvas is not null && Canvas.Rect.Width > 0)
        {
            return Canvas.Rect.Size;
        }

        return GetComponentInParent<Canvas>()?.Size is { X: > 0 } s ? s : new Vector2(1280, 720);
    }

    private void UpdateInfo()
    {
        if (!SceneObject.Exists(Info))
        {
            return;
        }

        if (isShowinfo && Context.Time.Time >= timeInfo + InfoHoldTime)
        {
            isShowinfo = false;
        }

        if (Info!.sceneObject.ActiveSelf != isShowinfo)
        {
            Info.sceneObject.SetActive(isShowinfo);
        }
    }
}
