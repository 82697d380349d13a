namespace Korvane.Game;

/// <summary>Whether the mouse pointer is locked to the game view (hidden, turning the camera).</summary>
public static class MouseLock
{
    private static readonly ContextLocal<State> Current = new(() => new State());

    public static bool mouseLocked
    {
        get => Current.Value.Locked;
        set => Current.Value.Locked = value;
    }

    /// <summary>The on-screen touch controls drive the game.</summary>
    public static bool IsMobileControl
    {
        get => Current.Value.Mobile;
        set => Current.Value.Mobile = value;
    }

    public static bool MouseLocked
    {
        get => mouseLocked;
        set => mouseLocked = value;
    }

    private sealed class State
    {
        public bool Locked;
        public bool Mobile;
    }
}
