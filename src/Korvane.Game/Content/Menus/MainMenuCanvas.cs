namespace Korvane.Game;

/// <summary>
/// Builds the main menu: the "Home" page (the name "KORVANE", the player's name, the cash, the buttons of
/// the menu and the empty "PlayButtons" row that the session screens fill), the "Settings" screen and the
/// reward calendar over it, the login bonus panel, the exit and web-page questions, and the keys (Tab, arrows, Enter, Escape for back).
/// </summary>
public static class MainMenuCanvas
{
    public const string CanvasName = "MainMenu";
    public const string HomePage = "Home";
    public const string PlayButtonsName = "PlayButtons";
    public const float ColumnWidth = 400f;

    private const float Left = 72f;
    private const float ColumnTop = 244f;

    private const float LinkHeight = 36f;

    /// <summary>Builds the menu with a plain panel manager.</summary>
    public static MainMenuView Build() => Build<PanelsManager>();

    /// <summary>Builds the menu with a panel manager of the given kind (a main-menu manager derived from <see cref="PanelsManager"/>).</summary>
    public static MainMenuView Build<TManager>()
        where TManager : PanelsManager, new()
    {
        var canvas = UIFactory.Canvas(CanvasName);
        var root = canvas.sceneObject;

        // The manager opens its first page when it is created: it is made while the canvas is off, so that
        // the pages are in its list by then.
        var wasActive = root.ActiveSelf;
        root.SetActive(false);
        var panels = root.AddComponent<TManager>();
        var menu = root.AddComponent<UIManager>();
        var keys = root.AddComponent<MainMenuKeys>();
        var styles = root.AddComponent<StyleManager>();
        styles.Skins = [GUISkin.CreateDefault()];

        Shade(canvas.transform);
        BottomShade(canvas.transform);
        var pages = SceneObject.CreateUI("Pages", canvas.transform);
        pages.RectTransform!.Stretch();
        var home = MenuStyle.Page(pages.Transform, HomePage);
        var (mainScreen, playButtons, settingsButton, rewardsButton, storeButton) = BuildHome(home.transform, menu);
        // The store lasts across scene loads; a game left while it was up comes back to the menu without it.
        var store = StoreScreen.Ensure();
        store.currentScene = GameScene.MainMenu;
        if (store.IsShown)
        {
            store.SetAlpha(0);
        }

        menu.storeScreen = store.sceneObject;
        CharacterStrip.Build(mainScreen.Transform, new Vector2(1280 - Palette.Margin - 660 - Left, 352 - ColumnTop));
        var settings = MainMenuSettings.Build(home.transform, menu);
        var rewards = MainMenuRewards.Build(home.transform, canvas.transform, menu);
        var loading = Loading(canvas.transform);
        var popup = MenuStyle.Dialog(canvas.transform, "Popup");
        rewards.Calendar.popUp = popup;
        var links = MainMenuSettings.BuildLinkQuestions(canvas.transform, settings);

        menu.mainMenuScreen = mainScreen;
        menu.settingScreen = settings.Screen;
        menu.loadingScreen = loading;
        menu.popUp = popup;
        menu.spr_Back = MenuIcons.Back;
        menu.spr_Exit = MenuIcons.Exit;
        panels.Pages = [home];
        keys.menu = menu;
        keys.panels = panels;
        keys.home = home;
        keys.settingsButton = settingsButton;
        keys.firstSetting = settings.First;
        keys.firstDailyBonus = rewards.First;
        keys.dailyBonusButton = rewardsButton;
        keys.bonusPanel = rewards.Bonus;
        links.btnSound = SceneObject.FindWithTag(GameConfiguration.ButtonClickTag);
        links.store = store.sceneObject;
        links.storeBtn = storeButton;
        keys.store = store;
        keys.storeButton = storeButton;

        var view = new MainMenuView
        {
            Canvas = canvas,
            Panels = panels,
            PagesRoot = pages.Transform,
            Home = home,
            PlayButtons = playButtons,
            Menu = menu,
            Popup = popup,
        };
        SetFirstSelected(canvas, settingsButton);
        root.SetActive(wasActive);
        return view;
    }

    /// <summary>The control that keys reach first on Home (the first play button once there is one).</summary>
    public static void SetFirstSelected(Canvas canvas, Selectable control)
    {
        if (canvas.GetComponent<MainMenuKeys>() is { } keys)
        {
            keys.firstHome = control;
        }
    }

