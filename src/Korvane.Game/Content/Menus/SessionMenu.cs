/*
 * Builds the screens for starting, joining and finding a match, and connects their controls to the
 * menu manager and to components placed on each page. Build checks the manager, adds five pages,
 * then the Home buttons, and last an overlay layer with the popups, the busy indicator and the
 * tracer. On the host, join and find pages a ConnectionInfo component receives what is typed,
 * field by field, before a button acts on it. Cards and dialogs are layout columns, so the order
 * in which children are created is the order on screen.
 */
namespace Korvane.Game;

/// <summary>
/// The session screens of the main menu: the Single / Host / Join / Find buttons on Home, the host and join
/// forms, the lobby, the online match list, the connecting panel, the password and info popups, the busy
/// indicator and the traffic overlay.
/// </summary>
internal static class SessionMenu
{
    /// <summary>
    /// Each name is the key under which Build registers a page. The buttons made here open the
    /// host, join and connecting pages by name; the lobby and find pages are only registered.
    /// </summary>
    public const string LobbyPage = "Lobby";
    public const string FindGamePage = "FindGame";
    public const string HostPage = "HostGame";
    public const string JoinPage = "JoinGame";
    public const string ConnectingPage = "Connecting";

    /// <summary>
    /// A row of three 180-wide buttons takes 540 of this, and the remaining 148 must hold two
    /// margins and two gaps. A fourth button would not fit.
    /// </summary>
    private const float CardWidth = 688f;

    private const float DialogWidth = 520f;

    /// <summary>Two lines of body text.</summary>
    private const float InfoTextHeight = 56f;

    /// <summary>Adds the session pages to the main menu, the buttons to its "PlayButtons" row, and the popups and overlays over it.</summary>
    public static void Build(MainMenuView view)
    {
        // Checked before anything is added, so a wrong manager leaves the view untouched. The page
        // builders need the typed manager for its session methods.
        if (view.Panels is not MainMenuManager menu)
        {
            throw new ArgumentException("The session screens need a menu built with the main-menu manager.", nameof(view));
        }

        BuildHost(view.AddPage(HostPage), menu);
        BuildJoin(view.AddPage(JoinPage), menu);
        BuildLobby(view.AddPage(LobbyPage));
        BuildFindGame(view.AddPage(FindGamePage), menu);
        BuildConnecting(view.AddPage(ConnectingPage), menu);

        // Comes first because AddPlayButton gives the first focus to the button that finds itself
        // alone in the row. If something else were added to the row earlier, it would lose that
        // focus.
        view.AddPlayButton("Single", "Single player", menu.StartSinglePlayer);
        view.AddPlayButton("Host", "Host a game", () => menu.OpenPanelByName(HostPage), UIFactory.ButtonStyle.Secondary);
        view.AddPlayButton("Join", "Join a game", () => menu.OpenPanelByName(JoinPage), UIFactory.ButtonStyle.Secondary);
        // Unlike Host and Join, this calls the manager instead of opening a page by name.
        view.AddPlayButton("Find", "Find an online game", menu.FindInternetGame, UIFactory.ButtonStyle.Secondary);

        // Created on the canvas after the pages, so it lies over them. Inside it the busy
        // indicator is made after the popups and therefore shows on top of an open popup.
        var overlays = SceneObject.CreateUI("Overlays", view.Canvas.transform);
        overlays.RectTransform!.Stretch();
        BuildPopups(overlays.Transform);
        BuildBusy(overlays.Transform);
        overlays.AddComponent<NetworkTracer>();
    }

    // ---- pages ------------------------------------------------------------------------------------

    private static void BuildHost(PanelInstance page, MainMenuManager menu)
    {
        var card = Card(page.transform, "Host a game", 510);
        // The host, join and find pages each have a ConnectionInfo of their own with just that
        // page's fields set, so its other fields stay unset.
        var info = page.sceneObject.AddComponent<ConnectionInfo>();
        Caption(card, "LevelLabel", "Level (chosen on the main menu)");
        // A plain text, not a choice: the level is picked on another page and merely shown here.
        info.MapSelect = Text(card, "Level", string.Empty, Palette.Text);
        // "default" is a placeholder, not a value. The setter runs when the field changes, so a
        // field left alone reports nothing.
        info.ServerNameText = Field(card, "MatchName", "Match name (shown in the online list)", "default", f => info.SetServerName(f));
        info.PortText = Field(card, "Port", "Port (players on the network type it after the address)", "7777", f => info.SetPort(f));
        info.PaasswordText = Field(card, "Password", "Password (online matches only; empty for none)", "none", f => info.SetPassword(f), password: true);
        var row = ButtonRow(card, "Buttons");
        RowButton(row, "HostLan", "Host here", menu.HostGame, UIFactory.ButtonStyle.Primary);
        RowButton(row, "HostOnline", "Host online", menu.HostGameOnline);
        RowButton(row, "Back", "Back", menu.OpenPreviousPanel);
    }

