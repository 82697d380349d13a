namespace Korvane.Game;

/// <summary>
/// The main menu's keyboard: Escape goes back (it answers "no" to an open question, closes the login bonus
/// panel, leaves a screen for the
/// main screen, asks about leaving the game on the main screen, and elsewhere lets the page's
/// <see cref="IMenuBackHandler"/> decide or goes to the previous page), and
/// the focus moves to the first control of each screen that comes to the front, so Tab, the arrows and Enter
/// work at once.
/// </summary>
public sealed class MainMenuKeys : Component
{
    public UIManager? menu;

    public PanelsManager? panels;

    public PanelInstance? home;

    public Button? settingsButton;

    /// <summary>Focused first on the main screen (the first play button once there is one).</summary>
    public Selectable? firstHome;

    /// <summary>Focused first on the settings screen.</summary>
    public Selectable? firstSetting;

    /// <summary>Focused first on the reward calendar.</summary>
    public Selectable? firstDailyBonus;

    /// <summary>The button on the main screen that opens the reward calendar.</summary>
    public Button? dailyBonusButton;

    /// <summary>The store screen: Escape answers its dialog, and its first tab takes the focus when it opens.</summary>
    public UIStore? store;

    /// <summary>The button on the main screen that opens the store.</summary>
    public Button? storeButton;

    /// <summary>The login bonus panel, which Escape closes while it is up.</summary>
    public DailyBonusUiController? bonusPanel;

    private bool typing;
    private uiState shownState;

    protected override void OnStart()
    {
        shownState = menu?.currentState ?? uiState.MainMenu;
        FocusFirst(shownState, shownState, select: false);
    }

    protected override void OnUpdate()
    {
        // Escape that ends the editing of a text field is the field's.
        var typedLastFrame = typing;
        if (!typedLastFrame && Input.GetButtonDown("Cancel"))
        {
            Back();
        }

        if (menu is not null && menu.currentState != shownState)
        {
            var previous = shownState;
            shownState = menu.currentState;
            FocusFirst(shownState, previous, select: true);
        }
    }

    protected override void OnLateUpdate() =>
        typing = EventSystem.Current.Selected?.GetComponent<InputField>() is { IsEditing: true };

    /// <summary>What Escape does.</summary>
    public void Back()
    {
        if (menu is not null && menu.IsAsking)
        {
            menu.popUp!.Cancel();
            return;
        }

        if (store is { IsShown: true } && GameStoreManager.HasInstance && GameStoreManager.Instance!.popup is { } storeDialog && storeDialog.Cancel())
        {
            return;
        }

        if (bonusPanel is { IsShown: true })
        {
            GameConfiguration.PlayButtonSound();
            bonusPanel.ClosePress();
            return;
        }

        if (GetComponent<UiControllerMainMenu>() is { } links)
        {
            if (links.privacyPanel is { ActiveSelf: true })
            {
                links.OnPrivacyBtnNo();
                return;
            }

            if (links.moreGamesPanel is { ActiveSelf: true })
            {
                links.OnMoreGamesNo();
                return;
            }
        }

        if (panels is null || !SceneObject.Exists(home) || panels.currentPanel == home || (panels.currentPanel is null && home!.sceneObject.ActiveSelf))
        {
            GameConfiguration.PlayButtonSound();
            menu?.Back();
            return;
        }

        GameConfiguration.PlayButtonSound();
        if (panels.currentPanel is { } page)
        {
            foreach (var handler in page.GetComponents<IMenuBackHandler>())
            {
                if (handler.OnMenuBack())
                {
                    return;
                }
            }
        }

        panels.OpenPreviousPanel();
    }

    private void FocusFirst(uiState state, uiState previous, bool select)
    {
        var first = state switch
        {
            uiState.Settings => firstSetting,
            uiState.DailyBonus => firstDailyBonus,
            uiState.Store => store?.ref_mainCategories.FirstOrDefault()?.btn_Category,
            _ => firstHome,
        };
        var events = EventSystem.Current;
        events.FirstSelected = first?.sceneObject;
        if (!select || first is null || !(events.FocusVisible || events.Selected is not null))
        {
            return;
        }

        // Back on the main screen the focus returns to the button the player left it by.
        var left = previous switch
        {
            uiState.Settings => settingsButton,
            uiState.DailyBonus => dailyBonusButton,
            uiState.Store => storeButton,
            _ => null,
        };
        var target = state == uiState.MainMenu && left is not null ? left : first;
        events.SetSelected(target.sceneObject);
    }
}
