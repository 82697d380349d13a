using Raylib_cs;

namespace Korvane.Game;

/// <summary>Switches the game window between windowed and full screen; nothing happens without a window.</summary>
public static class DisplayMode
{
    public static bool IsFullscreen => HasWindow && Raylib.IsWindowFullscreen();

    public static void SetFullscreen(bool on)
    {
        if (!HasWindow || Raylib.IsWindowFullscreen() == on)
        {
            return;
        }

        Raylib.ToggleFullscreen();
    }

    private static bool HasWindow => EngineContext.HasCurrent && !Application.isHeadless && Raylib.IsWindowReady();
}