    private static void BuildJoin(PanelInstance page, MainMenuManager menu)
    {
        var card = Card(page.transform, "Join a game", 340);
        var info = page.sceneObject.AddComponent<ConnectionInfo>();
        info.ServerIPText = Field(card, "Address", "Host address (as the host's lobby shows it)", "192.168.1.20", f => info.SetServerIP(f));
        info.PortText = Field(card, "Port", "Port", "7777", f => info.SetPort(f));
        var row = ButtonRow(card, "Buttons");
        RowButton(row, "Connect", "Join", () =>
        {
            menu.ConnectIP();
            // Moves on to the connecting page only if ConnectIP has left a session that is a
            // client by the time it returns. With no network object, no session or a session of
            // another kind, the pattern fails and the player stays on the join form with the input
            // kept.
            if (Korvane.gameNetwork?.Session is { IsClient: true })
            {
                menu.OpenPanelByName(ConnectingPage);
            }
        }, UIFactory.ButtonStyle.Primary);
        RowButton(row, "Back", "Back", menu.OpenPreviousPanel);
    }

    private static void BuildLobby(PanelInstance page)
    {
        var card = Card(page.transform, "Lobby", 480);
        // Added before the controls because the buttons below bind to its methods and its fields
        // take the labels as they are made.
        var lobby = page.sceneObject.AddComponent<GameLobby>();
        var warning = Text(card, "DirectPlayWarning", "Hosted without the match-maker: players join by address.", Palette.TextSecondary);
        // The whole object is handed over, not the label, so the lobby can show or hide the line.
        // The same goes for the opponents label and the ready mark below.
        lobby.warningDirectPlayServer = warning.sceneObject;
        page.sceneObject.AddComponent<LobbyAddress>().Text = Text(card, "Address", string.Empty, Palette.Text);
        var list = UIFactory.Container(card, "PlayerList", new Vector2(SessionTemplates.RowWidth, 4 * (Palette.ButtonHeight + PlayerLobby.RowGap)));
        // Room for four player rows with their gaps. The height is given a second time as a
        // preferred height so that the card's column reserves it even while the list is empty.
        list.AddComponent<LayoutElement>().PreferredHeight = 4 * (Palette.ButtonHeight + PlayerLobby.RowGap);
        lobby.playerListContentTransform = list.RectTransform;
        lobby.RowTemplate = SessionTemplates.Get().LobbyRow;
        lobby.WaitingText = Text(card, "Waiting", GameLobby.WaitingForPlace, Palette.Accent);
        lobby.WaitingText.sceneObject.SetActive(false);

        var bots = ButtonRow(card, "Bots");
        var botsLabel = UIFactory.Label(bots, "BotsLabel", "Opponents", Palette.BodySize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        botsLabel.rectTransform!.SizeDelta = new Vector2(140, Palette.ButtonHeight);
        lobby.BotNumberLabel = botsLabel.sceneObject;
        lobby.BotNumber = UIFactory.InputField(bots, "BotNumber", "0");
        // Limits typing to whole numbers. The "0" above is a placeholder, so the field can still
        // be empty when it is read.
        lobby.BotNumber.ContentType = ContentType.Integer;
        lobby.BotNumber.rectTransform!.SizeDelta = new Vector2(120, Palette.ButtonHeight);
        var readyIcon = UIFactory.Label(bots, "ReadyIcon", "Ready", Palette.BodySize, TextAnchor.MiddleRight, Palette.Success);
        readyIcon.rectTransform!.SizeDelta = new Vector2(120, Palette.ButtonHeight);
        lobby.ReadyIcon = readyIcon.sceneObject;

        var row = ButtonRow(card, "Buttons");
        // Start and Ready are both built and handed to the lobby. Leave is not kept, as nothing
        // here needs to reach it later.
        lobby.StartButton = RowButton(row, "Start", "Start", lobby.StartMatch, UIFactory.ButtonStyle.Primary);
        lobby.ReadyButton = RowButton(row, "Ready", "Ready", lobby.GetReady, UIFactory.ButtonStyle.Primary);
        RowButton(row, "Leave", "Leave", lobby.DisconnectMatch, UIFactory.ButtonStyle.Danger);
    }

    private static void BuildFindGame(PanelInstance page, MainMenuManager menu)
    {
        var card = Card(page.transform, "Online games", 560);
        var info = page.sceneObject.AddComponent<ConnectionInfo>();
        info.ServerNameFillterText = Field(card, "Filter", "Match name contains", "any name", f => info.SetServerNameFillter(f));
        var listArea = UIFactory.Container(card, "Matches", new Vector2(SessionTemplates.RowWidth, 300));
        // The area keeps 300 in the card's column however many matches are listed, and its mask
        // clips the rest. The list inside starts with no height and is what the loader gets.
        listArea.AddComponent<LayoutElement>().PreferredHeight = 300;
        listArea.AddComponent<RectMask>();
        var list = UIFactory.Container(listArea.Transform, "List", new Vector2(SessionTemplates.RowWidth, 0));
        list.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(SessionTemplates.RowWidth, 0), Vector2.Zero);
        // Must exist before the button row, since "Refresh" binds to its method.
        var loader = page.sceneObject.AddComponent<GUIGameRoomLoader>();
        loader.Canvas = list.RectTransform;
        loader.GameRoomPrefab = SessionTemplates.Get().RoomRow;
        var row = ButtonRow(card, "Buttons");
        RowButton(row, "Refresh", "Refresh", loader.Refresh, UIFactory.ButtonStyle.Primary);
        RowButton(row, "Back", "Back", () =>
        {
            // The search is stopped before the page is left, so that it does not go on behind the
            // previous page.
            menu.StopFindGame();
            menu.OpenPreviousPanel();
        });
    }

