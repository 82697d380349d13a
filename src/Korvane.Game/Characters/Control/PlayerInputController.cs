namespace Korvane.Game;

/// <summary>
/// Reads the keyboard, mouse and gamepad every frame and commands the local player's character through the
/// named inputs of <see cref="ControlTable"/> (the player may change their keys; defaults in brackets): the move
/// axes and Jump, Crouch (C) and Prone (Z), Run (Shift) to sprint, the mouse to look while the pointer is locked,
/// Fire1 and Fire2, Use (F) to leave a vehicle and interact, View (V) for first/third person, Shoulder (B) for
/// the other shoulder, Reload (R), the shortcuts 1 to 5 to take the long gun, the handgun, the hand weapon, a
/// grenade or something to use into the hands. During play Escape opens the pause menu (and frees the
/// pointer), N the scoreboard, Inventory (Tab) the inventory and Map (M) the map, when the HUD has those pages.
/// <para>It drives the local player's character (<see cref="FPSController.FindLocal"/>: the player manager's
/// playing character when there is a manager); on a character it drives only that one, when it is that
/// character. Without a local player character all input but the menu keys is ignored.</para>
/// </summary>
public sealed class PlayerInputController : Component
{
    /// <summary>Not used: the controller is looked up every frame.</summary>
    public FPSController? fpsControl;

    /// <summary>
    /// The HUD whose pages the panel keys toggle; when unset, the player manager's HUD, else the first page
    /// manager of the scene that has the page.
    /// </summary>
    public PanelsManager? hud;

    /// <summary>The shortcut buttons that take an item into the hands: 1 the long gun, 2 the handgun, 3 the hand weapon, 4 a grenade, 5 something to use.</summary>
    private static readonly (string Button, EquipType Kind)[] HandKeys =
    [
        (ControlTable.Shortcut(0), EquipType.PrimaryGun), (ControlTable.Shortcut(1), EquipType.SecondaryGun), (ControlTable.Shortcut(2), EquipType.MeleeWeapon),
        (ControlTable.Shortcut(3), EquipType.Grenade), (ControlTable.Shortcut(4), EquipType.Use),
    ];

    protected override void OnUpdate()
    {
        KeyBindings.Ensure();
        if (SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.IsPlaying)
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                TogglePauseMenu();
            }
        }

        var control = Target();
        if (control is null)
        {
            return;
        }

        CapturePointerOnClick();

        control.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical")), Input.GetButton("Jump"));
        if (Input.GetButtonDown("Crouch"))
        {
            control.Sit();
        }

        control.Dive(Input.GetButton("Crouch"));

        if (Input.GetButtonDown(ControlTable.Prone))
        {
            control.Prone();
        }

        var use = Input.GetButtonDown("Use");
        if (use)
        {
            control.OutVehicle();
        }

        control.Sprint(Input.GetButton("Run"));
        if (MouseLock.MouseLocked)
        {
            control.Aim(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            control.Trigger1(Input.GetButton("Fire1"));
            control.Trigger2(Input.GetButtonDown("Fire2"));
        }

        if (use)
        {
            control.Interactive();
        }

        if (Input.GetButtonDown(ControlTable.SwitchView))
        {
            control.SwithView();
        }

        if (Input.GetButtonDown(ControlTable.SwitchShoulder))
        {
            control.SwithSideView();
        }

        if (Input.GetButtonDown("Reload"))
        {
            control.Reload();
        }

        for (var k = 0; k < HandKeys.Length; k++)
        {
            if (Input.GetButtonDown(HandKeys[k].Button))
            {
                control.TakeIntoHands(HandKeys[k].Kind);
            }
        }

        // Over the pause menu Tab moves between its buttons; it does not open the inventory behind them.
        if (Input.GetButtonDown(ControlTable.Inventory) && SceneObject.FindFirst<GameMenuCanvas>() is null)
        {
            ToggleInventory();
        }

        if (Input.GetButtonDown(ControlTable.Map))
        {
            TogglePanel("Map");
        }

        control.Checking();
    }

    /// <summary>
    /// A click into the world takes the pointer back for looking (after the pause menu, or when the window lost
    /// it); a click on a widget, or while a menu is open, is the menu's.
    /// </summary>
    private void CapturePointerOnClick()
    {
        if (MouseLock.MouseLocked || !Input.GetMouseButtonDown(0) || EventSystem.Current.IsPointerOverUI || MenuOpen())
        {
            return;
        }

        MouseLock.MouseLocked = true;
    }

    /// <summary>The pause menu shows, however it was opened, or a HUD page that frees the pointer does.</summary>
    private bool MenuOpen() =>
        SceneObject.FindFirst<GameMenuCanvas>() is not null
        || (Hud(InventoryScreen.PageName) is { } manager && Array.Exists(manager.Pages, p => SceneObject.Exists(p) && !p.LockMouse && p.sceneObject.ActiveSelf));

    /// <summary>Opens or closes the inventory; an open inventory frees the pointer and closing it takes the pointer back.</summary>
    private void ToggleInventory()
    {
        if (Hud(InventoryScreen.PageName) is { } manager)
        {
            var opened = manager.TogglePanelByName(InventoryScreen.PageName);
            MouseLock.MouseLocked = !opened || manager.FindPanel(InventoryScreen.PageName)!.LockMouse;
        }
    }

    /// <summary>The controller this reader commands this frame, or null.</summary>
    private FPSController? Target()
    {
        var own = GetComponent<FPSController>();

        // Only a living character of this peer's own can be the local one; every other character's controller
        // is done without searching the scene for it (a host has one for each player).
        if (own is not null && !FPSController.CanBeLocal(own))
        {
            return null;
        }

        var local = FPSController.FindLocal();
        return own is not null && own != local ? null : local;
    }

    /// <summary>
    /// Opens or closes the pause menu. A menu built with its own key handler (the pause menu of a level) toggles
    /// itself on Escape; otherwise the HUD's "InGameMenu" page is toggled here and the pointer follows.
    /// </summary>
    private void TogglePauseMenu()
    {
        if (SceneObject.FindFirst<PauseMenuToggle>() is { menu: not null })
        {
            return;
        }

        if (Hud(InGameMenu.PageName) is { } manager)
        {
            MouseLock.MouseLocked = !manager.TogglePanelByName(InGameMenu.PageName);
            return;
        }

        if (SceneObject.FindFirst<GameMenuCanvas>(includeInactive: true) is { } menu)
        {
            if (menu.sceneObject.ActiveSelf)
            {
                menu.Resume();
            }
            else
            {
                menu.sceneObject.SetActive(true);
                MouseLock.MouseLocked = false;
            }
        }
    }

    private void TogglePanel(string name) => Hud(name)?.TogglePanelByName(name);

    private PanelsManager? Hud(string page)
    {
        var chosen = SceneObject.Exists(hud) ? hud
            : SceneObject.Exists(Korvane.playerManager) && SceneObject.Exists(Korvane.playerManager!.Hud) ? Korvane.playerManager.Hud : null;
        if (chosen is not null)
        {
            return chosen.FindPanel(page) is not null ? chosen : null;
        }

        foreach (var manager in SceneObject.FindAll<PanelsManager>(includeInactive: true))
        {
            if (manager.FindPanel(page) is not null)
            {
                return manager;
            }
        }

        return null;
    }
}
