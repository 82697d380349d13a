/*
 * Checks the daily reward calendar against a clock moved by hand: which day can be claimed, what a
 * claim pays and what it stores. The rule tests build a Calendar, which sets up the store, the
 * clock and the popup, then they claim a day or move time on and read the result. The streak lives
 * in the prefs keys LastReward and LastRewardTime, so a test that needs an earlier claim has to
 * write them before the component is activated. The last test drives the same rules through the
 * menu screen, by clicks, keys and frames.
 */
namespace Korvane.Game.Tests.Economy;

public sealed class DailyRewardsTests
{
    /// <summary>
    /// Day n pays Cash[n - 1], so day 1 pays 100 and day 7 pays 600. The amounts all differ, so
    /// paying the wrong day shows up in the balance.
    /// </summary>
    private static readonly int[] Cash = [100, 150, 200, 250, 300, 400, 600];

    /// <summary>A calendar of seven cash days on its own object, with the popup it reports through.</summary>
    private sealed class Calendar : IDisposable
    {
        public Calendar(PrefsStore? prefs = null, Action<PrefsStore, DateTime>? before = null)
        {
            Test = new GameTestContext(prefs);
            // Runs before the component exists, so a stored claim is already in place when the
            // calendar makes its first check.
            before?.Invoke(Test.Prefs, Test.Clock.Now);
            // Set after the callback, so a calendar starts at 300 whatever the callback or the
            // given store held.
            Test.Prefs.SetInt("Cash", 300);
            var canvas = UIFactory.Canvas("Canvas");
            Popup = MenuStyle.Dialog(canvas.transform);
            var holder = new SceneObject("calendar");
            // The object stays inactive while the component is added, so rewards and popUp are
            // filled in before SetActive(true) wakes it. Tests read availableReward straight after
            // construction, which relies on that activation having run the first check.
            holder.SetActive(false);
            Rewards = holder.AddComponent<DailyRewards>();
            Rewards.rewards = [.. Cash.Select(c => new DB_Reward { rwd_Value = c, rwd_Description = c + " cash" })];
            Rewards.popUp = Popup;
            holder.SetActive(true);
        }

        public GameTestContext Test { get; }

        public DailyRewards Rewards { get; }

        public UIPopup Popup { get; }

        public int Balance => Test.Prefs.GetInt("Cash");

