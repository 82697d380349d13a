using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The in-game HUD: a panel manager over the HUD's pages whose parts are their own components. It registers itself
/// as <see cref="Korvane.Hud"/> at creation and closes its first page.
/// <para>Each frame, while the local player's character lives, it shows the canvas, the health bar, the second bar
/// (the <see cref="HumanCharacter.Pill"/> reserve of a character that has one; hidden for one that has not), the
/// ammunition line of the item in hand (empty with nothing in hand) and the number of players alive. The control
/// flag says whether the player is driving the character: true while it lives and no open page has
/// <see cref="PanelInstance.LockMouse"/> cleared; the touch controls, the minimap and the pointer lock follow it.
/// A dead or missing character hides the canvas and the crosshair.</para>
/// <para>The world-anchored information label is shown by callers (world items, triggers, storage boxes,
/// vehicles) every frame for as long as it must stay; it disappears one frame after the last call.</para>
/// <para>The inventory screens extend this class in their own file through the partial hooks below.</para>
/// </summary>
public partial class PlayerHUDCanvas : PanelsManager
{
    /// <summary>How long the info label outlives its last <see cref="ShowInfo"/>, in seconds.</summary>
    public const float InfoHoldTime = 0.1f;

    /// <summary>The page of the second inventory (a storage box or a campfire beside the bag).</summary>
    public const string TradePage = "InventoryTrade";

    /// <summary>What follows the players-alive count.</summary>
    public const string AliveSuffix = " Alive";

    /// <summary>The rectangle of the HUD canvas, shown while the player's character lives; its size maps viewport to canvas positions.</summary>
    public RectTransform? Canvas;

    /// <summary>The world-anchored information label.</summary>
    public Label? Info;

    /// <summary>The info label is being shown.</summary>
    public bool isShowinfo;

    /// <summary>Game time the info label was last shown.</summary>
    public float timeInfo;

    // ---- the HUD's own parts -------------------------------------------------------------------

    /// <summary>The health bar.</summary>
    public ValueBar? HPbar;

    /// <summary>The second bar: the character's regeneration reserve against its maximum.</summary>
    public ValueBar? WaterBar;

    /// <summary>The minimap's container, shown while the player has control.</summary>
    public SceneObject? MiniMap;

    /// <summary>The minimap.</summary>
    public Minimap? Map;

    /// <summary>The status line of the item in hand (loaded and carried rounds for a weapon).</summary>
    public Label? AmmoText;

    /// <summary>The crosshair, the hit marker and the sight, driven by the character's <see cref="Game.Crosshair"/>.</summary>
    public ReticleImage? Crosshair, CrosshairHit, CrosshairScope;

    /// <summary>A clock label the level may drive; the HUD leaves it alone.</summary>
    public Label? GameTime;

    /// <summary>The number of players alive followed by " Alive".</summary>
    public Label? AliveText;

    /// <summary>The popup shown while a network operation runs.</summary>
    public SceneObject? ProcessPopup;

    /// <summary>The on-screen touch controls, shown while the player has control.</summary>
    public SceneObject? MobileController;

    /// <summary>The control flag of the last frame: the player drives the character (no menu page has taken over).</summary>
    public bool HasControl { get; private set; }

