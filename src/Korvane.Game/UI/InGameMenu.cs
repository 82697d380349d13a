/*
 * Assembles the page in code under the canvas it is given, keeping it inactive from the start.
 * Build creates the backdrop, then the menu card whose buttons call the page's GameMenuCanvas,
 * then has Keys add the second card. Last, it hands that same GameMenuCanvas to a toggle on the
 * canvas and returns it. Each call adds another page and toggle, so call it once per canvas.
 */
namespace Korvane.Game;

/// <summary>
/// Builds the pause menu of a level: the "InGameMenu" page with Resume, Store and Disconnect beside a card of
/// the current keys, hidden, and its Escape key.
/// </summary>
public static class InGameMenu
{
    public const string PageName = "InGameMenu";

    private const float KeysWidth = 560f;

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
        // Shifted left by half of the other card's width plus the gap, while Keys shifts right by
        // half of 420 plus the gap, so the pair is centred as one block. Changing either width
        // means changing both offsets.
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-(KeysWidth + Palette.Gap) / 2, 0), new Vector2(420, 360));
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

        Keys(page.Transform);

        // Sits on the canvas because the page starts inactive, and a component there would not be
        // updated to open it.
        var toggle = canvas.sceneObject.AddComponent<PauseMenuToggle>();
        toggle.menu = menu;
        return menu;
    }

    /// <summary>The card beside the menu that lists the current keys.</summary>
    private static void Keys(Transform page)
    {
        var inner = KeysWidth - (2 * Palette.Margin);
        var card = UIFactory.Panel(page, "Keys", new Vector2(KeysWidth, 360));
        card.GetComponent<Image>()!.Color = MenuStyle.Card;
        var title = UIFactory.Label(card.Transform, "Title", "Keys", Palette.BodySize);
        title.Bold = true;
        title.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin - 6), new Vector2(inner, 32), Vector2.Zero);
        var list = KeyReference.Build(card.Transform, "KeyList", inner, 2);
        list.sceneObject.RectTransform!.AnchoredPosition = new Vector2(Palette.Margin, Palette.Margin + 30);
        // Read only after the list is built, since its rows set the height: a list 300 high gives
        // 330 plus two margins, replacing the initial 360.
        var height = list.sceneObject.RectTransform!.SizeDelta.Y + Palette.Margin + 30 + Palette.Margin;
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2((420 + Palette.Gap) / 2, 0), new Vector2(KeysWidth, height));
    }
}
