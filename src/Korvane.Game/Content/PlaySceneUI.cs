namespace Korvane.Game;

/// <summary>What every play scene shows over the world: the HUD, the mission HUD, the pause menu on Escape and the store it opens.</summary>
internal static class PlaySceneUI
{
    public const string CanvasName = "GameHud";

    public const string InfoName = "Info";

    /// <summary>
    /// A canvas for the level's screens: the HUD (<see cref="HudLayout"/>) with its info label, the item screens
    /// ("Inventory", "InventoryTrade" and "InventoryStock", hidden), the crafting screen (K) and the pause menu ("InGameMenu", a HUD page that frees the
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
        MatchHud.Build(canvas, hud);

        // The crafting screen is drawn over the match's lines at the top right, and is a page that frees the
        // pointer like the item screens.
        var crafting = SurvivalScreens.Build(canvas.transform);
        var menu = InGameMenu.Build(canvas.transform);

        // The match's pages (the plain view first, then the win and lose panels) stay ahead of the screens.
        hud.Pages = [.. hud.Pages, .. InventoryScreen.Build(hud, canvas), crafting, menu.GetComponent<PanelInstance>()!];
        MissionHudLayout.Build();
        StoreScreen.Ensure().currentScene = GameScene.Gameplay;
        return canvas;
    }
}
