namespace Korvane.Game;

/// <summary>Switches the game window between windowed and full screen; nothing happens without a window.</summary>
public static class DisplayMode
{
    public static bool IsFullscreen => Screen.fullScreen;

    public static void SetFullscreen(bool on) => Screen.fullScreen = on;
}
