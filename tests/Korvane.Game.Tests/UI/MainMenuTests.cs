/*
 * Checks what the main menu shows and does: home, the leave dialog, settings, web links, the
 * player's name, added pages, the loading screen and the store. Most tests load the menu scene
 * through MenuFixture and act on controls by their path with UITest; the skin and store tests
 * build their own few objects in a plain GameTestContext. In the dialog Button1 is yes and Button2
 * is no, and Settle lets its growth and fades end before a click. Stored values go into a
 * PrefsStore before the fixture is made, because its constructor already loads the menu.
 */
namespace Korvane.Game.Tests.UI;

public sealed class MainMenuTests
{
    [Fact]
    public void The_menu_opens_on_home_with_the_title_the_cash_and_an_empty_row_for_the_game_buttons()
    {
        using var m = new MenuFixture();
        var panels = SceneObject.FindFirst<PanelsManager>()!;
        Assert.Equal(MainMenuCanvas.HomePage, panels.currentPanel!.Name);
        Assert.Equal(uiState.MainMenu, m.Menu.currentState);
        Assert.Equal("Main Menu", m.Menu.titleText!.Text);
        Assert.Equal("KORVANE", UITest.Find<Label>(MenuFixture.Home + "/Logo").Text);
        Assert.Equal("300", m.Menu.Cash!.Text);
        // The row already holds four buttons a few frames after loading, and their order is
        // compared as well as their names.
        Assert.Equal(["Single", "Host", "Join", "Find"], UITest.Find(MenuFixture.Main + "/" + MainMenuCanvas.PlayButtonsName).Transform.Children.Select(c => c.sceneObject.Name));
        Assert.True(UITest.IsVisible(MenuFixture.Main + "/Settings"));
        Assert.False(UITest.IsVisible(MenuFixture.Settings));
    }

    [Fact]
    public void Back_on_the_main_screen_asks_about_leaving_and_still_shows_the_cash_afresh()
    {
        using var m = new MenuFixture();
        // The cash changes behind the menu's back, after the label was filled, so "1,250" can only
        // appear if Back reads the value again.
        GameConfiguration.SetIntegerGameKeyValue(GameConfiguration.gameCashKey, 1250);
        m.Menu.Back();
        Assert.Equal("1,250", m.Menu.Cash!.Text);
        Assert.Equal("Exit", m.Menu.popUp!.title!.Text);
        Assert.Equal(UIManager.Massege.exit, m.Menu.popUp.description!.Text);
        Assert.Equal(["Yes", "NO"], [m.Menu.popUp.button1Text!.Text, m.Menu.popUp.button2Text!.Text]);
        m.Settle();
        Assert.True(UITest.IsVisible("MainMenu/Popup"));

        // The rest of the menu is behind the dialog's shade now.
        Assert.Throws<InvalidOperationException>(() => UITest.Click(MenuFixture.Main + "/Settings"));

        // Answering no must leave the menu state as it was and not ask the context to quit.
        UITest.Click("MainMenu/Popup/Frame/Buttons/Button2");
        m.Settle();
        Assert.False(UITest.IsVisible("MainMenu/Popup"));
        Assert.Equal(uiState.MainMenu, m.Menu.currentState);
        Assert.False(m.Test.Context.QuitRequested);

        // Exit raises the same dialog as Back does here, this time answered with yes.
        m.Menu.Exit();
        m.Settle();
        UITest.Click("MainMenu/Popup/Frame/Buttons/Button1");
        Assert.True(m.Test.Context.QuitRequested);
    }