        /// <summary>
        /// Runs no frames, so the check has to be called here for the calendar to notice the new
        /// time.
        /// </summary>
        public void Later(double hours)
        {
            Test.Clock.Advance(TimeSpan.FromHours(hours));
            Rewards.CheckRewards();
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// Writes an earlier claim in the same text form that a real claim leaves, as the test of the
    /// seven days confirms.
    /// </summary>
    private static void Stored(PrefsStore prefs, int lastDay, DateTime claimedAt)
    {
        prefs.SetInt("LastReward", lastDay);
        prefs.SetString("LastRewardTime", GameConfiguration.MissionTimeText(claimedAt));
    }

    /// <summary>
    /// Under 24 hours nothing can be claimed and the streak stands; from 24 up to 48 the next day
    /// opens; at exactly 48 the streak falls to 0 and day 1 is offered. A streak of 7 or more also
    /// starts again once a day has passed. A negative hoursAgo puts the claim ahead of the clock,
    /// which counts as 0 hours ago.
    /// </summary>
    [Theory]
    [InlineData(3, 5.0, 0, 3, "Last claim was 5 hours ago.")]
    [InlineData(3, 24.0, 4, 3, "Player can claim prize 4")]
    [InlineData(3, 47.9, 4, 3, "Player can claim prize 4")]
    [InlineData(3, 48.0, 1, 0, "Prize reset ")]
    [InlineData(7, 24.0, 1, 0, "Last claim was 24 hours ago.")]
    [InlineData(50, 30.0, 1, 0, "Last claim was 30 hours ago.")]
    [InlineData(3, -30.0, 0, 3, "Last claim was 0 hours ago.")]
    [InlineData(3, -80.0, 0, 3, "Last claim was 0 hours ago.")]
    public void The_day_that_can_be_claimed_follows_the_time_since_the_last_claim(int lastDay, double hoursAgo, int available, int streak, string line)
    {
        using var c = new Calendar(before: (prefs, now) => Stored(prefs, lastDay, now.AddHours(-hoursAgo)));
        Assert.Equal(available, c.Rewards.availableReward);
        Assert.Equal(streak, c.Rewards.lastReward);
        Assert.Contains(line, c.Test.Log.Lines);
        if (hoursAgo < 0)
        {
            // A clock set back waits until it is a day past the claim; a claim days ahead counts from now.
            var stored = c.Test.Prefs.GetString("LastRewardTime");
            // A claim 30 hours ahead is kept, so the wait is 24 + 30 = 54 hours. One 80 hours
            // ahead is past the 48-hour limit and is stored again as now, so the wait is 24.
            var wait = hoursAgo < -48 ? 24 : 24 - hoursAgo;
            Assert.Equal(hoursAgo < -48, stored == GameConfiguration.MissionTimeText(c.Test.Clock.Now));
            // One hour short of the wait still gives nothing; the next hour lands exactly on the
            // 24-hour mark, which already counts as a new day.
            c.Later(wait - 1);
            Assert.Equal(0, c.Rewards.availableReward);
            c.Later(1);
            Assert.Equal(lastDay + 1, c.Rewards.availableReward);
        }
    }

    /// <summary>
    /// The seven days add up to 2,000, so the balance climbs from 300 to 2,300, and the second
    /// round's day 1 brings it to 2,400.
    /// </summary>
    [Fact]
    public void Each_day_pays_once_and_the_streak_goes_round_after_the_seventh()
    {
        using var c = new Calendar();
        Assert.Equal(1, c.Rewards.availableReward);
        var expected = 300;
        for (var day = 1; day <= 7; day++)
        {
            c.Rewards.ClaimPrize(day);
            expected += Cash[day - 1];
            Assert.Equal(expected, c.Balance);
            Assert.Equal(day, c.Test.Prefs.GetInt("LastReward"));
            Assert.Equal(GameConfiguration.MissionTimeText(c.Test.Clock.Now), c.Test.Prefs.GetString("LastRewardTime"));
            Assert.Equal("Reward Collected", c.Popup.title!.Text);
            Assert.Equal(Cash[day - 1] + " cash", c.Popup.description!.Text);
            // The claim has to flush its own writes, as the test never calls Save.
            Assert.Equal(0, c.Test.Prefs.PendingChanges);

            // The same day again, the next day early, and a clock set back a day and a half pay nothing.
            c.Rewards.ClaimPrize(day);
            Assert.Equal("Sorry!", c.Popup.title!.Text);
            Assert.Equal("You have already claim today reward! \n Come tommorow for claiming next reward.", c.Popup.description!.Text);
            // A step of 36 hours stays inside the 48-hour limit, so the stored claim is left
            // alone. If it were moved back with the clock, the 36 + 24 hours that follow would
            // make it 60 hours old and break the streak.
            c.Test.Clock.Advance(TimeSpan.FromHours(-36));
            c.Rewards.ClaimPrize(day + 1);
            Assert.Equal(expected, c.Balance);
            c.Test.Clock.Advance(TimeSpan.FromHours(36));
            c.Later(24);
        }

        Assert.Equal(1, c.Rewards.availableReward);
        Assert.Equal(0, c.Rewards.lastReward);
        c.Rewards.ClaimPrize(1);
        Assert.Equal(expected + 100, c.Balance);
        Assert.Equal(1, c.Test.Prefs.GetInt("LastReward"));
    }

    /// <summary>
    /// Other pays into cash just as Cash does; only Gold goes to goldBar.
    /// </summary>
    [Theory]
    [InlineData(DB_RewardType.Cash, "Cash", "goldBar")]
    [InlineData(DB_RewardType.Other, "Cash", "goldBar")]
    [InlineData(DB_RewardType.Gold, "goldBar", "Cash")]
    public void A_day_pays_into_the_balance_of_its_kind(DB_RewardType kind, string paid, string untouched)
    {
        using var c = new Calendar();
        c.Rewards.rewards[0].rwd_dType = kind;
        // Both balances start at 300, so 400 for the paid one and 300 for the other hold in each
        // case.
        c.Test.Prefs.SetInt("goldBar", 300);
        c.Rewards.ClaimPrize(1);
        Assert.Equal(400, c.Test.Prefs.GetInt(paid));
        Assert.Equal(300, c.Test.Prefs.GetInt(untouched));
    }

    [Fact]
    public void A_clock_moved_by_hand_is_kept_by_the_next_check_and_runs_on_with_the_device()
    {
        using var c = new Calendar(before: (prefs, now) => Stored(prefs, 1, now));
        Assert.Equal(0, c.Rewards.availableReward);
        // The claim was made now, so 25 hours on opens day 2. The later 24 hours add to that
        // shift: 49 hours in all, which resets the streak. Had the check gone back to the device's
        // time, only 24 hours would have passed and day 2 would still be open.
        c.Rewards.timer = c.Rewards.timer.AddHours(25);
        c.Rewards.CheckRewards();
        Assert.Equal(2, c.Rewards.availableReward);
        c.Later(24);
        Assert.Equal((1, 0), (c.Rewards.availableReward, c.Rewards.lastReward));
    }

    [Fact]
    public void A_day_ahead_of_the_streak_is_refused_and_pays_nothing()
    {
        using var c = new Calendar(before: (prefs, now) => Stored(prefs, 1, now.AddHours(-25)));
        Assert.Equal(2, c.Rewards.availableReward);
        // Drops the lines of the first check, so the log holds only what the refused claim writes.
        c.Test.Log.Clear();
        c.Rewards.ClaimPrize(3);
        Assert.Equal(["Cannot Claim this reward! Can only claim reward #2"], c.Test.Log.Lines.Where(l => l.StartsWith("Cannot", StringComparison.Ordinal)));
        Assert.Equal(300, c.Balance);
        Assert.Equal(1, c.Test.Prefs.GetInt("LastReward"));
        // A target scale of 0 means the popup was never asked to open.
        Assert.Equal(0f, c.Popup.targetScale);
    }

    [Fact]
    public void A_missed_day_restarts_the_streak_and_a_claim_made_across_the_turn_pays_the_new_day()
    {
        using var c = new Calendar(before: (prefs, now) => Stored(prefs, 4, now.AddHours(-47)));
        Assert.Equal(5, c.Rewards.availableReward);

        // The screen showed day 5; two hours later the streak is broken and the press pays day 1, not day 5.
        c.Test.Clock.Advance(TimeSpan.FromHours(2));
        // The claim checks the time first: 47 + 2 = 49 hours breaks the streak, so this press pays
        // nothing and only leaves day 1 on offer. The 100 comes with the next claim.
        c.Rewards.ClaimPrize(5);
        Assert.Equal(300, c.Balance);
        Assert.Equal(1, c.Rewards.availableReward);
        c.Rewards.ClaimPrize(1);
        Assert.Equal(400, c.Balance);
        Assert.Equal(1, c.Test.Prefs.GetInt("LastReward"));
    }

    /// <summary>
    /// The second text has the shape of a timestamp but month 13, day 45 and hour 99, so it fails
    /// on its values and not its form.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("2026-13-45T99:00:00.0000000+00:00")]
    [InlineData("null")]
    public void An_unreadable_claim_time_starts_the_streak_again_and_can_be_claimed(string text)
    {
        using var c = new Calendar(before: (prefs, _) =>
        {
            prefs.SetInt("LastReward", 5);
            prefs.SetString("LastRewardTime", text);
        });
        Assert.Equal(1, c.Rewards.availableReward);
        Assert.Equal(0, c.Rewards.lastReward);
        // The warning must quote the rejected text, so the log shows what was stored.
        Assert.Contains(c.Test.Log.WithLevel(LogLevel.Warning), e => e.Text.Contains(text, StringComparison.Ordinal));
        c.Rewards.ClaimPrize(1);
        Assert.Equal(400, c.Balance);
    }

    [Fact]
    public void The_countdown_runs_to_one_day_after_the_claim_and_the_reset_forgets_the_streak()
    {
        using var c = new Calendar();
        c.Rewards.ClaimPrize(1);
        Assert.Equal(TimeSpan.FromDays(1), c.Rewards.TimeUntilNextClaim());
        // 20.5 hours leave 3 hours 30 minutes; the 3.5 hours added next bring the wait to exactly
        // zero, and day 2 opens at that same moment.
        c.Later(20.5);
        Assert.Equal("Return in 03:30:00 to claim your reward", DailyRewardsInterface.TimeDueText(c.Rewards.TimeUntilNextClaim()));
        c.Later(3.5);
        Assert.Equal(TimeSpan.Zero, c.Rewards.TimeUntilNextClaim());
        Assert.Equal(2, c.Rewards.availableReward);

        // Without the reset day 2 would still be on offer; with both keys gone the next check
        // starts from day 1.
        c.Rewards.Reset();
        c.Rewards.CheckRewards();
        Assert.False(c.Test.Prefs.HasKey("LastReward"));
        Assert.False(c.Test.Prefs.HasKey("LastRewardTime"));
        Assert.Equal(1, c.Rewards.availableReward);
    }

    [Fact]
    public void The_calendar_screen_shows_the_days_claims_today_and_counts_down_to_tomorrow()
    {
        const string Screen = UI.MenuFixture.Home + "/" + MainMenuRewards.CalendarScreenName + "/Card";
        using var m = new UI.MenuFixture();
        m.Script.Tap(KeyCode.DownArrow);
        m.Frames(2);
        UITest.Click(UI.MenuFixture.Main + "/DailyRewards");
        m.Settle();
        Assert.Equal(uiState.DailyBonus, m.Menu.currentState);
        Assert.Equal("Daily Bonus", m.Menu.titleText!.Text);
        Assert.Equal("Claim", m.SelectedName);
        var screen = SceneObject.FindFirst<DailyRewardsInterface>()!;
        var days = screen.Entries.ToArray();
        Assert.Equal(Enumerable.Range(1, 7), days.Select(d => d.day));
        Assert.Equal(Cash.Select(c => c + " cash"), days.Select(d => d.txtRewardDescription!.Text));
        Assert.Equal(["Day 1", "Day 2"], days.Take(2).Select(d => d.txtDay!.Text));
        Assert.True(days[0].btn_CollectReward!.Interactable);
        Assert.All(days.Skip(1), d => Assert.False(d.btn_CollectReward!.Interactable));
        Assert.Equal("Day 1: 100 cash", screen.txtReward!.Text);
        Assert.False(screen.txtTimeDue!.sceneObject.ActiveSelf);

        UITest.Click(Screen + "/Days/Day1/Collect");
        m.Settle();
        Assert.Equal(400, m.Prefs.GetInt("Cash"));
        Assert.Equal("400", m.Menu.Cash!.Text);
        Assert.Equal("Reward Collected", m.Menu.popUp!.title!.Text);
        m.Tap(KeyCode.Escape);
        m.Settle();
        Assert.False(m.Menu.IsAsking);

        // The entries are read afresh after the claim, so the checks look at the rows the screen
        // holds now.
        days = [.. screen.Entries];
        Assert.Equal("CLAIMED", days[0].btn_CollectReward!.GetComponentInChildren<Label>()!.Text);
        Assert.True(days[0].obj_ClaimedReward!.ActiveSelf);
        Assert.False(days[0].btn_CollectReward!.Interactable);
        Assert.False(screen.btnClaim!.Interactable);
        Assert.False(screen.panelReward!.ActiveSelf);
        // Taking 1 hour and 1.2 seconds from the day leaves 22:59:58.8, shown without its
        // fraction. The frames run next give the screen time to refresh its text.
        m.Test.Clock.AdvanceSeconds(3600 + 1.2);
        m.Test.Host.RunSeconds(1.1f);
        Assert.Equal("Return in 22:59:58 to claim your reward", screen.txtTimeDue.Text);

        // A day on, the screen sees it by itself: day 2 can be claimed.
        m.Test.Clock.Advance(TimeSpan.FromHours(23));
        // The clock now stands 24 hours and 1.2 seconds past the claim. The test calls no check
        // itself, so running frames is what must open day 2.
        m.Test.Host.RunSeconds(1.1f);
        days = [.. screen.Entries];
        Assert.True(days[1].isAvailable);
        Assert.Equal("Day 2: 150 cash", screen.txtReward.Text);
        Assert.False(screen.txtTimeDue.sceneObject.ActiveSelf);

        m.Tap(KeyCode.Escape);
        Assert.Equal(uiState.MainMenu, m.Menu.currentState);
        Assert.Equal("DailyRewards", m.SelectedName);
    }
}
