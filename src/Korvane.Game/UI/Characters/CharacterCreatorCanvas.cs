using System.Collections;

namespace Korvane.Game;

/// <summary>
/// The main menu's character screens: the list of saved characters (one <see cref="CharacterBadge"/> each, with
/// the preset's picture), creating a character under a typed name with a chosen preset, playing one (its
/// preset, name and key become the ones the next game spawns, so its saved inventory comes back), changing a
/// saved character's preset from the strip, and removing one. Everything is stored through the player save
/// and the character manager. The selected character is remembered under <see cref="SelectedKey"/> for the
/// next start.
/// </summary>
public sealed class CharacterCreatorCanvas : Component
{
    /// <summary>The text key of the saved character last played.</summary>
    public const string SelectedKey = "SelectedCharacter";

    /// <summary>The integer key of the preset of the character being created.</summary>
    public const string CreateIndexKey = "INDEX_CRE_CHAR";

    /// <summary>The page that opens once a character is chosen to play: the one with the game buttons.</summary>
    public const string EnterWorldPage = MainMenuCanvas.HomePage;

    /// <summary>The page of the saved characters.</summary>
    public const string ListPage = "Characters";

    public const string NewCharacterPage = "NewCharacter";

    /// <summary>Shown when the preset chosen for a new character is not the player's.</summary>
    public const string LockedText = "Choose a character you own, or unlock this one first.";

    /// <summary>Shown when a character could not be stored.</summary>
    public const string NotSavedText = "The character could not be saved. Try again.";

    /// <summary>One entry of the list: a rectangle carrying a <see cref="CharacterBadge"/>.</summary>
    public SceneObject? CharacterBadgeTemplate;

    /// <summary>The list's content, which the entries go under (a column lays them out).</summary>
    public RectTransform? Canvas;

    /// <summary>The saved characters as last loaded, in the order they were made.</summary>
    public CharacterSaveData[] Characters = [];

    /// <summary>How far the list is scrolled.</summary>
    public float scrollPosition;

    /// <summary>The preset the new character starts with.</summary>
    public int indexCharacter;

    /// <summary>Where a preview of the character would stand; the badges show the preset's picture instead.</summary>
    public Transform? previewSpot;

    public SceneObject? characterPreviewer;

    /// <summary>The saved character being played: the one a change of preset applies to.</summary>
    public CharacterSaveData? characterLoaded;

    /// <summary>The field the new character's name is typed in.</summary>
    public InputField? NameField;

    /// <summary>Says why a name was refused, or what happened.</summary>
    public Label? Message;

    /// <summary>Above the list: who is played, or that nobody is yet.</summary>
    public Label? Summary;

    /// <summary>The label of the Home button that opens the list: it names the character being played.</summary>
    public Label? HomeButtonText;

    /// <summary>The main menu's dialog, which asks before a character is removed.</summary>
    public UIPopup? popUp;

    private Routine? loading;

    private static CharacterManager? Manager => SceneObject.Exists(Korvane.characterManager) ? Korvane.characterManager : null;

    private static PlayerSave? Save => SceneObject.Exists(Korvane.playerSave) ? Korvane.playerSave : null;

    private static PanelsManager? Panels => MainMenuManager.menu;

    protected override void OnStart()
    {
        Setup();
        if (GUICharacterPreset.IsUnlocked(indexCharacter))
        {
            Manager?.SelectCreateCharacter(indexCharacter);
        }

        RestoreSelection();
        loading = StartRoutine(LoadCharacters());
    }

    /// <summary>Empties the list and takes the preset for a new character from the store.</summary>
    public void Setup()
    {
        ClearCanvas();
        Characters = [];
        indexCharacter = Math.Max(0, GameConfiguration.GetIntegerGameKeyValue(CreateIndexKey));
    }

    /// <summary>Reads the saved characters and draws them, a frame later (so a page opened this frame has laid out).</summary>
    public IEnumerator LoadCharacters()
    {
        yield return null;
        Reload();
    }

    /// <summary>Starts the list's loading again; a load already waiting is replaced.</summary>
    public void StartLoading()
    {
        if (loading is not null)
        {
            StopRoutine(loading);
        }

        loading = isActiveAndEnabled ? StartRoutine(LoadCharacters()) : null;
        if (loading is null)
        {
            Reload();
        }
    }

    /// <summary>Reads the saved characters and draws them at once.</summary>
    public void Reload()
    {
        loading = null;
        Characters = Save?.LoadAllCharacters() ?? [];
        if (characterLoaded is { } played && Array.Find(Characters, c => c.CharacterKey == played.CharacterKey) is null)
        {
            Deselect();
        }

        DrawCharactersToCanvas();
    }