    [Fact]
    public void Settings_comes_to_the_front_by_its_button_and_back_returns_with_the_exit_icon()
    {
        using var m = new MenuFixture();
        // One button serves both screens and its first child carries the icon, so the same image
        // is checked before, during and after settings.
        var back = m.Menu.btn_Back!.transform.GetChild(0).GetComponent<Image>()!;
        Assert.Same(MenuIcons.Exit, back.Texture);

        Assert.True(UITest.Click(MenuFixture.Main + "/Settings"));
        m.Settle();
        Assert.Equal(uiState.Settings, m.Menu.currentState);
        Assert.Equal("Settings", m.Menu.titleText!.Text);
        Assert.Same(MenuIcons.Back, back.Texture);
        Assert.True(UITest.IsVisible(MenuFixture.Settings));
        // The main screen has to be hidden while settings is in front, not just drawn under it.
        Assert.False(UITest.IsVisible(MenuFixture.Main + "/Exit"));

        UITest.Click(MenuFixture.Settings + "/Done");
        m.Settle();
        Assert.Equal(uiState.MainMenu, m.Menu.currentState);
        Assert.Equal("Main Menu", m.Menu.titleText.Text);
        Assert.Same(MenuIcons.Exit, back.Texture);
        Assert.True(UITest.IsVisible(MenuFixture.Main + "/Exit"));
        // The way back from settings must stop at the main screen; going one step too far would
        // open the leave dialog.
        Assert.False(m.Menu.IsAsking);
    }

    /// <summary>
    /// Each case asks twice, first answering no and then yes, so a refusal is shown to open nothing
    /// and to leave the link usable.
    /// </summary>
    [Theory]
    [InlineData("PrivacyPolicy", "Privacy Policy", UIManager.Massege.privcyPolicy, GameSettings.DefaultPrivacyPolicyUrl)]
    [InlineData("MoreGames", "More Games", UIManager.Massege.moreGames, GameSettings.DefaultMoreGamesUrl)]
    [InlineData("RateUs", "Rate Us", UIManager.Massege.rateUs, GameSettings.DefaultRateUsUrl)]
    public void A_web_link_asks_first_and_opens_its_page_only_on_yes(string button, string title, string question, string address)
    {
        using var m = new MenuFixture();
        UITest.Click(MenuFixture.Main + "/Links/" + button);
        m.Settle();
        Assert.Equal((title, question), (m.Menu.popUp!.title!.Text, m.Menu.popUp.description!.Text));
        UITest.Click("MainMenu/Popup/Frame/Buttons/Button2");
        m.Settle();
        Assert.Empty(WebBrowser.Opened);

        UITest.Click(MenuFixture.Main + "/Links/" + button);
        m.Settle();
        UITest.Click("MainMenu/Popup/Frame/Buttons/Button1");
        // The list holds the address exactly once, so the refused question left no action behind
        // to run along with this one.
        Assert.Equal([address], WebBrowser.Opened);
        m.Settle();
        Assert.False(m.Menu.IsAsking);
    }

