namespace Korvane.Engine;

/// <summary>Sets up the input, widget and immediate-mode GUI services of a context.</summary>
public static class UIModule
{
    /// <summary>Makes sure a context polls input, lays out and draws its canvases, and runs OnGUI.</summary>
    public static void Install(EngineContext context)
    {
        InputState.Of(context);
        UISystem.Of(context);
        GuiSystem.Of(context);
    }
}
