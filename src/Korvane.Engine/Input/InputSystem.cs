using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The input service of the current context: pointer lock, the bindings, scripted input and the on-screen
/// touch controls.
/// </summary>
public static class InputSystem
{
    /// <summary>The current context's input state (made on first use).</summary>
    public static InputState Current => InputState.Of(EngineContext.Current);

    /// <summary>Hides and holds the pointer for mouse look; in a window this disables or enables Raylib's cursor.</summary>
    public static bool PointerLocked
    {
        get => Current.PointerLocked;
        set => Current.PointerLocked = value;
    }

    public static InputMap Map => Current.Map;

    public static ScriptedInput Script => Current.Script;

    public static TouchControls TouchControls => Current.TouchControls;

    /// <summary>The window's size in pixels.</summary>
    public static Vector2 ScreenSize => Current.ScreenSize;
}