    [Theory]
    [InlineData("https://korvane.example/privacy?lang=en", true)]
    [InlineData("http://127.0.0.1:8080/about", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string address, bool opened)
    {
        using var m = new MenuFixture();
        Assert.Equal(opened, WebBrowser.OpenURL(address));
        // The return value and the record of opened pages must agree, so a refused address leaves
        // the record empty.
        Assert.Equal(opened ? 1 : 0, WebBrowser.Opened.Count);
    }

    [Fact]
    public void A_stored_address_replaces_the_default_and_a_bad_one_is_not_opened()
    {
        var prefs = PrefsStore.InMemory();
        // This is a well-formed address with a scheme that is not opened, so the question still
        // appears and only the yes has no page to show.
        prefs.SetString(GameSettings.PrivacyPolicyUrlKey, "ftp://files.example/privacy");
        prefs.SetString(GameSettings.RateUsUrlKey, "https://store.example/korvane");
        using var m = new MenuFixture(prefs);
        m.Menu.PrivcyPolicy();
        m.Frames();
        // Press acts on the button itself instead of clicking at its place on the screen, so a
        // single frame is enough and the dialog need not finish growing.
        m.Menu.popUp!.button1!.Press();
        m.Menu.RateUs();
        m.Frames();
        m.Menu.popUp.button1!.Press();
        // The stored store address is used in place of the default, and the ftp one left no entry.
        Assert.Equal(["https://store.example/korvane"], WebBrowser.Opened);
        // The refusal is logged once, with the address in quotes.
        Assert.Equal(1, m.Test.Log.Count("Not a web address that can be opened: \"ftp://files.example/privacy\"."));
    }

    [Fact]
    public void The_name_is_shown_from_the_profile_and_a_new_one_is_stored_trimmed()
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetString(GameManager.UserNameKey, "Wren");
        using var m = new MenuFixture(prefs);
        const string field = MenuFixture.Home + "/TopBar/Name";
        Assert.Equal("Wren", UITest.Find<InputField>(field).Text);
        // The badge beside the name shows its first letter, here "W" for "Wren".
        Assert.Equal("W", UITest.Find<Label>(field + "/Badge/Initial").Text);

        UITest.SetText(field, "  Ash of the Fen  ");
        UITest.Submit(field);
        // The trimmed name must reach both the running game manager and the store, since they are
        // read separately.
        Assert.Equal("Ash of the Fen", Korvane.gameManager!.UserName);
        Assert.Equal("Ash of the Fen", prefs.GetString(GameManager.UserNameKey));

        // Spaces trim down to nothing, which is not taken as a name: the stored one stays and the
        // field is set back to it.
        UITest.SetText(field, "   ");
        UITest.Submit(field);
        Assert.Equal("Ash of the Fen", prefs.GetString(GameManager.UserNameKey));
        Assert.Equal("Ash of the Fen", UITest.Find<InputField>(field).Text);
    }

    /// <summary>
    /// Null leaves the key out of the store, while the blank text is stored but holds no name; both
    /// must end in a default.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    public void A_player_without_a_name_gets_a_default_one_that_an_empty_typed_name_falls_back_to(string? stored)
    {
        var prefs = PrefsStore.InMemory();
        if (stored is not null)
        {
            prefs.SetString(GameManager.UserNameKey, stored);
        }

        using var m = new MenuFixture(prefs);
        const string field = MenuFixture.Home + "/TopBar/Name";
        // Read after the fixture is built, because loading the menu is what writes the made-up
        // name into the store.
        var name = prefs.GetString(GameManager.UserNameKey);
        // The name is "Player" and exactly four digits, so the test can fix its form but not its
        // value.
        Assert.Matches("^Player[0-9]{4}$", name);
        Assert.Equal(name, Korvane.gameManager!.UserName);
        Assert.Equal(name, UITest.Find<InputField>(field).Text);

        // Clearing the field keeps the default that was already given and does not make up
        // another.
        UITest.SetText(field, "");
        UITest.Submit(field);
        Assert.Equal(name, prefs.GetString(GameManager.UserNameKey));
        Assert.Equal(name, Korvane.gameManager!.UserName);
    }