    /// <summary>The screen shown while a game is being started: a dark cover with a note, hidden until asked for.</summary>
    private static SceneObject Loading(Transform canvas)
    {
        var screen = UIFactory.Image(canvas, "LoadingScreen", new UIColor(0x0C, 0x0F, 0x13, 240));
        screen.CornerRadius = 0;
        screen.rectTransform!.Stretch();
        var note = UIFactory.Label(screen.transform, "Text", "Loading…", Palette.HeadingSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
        note.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var bar = UIFactory.Image(screen.transform, "Bar", Palette.Accent, new Vector2(120, 4));
        bar.raycastTarget = false;
        bar.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 36), new Vector2(120, 4));
        screen.sceneObject.SetActive(false);
        return screen.sceneObject;
    }

    /// <summary>A dark wash from the left edge so that the menu reads over the world behind it.</summary>
    private static void Shade(Transform canvas)
    {
        var wash = UIFactory.Image(canvas, "Shade", UIColor.White);
        wash.raycastTarget = false;
        wash.CornerRadius = 0;
        wash.Texture = MenuTextures.Get("shade.left", Gradient);
        wash.rectTransform!.AnchorMin = Vector2.Zero;
        wash.rectTransform.AnchorMax = new Vector2(0, 1);
        wash.rectTransform.Pivot = Vector2.Zero;
        wash.rectTransform.SizeDelta = new Vector2(880, 0);
        wash.rectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A shade that darkens the bottom of the screen a little, under the menu.</summary>
    private static void BottomShade(Transform canvas)
    {
        var wash = UIFactory.Image(canvas, "BottomShade", UIColor.White);
        wash.raycastTarget = false;
        wash.CornerRadius = 0;
        wash.Texture = MenuTextures.Get("shade.bottom", static () =>
        {
            var pixels = new UIColor[512];
            for (var i = 0; i < pixels.Length; i++)
            {
                var t = i / (float)(pixels.Length - 1);
                pixels[i] = new UIColor(0x0C, 0x0F, 0x13, (byte)MathF.Round(0.55f * t * t * 255));
            }

            return UITexture.FromPixels(1, pixels.Length, pixels);
        });
        wash.rectTransform!.AnchorMin = new Vector2(0, 1);
        wash.rectTransform.AnchorMax = Vector2.One;
        wash.rectTransform.Pivot = new Vector2(0.5f, 1);
        wash.rectTransform.SizeDelta = new Vector2(0, 260);
        wash.rectTransform.AnchoredPosition = Vector2.Zero;
    }

    private static UITexture Gradient()
    {
        const int w = 1024;
        var pixels = new UIColor[w];
        for (var x = 0; x < w; x++)
        {
            var t = x / (float)(w - 1);
            var a = 0.9f * (1 - (t * t * (3 - (2 * t))));
            pixels[x] = new UIColor(0x0C, 0x0F, 0x13, (byte)MathF.Round(a * 255));
        }

        return UITexture.FromPixels(w, 1, pixels);
    }

    private static (SceneObject Screen, Transform PlayButtons, Button Settings, Button Rewards, Button Store) BuildHome(Transform home, UIManager menu)
    {
        // The name of the game, its line, and the title of the screen in front.
        var logo = UIFactory.Label(home, "Logo", "KORVANE", 76f);
        logo.Bold = true;
        logo.rectTransform!.Place(Vector2.Zero, new Vector2(Left - 4, 64), new Vector2(600, 96), Vector2.Zero);
        var bar = UIFactory.Image(home, "Underline", Palette.Accent, new Vector2(64, 5));
        bar.raycastTarget = false;
        bar.rectTransform!.Place(Vector2.Zero, new Vector2(Left, 156), new Vector2(64, 5), Vector2.Zero);
        var tagline = UIFactory.Label(home, "Tagline", "Hold the valley. Outlast the night.", Palette.BodySize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        tagline.rectTransform!.Place(Vector2.Zero, new Vector2(Left, 164), new Vector2(560, 30), Vector2.Zero);
        var title = UIFactory.Label(home, "Title", "Main Menu", Palette.HeadingSize);
        title.rectTransform!.Place(Vector2.Zero, new Vector2(Left, 196), new Vector2(560, 40), Vector2.Zero);
        menu.titleText = title;

        var store = TopBar(home, menu);

        // The main screen: the game buttons, then settings, the web pages and exit.
        var screen = MenuStyle.Column(home, "MainScreen", Palette.Gap);
        screen.RectTransform!.Place(Vector2.Zero, new Vector2(Left, ColumnTop), new Vector2(ColumnWidth, 10), Vector2.Zero);
        var fade = screen.AddComponent<FadeInOut>();
        fade.targetAlpha = 1f;
        var playButtons = MenuStyle.Column(screen.Transform, PlayButtonsName, Palette.Gap);
        var rewards = MenuStyle.Button(screen.Transform, "DailyRewards", "Daily rewards", menu.DailyBonus, UIFactory.ButtonStyle.Secondary, ColumnWidth);
        var settings = MenuStyle.Button(screen.Transform, "Settings", "Settings", menu.Settings, UIFactory.ButtonStyle.Secondary, ColumnWidth);
        // The web links are small text buttons in a lower row, so the column ends above the bottom margin.
        var links = UIFactory.Container(screen.Transform, "Links", new Vector2(ColumnWidth, LinkHeight));
        links.AddComponent<LayoutElement>().PreferredHeight = LinkHeight;
        var row = UIFactory.Row(links, default, 8);
        row.ChildForceExpandWidth = true;
        var linkWidth = (ColumnWidth - 16) / 3;
        LinkButton(links.Transform, "PrivacyPolicy", "Privacy Policy", menu.PrivcyPolicy, linkWidth);
        LinkButton(links.Transform, "MoreGames", "More Games", menu.moreGames, linkWidth);
        LinkButton(links.Transform, "RateUs", "Rate Us", menu.RateUs, linkWidth);
        MenuStyle.Button(screen.Transform, "Exit", "Exit", menu.Exit, UIFactory.ButtonStyle.Secondary, ColumnWidth);

        var version = UIFactory.Label(home, "Version", "v" + Application.version, Palette.SmallSize, TextAnchor.LowerRight, Palette.TextSecondary);
        version.rectTransform!.Place(Vector2.One, new Vector2(-Palette.Margin, -Palette.Margin), new Vector2(300, 24), Vector2.One);
        return (screen, playButtons.Transform, settings, rewards, store);
    }

    private static void LinkButton(Transform parent, string name, string text, Action onClick, float width)
    {
        var button = MenuStyle.Button(parent, name, text, onClick, UIFactory.ButtonStyle.Ghost, width);
        button.rectTransform!.SizeDelta = new Vector2(width, LinkHeight);
        var element = button.sceneObject.GetComponent<LayoutElement>() ?? button.sceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = LinkHeight;
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.FontSize = Palette.SmallSize;
        label.Color = Palette.TextSecondary;
        label.rectTransform!.Stretch(new Insets(4, 0));
    }

    /// <summary>Top right: the store, the player's name, the cash with its coin, and the back (or exit) button; returns the store's button.</summary>
    private static Button TopBar(Transform home, UIManager menu)
    {
        var bar = UIFactory.Container(home, "TopBar", new Vector2(760, Palette.ButtonHeight));
        bar.RectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin), new Vector2(760, Palette.ButtonHeight), new Vector2(1, 0));
        var row = UIFactory.Row(bar, default, Palette.Gap);
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;

        // The store's button clicks through the second controller, which also tells the adverts.
        var store = MenuStyle.Button(bar.Transform, "Store", "Store", null, UIFactory.ButtonStyle.Secondary, 128);
        store.onClick.AddListener(menu.Store);

        // The name field, with the player's initial in an amber badge at its start.
        var name = UIFactory.InputField(bar.Transform, "Name", "Your name");
        name.CharacterLimit = MainMenuProfile.MaxNameLength;
        name.Padding = new Insets(52, 0, 12, 0);
        name.sceneObject.AddComponent<LayoutElement>().PreferredWidth = 280;
        var badge = UIFactory.Image(name.transform, "Badge", Palette.Accent, new Vector2(32, 32));
        badge.CornerRadius = 16;
        badge.raycastTarget = false;
        badge.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(32, 32), new Vector2(0, 0.5f));
        var initial = UIFactory.Label(badge.transform, "Initial", "?", Palette.BodySize, TextAnchor.MiddleCenter, Palette.TextOnAccent);
        initial.Bold = true;
        initial.Shadow = false;
        initial.rectTransform!.Stretch();
        var profile = name.sceneObject.AddComponent<MainMenuProfile>();
        profile.field = name;
        profile.initial = initial;

        var cash = UIFactory.Panel(bar.Transform, "CashPill", new Vector2(150, Palette.ButtonHeight));
        cash.AddComponent<LayoutElement>().PreferredWidth = 150;
        var coin = MenuStyle.Coin(cash.Transform, 24);
        coin.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(24, 24), new Vector2(0, 0.5f));
        var amount = UIFactory.Label(cash.Transform, "Amount", "0", Palette.BodySize, TextAnchor.MiddleRight, Palette.Cash);
        amount.Bold = true;
        amount.rectTransform!.Stretch(new Insets(46, 0, 16, 0));
        menu.Cash = amount;

        var (back, _) = MenuStyle.IconButton(bar.Transform, "Back", MenuIcons.Exit, menu.Back);
        back.sceneObject.AddComponent<LayoutElement>().PreferredWidth = Palette.ButtonHeight;
        menu.btn_Back = back;
        return store;
    }
}
