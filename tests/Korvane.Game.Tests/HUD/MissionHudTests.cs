/*
 * Checks the mission HUD: finishing or failing a mission, its adverts, quest pickups, the fader,
 * the shortcut tray and the objective message. Mission progress lives in GameConfiguration's
 * stored keys, so the tests set it up and read it back there, while the panels and buttons are
 * read from the UiController. Tests that involve adverts start from the Mission helper. The others
 * build the layout in a plain GameTestContext, or use a HudLevel when timing or pages of the whole
 * HUD matter.
 */
using Korvane.Game.Tests.Ads;

namespace Korvane.Game.Tests.HUD;

public class MissionHudTests
{
    /// <summary>
    /// Above zero, so that a reward added to the cash can be told from one that overwrites it.
    /// </summary>
    private const int StartCash = 300;

    /// <summary>The advert services filled, a mission being played since <paramref name="elapsedSeconds"/> ago, and the mission HUD.</summary>
    private static (AdvertFixture Ads, UiController Ui) Mission(int mission, int elapsedSeconds)
    {
        var ads = new AdvertFixture();
        // The adverts are loaded first, because the tests expect one to be on show straight after
        // the mission ends or the pause key is pressed.
        ads.RunUntilFilled();
        GameConfiguration.SetIntegerGameKeyValue(GameConfiguration.gameCashKey, StartCash);
        GameConfiguration.PlayingMission(mission);
        // The start is back-dated instead of waiting: the mission's age is the clock's time less
        // this stored text, which has to be in the form MissionTimeText writes.
        GameConfiguration.SetStringGameKeyValue(GameConfiguration.missionStartKey, GameConfiguration.MissionTimeText(LocalClock.Now.AddSeconds(-elapsedSeconds)));
        var ui = MissionHudLayout.Build();
        ads.Host.Step();
        return (ads, ui);
    }

