/*
 * Checks the daily bonus panel of the main menu: when it opens, which of its seven gifts can be
 * taken, what a gift pays and what is kept. Start builds the menu over a chosen store and clock
 * time and lets it run long enough for the panel to appear, while Collected prepares a store whose
 * last gift was taken at a given time. The tests then press gifts or move between screens and
 * compare the panel with the stored keys. The next gift is stored counting from 0, but the gift
 * objects are named from 1, so gift n matches Amounts[n - 1].
 */
using Korvane.Game.Tests.UI;

namespace Korvane.Game.Tests.Economy;

public sealed class DailyBonusTests
{
    private const string Panel = "MainMenu/DailyBonus";
    private const string Gifts = Panel + "/Card/Frame/Gifts";

    private static readonly int[] Amounts = [50, 75, 100, 150, 200, 250, 400];

    /// <summary>
    /// Takes the number counted from 1 and searches the scene on each call, so it stays right after
    /// the menu has been rebuilt.
    /// </summary>
    private static Button Gift(int n) => UITest.Find<Button>(Gifts + "/Gift" + n);

    /// <summary>
    /// False both when the panel does not exist and when it or a parent is inactive.
    /// </summary>
    private static bool PanelUp => SceneObject.Find(Panel) is { ActiveInHierarchy: true };

    /// <summary>The game started over a store at a time, a second and a half into its main menu.</summary>
    private static MenuFixture Start(PrefsStore prefs, DateTime at)
    {
        var m = new MenuFixture(prefs, at);
        m.Test.Host.RunSeconds(1.5f);
        return m;
    }

    /// <summary>
    /// nextGift counts from 0, so 1 makes Gift2 the next to collect.
    /// </summary>
    private static PrefsStore Collected(int nextGift, DateTime at)
    {
        var prefs = GameTestContext.BonusCollectedAt(at);
        prefs.SetInt("CurrentGiftCollected", nextGift);
        return prefs;
    }

    [Fact]
    public void A_first_login_opens_the_panel_with_the_first_gift_which_pays_once()
    {
        using var m = Start(PrefsStore.InMemory(), GameTestContext.Start);
        Assert.True(PanelUp);
        Assert.Contains("user has login first time", m.Test.Log.Lines);
        Assert.Equal(CheckDailyBonuns.LoginTimeText(GameTestContext.Start), m.Prefs.GetString("LoginDayTime"));
        for (var n = 1; n <= 7; n++)
        {
            Assert.Equal(n == 1, Gift(n).Interactable);
            Assert.Equal("X" + Amounts[n - 1], Gift(n).transform.GetChild(1).GetComponent<Label>()!.Text);
            // Child 0 of a gift is the mark shown once it is collected, and child 1 is the amount.
            Assert.False(Gift(n).transform.GetChild(0).sceneObject.ActiveSelf);
        }

        Assert.Equal(Gifts + "/Gift1", m.Events.Selected is { } s ? Gifts + "/" + s.Name : null);

        UITest.Click(Gifts + "/Gift1");
        // Invoking the event directly gets past the button's disabled state, so the collecting
        // code itself has to refuse a second payment. The fresh 300 plus one gift of 50 makes 350;
        // paying twice would make 400.
        Gift(1).onClick.Invoke();
        Assert.Equal(350, m.Prefs.GetInt("Cash"));
        Assert.Equal(50, m.Prefs.GetInt("TotalCash"));
        Assert.Equal(50, m.Prefs.GetInt("gold"));
        Assert.Equal(1, m.Prefs.GetInt("CurrentGiftCollected"));
        Assert.Equal(0, m.Prefs.GetInt("HasLogin", -1));
        Assert.Equal(0, m.Prefs.PendingChanges);
        Assert.False(Gift(1).Interactable);
        Assert.True(Gift(1).transform.GetChild(0).sceneObject.ActiveSelf);
        Assert.Equal("350", m.Menu.Cash!.Text);
        Assert.Contains("particle has been shown", m.Test.Log.Lines);
        Assert.NotNull(Gift(1).GetComponentInChildren<CoinBurst>());
        m.Test.Host.RunSeconds(2.2f);
        // The coin burst hangs under the gift and removes itself within the 2.2 s.
        Assert.Null(Gift(1).GetComponentInChildren<CoinBurst>());

        m.Tap(KeyCode.Escape);
        Assert.False(PanelUp);
        Assert.Equal(uiState.MainMenu, m.Menu.currentState);
    }

