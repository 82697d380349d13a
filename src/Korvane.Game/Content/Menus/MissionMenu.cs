/*
 * Builds the level list, the mission catalogue and the offer panel once, and leaves filling them
 * to the components it attaches. Build adds both pages through MainMenuView.AddPage, puts the
 * offer on the canvas and then adds the Home buttons that open the pages by name. Each page gets a
 * card, a masked list and one inactive template row, and a loader component on the page receives
 * the list and the template. Positions are fixed offsets from the card's top left with y growing
 * downward, so the heights in Card, List and the page builders depend on one another.
 */
namespace Korvane.Game;

/// <summary>
/// The main menu's level and mission screens: the "Levels" page (the level list, each entry with its picture),
/// the "Missions" page (the remote mission catalogue with its status line), the panel that offers one
/// catalogue entry, and the two Home buttons (top right) that open the pages.
/// </summary>
internal static class MissionMenu
{
    /// <summary>
    /// These names are the keys that AddPage registers and OpenPanelByName looks up. MenuPageStart
    /// takes them as well: "Levels" matches none of its special screens and falls through to
    /// opening a page by name.
    /// </summary>
    public const string LevelsPage = "Levels";
    public const string MissionsPage = "Missions";
    public const string OfferName = "MissionOffer";

    private const float CardWidth = 720f;
    private const float EntryHeight = 96f;
    private const float SideWidth = 296f;

