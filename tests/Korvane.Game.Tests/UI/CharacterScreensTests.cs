/*
 * Drives the character list and the new-character page of the main menu, then checks what reaches
 * the screens, the saved preferences and the managers. Most tests build a MenuFixture and go
 * through CreateByHand, which clicks its way from the list to a stored or refused character. A
 * created character becomes the played one, so later steps depend on the order of creation. The
 * last test leaves the menu behind and starts a single game, to see the stored name, preset,
 * health and items on the spawned character.
 */
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.UI;

public sealed class CharacterScreensTests
{
    private const string ListPage = "MainMenu/Pages/" + CharacterCreatorCanvas.ListPage + "/Card";
    private const string NewPage = "MainMenu/Pages/" + CharacterCreatorCanvas.NewCharacterPage + "/Card";

    private static CharacterCreatorCanvas Creator => SceneObject.FindFirst<CharacterCreatorCanvas>()!;

    private static MainMenuManager Panels => MainMenuManager.menu!;

    /// <summary>
    /// The index counts badges from zero in list order, so after Ann and Bo are made, index 1 is
    /// Bo.
    /// </summary>
    private static string Badge(int index, string part) => ListPage + "/List/Content/Character" + index + "/" + part;

    /// <summary>Through the screens: the list's button, a preset from the strip, the name typed, Create pressed.</summary>
    private static void CreateByHand(MenuFixture m, string name, int preset)
    {
        // A successful creation ends on the list page, so a second call starts there and skips the
        // home button. The first call starts at home.
        if (!Panels.IsPanelOpened(CharacterCreatorCanvas.ListPage))
        {
            UITest.Click(MenuFixture.Home + "/CharactersButton");
            m.Settle();
            Assert.True(Panels.IsPanelOpened(CharacterCreatorCanvas.ListPage));
        }

        UITest.Click(ListPage + "/Buttons/New");
        m.Settle();
        Assert.True(Panels.IsPanelOpened(CharacterCreatorCanvas.NewCharacterPage));
        var strip = UITest.Find(NewPage).GetComponentInChildren<GUICharacterPresetLoader>()!;
        // Single throws when the strip offers no entry with this index, or more than one, so a
        // missing preset stops the test here and not at a later comparison.
        strip.Entries().Single(e => e.Index == preset).Select();
        UITest.SetText(NewPage + "/Name", name);
        UITest.Click(NewPage + "/Buttons/Create");
        // The outcome is not checked here, because the refused names go through this method as
        // well. The caller looks at which page is open: the list after a success, the
        // new-character page after a refusal.
        m.Settle();
    }

    private static (string Name, string Type, bool Playing)[] ShownBadges() =>
        [.. Creator.Badges().Select(b => (b.GUIName!.Text, b.GUIType!.Text, b.GUIPlaying!.sceneObject.ActiveSelf))];

    [Fact]
    public void A_character_made_on_the_screens_is_listed_with_its_preset_and_played()
    {
        using var m = new MenuFixture();
        // The padded name shows the clean-up: outer spaces go and inner runs shrink to one, so "
        // Mara   Voss " is stored as "Mara Voss".
        CreateByHand(m, "  Mara   Voss ", 1);
        CreateByHand(m, "Tomas", 0);

        Assert.True(Panels.IsPanelOpened(CharacterCreatorCanvas.ListPage));
        // Tomas was made last and so is the one marked as playing. Making him took the mark from
        // Mara.
        Assert.Equal([("Mara Voss", "Scout", false), ("Tomas", "Ranger", true)], ShownBadges());
        var saved = Korvane.playerSave!.LoadAllCharacters();
        Assert.Equal([("Mara Voss", 1), ("Tomas", 0)], saved.Select(c => (c.PlayerName, c.CharacterIndex)));
        // The key is compared with the second saved record, because a name alone would not prove
        // that the manager points at the stored character.
        Assert.Equal(("Tomas", saved[1].CharacterKey), (Korvane.gameManager!.UserName, Korvane.gameManager.CharacterKey));
        Assert.Equal("Playing as Tomas (Ranger)", Creator.Summary!.Text);
        Assert.Equal("Character: Tomas", Creator.HomeButtonText!.Text);
        // Zero pending changes means that the creation has already been written out and does not
        // wait for a later save.
        Assert.Equal(0, m.Prefs.PendingChanges);

        // Back from the list goes where the list was opened from, not to the page the character was made on.
        UITest.Click(ListPage + "/Buttons/Back");
        m.Settle();
        Assert.True(Panels.IsPanelOpened(MainMenuCanvas.HomePage));
    }