    /// <summary>One badge per saved character, in order, each with its preset's picture and name.</summary>
    public void DrawCharactersToCanvas()
    {
        ClearCanvas();
        ShowSummary();
        if (Canvas is null || CharacterBadgeTemplate is null)
        {
            return;
        }

        var presets = CharacterPresetSource.Presets;
        for (var i = 0; i < Characters.Length; i++)
        {
            var character = Characters[i];
            var obj = SceneObject.Clone(CharacterBadgeTemplate, Vector3.Zero, Quaternion.Identity, Canvas.transform);
            obj.Name = "Character" + i;
            obj.SetActive(true);
            if (obj.GetComponent<CharacterBadge>() is not { } badge)
            {
                continue;
            }

            var preset = character.CharacterIndex >= 0 && character.CharacterIndex < presets.Count ? presets[character.CharacterIndex] : null;
            badge.Show(this, i, character, preset, IsPlayed(character));
        }

        Canvas.SizeDelta = new Vector2(Canvas.SizeDelta.X, Characters.Length * CharacterBadge.RowPitch);
    }

    /// <summary>Takes every entry off the list.</summary>
    public void ClearCanvas()
    {
        if (Canvas is null)
        {
            return;
        }

        // Entries go at the end of the frame; hidden at once, they neither show nor count meanwhile.
        for (var i = Canvas.transform.ChildCount - 1; i >= 0; i--)
        {
            var entry = Canvas.transform.GetChild(i).sceneObject;
            entry.SetActive(false);
            SceneObject.Destroy(entry);
        }
    }

    /// <summary>The entries on the list (the ones not being taken off), in order.</summary>
    public CharacterBadge[] Badges() =>
        Canvas is null ? [] : [.. Canvas.sceneObject.GetComponentsInChildren<CharacterBadge>(includeInactive: true).Where(b => SceneObject.Exists(b.sceneObject) && b.sceneObject.ActiveSelf)];

    /// <summary>
    /// Creates a character under the name typed in the field with the preset chosen for it, and plays it. A name
    /// that is empty, too long, has other marks than a name needs or is taken, or a preset the player has not
    /// unlocked, is refused with a message, and nothing is stored. Once made, the list shows it.
    /// </summary>
    public void CreateCharacter(InputField? textName)
    {
        if (Manager is not { } manager || textName is null)
        {
            return;
        }

        var (name, problem) = CharacterNames.Check(textName.Text, Save?.LoadAllCharacters() ?? Characters);
        if (name is null)
        {
            Say(problem!, Palette.Danger);
            return;
        }

        if (!GUICharacterPreset.IsUnlocked(manager.characterCreate.CharacterIndex) || manager.characterCreate.CharacterIndex >= CharacterPresetSource.Presets.Count)
        {
            Say(LockedText, Palette.Danger);
            return;
        }

        if (!manager.CreateCharacter(name))
        {
            Say(NotSavedText, Palette.Danger);
            Debug.LogError("The character " + name + " could not be stored.");
            return;
        }

        Prefs.Save();
        var made = new CharacterSaveData { PlayerName = name, CharacterKey = Korvane.gameManager!.CharacterKey, CharacterIndex = manager.characterCreate.CharacterIndex };
        textName.SetTextWithoutNotify(string.Empty);
        Say(string.Empty, Palette.TextSecondary);
        Setup();
        Play(made);
        Reload();
        Panels?.OpenPanelByNameNoPreviousSave(ListPage);
    }

    /// <summary>Gives the character being played another preset (the strip calls it); nothing without one.</summary>
    public void ChangeCharacter(int index)
    {
        if (Save is not { } save || characterLoaded is not { } played)
        {
            return;
        }

        ClearCanvas();
        var changed = new CharacterSaveData { PlayerName = played.PlayerName, CharacterKey = played.CharacterKey, CharacterIndex = index };
        if (save.UpdateCharacter(changed))
        {
            Prefs.Save();
            played.CharacterIndex = index;
            Manager?.SetupCharacter(played);
        }

        Reload();
    }

    /// <summary>Plays a saved character: its preset, name and key go to the next game. Then the game buttons show.</summary>
    public void SelectCharacter(CharacterSaveData character)
    {
        Play(character);
        DrawCharactersToCanvas();
        Panels?.OpenPanelByName(EnterWorldPage);
    }

    /// <summary>Before a game starts: the character being played becomes the one to spawn.</summary>
    public void SetCharacter()
    {
        if (characterLoaded is null || Manager is not { } manager)
        {
            return;
        }

        manager.SetupCharacter(characterLoaded);
        CharacterPresetSource.Choose(manager.CharacterIndex);
    }