    /// <summary>
    /// An empty store and one 30 hours old are due, one 2 hours old is not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(30.0, true)]
    [InlineData(2.0, false)]
    public void A_gift_collected_before_the_check_has_run_pays_when_the_store_says_the_bonus_is_due_and_only_once(double? hoursSince, bool pays)
    {
        var prefs = hoursSince is { } h ? Collected(3, GameTestContext.Start.AddHours(-h)) : PrefsStore.InMemory();
        using var test = new GameTestContext(prefs);
        var check = new SceneObject("Bonus").AddComponent<CheckDailyBonuns>();
        // Called right after the component is added, with no frame run, so the answer has to come
        // from the store and not from a check made earlier.
        Assert.Equal(pays, check.RewardCollected(75));
        Assert.False(check.RewardCollected(75));
        Assert.Equal(pays ? 75 : 0, prefs.GetInt("TotalCash"));
        // A payment moves the stored gift on by one: from 0 to 1 on an empty store and from 3 to 4
        // when due. Without one it stays at 3.
        Assert.Equal(hoursSince is null ? 1 : pays ? 4 : 3, check.CurrentGiftStatus());
    }

    /// <summary>
    /// 23.5 and 24.5 hours lie on either side of the one-day limit. A clock set back by 40 hours
    /// does not open the panel. Index 6 is the seventh and last gift, and a stored 12 lies outside
    /// the range and falls back to the first.
    /// </summary>
    [Theory]
    [InlineData(1, 23.5, false, 0)]
    [InlineData(1, 24.5, true, 1)]
    [InlineData(6, 30.0, true, 6)]
    [InlineData(3, -40.0, false, 3)]
    [InlineData(12, 30.0, true, 0)]
    public void The_panel_opens_a_day_after_the_last_gift_with_the_next_one(int nextGift, double hoursSince, bool opens, int current)
    {
        using var m = Start(Collected(nextGift, GameTestContext.Start), GameTestContext.Start.AddHours(hoursSince));
        Assert.Equal(opens, PanelUp);
        if (!opens)
        {
            return;
        }

        Assert.Contains("it is login after 24 hours", m.Test.Log.Lines);
        Assert.True(Gift(current + 1).Interactable);
        // The gifts before the current one carry the collected mark, so their number equals the
        // index counted from 0.
        Assert.Equal(current, Enumerable.Range(1, 7).Count(n => Gift(n).transform.GetChild(0).sceneObject.ActiveSelf));

        // Another gift than the current one pays nothing; the current one moves on, after the seventh to the first.
        var other = ((current + 1) % 7) + 1;
        // For index 0 this is Gift2, and for index 6 it is (7 % 7) + 1 = Gift1, so it is never the
        // current gift. The event is invoked directly, as the button may be disabled.
        Gift(other).onClick.Invoke();
        Assert.Equal(0, m.Prefs.GetInt("TotalCash"));
        UITest.Click(Gifts + "/Gift" + (current + 1));
        Assert.Equal(Amounts[current], m.Prefs.GetInt("TotalCash"));
        Assert.Equal(current == 6 ? 0 : current + 1, m.Prefs.GetInt("CurrentGiftCollected"));
    }

    [Fact]
    public void The_panel_waits_for_the_main_screen_and_closing_it_keeps_the_gift_for_the_next_start()
    {
        var prefs = PrefsStore.InMemory();
        using (var m = new MenuFixture(prefs))
        {
            // With the settings open the time passes without the panel showing. Going back brings
            // it up within two frames, so the waiting is not lost.
            m.Menu.Settings();
            m.Test.Host.RunSeconds(1.5f);
            Assert.False(PanelUp);
            m.Menu.Back();
            m.Frames(2);
            Assert.True(PanelUp);
            UITest.Click(Panel + "/Card/Frame/Buttons/Close");
            Assert.False(PanelUp);
            // Closing without collecting stores no login, which is why the gift is still due at
            // the next start.
            Assert.False(prefs.HasKey("HasLogin"));
        }
    }

