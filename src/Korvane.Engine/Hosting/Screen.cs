using Raylib_cs;

namespace Korvane.Engine;

/// <summary>The window the current context draws into: its size and whether it fills the screen. Headless, there is none.</summary>
public static class Screen
{
    /// <summary>Whether a window is open for the current context.</summary>
    public static bool hasWindow => EngineContext.HasCurrent && !Application.isHeadless && Raylib.IsWindowReady();

    /// <summary>The window's width in pixels (0 without a window).</summary>
    public static int width => hasWindow ? Raylib.GetScreenWidth() : 0;

    /// <summary>The window's height in pixels (0 without a window).</summary>
    public static int height => hasWindow ? Raylib.GetScreenHeight() : 0;

    /// <summary>Full screen or windowed; setting it without a window does nothing.</summary>
    public static bool fullScreen
    {
        get => hasWindow && Raylib.IsWindowFullscreen();
        set
        {
            if (hasWindow && Raylib.IsWindowFullscreen() != value)
            {
                Raylib.ToggleFullscreen();
            }
        }
    }
}
