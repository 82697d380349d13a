/*
 * Builds the menu's two character pages and its Home button round one CharacterCreatorCanvas,
 * which sits on the menu's canvas. Build makes that component first; BuildList and BuildNew then
 * store the controls they make in its fields and point buttons back at its methods. Both pages
 * take their frame from Card and the row at its foot from ButtonRow, and their Back buttons go
 * through the menu manager. BadgeTemplate makes the row that stands for one saved character.
 */
namespace Korvane.Game;

/// <summary>
/// The main menu's character screens: the "Characters" page (the saved characters, each with its preset's
/// picture, and the buttons to play or remove one), the "NewCharacter" page (a name field, the strip of
/// presets to choose from and a message line), and the Home button (top right) that opens the list and names
/// the character being played.
/// </summary>
internal static class CharacterScreens
{
    private const float CardWidth = 720f;
    private const float Inner = CardWidth - (2 * Palette.Margin);
    private const int VisibleRows = 4;
    private const float SideWidth = 296f;

    /// <summary>
    /// Needs view.Panels to be a MainMenuManager; another type makes the cast throw before anything
    /// is added.
    /// </summary>
    public static CharacterCreatorCanvas Build(MainMenuView view)
    {
        var menu = (MainMenuManager)view.Panels;
        var creator = view.Canvas.sceneObject.AddComponent<CharacterCreatorCanvas>();
        creator.popUp = view.Popup;
        BuildList(view.AddPage(CharacterCreatorCanvas.ListPage), creator, menu);
        BuildNew(view.AddPage(CharacterCreatorCanvas.NewCharacterPage), creator, menu);
        creator.HomeButtonText = HomeButton(view, menu);
        return creator;
    }