    [Theory]
    [InlineData("", CharacterNames.EmptyText)]
    [InlineData("    ", CharacterNames.EmptyText)]
    [InlineData("Sam^Reed", CharacterNames.BadCharacterText)]
    [InlineData("Sam|Reed", CharacterNames.BadCharacterText)]
    [InlineData("Sam,Reed", CharacterNames.BadCharacterText)]
    [InlineData("<Sam>", CharacterNames.BadCharacterText)]
    [InlineData("ann", CharacterNames.TakenText + "\"ann\".")]
    public void A_bad_name_is_refused_with_a_message_and_nothing_is_stored(string typed, string message)
    {
        using var m = new MenuFixture();
        CreateByHand(m, "Ann", 0);
        // The raw list text is kept as it stands after Ann is made, so the comparison below also
        // notices a stray key that the loaded characters might not show.
        var stored = m.Prefs.GetString("CHARACTERS");

        // Ann already exists, so the typed "ann" is refused for a name that differs only in case,
        // and the message quotes it as typed. The other rows fail on emptiness or on a character
        // such as ^, |, a comma or an angle bracket.
        CreateByHand(m, typed, 1);
        Assert.True(Panels.IsPanelOpened(CharacterCreatorCanvas.NewCharacterPage));
        Assert.Equal(message, Creator.Message!.Text);
        Assert.Equal(stored, m.Prefs.GetString("CHARACTERS"));
        Assert.Equal(["Ann"], Korvane.playerSave!.LoadAllCharacters().Select(c => c.PlayerName));
        // The refused attempt must also leave Ann as the played character, although another preset
        // was selected on the way.
        Assert.Equal("Ann", Korvane.gameManager!.UserName);
    }

    [Fact]
    public void A_preset_not_unlocked_is_refused_for_a_new_character()
    {
        using var m = new MenuFixture();
        // The canvas is called directly, without the strip, so the refusal is shown to come from
        // CreateCharacter itself and not from an entry that cannot be clicked.
        Creator.SelectCreateCharacter(2);
        Creator.NameField!.Text = "Cy";
        Creator.CreateCharacter(Creator.NameField);
        Assert.Equal(CharacterCreatorCanvas.LockedText, Creator.Message!.Text);
        Assert.Empty(Korvane.playerSave!.LoadAllCharacters());
    }

    [Fact]
    public void Removing_asks_first_and_a_removed_character_is_no_longer_played()
    {
        using var m = new MenuFixture();
        CreateByHand(m, "Ann", 0);
        CreateByHand(m, "Bo", 1);
        // Bo, at index 1, was made last and is being played, which makes this the case where
        // removal must also clear the current character.
        Assert.True(UITest.Click(Badge(1, "Remove")));
        m.Settle();
        var dialog = m.Menu.popUp!;
        Assert.Equal("Remove Bo? What they carry in their saved games is lost.", dialog.description!.Text);
        Assert.Equal(("Remove", "Keep"), (dialog.button1Text!.Text, dialog.button2Text!.Text));
        // The second button is "Keep": the dialog closes and both badges remain.
        dialog.button2!.Press();
        m.Settle();
        Assert.Equal(2, Creator.Badges().Length);

        Assert.True(UITest.Click(Badge(1, "Remove")));
        m.Settle();
        // The dialog reference was taken at the first opening and is used again here, so this step
        // relies on the menu reusing one pop-up object.
        dialog.button1!.Press();
        m.Settle();
        // Ann is left but not marked as playing: removing the played character does not promote
        // another one.
        Assert.Equal([("Ann", "Ranger", false)], ShownBadges());
        Assert.Equal(["Ann"], Korvane.playerSave!.LoadAllCharacters().Select(c => c.PlayerName));
        // The selected key is deleted from the preferences and not merely blanked, so the next
        // start finds no character to restore.
        Assert.Equal((string.Empty, false), (Korvane.gameManager!.CharacterKey, m.Prefs.HasKey(CharacterCreatorCanvas.SelectedKey)));
        Assert.Null(Korvane.characterManager!.SelectedCharacter);
        Assert.Equal("Characters", Creator.HomeButtonText!.Text);
    }

    [Fact]
    public void The_list_is_loaded_afresh_each_time_its_page_opens_and_the_played_character_is_kept_for_the_next_start()
    {
        var prefs = GameTestContext.BonusCollectedAt(GameTestContext.Start);
        // The list holds keys, each with a comma before it, and every key has its own name and
        // preset entries. They are written before the fixture is built, because the menu restores
        // the selected character while it starts.
        prefs.SetString("CHARACTERS", ",K1");
        prefs.SetString("CHARACTER_K1", "Dee");
        prefs.SetInt("CharacterIndex_K1", 3);
        prefs.SetString(CharacterCreatorCanvas.SelectedKey, "K1");
        using var m = new MenuFixture(prefs);
        Assert.Equal(("Dee", "K1", 3), (Korvane.gameManager!.UserName, Korvane.gameManager.CharacterKey, Korvane.playerManager!.CharacterIndex));
        Assert.Equal("Dee", UITest.Find<InputField>(MenuFixture.Home + "/TopBar/Name").Text);

        // Made elsewhere while the page is shut: it shows once the page opens.
        m.Prefs.SetString("CHARACTERS", ",K1,K2");
        m.Prefs.SetString("CHARACTER_K2", "Eli");
        // The badges do not watch the preferences: K2 is stored by now, yet one badge is shown
        // until the page is opened.
        Assert.Single(Creator.Badges());
        Panels.OpenPanelByName(CharacterCreatorCanvas.ListPage);
        m.Frames(2);
        // K2 was stored without a preset index and is listed as Ranger, the type shown for preset
        // 0. Dee stays marked as playing through the reload.
        Assert.Equal([("Dee", "Warden", true), ("Eli", "Ranger", false)], ShownBadges());
    }

