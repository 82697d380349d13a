namespace Korvane.Game;

/// <summary>Builds the pause menu of a level: the "InGameMenu" page with Resume, Store and Disconnect, hidden, and its Escape key.</summary>
public static class InGameMenu
{
    public const string PageName = "InGameMenu";

    /// <summary>Adds the pause menu to a canvas (it sorts above the HUD) and returns it, hidden.</summary>
    public static GameMenuCanvas Build(Transform canvas)
    {
        var page = SceneObject.CreateUI(PageName, canvas);
        page.SetActive(false);
        page.RectTransform!.Stretch();
        page.AddComponent<PanelInstance>();
        var menu = page.AddComponent<GameMenuCanvas>();

        var scrim = UIFactory.Image(page.Transform, "Scrim", MenuStyle.Scrim);
        scrim.CornerRadius = 0;
        scrim.rectTransform!.Stretch();

        var card = UIFactory.Panel(page.Transform, "Card", new Vector2(420, 360));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 360));
        card.GetComponent<Image>()!.Color = MenuStyle.Card;
        UIFactory.Column(card).FitHeight = true;
        var column = MenuStyle.Column(card.Transform, "Content", Palette.Gap, new Insets(Palette.Margin + 6, Palette.Margin));
        column.RectTransform!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(420, 10), new Vector2(0.5f, 0));
        var title = MenuStyle.Text(column.Transform, "Title", "Paused", Palette.HeadingSize, Palette.Text, TextAnchor.MiddleCenter);
        title.Bold = true;
        MenuStyle.Text(column.Transform, "Hint", "The match goes on without you.", Palette.SmallSize, Palette.TextSecondary, TextAnchor.MiddleCenter);
        MenuStyle.Divider(column.Transform);
        MenuStyle.Button(column.Transform, "Resume", "Resume", menu.Resume, UIFactory.ButtonStyle.Primary);
        MenuStyle.Button(column.Transform, "Store", "Store", menu.Store);
        MenuStyle.Button(column.Transform, "Disconnect", "Disconnect", menu.Disconnect, UIFactory.ButtonStyle.Danger);

        var toggle = canvas.sceneObject.AddComponent<PauseMenuToggle>();
        toggle.menu = menu;
        return menu;
    }
}