    private static void BuildConnecting(PanelInstance page, MainMenuManager menu)
    {
        var card = Card(page.transform, "Connecting", 260);
        var connecting = page.sceneObject.AddComponent<ConnectingEvent>();
        connecting.TextInfo = Text(card, "Info", "Connecting to server", Palette.Text);
        connecting.Preloading = Text(card, "Preloading", "Please wait…", Palette.TextSecondary).sceneObject;
        var row = ButtonRow(card, "Buttons");
        RowButton(row, "Cancel", "Cancel", () =>
        {
            // The attempt is called off first and the page left second; going back alone would not
            // tell the manager that the player gave up.
            menu.ConnectingDeny();
            menu.OpenPreviousPanel();
        }, UIFactory.ButtonStyle.Danger);
    }

    // ---- popups and overlays ----------------------------------------------------------------------

    private static void BuildPopups(Transform parent)
    {
        var host = SceneObject.CreateUI("SessionPopups", parent);
        host.RectTransform!.Stretch();
        var popup = host.AddComponent<Popup>();

        // Room for two lines of the reason and the buttons, and no more: a taller card read as a popup missing its content.
        var info = Dialog(host.Transform, "InfoPopup", (2 * Palette.Margin) + InfoTextHeight + Palette.Gap + Palette.ButtonHeight);
        // The component sits on the holder, which is both shade and parent of the card, so
        // switching the holder off hides the whole popup at once.
        var infoPopup = info.Holder.AddComponent<PopUpInfo>();
        infoPopup.ContentText = Text(info.Content, "Text", string.Empty, Palette.Text);
        // Text sizes its label for the 688-wide page card. This dialog is 520 wide, so the label
        // is narrowed to fit inside the margins and made two lines high.
        infoPopup.ContentText.rectTransform!.SizeDelta = new Vector2(DialogWidth - (2 * Palette.Margin), InfoTextHeight);
        var infoButtons = ButtonRow(info.Content, "Buttons");
        RowButton(infoButtons, "Ok", "OK", infoPopup.Ok, UIFactory.ButtonStyle.Primary);
        RowButton(infoButtons, "Close", "Close", infoPopup.Close);
        popup.PopupObject = infoPopup;

        // The line, the field with its caption and the buttons.
        var password = Dialog(host.Transform, "PasswordPopup", (2 * Palette.Margin) + 28 + 22 + Palette.ButtonHeight + Palette.ButtonHeight + (3 * Palette.Gap));
        var passwordPopup = password.Holder.AddComponent<PopUpPassword>();
        Text(password.Content, "Text", "This game needs a password.", Palette.Text);
        // ServerNameText holds the password field in this popup. SetPassword receives the field
        // itself on each change, so the popup has the input before "Join" is pressed.
        passwordPopup.ServerNameText = Field(password.Content, "Password", "Password", "the host's password", passwordPopup.SetPassword, password: true);
        var passwordButtons = ButtonRow(password.Content, "Buttons");
        RowButton(passwordButtons, "Ok", "Join", passwordPopup.Ok, UIFactory.ButtonStyle.Primary);
        RowButton(passwordButtons, "Close", "Cancel", passwordPopup.Close);
        popup.PopupPasswordObject = passwordPopup;
        // Both popups are switched off once they are wired; left on, their shades would cover the
        // menu from the start.
        info.Holder.SetActive(false);
        password.Holder.SetActive(false);
    }