    /// <summary>
    /// A day is 86400 seconds and the limit itself is already too late: 86399 still pays, 86400
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(60, true)]
    [InlineData(86399, true)]
    [InlineData(86400, false)]
    [InlineData(200000, false)]
    public void A_mission_met_within_a_day_pays_and_waits_for_the_next_and_after_a_day_it_fails(int elapsed, bool completes)
    {
        var (ads, ui) = Mission(2, elapsed);
        using (ads)
        {
            // Switched on first so that the check below sees it being hidden and not merely never
            // shown.
            ui.objectiveBtn!.SetActive(true);
            ui.ShowMissionComplete();

            // Met or failed, the mission is over: no objective until the next.
            Assert.False(ui.objectiveBtn.ActiveSelf);
            Assert.Equal(completes ? StartCash + UiController.MissionReward : StartCash, GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey));
            Assert.True(GameConfiguration.isWaitingforMission(out var waited));
            // Mission 2 met makes 3 the one waited for. A failed mission sends the player back to
            // mission 0.
            Assert.Equal(completes ? 3 : 0, waited);
            Assert.Equal(completes, ui.levelCompletePanel!.ActiveSelf);
            Assert.Equal(!completes, ui.levelFailedPanel!.ActiveSelf);
            // An advert is shown in both outcomes, not only after a success.
            Assert.NotNull(ads.Shown);
            if (!completes)
            {
                // Failure also clears the current mission, the first-time mark and the playing
                // state, so the player starts over from the beginning.
                Assert.Equal(0, GameConfiguration.currentMission());
                Assert.Equal(0, GameConfiguration.GetIntegerGameKeyValue(UiController.PlayedFirstTimeKey));
                Assert.False(GameConfiguration.isPlayingMision(out _));
            }
        }
    }

    /// <summary>
    /// The first report ends mission 0, and the two after it must find no mission being played. A
    /// second payment would show in the cash, a second step forward as a waited number above 1, and
    /// a second advert in Shown.
    /// </summary>
    [Fact]
    public void A_mission_pays_once_however_often_its_objective_reports_it_met()
    {
        var (ads, ui) = Mission(0, 120);
        using (ads)
        {
            ui.ShowMissionComplete();
            // Closing the first advert empties Shown, so the final null check can only fail if a
            // later report opened another.
            ads.ClickClose();
            ui.ShowMissionComplete();
            ui.ShowMissionComplete();

            Assert.Equal(StartCash + UiController.MissionReward, GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey));
            GameConfiguration.isWaitingforMission(out var waited);
            Assert.Equal(1, waited);
            Assert.True(ui.levelCompletePanel!.ActiveSelf);
            Assert.Null(ads.Shown);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_pause_key_fires_the_pause_advert_event_in_a_game_and_not_in_the_menu(bool playing, bool fires)
    {
        // The mission HUD is built although its controller is not needed by name, because the
        // pause key is expected to be handled while it runs.
        var (ads, _) = Mission(0, 10);
        using (ads)
        {
            // The manager is put in the static field before the key is tapped, as IsPlaying is
            // what separates the two rows.
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager.IsPlaying = playing;
            Korvane.gameManager = manager;
            InputSystem.Script.Tap(KeyCode.Escape);
            ads.Host.Step();

            Assert.Equal(fires, ads.Log.Contains("GamePaused"));
            Assert.Equal(fires, ads.Shown is not null);
        }
    }

    /// <summary>
    /// What counts as a quest item is decided by the scene object's tag, and the same tag is the
    /// key under which the count is stored. A rock is left in the world with a count of 0, but the
    /// button hides all the same.
    /// </summary>
    [Theory]
    [InlineData("BowWood", true)]
    [InlineData("BowString", true)]
    [InlineData("Net", true)]
    [InlineData("Rock", false)]
    public void The_pickup_button_collects_quest_items_only_and_hides_in_every_case(string tag, bool collected)
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        var item = new SceneObject("Item") { Tag = tag };
        game.Host.Step();
        ui.ShowPickup(item);
        Assert.True(ui.pickupBtn!.ActiveSelf);

        ui.pickupItems();
        game.Host.Step();

        Assert.False(ui.pickupBtn.ActiveSelf);
        Assert.Equal(!collected, item.IsAlive);
        Assert.Equal(collected ? 1 : 0, GameConfiguration.GetIntegerGameKeyValue(tag));
    }

    /// <summary>
    /// The samples fit an alpha that climbs to 0.5 in one second and falls back to 0 in the next:
    /// about 0.25 after 0.5 s, 0.49 after 1.02 s, 0.01 after 2.02 s, and 0.26 on the way up again
    /// after 2.52 s.
    /// </summary>
    [Fact]
    public void The_fader_pulses_up_and_down_each_second_until_it_is_stopped()
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        game.Host.Step();
        ui.fadeIn();
        game.Host.RunSeconds(0.5f);
        Assert.InRange(ui.FaderAlpha, 0.2f, 0.3f);
        game.Host.RunSeconds(0.52f);
        Assert.InRange(ui.FaderAlpha, 0.44f, 0.5f);
        game.Host.RunSeconds(1f);
        Assert.InRange(ui.FaderAlpha, 0f, 0.06f);
        game.Host.RunSeconds(0.5f);
        Assert.True(ui.fader!.ActiveSelf);
        Assert.InRange(ui.FaderAlpha, 0.2f, 0.3f);

        ui.stopFade = true;
        // Stopping need not cut the pulse short, so the wait is longer than one full pulse of two
        // seconds. The further second proves that no new pulse begins.
        game.Host.RunSeconds(2.2f);
        Assert.False(ui.fader.ActiveSelf);
        game.Host.RunSeconds(1f);
        Assert.False(ui.fader.ActiveSelf);
    }

    [Fact]
    public void The_shortcut_tray_hides_on_the_first_press_and_shows_on_the_next()
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        var tray = new SceneObject("Tray") { Tag = UiController.ItemsShortcutTag };
        // The button's effect is read from the animator's state, so the graph needs states with
        // exactly the names Show and Hide. The tray is found by its tag.
        var graph = new AnimatorGraph();
        graph.AddState("Show", 0.2f);
        graph.AddState("Hide", 0.2f);
        var animator = tray.AddComponent<Animator>();
        animator.Graph = graph;
        game.Host.Step();

        ui.itemShortcutBtnClick();
        game.Host.Step();
        Assert.Equal("Hide", animator.CurrentState);
        ui.itemShortcutBtnClick();
        game.Host.Step();
        Assert.Equal("Show", animator.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_objective_button_shows_the_running_missions_message_or_says_there_is_none(bool running)
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        if (running)
        {
            // Any component that implements IMissionObjective can supply the message. Without one
            // in the scene the button falls back to NoObjectiveText.
            new SceneObject("Mission").AddComponent<Objective>().Text = "Build a hut";
        }

        game.Host.Step();
        ui.objectiveBtn!.SetActive(true);
        game.Host.Step();
        // Goes through a real click on the button's path, so the wiring from button to message is
        // tested too. The button was switched on above because a click needs a visible target.
        Assert.True(UITest.Click(MissionHudLayout.CanvasName + "/Objective"));
        game.Host.Step();

        Assert.True(ui.messagepanel!.ActiveSelf);
        Assert.Equal(running ? "Build a hut" : UiController.NoObjectiveText, ui.messageTxt!.Text);
    }

    [Fact]
    public void A_message_hides_by_itself_a_while_after_it_was_shown()
    {
        using var level = new HudLevel();
        level.Mission.ShowMessage("Gather the parts of a bow");
        // 0.8 of the hold time leaves the message up, and 0.3 more makes 1.1, just past the end.
        level.Run(UiController.MessageHoldTime * 0.8f);
        Assert.True(UITest.IsVisible(MissionHudLayout.CanvasName + "/Message"));

        level.Run(UiController.MessageHoldTime * 0.3f);
        Assert.False(level.Mission.messagepanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(InventoryScreen.PageName)]
    [InlineData(InGameMenu.PageName)]
    public void The_objective_button_and_the_message_give_way_to_an_open_page_and_come_back_after(string page)
    {
        using var level = new HudLevel();
        var ui = level.Mission;
        ui.objectiveBtn!.SetActive(true);
        ui.ShowMessage("Gather the parts of a bow");
        level.Hud.OpenPanelByName(page);
        level.Frames(2);

        Assert.False(UITest.IsVisible(MissionHudLayout.CanvasName + "/Objective"));
        Assert.False(UITest.IsVisible(MissionHudLayout.CanvasName + "/Message"));
        // A covered control must be unreachable as well as unseen: the click helper throws when
        // its target cannot be clicked.
        Assert.Throws<InvalidOperationException>(() => UITest.Click(MissionHudLayout.CanvasName + "/Message/Close"));

        level.Hud.ClosePanelByName(page);
        level.Frames(2);
        // Nothing is shown again by the test, so the page may only cover the button and the
        // message and must not switch them off for good.
        Assert.True(UITest.IsVisible(MissionHudLayout.CanvasName + "/Objective"));
        Assert.True(UITest.IsVisible(MissionHudLayout.CanvasName + "/Message"));
    }

    /// <summary>
    /// A minimal running mission, whose message the test can set through the field because the
    /// interface's property only reads.
    /// </summary>
    private sealed class Objective : Component, IMissionObjective
    {
        public string Text = string.Empty;

        public string ObjectiveMessage => Text;
    }
}
