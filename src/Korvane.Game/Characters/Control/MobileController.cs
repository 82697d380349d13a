namespace Korvane.Game;

/// <summary>
/// Drives the local player's character from the on-screen touch controls, and shows the controls exactly while
/// there is a local player character. The engine's touch layout feeds the move axes, "Mouse X"/"Mouse Y" (the
/// look stick), Fire1, Fire2, Jump, Crouch, Run, Reload and Use; Use leaves a vehicle and interacts.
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

    protected override void OnUpdate()
    {
        var control = FPSController.FindLocal();
        SetVisible(control is not null);
        if (control is null)
        {
            return;
        }

        MouseLock.IsMobileControl = true;
        control.MoveCommand(new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical")), Input.GetButton("Jump"));
        control.Aim(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        control.Sprint(Input.GetButton("Run"));
        control.Trigger1(Input.GetButton("Fire1"));
        control.Trigger2(Input.GetButtonDown("Fire2"));
        if (Input.GetButtonDown("Crouch"))
        {
            control.Sit();
        }

        if (Input.GetButtonDown("Use"))
        {
            control.OutVehicle();
            control.Interactive();
        }

        if (Input.GetButtonDown("Reload"))
        {
            control.Reload();
        }

        control.Checking();
    }

    /// <summary>Shows or hides the on-screen controls.</summary>
    public void SetVisible(bool visible)
    {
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