    [Fact]
    public void Pages_added_by_other_screens_open_over_home_and_escape_goes_back_to_it()
    {
        using var m = new MenuFixture();
        var panels = SceneObject.FindFirst<PanelsManager>()!;
        // The view is put together by hand from the objects of the loaded scene, so what it adds
        // lands in the live menu and not in a copy.
        var view = new MainMenuView
        {
            Canvas = panels.GetComponent<Canvas>()!,
            Panels = panels,
            PagesRoot = panels.transform.Find("Pages")!,
            Home = panels.Pages[0],
            PlayButtons = UITest.Find(MenuFixture.Main + "/PlayButtons").Transform,
            Menu = m.Menu,
            Popup = m.Menu.popUp!,
        };
        // The page is added under the same name that the button's action later hands to
        // OpenPanelByName.
        var extra = view.AddPage("Extra");
        UIFactory.Label(extra.transform, "Heading", "Extra");
        var opened = 0;
        view.AddPlayButton("ExtraButton", "Extra", () =>
        {
            opened++;
            panels.OpenPanelByName("Extra");
        });

        UITest.Click(MenuFixture.Main + "/PlayButtons/ExtraButton");
        m.Settle();
        // Counting the calls shows that one click runs the action once.
        Assert.Equal(1, opened);
        Assert.True(panels.IsPanelOpened("Extra"));
        Assert.False(panels.IsPanelOpened(MainMenuCanvas.HomePage));

        // A page may take the first Escape for itself; the next one goes back.
        var leave = extra.sceneObject.AddComponent<LeaveFirst>();
        // The handler's first answer is true, which marks the key as used, so the page stays open.
        m.Tap(KeyCode.Escape);
        Assert.Equal(1, leave.Asked);
        Assert.True(panels.IsPanelOpened("Extra"));
        // Now the count is 2 and the handler answers false, so the menu itself takes the key and
        // returns to home.
        m.Tap(KeyCode.Escape);
        Assert.True(panels.IsPanelOpened(MainMenuCanvas.HomePage));
        Assert.False(m.Menu.IsAsking);
    }

    private sealed class LeaveFirst : Component, IMenuBackHandler
    {
        public int Asked;

        /// <summary>
        /// The count goes up before it is compared: the first call gives 1 and true, later ones 2
        /// and more and false.
        /// </summary>
        public bool OnMenuBack() => ++Asked == 1;
    }

    /// <summary>
    /// The second number names the skin expected from a list of two: 0 the first, 1 the second, -1
    /// none. Index -3 therefore falls back to the first, while 2, one past the end, gives null.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void Skins_are_found_by_index_and_a_negative_index_gives_the_first(int index, int expected)
    {
        using var t = new GameTestContext();
        var first = GUISkin.CreateDefault();
        var second = GUISkin.CreateDefault();
        var styles = new SceneObject("Styles").AddComponent<StyleManager>();
        styles.Skins = [first, second];
        Assert.Same(expected switch { 0 => first, 1 => second, _ => null }, styles.GetSkin(index));
    }

    [Fact]
    public void Starting_a_game_covers_the_menu_with_the_loading_screen()
    {
        using var m = new MenuFixture();
        // The loading screen does not exist until a game is started, so it is looked for by name
        // and must be missing.
        Assert.Null(SceneObject.Find("MainMenu/LoadingScreen"));
        m.Menu.Start_Buttton();
        m.Settle();
        Assert.True(UITest.IsVisible("MainMenu/LoadingScreen/Text"));
        // A click on a covered control throws, which shows that the loading screen takes the
        // pointer and is not just visible.
        Assert.Throws<InvalidOperationException>(() => UITest.Click(MenuFixture.Main + "/Settings"));
    }

    [Fact]
    public void The_store_button_shows_the_store_solid_and_clickable()
    {
        using var t = new GameTestContext();
        var canvas = UIFactory.Canvas("Menu");
        var button = MenuStyle.Button(canvas.transform, "StoreButton", "Store", null);
        // Added after the button and stretched over the canvas, the store lies on top of it once
        // shown; the last assert depends on that.
        var store = UIFactory.Panel(canvas.transform, "Store");
        store.RectTransform!.Stretch();
        var group = store.AddComponent<CanvasGroup>();
        // The store starts clear, open to clicks passing through, and switched off, so the
        // controller has to undo all three for it to work.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        store.SetActive(false);
        var controller = canvas.sceneObject.AddComponent<UiControllerMainMenu>();
        controller.store = store;
        controller.storeBtn = button;
        // Gives the controller a frame with both of its fields set before the button is clicked.
        t.Host.Step();

        UITest.Click("Menu/StoreButton");
        Assert.True(store.ActiveSelf);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Throws<InvalidOperationException>(() => UITest.Click("Menu/StoreButton"));
    }
}
