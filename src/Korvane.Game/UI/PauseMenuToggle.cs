namespace Korvane.Game;

/// <summary>
/// Opens the pause menu with Escape (or the gamepad's Start) during play and closes it again the same way,
/// as Resume does; while the store is up, Escape is the store's. While the menu is open the pointer is free for it.
/// </summary>
public sealed class PauseMenuToggle : Component
{
    public GameMenuCanvas? menu;

    private float secondsInPlay;

    /// <summary>Asks for the pause menu to open once the local player's character is in play (a look from the command line).</summary>
    public sealed record OpenAtStart
    {
        public const float Delay = 4f;
    }

    public bool IsOpen => SceneObject.Exists(menu) && menu!.sceneObject.ActiveSelf;

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(menu))
        {
            return;
        }

        // A few seconds into play, once the level's start has settled the HUD's pages.
        if (secondsInPlay < OpenAtStart.Delay && EngineContext.Current.GetService<OpenAtStart>() is not null && FPSController.FindLocal() is not null
            && (secondsInPlay += Time.unscaledDeltaTime) >= OpenAtStart.Delay && !IsOpen)
        {
            Toggle();
        }

        // Escape and Start open and close the menu; the pad's B only closes it.
        var start = Input.GetKeyDown(KeyCode.GamepadStart);
        var cancel = Input.GetButtonDown("Cancel");

        // The store opened from the menu takes Escape first.
        if ((start || cancel) && SceneObject.FindFirst<UIStore>() is { IsShown: true } store)
        {
            store.Back();
            return;
        }

        if (start || (cancel && (IsOpen || !Input.GetKeyDown(KeyCode.GamepadB))))
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            menu!.Resume();
            return;
        }

        menu!.sceneObject.SetActive(true);
        MouseLock.MouseLocked = false;
        var first = UIPopup.FindDeep(menu.transform, "Resume")?.sceneObject;
        EventSystem.Current.FirstSelected = first;
        EventSystem.Current.SetSelected(first);
    }
}
