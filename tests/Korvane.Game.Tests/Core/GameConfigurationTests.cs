/*
 * Exercises the static key-value helpers of GameConfiguration against an in-memory settings store,
 * a captured log and a clock the test moves by hand. Fresh adds the component to an empty store,
 * which writes the first-run values, and every test starts from there. The tests then change the
 * store or the clock, call a helper, and read the raw keys back to see what was really written.
 * They cover balances, text defaults, the mission state and the mission timer, the last two
 * sharing the same stored keys across calls.
 */
namespace Korvane.Game.Tests.Core;

public class GameConfigurationTests
{
    private static GameTestContext Fresh()
    {
        // The context is handed to the caller, who must dispose it. The component writes its
        // values while it is being added, so callers read them without stepping a frame.
        var t = new GameTestContext();
        new SceneObject("config").AddComponent<GameConfiguration>();
        return t;
    }

    [Fact]
    public void A_fresh_store_gets_the_first_run_values_once()
    {
        using var t = Fresh();
        Assert.Equal(1, t.Prefs.GetInt("default"));
        Assert.Equal(300, t.Prefs.GetInt("Cash"));
        // The default of -1 tells a stored 0 from a missing key, which would otherwise look the
        // same.
        Assert.Equal(0, t.Prefs.GetInt("playerWeapon", -1));
        Assert.Equal(0, t.Prefs.GetInt("music", -1));
        Assert.Equal(0, t.Prefs.GetInt("sound", -1));
        Assert.Equal("SideArms", t.Prefs.GetString("weaponType"));
        Assert.Equal(1, t.Prefs.GetInt("selectedLevel"));
        var lines = t.Log.Lines.Where(l => l.StartsWith("this is the Key that sets: ", StringComparison.Ordinal)).ToArray();
        // The lines are compared in order, so moving one of the first-run writes breaks this. The
        // text key weaponType is written above but leaves no such line.
        Assert.Equal(
            [
                "this is the Key that sets: default this is the value: 1",
                "this is the Key that sets: playerWeapon this is the value: 0",
                "this is the Key that sets: music this is the value: 0",
                "this is the Key that sets: sound this is the value: 0",
                "this is the Key that sets: Cash this is the value: 300",
                "this is the Key that sets: selectedLevel this is the value: 1",
            ],
            lines);

        // A balance other than 300 makes a second run of the first-run writes visible, since it
        // would put 300 back.
        t.Prefs.SetInt("Cash", 50);
        t.Log.Clear();
        var again = new SceneObject("config2").AddComponent<GameConfiguration>();
        t.Host.Step();
        Assert.False(again.IsAlive);
        Assert.Equal(50, t.Prefs.GetInt("Cash"));
        // The duplicate removes itself, yet it still writes selectedLevel before it goes; the
        // first-run keys are left alone.
        Assert.Equal(["this is the Key that sets: selectedLevel this is the value: 1"], t.Log.Lines.Where(l => l.StartsWith("this is", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 300 - 500 gives -200 and is held at 0. Landing on exactly 0, as 300 - 300 does, flushes as
    /// well. The last case would overflow an int and wrap to a negative number, so it has to stop
    /// at int.MaxValue and not be taken for an empty balance.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0, true)]
    [InlineData(300, 500, 800, false)]
    [InlineData(300, -300, 0, true)]
    [InlineData(0, -1, 0, true)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue, false)]
    public void Adding_to_a_balance_never_leaves_it_below_zero_and_flushes_only_then(int balance, int add, int expected, bool flushed)
    {
        using var t = Fresh();
        t.Prefs.SetInt("Cash", balance);
        // Saving first leaves nothing pending, so any save or pending change seen below comes from
        // the call under test.
        t.Prefs.Save();
        var saves = t.Prefs.SaveCount;
        GameConfiguration.SetVariableIntegerGameKeyValue("Cash", add);
        Assert.Equal(expected, t.Prefs.GetInt("Cash"));
        Assert.Equal(flushed, t.Prefs.SaveCount > saves);
        Assert.Equal(!flushed, t.Prefs.PendingChanges > 0);
    }

    [Fact]
    public void Text_reads_default_to_the_word_null()
    {
        using var t = Fresh();
        Assert.Equal("null", GameConfiguration.GetStringGameKeyValue("nothing here"));
        t.Prefs.SetInt("number", 4);
        // A key stored as a number counts as absent when read as another type: the 4 comes back as
        // the word null for text and as 0 for a float.
        Assert.Equal("null", GameConfiguration.GetStringGameKeyValue("number"));
        Assert.Equal(0f, GameConfiguration.GetFloatGameKeyValue("number"));
    }

    [Fact]
    public void The_mission_timer_measures_real_local_time_from_the_first_read_after_a_start()
    {
        using var t = Fresh();
        GameConfiguration.PlayingMission(2);
        Assert.True(GameConfiguration.isPlayingMision(out var playing));
        Assert.Equal(2, playing);
        Assert.Equal(2, GameConfiguration.currentMission());
        Assert.True(GameConfiguration.timeAlreadySet());
        Assert.Equal(0, GameConfiguration.CalculateTimeDifference());
        var stored = t.Prefs.GetString("missionStart");
        // The stored start keeps seven decimals of a second and the offset from UTC, so parsing it
        // gives back the clock's time exactly.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{7}[+-]\d{2}:\d{2}$", stored);
        Assert.True(GameConfiguration.TryParseMissionTime(stored, out var parsed));
        Assert.Equal(t.Clock.Now, parsed);

        // Fractions are cut, not rounded: 90.9 s reads as 90. A further day gives 86490.9 s and
        // reads as 86490, so whole days count in and the result does not wrap at midnight.
        t.Clock.AdvanceSeconds(90.9);
        Assert.Equal(90, GameConfiguration.CalculateTimeDifference());
        t.Clock.AdvanceSeconds(86400);
        Assert.Equal(86490, GameConfiguration.CalculateTimeDifference());
        Assert.Equal(stored, t.Prefs.GetString("missionStart"));
    }

    [Fact]
    public void Waiting_keeps_the_first_mission_waited_for_and_a_reset_clears_everything()
    {
        using var t = Fresh();
        GameConfiguration.StartWaitingForNewMission(1);
        // The second call is ignored while mission 1 is still waited for.
        GameConfiguration.StartWaitingForNewMission(3);
        Assert.True(GameConfiguration.isWaitingforMission(out var waiting));
        Assert.Equal(1, waiting);
        Assert.False(GameConfiguration.isPlayingMision(out var none));
        // With nothing to report the two queries differ: the playing one hands out -1, the waiting
        // one 0.
        Assert.Equal(-1, none);

        foreach (var key in GameConfiguration.ObjectiveKeys)
        {
            // Set to 1 beforehand so that the zeros after the reset prove a write. The -1 default
            // used there also shows that the keys are stored as 0 and not deleted.
            t.Prefs.SetInt(key, 1);
        }

        GameConfiguration.resetGame();
        Assert.False(GameConfiguration.isPlayingMision(out var playing));
        Assert.Equal(-1, playing);
        Assert.False(GameConfiguration.isWaitingforMission(out var waited));
        Assert.Equal(0, waited);
        Assert.Equal("null", t.Prefs.GetString("missionStart"));
        Assert.False(GameConfiguration.timeAlreadySet());
        Assert.All(GameConfiguration.ObjectiveKeys, k => Assert.Equal(0, t.Prefs.GetInt(k, -1)));
        Assert.Equal(0, GameConfiguration.currentMission());
    }

    [Fact]
    public void A_start_time_edited_outside_the_game_restarts_the_timer_instead_of_failing()
    {
        using var t = Fresh();
        t.Prefs.SetString("missionStart", "yesterday-ish");
        // Text that does not parse as a time starts the timer afresh, so the first read is 0. The
        // 30 s read afterwards shows that the new start was stored, for otherwise it would be 0
        // again.
        Assert.Equal(0, GameConfiguration.CalculateTimeDifference());
        t.Clock.AdvanceSeconds(30);
        Assert.Equal(30, GameConfiguration.CalculateTimeDifference());
    }
}