    [Fact]
    public void With_a_character_played_the_home_strip_changes_its_preset()
    {
        using var m = new MenuFixture();
        CreateByHand(m, "Ann", 0);
        Panels.OpenPanelByName(MainMenuCanvas.HomePage);
        m.Settle();
        var home = UITest.Find(MenuFixture.Main).GetComponentInChildren<GUICharacterPresetLoader>()!;
        home.Entries().Single(e => e.Index == 1).Select();
        var key = Korvane.gameManager!.CharacterKey;
        // Choosing on the home strip while Ann is played reaches three places: her stored index,
        // the player manager and the type on her badge.
        Assert.Equal((1, 1, "Scout"), (m.Prefs.GetInt("CharacterIndex_" + key), Korvane.playerManager!.CharacterIndex, ShownBadges()[0].Type));

        // Typing another name at the top stops playing the saved character: its saved games go with its name.
        m.Menu.GetComponentInChildren<MainMenuProfile>()!.Store("Someone");
        Assert.Equal((string.Empty, "Someone"), (Korvane.gameManager.CharacterKey, Korvane.gameManager.UserName));
        home.Entries().Single(e => e.Index == 0).Select();
        // With no saved character played, choosing preset 0 changes nothing in Ann's record, so
        // her index is still the 1 chosen before.
        Assert.Equal(1, m.Prefs.GetInt("CharacterIndex_" + key));
    }

    [Fact]
    public void The_next_single_game_spawns_the_played_character_with_its_name_and_saved_inventory()
    {
        using var world = new SessionWorld();
        var solo = world.Add("Solo");
        world.Step();
        var (key, wood) = solo.Do(() =>
        {
            // Ann is made first through the manager and Bo second through the screen, so Bo is the
            // played one and Ann is there as a wrong candidate for the spawn.
            Korvane.characterManager!.SelectCreateCharacter(0);
            Assert.True(Korvane.characterManager.CreateCharacter("Ann"));
            Creator.SelectCreateCharacter(1);
            Creator.NameField!.Text = "Bo";
            Creator.CreateCharacter(Creator.NameField);
            var bo = Korvane.playerSave!.LoadAllCharacters().Single(c => c.PlayerName == "Bo");
            var item = ItemCatalogue.Item("Wood").ItemID;
            // The save entries are keyed by user, scene, character key and name together. If one
            // of these differed from what the game uses when it loads, the item and health below
            // would not be found.
            var suffix = PlayerSaveKeys.Suffix(Korvane.gameManager!.UserID, SessionWorld.PlayScene, bo.CharacterKey, "Bo");
            // The item text has four columns parted by "|", and each entry ends with a comma. The
            // first holds the item's id and the second its count, which comes back as 7 wood after
            // the spawn.
            Prefs.SetString(PlayerSaveKeys.Item + suffix, item + ",|7,|-1,|-1,");
            Prefs.SetInt(PlayerSaveKeys.Health + suffix, 70);
            return (bo.CharacterKey, item);
        });
        world.Step();
        solo.Do(() => Assert.Equal("Bo", Korvane.gameManager!.UserName));

        // Playing Bo again after the screens moved on to another preset puts Bo's own preset back for the game.
        solo.Do(() =>
        {
            CharacterPresetSource.Choose(0);
            solo.Menu.StartSinglePlayer();
        });
        Assert.True(world.StepUntil(() => solo.Characters.Length == 1, 6f));
        var me = solo.Characters[0];
        // Health is waited for separately, since the character can exist before its saved state
        // has been applied to it.
        Assert.True(world.StepUntil(() => solo.Do(() => me.HP) == 70, 3f));
        solo.Do(() =>
        {
            // The template is that of preset 1 although preset 0 was chosen just before the start,
            // so the saved character's preset wins.
            Assert.Equal((CharacterPresets.TemplateName(1), "Bo", key), (me.sceneObject.Name, me.UserName, me.CharacterKey));
            Assert.Contains(me.GetComponent<CharacterInventory>()!.Items, s => s.Item?.ItemID == wood && s.Num == 7);
        });
    }
}
