/*
 * Drives the main menu by keyboard and checks which control holds the selection after the presses.
 * Each test builds its own MenuFixture, whose Tap sends a key and then runs two frames, so the
 * asserts read the state after the event system has dealt with it. Tests that need the Settings
 * button get there through DownToSettings, which expects a fresh menu. Where a dialog or screen
 * has just opened, Settle runs before the focus on it is checked.
 */
namespace Korvane.Game.Tests.UI;

public sealed class MainMenuKeyboardTests
{
    private static readonly string[] PlayButtons = ["Single", "Host", "Join", "Find"];
    /// <summary>
    /// Names may repeat: the four "Preset" entries stand for four controls of one name, which makes
    /// twenty stops in a round.
    /// </summary>
    private static readonly string[] HomeControls = [.. PlayButtons, "DailyRewards", "Settings", "PrivacyPolicy", "MoreGames", "RateUs", "Exit", "Store", "Name", "Back", "Level", "Missions", "CharactersButton", "Preset", "Preset", "Preset", "Preset"];

    /// <summary>From the first play button down the column (past the daily rewards) to Settings.</summary>
    private static void DownToSettings(MenuFixture m)
    {
        m.Tap(KeyCode.DownArrow);
        Assert.Equal(PlayButtons[0], m.SelectedName);
        // Five presses, because i runs from 1 to 5: Host, Join, Find, the daily rewards, then
        // Settings.
        for (var i = 1; i <= PlayButtons.Length + 1; i++)
        {
            m.Tap(KeyCode.DownArrow);
        }

        Assert.Equal("Settings", m.SelectedName);
    }

    [Fact]
    public void Tab_reaches_every_home_control_once_a_round()
    {
        using var m = new MenuFixture();
        var seen = new List<string>();
        for (var i = 0; i < HomeControls.Length; i++)
        {
            m.Tap(KeyCode.Tab);
            seen.Add(m.SelectedName!);
        }

        // Both lists are sorted, so the tab order is free, but a control skipped or visited twice
        // still fails the test.
        Assert.Equal(HomeControls.Order(), seen.Order());
        // The twenty-first press must wrap round to wherever the first one landed.
        m.Tap(KeyCode.Tab);
        Assert.Equal(seen[0], m.SelectedName);
    }

    [Fact]
    public void The_arrows_walk_the_column_and_the_row_of_links()
    {
        using var m = new MenuFixture();
        DownToSettings(m);
        Assert.True(m.Events.FocusVisible);
        m.Tap(KeyCode.DownArrow);
        Assert.Equal("MoreGames", m.SelectedName);
        m.Tap(KeyCode.LeftArrow);
        Assert.Equal("PrivacyPolicy", m.SelectedName);
        // Two steps, since MoreGames lies between PrivacyPolicy and RateUs.
        m.Tap(KeyCode.RightArrow);
        m.Tap(KeyCode.RightArrow);
        Assert.Equal("RateUs", m.SelectedName);
        m.Tap(KeyCode.DownArrow);
        Assert.Equal("Exit", m.SelectedName);
        m.Tap(KeyCode.UpArrow);
        // Exit sits below the whole row, so any of the three links is accepted as the control
        // above it.
        Assert.Contains(m.SelectedName, new[] { "PrivacyPolicy", "MoreGames", "RateUs" });
    }

    [Fact]
    public void Enter_opens_settings_with_the_focus_on_its_first_control_and_escape_comes_back_to_the_button()
    {
        using var m = new MenuFixture();
        DownToSettings(m);
        m.Tap(KeyCode.Return);
        Assert.Equal(uiState.Settings, m.Menu.currentState);
        m.Settle();
        Assert.Equal("Slider", m.SelectedName);
        // "Slider" is a general name; the parent tells that it is the volume one.
        Assert.Equal("Volume", m.Events.Selected!.Parent!.Name);

        m.Tap(KeyCode.Escape);
        Assert.Equal(uiState.MainMenu, m.Menu.currentState);
        Assert.Equal("Settings", m.SelectedName);
        // Escape was used up by leaving settings and must not also raise the question about
        // quitting.
        Assert.False(m.Menu.IsAsking);
    }

    [Fact]
    public void Escape_on_home_asks_about_leaving_escape_again_says_no_and_enter_says_yes()
    {
        using var m = new MenuFixture();
        m.Tap(KeyCode.Escape);
        Assert.True(m.Menu.IsAsking);
        Assert.Equal("Exit", m.Menu.popUp!.title!.Text);
        m.Settle();
        Assert.Equal("Button1", m.SelectedName);

        // Escape counts as "no" even though the focus is on Button1, the "yes" that Return presses
        // further down.
        m.Tap(KeyCode.Escape);
        m.Settle();
        Assert.False(m.Menu.IsAsking);
        Assert.False(m.Test.Context.QuitRequested);

        m.Tap(KeyCode.Escape);
        m.Settle();
        m.Tap(KeyCode.Return);
        Assert.True(m.Test.Context.QuitRequested);
    }

    [Fact]
    public void Escape_that_ends_typing_in_the_name_field_does_not_go_back()
    {
        using var m = new MenuFixture();
        var field = UITest.Find<InputField>(MenuFixture.Home + "/TopBar/Name");
        field.Select();
        field.BeginEdit();
        m.Script.Type("Fen");
        // The typed text needs frames to reach the field before Escape is sent.
        m.Frames(2);
        m.Tap(KeyCode.Escape);
        Assert.False(field.IsEditing);
        // On home an Escape that reached the menu would open the leave dialog, so no dialog proves
        // the field kept the key.
        Assert.False(m.Menu.IsAsking);
    }
}