    /// <summary>Under the level and mission buttons: who is played, opening the list.</summary>
    private static Label HomeButton(MainMenuView view, MainMenuManager menu)
    {
        // Skips three buttons and the gap after each, which makes this one the fourth from the
        // top.
        var top = Palette.Margin + (3 * (Palette.ButtonHeight + Palette.Gap));
        var button = MenuStyle.Button(view.Home.transform, "CharactersButton", "Characters", () => menu.OpenPanelByName(CharacterCreatorCanvas.ListPage), UIFactory.ButtonStyle.Secondary, SideWidth);
        button.rectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, top), new Vector2(SideWidth, Palette.ButtonHeight), new Vector2(1, 0));
        // Hands back the button's label, not the button, so that the creator can rewrite the
        // caption. includeInactive finds it even while it is switched off.
        return button.GetComponentInChildren<Label>(includeInactive: true)!;
    }

    /// <summary>
    /// Returns the panel's transform, the parent for whatever the page adds. The heading takes the
    /// space from Margin to Margin + 40, so content has to start below that.
    /// </summary>
    private static Transform Card(PanelInstance page, string heading, float height)
    {
        var card = UIFactory.Panel(page.transform, "Card", new Vector2(CardWidth, height));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height));
        var title = UIFactory.Label(card.Transform, "Heading", heading, Palette.HeadingSize);
        title.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin), new Vector2(Inner, 40), Vector2.Zero);
        return card.Transform;
    }

    private static Transform ButtonRow(Transform card, float top)
    {
        var row = UIFactory.Container(card, "Buttons", new Vector2(Inner, Palette.ButtonHeight));
        row.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, top), new Vector2(Inner, Palette.ButtonHeight), Vector2.Zero);
        UIFactory.Row(row);
        return row.Transform;
    }

    private static void BuildList(PanelInstance page, CharacterCreatorCanvas creator, MainMenuManager menu)
    {
        // The last visible row needs no gap under it, hence the subtraction: four rows have three
        // gaps between them.
        var listHeight = (VisibleRows * CharacterBadge.RowPitch) - CharacterBadge.RowGap;
        var listTop = 112f;
        // The height adds up the list's end, a margin, the buttons and a margin. The button row
        // further down repeats the first part of this sum as its top, so a change to one must be
        // made in the other.
        var card = Card(page, "Characters", listTop + listHeight + Palette.Margin + Palette.ButtonHeight + Palette.Margin);
        var summary = UIFactory.Label(card, "Summary", string.Empty, Palette.BodySize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        summary.Wrap = true;
        summary.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 72), new Vector2(Inner, 28), Vector2.Zero);
        creator.Summary = summary;

        var viewport = UIFactory.Container(card, "List", new Vector2(Inner, listHeight));
        viewport.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, listTop), new Vector2(Inner, listHeight), Vector2.Zero);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var content = SceneObject.CreateUI("Content", viewport.Transform).RectTransform!;
        // Starts with no height, as it holds no rows yet. The scroll view and the creator get the
        // same object, so whatever is added to it through the creator scrolls.
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(Inner, 0), Vector2.Zero);
        scroll.Content = content;
        creator.Canvas = content;
        creator.CharacterBadgeTemplate = BadgeTemplate();
        page.sceneObject.AddComponent<CharactersBadgesRefresher>().characterCreator = creator;

        var row = ButtonRow(card, listTop + listHeight + Palette.Margin);
        MenuStyle.Button(row, "New", "New character", creator.OpenNewCharacter, UIFactory.ButtonStyle.Primary, 220);
        MenuStyle.Button(row, "Back", "Back", menu.OpenPreviousPanel, UIFactory.ButtonStyle.Secondary, 180);
    }

    private static void BuildNew(PanelInstance page, CharacterCreatorCanvas creator, MainMenuManager menu)
    {
        // The height of 600 is written again where the button row is placed, so both must change
        // together.
        var card = Card(page, "New character", 600);
        var caption = MenuStyle.Caption(card, "NameLabel", "Name (letters, digits and spaces; at most 20)");
        caption.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 72), new Vector2(Inner, 22), Vector2.Zero);
        var field = UIFactory.InputField(card, "Name", "Your character's name");
        // The field takes its limit from the constant, while the caption above states 20 in plain
        // text, so changing the constant means editing the caption too.
        field.CharacterLimit = CharacterNames.MaxLength;
        field.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 98), new Vector2(Inner, Palette.ButtonHeight), Vector2.Zero);
        // Submitting the field does the same as the Create button: the submitted text is ignored
        // and the field itself is passed on.
        field.onSubmit.AddListener(_ => creator.CreateCharacter(field));
        creator.NameField = field;

        // The presets to choose from: a locked one is offered for its price first.
        var strip = CharacterStrip.Build(card, new Vector2(Palette.Margin - 6, 158));
        strip.ChangeCharacter = false;
        strip.About!.Text = "Choose who the character is; locked ones can be bought with cash.";

        var message = UIFactory.Label(card, "Message", string.Empty, Palette.BodySize, TextAnchor.MiddleLeft, Palette.Danger);
        message.Wrap = true;
        message.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 470), new Vector2(Inner, 28), Vector2.Zero);
        creator.Message = message;

        var row = ButtonRow(card, 600 - Palette.Margin - Palette.ButtonHeight);
        MenuStyle.Button(row, "Create", "Create", () => creator.CreateCharacter(field), UIFactory.ButtonStyle.Primary, 220);
        MenuStyle.Button(row, "Back", "Back", menu.OpenPreviousPanel, UIFactory.ButtonStyle.Secondary, 180);
    }

    /// <summary>One saved character: the picture in a lighter cell, the name and the preset, a "Playing" mark, Play and Remove.</summary>
    private static SceneObject BadgeTemplate()
    {
        var root = SceneObject.CreateTemplate("CharacterBadge", rect: true);
        root.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(Inner, CharacterBadge.RowHeight), Vector2.Zero);
        var frame = root.AddComponent<Image>();
        frame.Color = Palette.Surface;
        frame.BorderColor = Palette.Border;
        var badge = root.AddComponent<CharacterBadge>();

        var well = UIFactory.Image(root.Transform, "Picture", new UIColor(0x1E, 0x24, 0x2C), new Vector2(60, CharacterBadge.RowHeight - 12));
        well.raycastTarget = false;
        // The cell is 12 lower than the row and centred in it, which leaves 6 above and below to
        // match the 6 on its left.
        well.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(60, CharacterBadge.RowHeight - 12), new Vector2(0, 0.5f));
        var picture = UIFactory.Image(well.transform, "Icon", UIColor.White, new Vector2(50, 70));
        picture.raycastTarget = false;
        picture.CornerRadius = 0;
        picture.PreserveAspect = true;
        picture.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 70));

        var name = UIFactory.Label(root.Transform, "Name", string.Empty, Palette.BodySize);
        name.Bold = true;
        name.raycastTarget = false;
        name.rectTransform!.Place(Vector2.Zero, new Vector2(82, 14), new Vector2(260, 28), Vector2.Zero);
        var type = UIFactory.Label(root.Transform, "Type", string.Empty, Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        type.raycastTarget = false;
        type.rectTransform!.Place(Vector2.Zero, new Vector2(82, 44), new Vector2(260, 24), Vector2.Zero);
        var playing = UIFactory.Label(root.Transform, "Playing", "PLAYING", Palette.SmallSize, TextAnchor.MiddleRight, Palette.Accent);
        playing.Bold = true;
        playing.raycastTarget = false;
        // The parts on the right are placed by their right edges, measured back from the row's:
        // Remove covers -136 to -16, Play -264 to -144 and this mark -372 to -272, with gaps of 8
        // between them.
        playing.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-272, 0), new Vector2(100, 24), new Vector2(1, 0.5f));
        // Hidden in the template, so a copy shows no mark until its own is switched on.
        playing.sceneObject.SetActive(false);

        // No action is given here, because the template does not know which character a copy will
        // stand for; the button is handed to the badge instead.
        var play = MenuStyle.Button(root.Transform, "Play", "Play", null, UIFactory.ButtonStyle.Primary, 120);
        play.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-144, 0), new Vector2(120, Palette.ButtonHeight), new Vector2(1, 0.5f));
        var remove = MenuStyle.Button(root.Transform, "Remove", "Remove", null, UIFactory.ButtonStyle.Danger, 120);
        remove.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(120, Palette.ButtonHeight), new Vector2(1, 0.5f));

        // The badge holds its parts in these fields, so a part replaced above has to be assigned
        // here as well.
        badge.GUIImage = picture;
        badge.GUIName = name;
        badge.GUIType = type;
        badge.GUIPlaying = playing;
        badge.Frame = frame;
        badge.PlayButton = play;
        badge.RemoveButton = remove;
        return root;
    }
}
