namespace Korvane.Game;

/// <summary>What every play scene shows over the world: for now the pause menu on Escape.</summary>
internal static class PlaySceneUI
{
    public const string CanvasName = "GameHud";

    /// <summary>A canvas for the level's screens with the pause menu ("InGameMenu") on it, hidden.</summary>
    public static Canvas Build()
    {
        var canvas = UIFactory.Canvas(CanvasName, 20);
        InGameMenu.Build(canvas.transform);
        return canvas;
    }
}
