using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// One entry of the character strip: the character's picture and name and whether it is unlocked. Pressing a
/// locked one offers it for its price; pressing an unlocked one makes it the player's character. The first two
/// presets are free and unlocked whenever an entry starts; a bought one stays unlocked.
/// </summary>
public sealed class GUICharacterPreset : Component, IPointerEnterHandler
{
    /// <summary>The status of an unlocked character.</summary>
    public const string UnlockedText = "Status :  UnLocked";

    /// <summary>The status of a locked character, followed by its price.</summary>
    public const string LockedText = "Status :  Locked \nPrice :  ";

    /// <summary>What the message says when the balance is short.</summary>
    public const string NoCashText = "You dont have enough cash!";

    /// <summary>The first part of a preset's unlock key, followed by its index.</summary>
    public const string UnlockKeyPrefix = "Player";

    public Image? GUIImage;

    public new Label? Name;

    /// <summary>Shown on hover: the lock status once the entry has started (the description is kept in <see cref="desc"/>).</summary>
    public string Description = string.Empty;

    public string desc = string.Empty;

    public int Index;

    public bool changeCharacter;

    public int characterPrice;

    public UiControllerMainMenu? uicontrollerMainMenu;

    /// <summary>The strip the entry belongs to.</summary>
    public GUICharacterPresetLoader? loader;

    /// <summary>The entry's own line under the name: the price with its coin, or whether it is the one played.</summary>
    public Label? State;

    /// <summary>The coin beside a locked character's price.</summary>
    public SceneObject? Coin;

    /// <summary>The frame that lights for the chosen character.</summary>
    public Image? Frame;

    private bool offerOpen;

    /// <summary>The settings-store key that marks preset <paramref name="index"/> unlocked.</summary>
    public static string UnlockKey(int index) => UnlockKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    public static bool IsUnlocked(int index) => GameConfiguration.GetIntegerGameKeyValue(UnlockKey(index)) == 1;

    protected override void OnCreated() => GetComponent<Button>()?.onClick.AddListener(Select);

    protected override void OnStart()
    {
        uicontrollerMainMenu ??= SceneObject.FindFirst<UiControllerMainMenu>();
        GameConfiguration.SetIntegerGameKeyValue(UnlockKey(0), 1);
        GameConfiguration.SetIntegerGameKeyValue(UnlockKey(1), 1);
        InitCharacter();
    }

    /// <summary>Keeps the description aside and shows the lock status in its place.</summary>
    public void InitCharacter()
    {
        desc = Description;
        updateStatus();
        ShowState();
    }

    public void OnPointerEnter(PointerEventData e) => Hover();

    /// <summary>Shows the status in the strip's label, and the description beside it.</summary>
    public void Hover()
    {
        if (loader?.Description is { } label)
        {
            label.Text = Description;
        }

        if (loader?.About is { } about)
        {
            about.Text = (Name?.Text ?? string.Empty) + ": " + desc;
        }
    }

    /// <summary>The entry was pressed: a locked character is offered for its price, an unlocked one is played.</summary>
    public void Select()
    {
        if (!IsUnlocked(Index))
        {
            OfferCharacter();
        }
        else
        {
            var panels = SceneObject.FindFirst<MainMenuManager>();
            var creator = SceneObject.FindFirst<CharacterCreatorCanvas>(includeInactive: true);
            if (changeCharacter)
            {
                CharacterPresetSource.Choose(Index);
                creator?.ChangeCharacter(Index);
                if (panels is not null && !panels.IsPanelOpened(MainMenuCanvas.HomePage))
                {
                    panels.OpenPanelByName(MainMenuCanvas.HomePage);
                }
            }
            else
            {
                if (panels is not null && !panels.IsPanelOpened(CharacterCreatorCanvas.NewCharacterPage))
                {
                    panels.OpenPanelByName(CharacterCreatorCanvas.NewCharacterPage);
                }

                creator?.SelectCreateCharacter(Index);
            }

            loader?.Refresh();
        }

        uicontrollerMainMenu?.btnClickSound();
    }

    /// <summary>
    /// Buys the character when the balance covers its price: unlocks it, takes the price (both kept in one
    /// flush) and plays it. With the balance short it says so and changes nothing; an unlocked one is not paid again.
    /// </summary>
    public void PurchaseCharacter()
    {
        if (IsUnlocked(Index))
        {
            Select();
            return;
        }

        var balance = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey);
        if (balance < characterPrice || characterPrice < 0)
        {
            ShowMessage(NoCashText);
            Debug.Log("No cash");
            return;
        }

        Prefs.SetInt(UnlockKey(Index), 1);
        GameConfiguration.SetIntegerGameKeyValue(GameConfiguration.gameCashKey, balance - characterPrice);
        SceneObject.FindFirst<UIManager>()?.UpdateCash();
        InitCharacter();
        Select();
    }

    public void updateStatus() =>
        Description = IsUnlocked(Index) ? UnlockedText : LockedText + characterPrice.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows on the entry whether it is locked (with its price), unlocked or the one played.</summary>
    public void ShowState()
    {
        var unlocked = IsUnlocked(Index);
        var chosen = unlocked && (loader?.ChosenIndex ?? CharacterPresetSource.Chosen) == Index;
        if (State is not null)
        {
            State.Text = !unlocked ? characterPrice.ToString("N0", CultureInfo.InvariantCulture) : chosen ? (changeCharacter ? "Playing" : "Chosen") : "Unlocked";
            State.Color = !unlocked ? Palette.Cash : chosen ? Palette.Accent : Palette.TextSecondary;
        }

        Coin?.SetActive(!unlocked);
        if (Frame is not null)
        {
            Frame.BorderColor = chosen ? Palette.Accent : Palette.Border;
            Frame.BorderWidth = chosen ? 2 : 1;
        }
    }

    /// <summary>Asks whether to buy the character; a second press of Buy while the question goes away pays nothing.</summary>
    private void OfferCharacter()
    {
        if (Popup() is not { } popup)
        {
            PurchaseCharacter();
            return;
        }

        offerOpen = true;
        var name = Name?.Text ?? string.Empty;
        var balance = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey);
        var text = string.Format(CultureInfo.InvariantCulture, "Unlock {0} for {1:N0} cash?\nYou have {2:N0} cash.", name, characterPrice, balance);
        void Buy()
        {
            if (!offerOpen)
            {
                return;
            }

            offerOpen = false;
            popup.Dismiss();
            PurchaseCharacter();
        }

        void Cancel()
        {
            offerOpen = false;
            popup.Dismiss();
        }

        popup.Show(UIPopupType.TwoButtonPopup, name, text, ("Buy", Buy), ("Cancel", Cancel));
    }

    private void ShowMessage(string text)
    {
        if (uicontrollerMainMenu is { Messagepanel: { } panel, MessageTxt: { } label } && SceneObject.Exists(panel))
        {
            label.Text = text;
            panel.SetActive(true);
            return;
        }

        if (Popup() is { } popup)
        {
            popup.Show(UIPopupType.OneButtonPopup, Name?.Text ?? string.Empty, text, ("OK", popup.Dismiss));
        }
    }

    private static UIPopup? Popup() => SceneObject.FindFirst<UIManager>()?.popUp;
}
