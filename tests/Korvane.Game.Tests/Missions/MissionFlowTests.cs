/*
 * Runs the daily missions of a level against the mission state kept in GameConfiguration and a
 * clock that the tests can move forward. Each test builds the HUD first, then calls Level, which
 * makes the controller with five missions and runs one frame so that it reads the state. Again
 * stands for re-entering the play scene: it takes the old level down and makes another, while the
 * stored state and the HUD carry over. The checks compare the mission on show with the playing or
 * waiting state left in the store.
 */
namespace Korvane.Game.Tests.Missions;

public class MissionFlowTests
{
    private const int Day = GameConfiguration.SecondsForEachDay;

    /// <summary>Five mission objects, shown, under a level controller; the controller acts at the first frame.</summary>
    private static CustomLevelController Level(GameTestContext game)
    {
        // The group stays inactive until dailyLevels is filled, so the controller comes to life
        // with its missions in place.
        var group = new SceneObject("Missions");
        group.SetActive(false);
        group.AddComponent<CustomTimeManager>();
        var controller = group.AddComponent<CustomLevelController>();
        controller.dailyLevels = [.. Enumerable.Range(0, 5).Select(i => new SceneObject("Mission " + i, group.Transform))];
        group.SetActive(true);
        game.Host.Step();
        return controller;
    }

    /// <summary>The play scene again: the old level goes and a new one starts.</summary>
    private static CustomLevelController Again(GameTestContext game, CustomLevelController old)
    {
        // A frame passes between the destruction and the new level, so the old controller is not
        // still at work beside the new one.
        SceneObject.Destroy(old.sceneObject);
        game.Host.Step();
        return Level(game);
    }

    /// <summary>
    /// Backdates the mission's start in the store instead of moving the clock. Call it after the
    /// waiting state is set, so that this start time is the one that stands.
    /// </summary>
    private static void StartedAgo(int seconds) =>
        GameConfiguration.SetStringGameKeyValue(GameConfiguration.missionStartKey, GameConfiguration.MissionTimeText(LocalClock.Now.AddSeconds(-seconds)));

    /// <summary>
    /// A shown value of -1 means no mission is visible. A wait ends only after more than a day: at
    /// exactly Day mission 3 stays closed, at Day + 1 it opens. Missions 7 and 9 lie beyond the
    /// five objects, so they count as being played while nothing is shown.
    /// </summary>
    [Theory]
    [InlineData("fresh", 0, 0, 0, true)]
    [InlineData("playing", 2, 0, 2, true)]
    [InlineData("waiting", 3, Day, -1, false)]
    [InlineData("waiting", 3, Day + 1, 3, true)]
    [InlineData("playing", 9, 0, -1, true)]
    [InlineData("waiting", 7, Day + 5, -1, true)]
    public void The_level_shows_the_mission_the_stored_state_names(string state, int mission, int elapsed, int shown, bool playing)
    {
        using var game = new GameTestContext();
        if (state == "playing")
        {
            GameConfiguration.PlayingMission(mission);
        }
        else if (state == "waiting")
        {
            GameConfiguration.StartWaitingForNewMission(mission);
            StartedAgo(elapsed);
        }

        var ui = MissionHudLayout.Build();
        var level = Level(game);

        Assert.Equal(shown, level.ShownMission);
        Assert.Equal(shown >= 0, ui.objectiveBtn!.ActiveSelf);
        // Compares the full list of active missions, so a second one left visible fails too:
        // mission 3 must give [3], and -1 an empty list.
        Assert.Equal(shown < 0 ? [] : [shown], level.dailyLevels.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray());
        Assert.Equal(playing, GameConfiguration.isPlayingMision(out var played));
        if (playing)
        {
            Assert.Equal(mission, played);
            Assert.Equal(mission, GameConfiguration.currentMission());
        }

        Assert.True(game.Log.Contains("this is current selected mission :  " + (state == "playing" ? mission : 0)));
    }

    [Fact]
    public void A_mission_played_past_a_day_makes_the_first_the_one_waited_for_once_and_keeps_the_counters()
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        GameConfiguration.PlayingMission(2);
        GameConfiguration.SetIntegerGameKeyValue(MissionKeys.Wall, 2);
        var level = Level(game);
        Assert.Equal(2, level.ShownMission);

        // The limit is exclusive: with exactly a day gone the mission still runs, and the two
        // seconds added next take it past the end.
        game.Clock.AdvanceSeconds(Day);
        game.Host.Step();
        Assert.True(GameConfiguration.isPlayingMision(out _));

        game.Clock.AdvanceSeconds(2);
        game.Host.Step();
        Assert.False(GameConfiguration.isPlayingMision(out _));
        Assert.True(GameConfiguration.isWaitingforMission(out var waited));
        Assert.Equal(0, waited);
        Assert.Equal(2, GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Wall));
        Assert.True(CustomTimeManager.instance!.isplayedOnce);

        Assert.False(ui.levelFailedPanel!.ActiveSelf);

        // The day since the mission began is over: the next start of the level plays the first mission.
        Assert.Equal(0, Again(game, level).ShownMission);
        Assert.True(GameConfiguration.isPlayingMision(out var playing));
        Assert.Equal(0, playing);
    }

    [Fact]
    public void A_completed_mission_opens_the_next_a_day_after_it_began()
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        var level = Level(game);
        game.Clock.AdvanceSeconds(3600);
        ui.ShowMissionComplete();
        Assert.True(ui.levelCompletePanel!.ActiveSelf);

        // 3600 + (Day - 3600) is exactly one day since the mission began, so the next one is still
        // closed; one more second opens it. Were the day counted from the completion, an hour
        // would still be missing.
        game.Clock.AdvanceSeconds(Day - 3600);
        level = Again(game, level);
        Assert.Equal(-1, level.ShownMission);
        game.Clock.AdvanceSeconds(1);
        Assert.Equal(1, Again(game, level).ShownMission);
    }
}
