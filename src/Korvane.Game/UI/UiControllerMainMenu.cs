namespace Korvane.Game;

/// <summary>
/// A second main-menu controller: the store button and the privacy-policy and more-games buttons, each
/// with its own small confirmation panel and the web address it opens.
/// </summary>
public sealed class UiControllerMainMenu : Component
{
    public SceneObject? store;

    public Button? storeBtn;

    public Button? privacyBtn;

    public SceneObject? privacyPanel;

    public Button? privacyBtnYes;

    public Button? privacyBtnNo;

    /// <summary>Its text is the address of the privacy-policy page.</summary>
    public Label? privacyLink;

    public Button? moreGamesBtn;

    public SceneObject? moreGamesPanel;

    public Button? moreGamesYes;

    public Button? moreGamesNo;

    /// <summary>Its text is the address of the maker's games page.</summary>
    public Label? moreGamesLink;

    /// <summary>The object whose audio source clicks.</summary>
    public SceneObject? btnSound;

    public SceneObject? Messagepanel;

    public Label? MessageTxt;

    /// <summary>The tag of a controller whose clicks count as leaving the game for the adverts.</summary>
    public const string ExitTag = "Exit";

    protected override void OnStart()
    {
        Bind(storeBtn, OnStoreBtnClick);
        Bind(privacyBtn, OnPrivacyBtnClick);
        Bind(privacyBtnYes, OnPrivacyBtnYes);
        Bind(privacyBtnNo, OnPrivacyBtnNo);
        Bind(moreGamesBtn, OnMoreGamesBtnClick);
        Bind(moreGamesYes, OnMoreGamesYes);
        Bind(moreGamesNo, OnMoreGamesNo);
    }

    public void btnClickSound()
    {
        if (SceneObject.Exists(btnSound))
        {
            btnSound!.GetComponent<AudioSource>()?.Play();
        }

        if (sceneObject.CompareTag(ExitTag))
        {
            GameEvent(EventName.OnExitScreen);
        }
    }

    public void OnStoreBtnClick()
    {
        GameConfiguration.PlayButtonSound();
        if (SceneObject.Exists(store))
        {
            store!.SetActive(true);
            var group = store.GetComponent<CanvasGroup>() ?? store.AddComponent<CanvasGroup>();
            group.Alpha = 1;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }

        GameEvent(EventName.OnHomeButton);
    }

    public void OnPrivacyBtnClick()
    {
        btnClickSound();
        SetShown(privacyPanel, true);
    }

    public void OnPrivacyBtnNo()
    {
        btnClickSound();
        SetShown(privacyPanel, false);
    }

    public void OnPrivacyBtnYes()
    {
        btnClickSound();
        OpenLink(privacyLink);
        SetShown(privacyPanel, false);
    }

    public void OnMoreGamesBtnClick()
    {
        btnClickSound();
        SetShown(moreGamesPanel, true);
    }

    public void OnMoreGamesNo()
    {
        btnClickSound();
        SetShown(moreGamesPanel, false);
    }

    public void OnMoreGamesYes()
    {
        btnClickSound();
        OpenLink(moreGamesLink);
        SetShown(moreGamesPanel, false);
        GameEvent(EventName.OnMoreGames);
    }

    private static void Bind(Button? button, Action action)
    {
        if (SceneObject.Exists(button))
        {
            button!.onClick.AddListener(action);
        }
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (SceneObject.Exists(panel))
        {
            panel!.SetActive(shown);
        }
    }

    private static void OpenLink(Label? link)
    {
        if (link is not null)
        {
            WebBrowser.OpenURL(link.Text);
        }
    }

    private static void GameEvent(EventName name)
    {
        if (SceneObject.Exists(IntegrationManager.Instance))
        {
            IntegrationManager.Instance!.GameEvent(name);
        }
    }
}
