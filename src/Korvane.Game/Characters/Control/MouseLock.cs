namespace Korvane.Game;

/// <summary>
/// Whether the mouse pointer is locked to the game view (hidden, turning the camera). A wrapper of the input
/// system's pointer lock: the HUD, the pause menu, the player spawner and the match rules set it. While the
/// on-screen touch controls drive the game the pointer is never locked.
/// </summary>
public static class MouseLock
{
    private static readonly ContextLocal<State> Current = new(() => new State());

    /// <summary>The pointer lock of the input system: in a window the cursor hides and the mouse turns the view.</summary>
    public static bool mouseLocked
    {
        get => InputSystem.PointerLocked;
        set => InputSystem.PointerLocked = value && !IsMobileControl;
    }

    /// <summary>The on-screen touch controls drive the game.</summary>
    public static bool IsMobileControl
    {
        get => Current.Value.Mobile;
        set => Current.Value.Mobile = value;
    }

    /// <summary>Setting it locks the pointer as asked, or frees it while the touch controls drive the game.</summary>
    public static bool MouseLocked
    {
        get => mouseLocked;
        set => mouseLocked = value;
    }

    private sealed class State
    {
        public bool Mobile;
    }
}
