using System.Globalization;

namespace Korvane.Game;

/// <summary>Which screen of the main menu is in front.</summary>
public enum uiState
{
    MainMenu = 0,
    Store = 1,
    DailyBonus = 2,
    Settings = 3,
}

/// <summary>
/// The main menu's screens: the main screen in front, the store, daily-bonus and settings screens faded in
/// over it, the title and the back button that follow, the cash display, and the questions asked before
/// leaving the game or opening a web page.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The questions the main menu asks.</summary>
    public static class Massege
    {
        public const string privcyPolicy = "You want to read our privacy policy ?";
        public const string rateUs = "Please share you valuable feedback ?";
        public const string moreGames = "Would you like to try more game from our store ?";
        public const string exit = "Sure! you want to exit ?";
    }

    public SceneObject? loadingScreen;

    public SceneObject? settingScreen;

    public SceneObject? dailyBonusScreen;

    public SceneObject? storeScreen;

    public SceneObject? mainMenuScreen;

    public UIPopup? popUp;

    public Button? btn_Back;

    public UITexture? spr_Back;

    public UITexture? spr_Exit;

    public Label? titleText;

    public Label? Cash;

    public uiState currentState;

    protected override void OnCreated()
    {
        currentState = uiState.MainMenu;
        SetTitle("Main Menu");
        SetAlpha(mainMenuScreen, 1);
        SetBackSprite(spr_Exit);
        if (SceneObject.Exists(storeScreen) && storeScreen!.GetComponent<UIStore>() is { } store)
        {
            store.currentScene = GameScene.MainMenu;
        }
    }

    protected override void OnStart() => UpdateCash();

    public void Start_Buttton()
    {
        if (SceneObject.Exists(loadingScreen))
        {
            loadingScreen!.SetActive(true);
            SetAlpha(loadingScreen, 1);
        }
    }

    /// <summary>Opens the store with the balance and what the player owns shown afresh.</summary>
    public void Store()
    {
        if (SceneObject.Exists(storeScreen) && storeScreen!.GetComponent<UIStore>() is { } store)
        {
            store.UpdateCash();
            store.InitSubCatagories();
        }

        Open(storeScreen, "Store", uiState.Store);
    }

    /// <summary>Opens the reward calendar, checked afresh: a day may have turned since it was last shown.</summary>
    public void DailyBonus()
    {
        if (SceneObject.Exists(dailyBonusScreen) && dailyBonusScreen!.GetComponentInChildren<DailyRewardsInterface>(includeInactive: true) is { dailyRewards: { } calendar } screen)
        {
            calendar.CheckRewards();
            screen.UpdateUI();
        }

        Open(dailyBonusScreen, "Daily Bonus", uiState.DailyBonus);
    }

    public void Settings() => Open(settingScreen, "Settings", uiState.Settings);

    /// <summary>From a screen back to the main screen; on the main screen, the question whether to leave. The cash is shown afresh.</summary>
    public void Back()
    {
        var screen = currentState switch
        {
            uiState.Store => storeScreen,
            uiState.DailyBonus => dailyBonusScreen,
            uiState.Settings => settingScreen,
            _ => null,
        };
        if (currentState == uiState.MainMenu)
        {
            Exit();
        }
        else
        {
            SetAlpha(mainMenuScreen, 1);
            SetAlpha(screen, 0);
            SetTitle("Main Menu");
            SetBackSprite(spr_Exit);
            currentState = uiState.MainMenu;
            if (screen == settingScreen)
            {
                GameSettings.Save();
            }
        }

        UpdateCash();
    }

    public void UpdateCash()
    {
        if (Cash is not null)
        {
            Cash.Text = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    public void PrivcyPolicy() => AskToOpen("Privacy Policy", Massege.privcyPolicy, GameSettings.PrivacyPolicyUrl);

    public void RateUs() => AskToOpen("Rate Us", Massege.rateUs, GameSettings.RateUsUrl);

    public void moreGames() => AskToOpen("More Games", Massege.moreGames, GameSettings.MoreGamesUrl);

    public void Exit()
    {
        void Stay()
        {
            popUp!.Dismiss();
            currentState = uiState.MainMenu;
        }

        popUp?.Show(UIPopupType.TwoButtonPopup, "Exit", Massege.exit, ("Yes", Application.Quit), ("NO", Stay));
    }

    /// <summary>Whether the question popup is up (or on its way up).</summary>
    public bool IsAsking => popUp is not null && popUp.targetScale > 0;

    private void AskToOpen(string title, string question, string address)
    {
        void Open()
        {
            WebBrowser.OpenURL(address);
            popUp!.Dismiss();
        }

        popUp?.Show(UIPopupType.TwoButtonPopup, title, question, ("Yes", Open), ("NO", () => popUp.Dismiss()));
    }

    private void Open(SceneObject? screen, string title, uiState state)
    {
        SetAlpha(screen, 1);
        SetAlpha(mainMenuScreen, 0);
        SetTitle(title);
        SetBackSprite(spr_Back);
        currentState = state;
    }

    private void SetTitle(string text)
    {
        if (titleText is not null)
        {
            titleText.Text = text;
        }
    }

    private void SetBackSprite(UITexture? sprite)
    {
        if (btn_Back is null)
        {
            return;
        }

        var icon = btn_Back.transform.ChildCount > 0 ? btn_Back.transform.GetChild(0).GetComponent<Image>() : null;
        (icon ?? btn_Back.GetComponent<Image>())!.Texture = sprite;
    }

    /// <summary>Fades a screen in or out; a screen without its own fade is shown or hidden at once.</summary>
    private static void SetAlpha(SceneObject? screen, float alpha)
    {
        if (!SceneObject.Exists(screen))
        {
            return;
        }

        if (screen!.GetComponent<FadeInOut>() is { } fade)
        {
            fade.SetAlpha(alpha);
            return;
        }

        var group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = alpha > 0;
    }
}