    [Fact]
    public void Coming_back_to_the_menu_does_not_open_the_panel_again_in_the_same_run()
    {
        using var m = Start(PrefsStore.InMemory(), GameTestContext.Start);
        Assert.True(PanelUp);
        UITest.Click(Panel + "/Card/Frame/Buttons/Close");

        m.Test.Context.Scenes.LoadNow(TestLevelScene.Name);
        m.Frames(3);
        m.Test.Context.Scenes.LoadNow(GameScenes.MainMenu);
        // Longer than the 1.5 s after which the panel opened the first time, so a second opening
        // would show here although the gift was never collected.
        m.Test.Host.RunSeconds(2.5f);
        Assert.False(PanelUp);
        Assert.False(m.Prefs.HasKey("HasLogin"));
    }

    [Fact]
    public void A_popup_never_shares_the_screen_with_the_panel()
    {
        using var m = Start(PrefsStore.InMemory(), GameTestContext.Start);
        Assert.True(PanelUp);

        // The popup pushes the open panel aside, and closing the popup brings it back with the
        // gift still to be taken.
        Popup.Pop!.Asking("Unable to connect: wrong password.", null, static () => { });
        m.Frames(2);
        Assert.False(PanelUp);

        Popup.Pop.PopupObject!.Close();
        m.Frames(2);
        Assert.True(PanelUp);
        Assert.True(Gift(1).Interactable);
    }

    [Fact]
    public void The_panel_waits_while_a_popup_shows_at_the_start()
    {
        // Built without Start, whose 1.5 s would open the panel before the popup could be shown.
        var m = new MenuFixture(PrefsStore.InMemory(), GameTestContext.Start);
        using (m)
        {
            Popup.Pop!.Asking("Unable to connect: match ended.", null, static () => { });
            m.Test.Host.RunSeconds(2f);
            Assert.False(PanelUp);
            Popup.Pop.PopupObject!.Close();
            m.Frames(2);
            Assert.True(PanelUp);
        }
    }

    [Fact]
    public void Collected_gifts_and_the_calendar_are_kept_across_a_restart_of_the_store()
    {
        // The file gets a folder of its own, so the cleanup can delete the whole folder with
        // whatever the store wrote there.
        var path = Path.Combine(Path.GetTempPath(), "korvane-rewards-" + Guid.NewGuid().ToString("N"), "settings.db");
        try
        {
            using (var m = Start(PrefsStore.OpenFile(path), GameTestContext.Start))
            {
                UITest.Click(Gifts + "/Gift1");
                UITest.Click(Panel + "/Card/Frame/Buttons/Close");
                // This opens the rewards calendar, which keeps its own progress in LastReward,
                // apart from the gift panel.
                m.Menu.DailyBonus();
                m.Settle();
                UITest.Click(MenuFixture.Home + "/" + MainMenuRewards.CalendarScreenName + "/Card/Claim");
            }

            // 25 hours later a day has passed, so both the panel and the calendar offer their
            // second reward.
            using var again = Start(PrefsStore.OpenFile(path), GameTestContext.Start.AddHours(25));
            // The first-run 300, the gift of 50 and 100 from the calendar make 450. TotalCash and
            // gold stay at 50, since the calendar does not add to them.
            Assert.Equal(450, again.Prefs.GetInt("Cash"));
            Assert.Equal(50, again.Prefs.GetInt("TotalCash"));
            Assert.Equal(50, again.Prefs.GetInt("gold"));
            Assert.Equal(1, again.Prefs.GetInt("CurrentGiftCollected"));
            Assert.Equal(1, again.Prefs.GetInt("LastReward"));
            Assert.True(PanelUp);
            Assert.True(Gift(2).Interactable);
            Assert.Equal(2, SceneObject.FindFirst<DailyRewards>()!.availableReward);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