    /// <summary>Starts making a new character of a preset, with no name yet.</summary>
    public void SelectCreateCharacter(int index)
    {
        indexCharacter = index;
        GameConfiguration.SetIntegerGameKeyValue(CreateIndexKey, index);
        Manager?.SelectCreateCharacter(index);
        RefreshStrips();
    }

    /// <summary>Removes the saved character at that place of the list and loads the list again.</summary>
    public void RemoveCharacter(int index)
    {
        if (index < 0 || index >= Characters.Length || Manager is not { } manager)
        {
            return;
        }

        var character = Characters[index];
        manager.RemoveCharacter(character);
        Prefs.Save();
        if (characterLoaded?.CharacterKey == character.CharacterKey)
        {
            Deselect();
        }

        Reload();
    }

    /// <summary>Asks whether to remove the character at that place, and removes it on yes; at once without a dialog.</summary>
    public void AskRemoveCharacter(int index)
    {
        if (index < 0 || index >= Characters.Length)
        {
            return;
        }

        if (popUp is null)
        {
            RemoveCharacter(index);
            return;
        }

        var character = Characters[index];
        void Remove()
        {
            popUp.Dismiss();
            var at = Array.FindIndex(Characters, c => c.CharacterKey == character.CharacterKey);
            RemoveCharacter(at);
        }

        popUp.Show(UIPopupType.TwoButtonPopup, "Remove character",
            "Remove " + character.PlayerName + "? What they carry in their saved games is lost.", ("Remove", Remove), ("Keep", popUp.Dismiss));
    }

    /// <summary>Opens the page for a new character, starting from the preset played now.</summary>
    public void OpenNewCharacter()
    {
        if (NameField is not null)
        {
            NameField.SetTextWithoutNotify(string.Empty);
        }

        Say(string.Empty, Palette.TextSecondary);
        var start = GUICharacterPreset.IsUnlocked(indexCharacter) ? indexCharacter : CharacterPresetSource.Chosen;
        SelectCreateCharacter(start);
        Panels?.OpenPanelByName(NewCharacterPage);
    }

    /// <summary>Whether the character is the one being played.</summary>
    public bool IsPlayed(CharacterSaveData character) => characterLoaded is { } played && played.CharacterKey == character.CharacterKey && character.CharacterKey.Length > 0;

    /// <summary>Stops playing a saved character: the next game goes with the typed name and no saved character.</summary>
    public void Deselect()
    {
        characterLoaded = null;
        if (Manager is { } manager)
        {
            manager.SelectedCharacter = null;
        }

        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.CharacterKey = string.Empty;
        }

        Prefs.DeleteKey(SelectedKey);
        ShowSummary();
    }

    private void Play(CharacterSaveData character)
    {
        characterLoaded = character;
        if (Manager is { } manager)
        {
            manager.SetupCharacter(character);
            CharacterPresetSource.Choose(manager.CharacterIndex);
        }

        Prefs.SetString(SelectedKey, character.CharacterKey);
        SceneObject.FindFirst<MainMenuProfile>(includeInactive: true)?.Show(character.PlayerName);
        Prefs.Save();
        RefreshStrips();
        ShowSummary();
    }

    /// <summary>Plays the character kept from the last start again, when it is still saved.</summary>
    private void RestoreSelection()
    {
        var key = Prefs.GetString(SelectedKey, string.Empty);
        if (key.Length == 0 || Save is not { } save)
        {
            return;
        }

        var character = save.LoadCharacter(key);
        if (character.CharacterKey.Length == 0)
        {
            Prefs.DeleteKey(SelectedKey);
            return;
        }

        Play(character);
    }

    private void ShowSummary()
    {
        if (HomeButtonText is not null)
        {
            HomeButtonText.Text = characterLoaded is { } current ? "Character: " + current.PlayerName : "Characters";
        }

        if (Summary is null)
        {
            return;
        }

        var presets = CharacterPresetSource.Presets;
        Summary.Text = characterLoaded is { } played
            ? "Playing as " + played.PlayerName + (played.CharacterIndex >= 0 && played.CharacterIndex < presets.Count ? " (" + presets[played.CharacterIndex].Name + ")" : string.Empty)
            : Characters.Length == 0
                ? "No saved characters yet. Make one to keep what you carry from game to game."
                : "Pick a character to play; without one, games go with the name at the top.";
    }

    private void Say(string text, UIColor color)
    {
        if (Message is not null)
        {
            Message.Text = text;
            Message.Color = color;
        }
    }

    private static void RefreshStrips()
    {
        foreach (var strip in SceneObject.FindAll<GUICharacterPresetLoader>(includeInactive: true))
        {
            strip.Refresh();
        }
    }
}
