namespace Korvane.Game;

/// <summary>What every play scene shows over the world: the HUD and the pause menu on Escape.</summary>
internal static class PlaySceneUI
{
    public const string CanvasName = "GameHud";

    public const string InfoName = "Info";

    /// <summary>A canvas for the level's screens: the HUD with its info label, and the pause menu ("InGameMenu"), hidden.</summary>
    public static Canvas Build()
    {
        var canvas = UIFactory.Canvas(CanvasName, 20);
        var info = UIFactory.Label(canvas.transform, InfoName, string.Empty, Palette.BodySize, TextAnchor.MiddleCenter);
        info.rectTransform!.SizeDelta = new Vector2(420, 64);
        info.Wrap = true;
        info.raycastTarget = false;
        info.sceneObject.SetActive(false);
        var hud = canvas.sceneObject.AddComponent<PlayerHUDCanvas>();
        hud.Canvas = canvas.rectTransform;
        hud.Info = info;
        MatchHud.Build(canvas, hud);
        InGameMenu.Build(canvas.transform);
        return canvas;
    }
}
