namespace Korvane.Game;

/// <summary>What every play scene shows over the world: the HUD, the mission HUD, the pause menu on Escape and the store it opens.</summary>
internal static class PlaySceneUI
{
    public const string CanvasName = "GameHud";

    public const string InfoName = "Info";

    /// <summary>
    /// A canvas for the level's screens: the HUD (<see cref="HudLayout"/>) with its info label, the item screens
    /// ("Inventory", "InventoryTrade" and "InventoryStock", hidden) and the pause menu ("InGameMenu", a HUD page that frees the
    /// pointer), hidden; and the mission HUD when none is alive yet. The minimap shows <paramref name="map"/> over
    /// <paramref name="worldSize"/> metres (1024 m square by default).
    /// </summary>
    public static Canvas Build(MapPicture? map = null, Vector2? worldSize = null)
    {
        var canvas = UIFactory.Canvas(CanvasName, 20);
        var hud = canvas.sceneObject.AddComponent<PlayerHUDCanvas>();
        HudLayout.Build(canvas, hud, map, worldSize ?? new Vector2(1024, 1024));
        var info = UIFactory.Label(canvas.transform, InfoName, string.Empty, Palette.BodySize, TextAnchor.MiddleCenter);
        info.rectTransform!.SizeDelta = new Vector2(420, 64);
        info.Wrap = true;
        info.raycastTarget = false;
        info.sceneObject.SetActive(false);
        hud.Info = info;
        SurvivalScreens.Build(canvas.transform);
        MatchHud.Build(canvas, hud);
        var menu = InGameMenu.Build(canvas.transform);
        // Added to the match's pages (the plain view, "Win", "Lose"): replacing them left the end panels out, so
        // nothing opened at the end of a match.
        hud.Pages = [.. hud.Pages, .. InventoryScreen.Build(hud, canvas), menu.GetComponent<PanelInstance>()!];
        MissionHudLayout.Build();
        StoreScreen.Ensure().currentScene = GameScene.Gameplay;
        return canvas;
    }
}
