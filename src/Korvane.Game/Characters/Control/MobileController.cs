namespace Korvane.Game;

/// <summary>
/// Drives the local player's character from the on-screen touch controls while they are switched on, and shows
/// the controls exactly while there is a local player character. The touch kit feeds the move axes and "Jump"
/// (walk and jump), "Touch X"/"Touch Y" (look), "Touch Fire1" held (fire), "Fire2" pressed (aim), "Fire3" pressed
/// (leave a vehicle or the parachute, then use what is in front), "Submit" pressed (reload), and also "Run" and
/// "Crouch". The HUD hides this object while a menu page has taken control, and the controls go with it.
/// </summary>
public sealed class MobileController : Component
{
    /// <summary>The on-screen controls; when empty at first activation, all direct children.</summary>
    public SceneObject[] controls = [];

    private bool shown = true;

    protected override void OnStart()
    {
        if (controls.Length == 0)
        {
            controls = [.. transform.Children.Select(c => c.sceneObject)];
        }
    }

    protected override void OnDisable() => InputSystem.TouchControls.Shown = false;

    protected override void OnUpdate()
    {
        if (!InputSystem.TouchControls.Enabled)
        {
            return;
        }

        var control = FPSController.FindLocal();
        SetVisible(control is not null);
        if (control is null)
        {
            return;
        }

        MouseLock.IsMobileControl = true;
        control.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical")), Input.GetButton("Jump"));
        control.Aim(new Vector2(Input.GetAxis("Touch X"), Input.GetAxis("Touch Y")));
        control.Trigger1(Input.GetButton("Touch Fire1"));
        control.Trigger2(Input.GetButtonDown("Fire2"));
        if (Input.GetButtonDown("Fire3"))
        {
            control.OutVehicle();
            control.Interactive();
        }

        if (Input.GetButtonDown("Submit"))
        {
            control.Reload();
        }

        control.Sprint(Input.GetButton("Run"));
        if (Input.GetButtonDown("Crouch"))
        {
            control.Sit();
        }

        control.Dive(Input.GetButton("Crouch"));

        control.Checking();
    }

    /// <summary>Shows or hides the on-screen controls.</summary>
    public void SetVisible(bool visible)
    {
        InputSystem.TouchControls.Shown = visible;
        if (visible == shown)
        {
            return;
        }

        shown = visible;
        foreach (var c in controls)
        {
            if (SceneObject.Exists(c))
            {
                c.SetActive(visible);
            }
        }
    }

    /// <summary>First person ↔ third person of the local player's view.</summary>
    public void SwithView() => FPSController.FindLocal()?.SwithView();

    /// <summary>Over the other shoulder.</summary>
    public void SwithSideView() => FPSController.FindLocal()?.SwithSideView();

    /// <summary>Toggles the HUD's map; true when it opened it.</summary>
    public bool OpenMap() => TogglePanel("Map");

    /// <summary>Toggles the HUD's inventory; true when it opened it.</summary>
    public bool OpenInventory() => TogglePanel("Inventory");

    private static bool TogglePanel(string name)
    {
        foreach (var manager in SceneObject.FindAll<PanelsManager>(includeInactive: true))
        {
            if (manager.FindPanel(name) is not null)
            {
                return manager.TogglePanelByName(name);
            }
        }

        return false;
    }
}
