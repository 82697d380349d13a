/*
 * Drives the main menu's settings page by clicks, keys and direct values, and checks that a
 * control changes the running game as well as the stored preferences. MenuFixture starts the menu
 * over a PrefsStore, so a test picks the stored state before building it and opens the page
 * through OpenSettings. The sound and volume checks read engine-wide objects such as AudioListener
 * and the scene's CustomSoundManager, not the page itself.
 */
namespace Korvane.Game.Tests.UI;

public sealed class SettingsScreenTests
{
    private const string Left = MenuFixture.Settings + "/Left";

    private static void OpenSettings(MenuFixture m)
    {
        UITest.Click(MenuFixture.Main + "/Settings");
        m.Settle();
    }

    [Fact]
    public void Each_control_takes_effect_at_once_and_done_writes_the_settings_to_disk()
    {
        // A fresh GUID in the name keeps runs from sharing a file, so the values read back can
        // only come from this run.
        var path = Path.Combine(Path.GetTempPath(), "korvane-settings-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The menu is closed at the end of this block, before the file is opened again, so the
            // later asserts read what reached the disk and not live state.
            using (var m = new MenuFixture(PrefsStore.OpenFile(path)))
            {
                OpenSettings(m);
                UITest.Click(Left + "/InvertLook/Toggle");
                UITest.Click(Left + "/TouchControls/Toggle");
                UITest.Click(Left + "/Music/Toggle");
                Assert.True(GameSettings.InvertLook);
                Assert.True(InputSystem.TouchControls.Enabled);
                Assert.True(SceneObject.FindFirst<CustomSoundManager>()!.auidoSource!.mute);

                // The volume slider by keyboard: a twentieth of the range a press.
                UITest.Find<Slider>(Left + "/Volume/Slider").Select();
                m.Tap(KeyCode.LeftArrow);
                m.Tap(KeyCode.LeftArrow);
                // Two presses take off 2 x 0.05 = 0.1, so 0.7 also pins the starting volume at
                // 0.8.
                Assert.Equal(0.7f, AudioListener.volume, 3);
                Assert.Equal("70%", UITest.Find<Label>(Left + "/Volume/Value").Text);
                UITest.Find<Slider>(Left + "/Sensitivity/Slider").Value = 2.25f;
                // The label rounds to one decimal, 2.25 to "2.3x", while the stored value below
                // keeps 2.25.
                Assert.Equal("2.3x", UITest.Find<Label>(Left + "/Sensitivity/Value").Text);

                UITest.Click(MenuFixture.Settings + "/Done");
            }

            using var reopened = PrefsStore.OpenFile(path);
            Assert.Equal(0.7f, reopened.GetFloat(GameSettings.VolumeKey), 3);
            Assert.Equal(2.25f, reopened.GetFloat(GameConfiguration.sensitivityKey), 3);
            Assert.Equal(1, reopened.GetInt(GameSettings.InvertLookKey));
            Assert.Equal(1, reopened.GetInt(GameSettings.TouchControlsKey));
            // The music key counts the other way from its toggle: 1 goes with the toggle off and
            // the source muted.
            Assert.Equal(1, reopened.GetInt(GameConfiguration.gameMusicKey));
        }
        finally
        {
            // The reopened store is disposed on leaving the try block, before this runs, so the
            // file is no longer held open when it is deleted.
            File.Delete(path);
        }
    }

    [Fact]
    public void Stored_settings_are_in_effect_when_the_menu_opens_and_shown_by_its_controls()
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(GameConfiguration.defaultValueKey, 1);
        prefs.SetFloat(GameSettings.VolumeKey, 0.25f);
        prefs.SetInt(GameSettings.TouchControlsKey, 1);
        prefs.SetInt(GameConfiguration.gameMusicKey, 1);
        prefs.SetInt(GameConfiguration.gameSoundKey, 1);
        using var m = new MenuFixture(prefs);
        Assert.Equal(0.25f, AudioListener.volume, 3);
        Assert.True(InputSystem.TouchControls.Enabled);
        // The one stored touch setting drives two switches: the on-screen controls and the mobile
        // mode of MouseLock.
        Assert.True(MouseLock.IsMobileControl);
        Assert.True(SceneObject.FindFirst<CustomSoundManager>()!.auidoSource!.mute);

        OpenSettings(m);
        Assert.Equal(0.25f, UITest.Find<Slider>(Left + "/Volume/Slider").Value, 3);
        Assert.Equal("25%", UITest.Find<Label>(Left + "/Volume/Value").Text);
        Assert.True(UITest.Find<Toggle>(Left + "/TouchControls/Toggle").IsOn);
        // Music and interface sounds were stored as 1, which these two toggles show as off,
        // whereas the 1 stored for touch controls shows as on.
        Assert.False(UITest.Find<Toggle>(Left + "/Music/Toggle").IsOn);
        Assert.False(UITest.Find<Toggle>(Left + "/InterfaceSounds/Toggle").IsOn);
        Assert.False(UITest.Find<Toggle>(MenuFixture.Settings + "/Right/Fullscreen/Toggle").IsOn);
    }

    /// <summary>
    /// The stored sound value works as a mute flag: 0 lets the click play and 1 silences it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Buttons_click_only_while_interface_sounds_are_on(int soundSetting, bool clicks)
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(GameConfiguration.defaultValueKey, 1);
        prefs.SetInt(GameConfiguration.gameSoundKey, soundSetting);
        using var m = new MenuFixture(prefs);
        var click = SceneObject.FindWithTag(GameConfiguration.ButtonClickTag)!.GetComponent<AudioSource>()!;
        // Silence beforehand makes the click on the Settings button the only thing that can have
        // started the sound.
        Assert.False(click.isPlaying);
        UITest.Click(MenuFixture.Main + "/Settings");
        Assert.Equal(clicks, click.isPlaying);
    }

    [Fact]
    public void The_settings_web_links_ask_in_their_own_panel_and_open_the_address_shown()
    {
        using var m = new MenuFixture();
        OpenSettings(m);
        var click = SceneObject.FindFirst<UiControllerMainMenu>()!.btnSound!.GetComponent<AudioSource>()!;
        UITest.Click(MenuFixture.Settings + "/Right/PrivacyLink");
        Assert.True(click.isPlaying);
        Assert.Equal(GameSettings.DefaultPrivacyPolicyUrl, UITest.Find<Label>("MainMenu/PrivacyQuestion/Card/Frame/Description/Address").Text);
        m.Tap(KeyCode.Escape);
        Assert.Null(SceneObject.Find("MainMenu/PrivacyQuestion"));
        // Escape closes only the question; the page beneath stays open, which the next click
        // relies on.
        Assert.Equal(uiState.Settings, m.Menu.currentState);

        UITest.Click(MenuFixture.Settings + "/Right/MoreGamesLink");
        UITest.Click("MainMenu/MoreGamesQuestion/Card/Frame/Buttons/Yes");
        // Exactly one address is expected, which also shows that the privacy question dismissed
        // with Escape opened nothing.
        Assert.Equal([GameSettings.DefaultMoreGamesUrl], WebBrowser.Opened);
        Assert.Null(SceneObject.Find("MainMenu/MoreGamesQuestion"));
    }
}