    // ---------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        Korvane.Hud = this;
        if (Pages.Length > 0 && SceneObject.Exists(Pages[0]))
        {
            currentPanel = null;
            ClosePanel(Pages[0]);
        }
    }

    protected override void OnDestroy()
    {
        if (Korvane.Hud == this)
        {
            Korvane.Hud = null;
        }
    }

    protected override void OnUpdate()
    {
        UpdateFrame();
        UpdateInfo();
    }

    /// <summary>Resets the equipped shortcut bar and closes every page (the main menu calls this as it opens).</summary>
    public void ResetAllHud()
    {
        ResetEquippedShortcut();
        CloseAllPanels();
        isShowinfo = false;
        SetActive(Info, false);
        SetActive(Canvas, false);
        HideCrosshair();
        if (SceneObject.Exists(Map))
        {
            Map!.Player = null;
        }
    }

    /// <summary>Opens the second inventory on a storage box's list (its cells typed <paramref name="type"/>), or closes it when it is open.</summary>
    public void OpenSecondInventory(CharacterInventory? inventory, string type)
    {
        if (IsPanelOpened(TradePage))
        {
            ClosePanelByName(TradePage);
            return;
        }

        FillSecondInventory(inventory, type ?? string.Empty);
        OpenPanelByName(TradePage);
    }

    /// <summary>Closes the second inventory.</summary>
    public void CloseSecondInventory() => ClosePanelByName(TradePage);

    /// <summary>The inventory screens fill their second list here before its page opens.</summary>
    partial void FillSecondInventory(CharacterInventory? inventory, string type);

    /// <summary>The inventory screens refresh the equipped shortcut bar here each frame the character lives.</summary>
    partial void UpdateEquippedShortcut();

    /// <summary>The inventory screens empty the equipped shortcut bar here when the HUD is reset.</summary>
    partial void ResetEquippedShortcut();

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

    /// <summary>
    /// Whether the player drives the character this frame: <paramref name="hasLivingHuman"/>, unless a page
    /// that frees the pointer (<see cref="PanelInstance.LockMouse"/> cleared) is open.
    /// </summary>
    public bool ControlFlag(bool hasLivingHuman)
    {
        var control = hasLivingHuman;
        foreach (var page in Pages)
        {
            if (SceneObject.Exists(page) && !page.LockMouse && page.sceneObject.ActiveSelf)
            {
                control = false;
            }
        }

        return control;
    }

    private void UpdateFrame()
    {
        if (!SceneObject.Exists(Korvane.playerManager) || !SceneObject.Exists(Canvas))
        {
            return;
        }

        var character = Korvane.playerManager!.PlayingCharacter;
        var alive = SceneObject.Exists(character) && character!.IsAlive;
        if (alive)
        {
            Refresh(character!);
        }

        if (alive && SceneObject.Exists(Korvane.NetworkGameplay) && SceneObject.Exists(AliveText))
        {
            AliveText!.Text = Korvane.NetworkGameplay!.PlayersAlive.ToString(CultureInfo.InvariantCulture) + AliveSuffix;
        }

        if (!alive)
        {
            SetActive(Canvas, false);
            HideCrosshair();
        }

        var control = ControlFlag(alive);
        HasControl = control;
        SetActive(MobileController, control);
        SetActive(MiniMap, control);
        // The count sits under the map and, like it, would show through an open page.
        SetActive(AliveText, control);
        if (MouseLock.MouseLocked != control)
        {
            MouseLock.MouseLocked = control;
        }
    }

    /// <summary>The parts that follow the living character: the canvas, the bars, the map's player and the ammunition line.</summary>
    private void Refresh(CharacterSystem character)
    {
        UpdateEquippedShortcut();
        SetActive(Canvas, true);
        if (SceneObject.Exists(Map))
        {
            Map!.Player = character.sceneObject;
        }

        if (SceneObject.Exists(HPbar))
        {
            HPbar!.Value = character.HP;
            HPbar.ValueMax = character.HPmax;
        }

        if (SceneObject.Exists(WaterBar))
        {
            var reserve = character as IRegenerating;
            SetActive(WaterBar, reserve is not null);
            if (reserve is not null)
            {
                WaterBar!.Value = reserve.Pill;
                WaterBar.ValueMax = reserve.PillMax;
            }
        }

        if (SceneObject.Exists(AmmoText))
        {
            var held = SceneObject.Exists(character.inventory) && SceneObject.Exists(character.inventory!.FPSEquipment) ? character.inventory.FPSEquipment : null;
            AmmoText!.Text = held?.Info ?? string.Empty;
        }
    }

    private void HideCrosshair()
    {
        SetActive(Crosshair, false);
        SetActive(CrosshairHit, false);
        SetActive(CrosshairScope, false);
    }

    private static void SetActive(Component? part, bool active)
    {
        if (SceneObject.Exists(part) && part!.sceneObject.ActiveSelf != active)
        {
            part.sceneObject.SetActive(active);
        }
    }

    private static void SetActive(SceneObject? part, bool active)
    {
        if (SceneObject.Exists(part) && part!.ActiveSelf != active)
        {
            part.SetActive(active);
        }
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
