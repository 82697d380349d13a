namespace Korvane.Game.Tests.Match;

public class MatchTablesTests
{
    [Theory]
    [InlineData(10f, 10f, 4f, 0f)]
    [InlineData(12f, 10f, 4f, 0.5f)]
    [InlineData(14f, 10f, 4f, 1f)]
    [InlineData(30f, 10f, 4f, 1f)]
    [InlineData(10f, 10f, 0f, 1f)]
    public void The_wall_moves_from_the_old_circle_to_the_new_and_stops_there(float now, float start, float duration, float expected) =>
        Assert.Equal(expected, ZoneMath.Progress(now, start, duration), 4);

    [Theory]
    [InlineData(700f, 360f, 30f, 4f, 140f)] // a short match's first shrink: the next centre may lie 340 m off, 30 s to run
    [InlineData(700f, 360f, 150f, 4f, 620f)] // the full match's: nearly all the valley
    [InlineData(220f, 130f, 21f, 4f, 124f)]
    [InlineData(40f, 20f, 60f, 4f, 40f)] // time enough from anywhere: the whole circle
    [InlineData(100f, 10f, 1f, 4f, 10f)] // no time at all: the inner tenth
    public void A_bot_keeps_within_the_reach_of_any_next_circle(float radius, float nextRadius, float nextTime, float speed, float core) =>
        Assert.Equal(core, ZoneMath.Core(radius, nextRadius, nextTime, speed), 3);

    [Theory]
    [InlineData(2, 1, 0, 2)] // two players: the loser is second of two
    [InlineData(1, 0, 0, 1)]
    [InlineData(3, 2, 0, 3)] // two of three die in one frame, one after the other: the first reported is third...
    [InlineData(3, 1, 1, 2)] // ...and the second second, the survivor first
    [InlineData(3, 1, 0, 3)] // both already dead when the first is reported: the same places
    [InlineData(1, 1, 0, 2)] // the count was taken after the death: still behind the one alive
    [InlineData(6, 5, 0, 6)]
    public void A_killed_player_ranks_after_everyone_still_alive(int aliveAtCount, int aliveNow, int earlierThisFrame, int rank) =>
        Assert.Equal(rank, ZoneMath.RankOfKilled(aliveAtCount, aliveNow, earlierThisFrame));

    [Theory]
    [InlineData(NetworkGameplayManager.WinPanel, 3, 600)]
    [InlineData(NetworkGameplayManager.LosePanel, 3, 300)]
    [InlineData(NetworkGameplayManager.LosePanel, 0, 0)]
    [InlineData("Untagged", 3, 0)]
    public void The_end_screen_pays_by_kills_and_outcome(string panel, int kills, int cash) =>
        Assert.Equal(cash, EndMatchHUD.RewardFor(panel, kills));

    [Theory]
    [InlineData(1f, 0, true)]
    [InlineData(0f, 98, false)]
    [InlineData(0f, 99, true)]
    [InlineData(0.5f, 49, false)]
    [InlineData(0.5f, 50, true)]
    public void A_loot_box_leaves_something_by_its_rate(float rate, int roll, bool leaves) =>
        Assert.Equal(leaves, TreasureBox.Leaves(roll, rate));

    public static TheoryData<string, bool> ChatLines => new()
    {
        { "<color=yellow>Ayla : </color>hello", true },
        { "<color=yellow>Ayla : </color>" + new string('x', ChatLog.MaxMessageLength), true },
        { "<color=yellow>Ayla : </color>" + new string('x', ChatLog.MaxMessageLength + 1), false },
        { "<color=yellow>Hosta : </color>I am Ayla", false },
        { "Ayla: hello", false },
        { "<color=yellow>Ayla : </color>   ", false },
        { "<color=yellow>Ayla : </color>a\nb", false },
    };

    [Theory]
    [MemberData(nameof(ChatLines))]
    public void The_host_relays_only_short_lines_in_the_senders_own_name(string line, bool relayed) =>
        Assert.Equal(relayed, ChatLog.Refusal(line, "Ayla") is null);

    [Fact]
    public void The_harrowfen_phases_shrink_inside_each_other_and_a_match_lasts_ten_to_fifteen_minutes()
    {
        var phases = MatchPhases.Harrowfen();
        for (var i = 1; i < phases.Length; i++)
        {
            Assert.True(phases[i].Radius < phases[i - 1].Radius, $"phase {i} does not shrink");
            Assert.True(phases[i].Damage >= phases[i - 1].Damage, $"phase {i} hurts less than the one before");
            Assert.True(phases[i].EscapeTime > 0, $"phase {i} jumps");
        }

        Assert.True(phases[0].Radius >= HarrowfenTerrain.Half, "the first circle leaves part of the valley out");
        Assert.InRange(MatchPhases.Length(phases) / 60f, 10f, 15f);
        Assert.InRange(MatchPhases.Length(MatchPhases.Faster(phases, MatchPhases.ShortFactor)) / 60f, 2f, 3.5f);
    }
}