    public static void Build(MainMenuView view)
    {
        // The menu must have been built with a MainMenuManager; any other manager makes this cast
        // throw before a page has been added.
        var menu = (MainMenuManager)view.Panels;
        BuildLevels(view.AddPage(LevelsPage), menu);
        BuildMissions(view.AddPage(MissionsPage), menu);
        // The offer goes on the canvas itself, not under the pages' root, so it is not one of the
        // manager's pages and cannot be opened by name like them.
        BuildOffer(view.Canvas.transform);

        // Top right, under the name and the cash: the level new games play, and the catalogue.
        var side = MenuStyle.Column(view.Home.transform, "LevelButtons", Palette.Gap);
        side.RectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin + Palette.ButtonHeight + Palette.Gap), new Vector2(SideWidth, 10), new Vector2(1, 0));
        var level = MenuStyle.Button(side.Transform, "Level", "Level", () => menu.OpenPanelByName(LevelsPage), UIFactory.ButtonStyle.Secondary, SideWidth);
        level.sceneObject.AddComponent<ChosenLevelText>().Text = level.GetComponentInChildren<Label>(includeInactive: true);
        MenuStyle.Button(side.Transform, "Missions", "More missions", () => menu.OpenPanelByName(MissionsPage), UIFactory.ButtonStyle.Secondary, SideWidth);
    }

    /// <summary>
    /// The heading has a fixed place and height of 40, and callers start their content at fixed
    /// offsets below it (76 or 80). A taller heading means moving those offsets and raising the
    /// card heights.
    /// </summary>
    private static Transform Card(PanelInstance page, string heading, float height)
    {
        var card = UIFactory.Panel(page.transform, "Card", new Vector2(CardWidth, height));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height));
        var title = UIFactory.Label(card.Transform, "Heading", heading, Palette.HeadingSize);
        title.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin), new Vector2(CardWidth - (2 * Palette.Margin), 40), Vector2.Zero);
        return card.Transform;
    }

    private static RectTransform List(Transform card, float top, float height)
    {
        var area = UIFactory.Container(card, "ListArea", new Vector2(CardWidth - (2 * Palette.Margin), height));
        // The area starts one gap further left and is one gap wider, so its right edge stays at
        // CardWidth minus the margin. The extra strip keeps the mask from cutting off what reaches
        // one gap to the left of the content.
        area.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin - GUILevelPresetsLoader.Gap, top), new Vector2(CardWidth - (2 * Palette.Margin) + GUILevelPresetsLoader.Gap, height), Vector2.Zero);
        area.AddComponent<RectMask>();
        // The list starts with no height and is what the method returns, not the masked area: rows
        // go into the list while the mask around it keeps its size.
        var list = UIFactory.Container(area.Transform, "List", new Vector2(CardWidth - (2 * Palette.Margin), 0));
        list.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(CardWidth - (2 * Palette.Margin), 0), Vector2.Zero);
        return list.RectTransform;
    }

    private static void Back(Transform card, float top, MainMenuManager menu)
    {
        var back = MenuStyle.Button(card, "Back", "Back", menu.OpenPreviousPanel, UIFactory.ButtonStyle.Secondary, 180);
        back.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, top), new Vector2(180, Palette.ButtonHeight), Vector2.Zero);
    }

    private static void BuildLevels(PanelInstance page, MainMenuManager menu)
    {
        // Room for three entries with their gaps, and 4 to spare. In the card the list runs from
        // 80 to 80 + listHeight, "Back" follows 8 lower, and the last 72 hold that button and the
        // space beneath it.
        var listHeight = (3 * (EntryHeight + GUILevelPresetsLoader.Gap)) + 4;
        var card = Card(page, "Choose a level", 88 + listHeight + 72);
        var loader = page.sceneObject.AddComponent<GUILevelPresetsLoader>();
        loader.Canvas = List(card, 80, listHeight);
        // The template hangs under the page, not in the list, so it does not count among the
        // list's entries.
        loader.EntryTemplate = LevelEntry(page.transform);
        Back(card, 88 + listHeight, menu);
    }

    /// <summary>One level entry: the picture on the left, the name and detail beside it, a "Chosen" mark on the right.</summary>
    private static SceneObject LevelEntry(Transform holder)
    {
        var width = CardWidth - (2 * Palette.Margin);
        var button = UIFactory.Button(holder, "LevelEntry", string.Empty, UIFactory.ButtonStyle.Secondary);
        button.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, EntryHeight), Vector2.Zero);
        var selector = button.sceneObject.AddComponent<GUILevelPresetSelector>();
        button.onClick.AddListener(GameConfiguration.PlayButtonSound);
        button.onClick.AddListener(selector.Select);
        var icon = UIFactory.Image(button.transform, "Icon", UIColor.White, new Vector2(LevelIcons.Width, LevelIcons.Height));
        // The picture and the labels ignore the pointer, so a click anywhere on the entry reaches
        // the button beneath them.
        icon.raycastTarget = false;
        icon.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(LevelIcons.Width, LevelIcons.Height), new Vector2(0, 0.5f));
        selector.Icon = icon;
        var name = UIFactory.Label(button.transform, "Name", string.Empty, Palette.BodySize);
        name.Bold = true;
        name.raycastTarget = false;
        // The name ends at width - 132 and the "Chosen" mark begins at width - 126 (110 wide, 16
        // from the edge), so a long name stops 6 short of the mark. The detail below uses the same
        // width.
        name.rectTransform!.Place(Vector2.Zero, new Vector2(LevelIcons.Width + 28, 14), new Vector2(width - LevelIcons.Width - 160, 28), Vector2.Zero);
        selector.LevelName = name;
        var detail = UIFactory.Label(button.transform, "Detail", string.Empty, Palette.SmallSize, TextAnchor.UpperLeft, Palette.TextSecondary);
        detail.Wrap = true;
        detail.raycastTarget = false;
        detail.rectTransform!.Place(Vector2.Zero, new Vector2(LevelIcons.Width + 28, 46), new Vector2(width - LevelIcons.Width - 160, 44), Vector2.Zero);
        selector.Detail = detail;
        var chosen = UIFactory.Label(button.transform, "Chosen", "Chosen", Palette.SmallSize, TextAnchor.MiddleRight, Palette.Accent);
        chosen.raycastTarget = false;
        chosen.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(110, 28), new Vector2(1, 0.5f));
        chosen.sceneObject.SetActive(false);
        selector.Chosen = chosen.sceneObject;
        // Switched off so that the template itself is neither drawn nor clicked.
        button.sceneObject.SetActive(false);
        return button.sceneObject;
    }

    private static void BuildMissions(PanelInstance page, MainMenuManager menu)
    {
        const float listHeight = 330f;
        // From top to bottom: status 76 to 104, list 112 to 442, buttons from 450, card height 88
        // + 32 + 330 + 72 = 522. The last 72 hold the buttons and the space under them.
        var card = Card(page, "More missions", 88 + 32 + listHeight + 72);
        var status = UIFactory.Label(card, "Status", string.Empty, Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        status.Wrap = true;
        status.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 76), new Vector2(CardWidth - (2 * Palette.Margin), 28), Vector2.Zero);
        // Must exist before the button row is built, because "Refresh" binds to this component's
        // method.
        var list = page.sceneObject.AddComponent<MissionCatalogueList>();
        list.Status = status;
        list.Canvas = List(card, 112, listHeight);
        list.RowTemplate = MissionRow(page.transform);
        list.link = MissionCatalogue.Address;
        list.thumbnailBase = MissionCatalogue.Thumbnails;
        var row = UIFactory.Container(card, "Buttons", new Vector2(380, Palette.ButtonHeight));
        row.RectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, 120 + listHeight), new Vector2(380, Palette.ButtonHeight), Vector2.Zero);
        UIFactory.Row(row);
        MenuStyle.Button(row.Transform, "Back", "Back", menu.OpenPreviousPanel, UIFactory.ButtonStyle.Secondary, 180);
        MenuStyle.Button(row.Transform, "Refresh", "Refresh", list.Refresh, UIFactory.ButtonStyle.Secondary, 180);
    }

    /// <summary>One catalogue row: its number, the thumbnail (with "Loading..." until it comes) and the name.</summary>
    private static SceneObject MissionRow(Transform holder)
    {
        var width = CardWidth - (2 * Palette.Margin);
        var button = UIFactory.Button(holder, "MissionRow", string.Empty, UIFactory.ButtonStyle.Secondary);
        button.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 72), Vector2.Zero);
        var item = button.sceneObject.AddComponent<MissionItem>();
        // The item receives the button itself. No click listener is added here, unlike in
        // LevelEntry, so what a click does is up to MissionItem.
        item.btn_Mission = button;
        var count = UIFactory.Label(button.transform, "Count", string.Empty, Palette.HeadingSize, TextAnchor.MiddleCenter, Palette.Accent);
        count.raycastTarget = false;
        // Across the row: number 8 to 48, thumbnail 56 to 152, name from 168 to 16 short of the
        // right edge. Widening one means moving those after it.
        count.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        item.txt_LevelCount = count;
        var picture = UIFactory.Image(button.transform, "Thumbnail", UIColor.White, new Vector2(96, 54));
        picture.raycastTarget = false;
        picture.Color = new UIColor(0xFF, 0xFF, 0xFF);
        picture.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(96, 54), new Vector2(0, 0.5f));
        item.img_MissionSprite = picture;
        // A child of the thumbnail stretched over it, so it moves and hides together with the
        // picture.
        var loading = UIFactory.Label(picture.transform, "Loading", MissionItem.LoadingText, Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextOnAccent);
        loading.raycastTarget = false;
        loading.rectTransform!.Stretch();
        item.txt_Loading = loading;
        var name = UIFactory.Label(button.transform, "Name", string.Empty, Palette.BodySize);
        name.raycastTarget = false;
        name.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(168, 0), new Vector2(width - 184, 32), new Vector2(0, 0.5f));
        item.txt_MissionName = name;
        button.sceneObject.SetActive(false);
        return button.sceneObject;
    }

    /// <summary>The offer of one catalogue entry: shut (transparent, letting the pointer through) until its picture has come.</summary>
    private static void BuildOffer(Transform canvas)
    {
        var (root, title, text, buttons) = MenuStyle.DialogCard(canvas, OfferName, new Vector2(440, 400));
        title.Text = "A new mission";
        text.Text = string.Empty;
        // The object stays active while shut, so hiding it takes all three values: with alpha 0
        // alone, an unseen panel would still catch clicks. Whatever opens the offer has to turn
        // all three back.
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var screen = root.AddComponent<DynamicMissionScreen>();
        screen.canvasGroup = group;
        screen.txt_Name = text;
        var picture = UIFactory.Image(text.transform.Parent!, "Picture", UIColor.White, new Vector2(320, 180));
        picture.raycastTarget = false;
        picture.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(320, 180));
        screen.img_Game = picture;
        screen.btn_GetIt = MenuStyle.Button(buttons.Transform, "GetIt", "Get it", null, UIFactory.ButtonStyle.Primary, 160);
        // This lock is separate from the group's, so opening the panel does not by itself make
        // "Get it" usable; the button has to be enabled too.
        screen.btn_GetIt.Interactable = false;
        screen.btn_Close = MenuStyle.Button(buttons.Transform, "Close", "Close", null, UIFactory.ButtonStyle.Secondary, 160);
        screen.link = MissionCatalogue.Address;
        screen.thumbnailBase = MissionCatalogue.Thumbnails;
    }
}