    private static void BuildBusy(Transform parent)
    {
        var holder = SceneObject.CreateUI("Busy", parent);
        holder.RectTransform!.Stretch();
        var panel = UIFactory.Panel(holder.Transform, "Indicator", new Vector2(260, 56));
        panel.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -Palette.Margin), new Vector2(260, 56), new Vector2(0.5f, 1));
        var label = UIFactory.Label(panel.Transform, "Text", "Please wait…", Palette.BodySize, TextAnchor.MiddleCenter);
        label.rectTransform!.Stretch();
        panel.SetActive(false);
        // The indicator sits on the holder and targets the panel inside it. The holder stays
        // active while the panel is off, so the component is not switched off along with what it
        // shows and hides.
        holder.AddComponent<ProcessingIndicator>().Target = panel;
    }

    // ---- pieces -------------------------------------------------------------------------------------

    /// <summary>A centred panel with a heading and a column for the page's content.</summary>
    private static Transform Card(Transform page, string heading, float height)
    {
        var card = UIFactory.Panel(page, "Card", new Vector2(CardWidth, height));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height));
        // Stacks the children in creation order. The card's height is fixed by the caller and not
        // fitted as in Dialog, so adding a field to a page means raising the number passed to
        // Card.
        UIFactory.Column(card, new Insets(Palette.Margin), Palette.Gap);
        var title = UIFactory.Label(card.Transform, "Heading", heading, Palette.HeadingSize);
        title.rectTransform!.SizeDelta = new Vector2(CardWidth - (2 * Palette.Margin), 40);
        return card.Transform;
    }

    /// <summary>
    /// Returns two objects for two uses: Holder covers the screen and is what gets shown or hidden,
    /// Content is the card's column that takes the children.
    /// </summary>
    private static (SceneObject Holder, Transform Content) Dialog(Transform parent, string name, float height)
    {
        var holder = SceneObject.CreateUI(name, parent);
        holder.RectTransform!.Stretch();
        holder.AddComponent<Image>().Color = MenuStyle.Scrim;
        var card = UIFactory.Panel(holder.Transform, "Card", new Vector2(DialogWidth, height));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DialogWidth, height));

        // The card takes the height of what it holds: a one-line message does not sit in an empty box, and a long
        // one pushes the buttons down instead of running into them.
        UIFactory.Column(card, new Insets(Palette.Margin), Palette.Gap).FitHeight = true;
        return (holder, card.Transform);
    }

    private static Label Text(Transform parent, string name, string text, UIColor color)
    {
        var label = UIFactory.Label(parent, name, text, Palette.BodySize, TextAnchor.MiddleLeft, color);
        // One line high, at the page card's content width. Wrapping is on, so a caller that
        // expects more lines has to set a larger size afterwards.
        label.rectTransform!.SizeDelta = new Vector2(CardWidth - (2 * Palette.Margin), 28);
        label.Wrap = true;
        return label;
    }

    /// <summary>A labelled input field: the label above it says what goes in, even when the field holds a value.</summary>
    private static InputField Field(Transform parent, string name, string label, string placeholder, Action<InputField> changed, bool password = false)
    {
        // The caption's object is named after the field, so "Port" gets "PortLabel" just above it.
        Caption(parent, name + "Label", label);
        var field = UIFactory.InputField(parent, name, placeholder, password);
        field.rectTransform!.SizeDelta = new Vector2(CardWidth - (2 * Palette.Margin), Palette.ButtonHeight);
        // The event's own argument is dropped and the handler gets the field, so it can read
        // whatever it needs from it. The listener is added last, so setting up the field does not
        // call it.
        field.onValueChanged.AddListener(_ => changed(field));
        return field;
    }

    private static void Caption(Transform parent, string name, string text)
    {
        var caption = UIFactory.Label(parent, name, text, Palette.SmallSize, TextAnchor.LowerLeft, Palette.TextSecondary);
        caption.rectTransform!.SizeDelta = new Vector2(CardWidth - (2 * Palette.Margin), 22);
    }

    /// <summary>
    /// Spans the card's content width and lays its children out side by side in creation order. It
    /// also serves for the lobby's opponents line, whose parts set their own widths.
    /// </summary>
    private static Transform ButtonRow(Transform parent, string name)
    {
        var row = UIFactory.Container(parent, name, new Vector2(CardWidth - (2 * Palette.Margin), Palette.ButtonHeight));
        UIFactory.Row(row);
        return row.Transform;
    }

    /// <summary>
    /// The fixed width of 180 keeps buttons equal across pages, so a longer text does not widen its
    /// button.
    /// </summary>
    private static Button RowButton(Transform row, string name, string text, Action onClick, UIFactory.ButtonStyle style = UIFactory.ButtonStyle.Secondary)
    {
        return MenuStyle.Button(row, name, text, onClick, style, 180);
    }
}
