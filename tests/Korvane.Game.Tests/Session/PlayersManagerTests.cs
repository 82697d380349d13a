/*
 * Checks the score table of PlayersManager both as lists and as the text it travels in. The text
 * has six fields split by '|': ids, each player's team, scores, deaths, names and the list of
 * teams. Players are matched across the first five fields by position. RemovePlayer rewrites the
 * text, and ReadData rebuilds the lists from it.
 */
namespace Korvane.Game.Tests.Session;

public class PlayersManagerTests
{
    private static PlayersManager Table(GameTestContext t)
    {
        var table = new SceneObject("Gameplay").AddComponent<PlayersManager>();
        t.Host.Step();
        return table;
    }

    [Fact]
    public void The_table_travels_as_six_fields_each_element_followed_by_a_comma()
    {
        using var t = new GameTestContext();
        var table = Table(t);
        // The entry with id -1 is left out by BuildData, so neither its score 5 nor its name
        // appears in the text.
        table.PlayerList = [new PlayerData(1, 2, "A", 0, "Bob"), new PlayerData(7, 0, "B", 1, "Ann"), new PlayerData(-1, 5, "C", 0, "Nobody")];
        table.TeamsList = ["A", "B"];
        Assert.Equal("1,7,|A,B,|2,0,|0,1,|Bob,Ann,|A,B,", table.BuildData());

        // The host reads its own text back, so the empty team after the last "," joins the list as well.
        table.RemovePlayer(1);
        Assert.Equal("7,|B,|0,|1,|Ann,|A,B,", table.PlayersData);
        Assert.Equal(["A", "B", ""], table.TeamsList);
        Assert.Equal(1, t.Log.Count("1 Removed"));
        Assert.Equal(new PlayerData(7, 0, "B", 1, "Ann"), table.GetPlayerData(7));
        Assert.Equal(PlayerData.None, table.GetPlayerData(1));
    }

    [Fact]
    public void A_new_player_starts_at_score_0_with_its_deaths_and_the_empty_team_counts_as_a_team()
    {
        using var t = new GameTestContext();
        var table = Table(t);
        // Of the 9 and the 2 passed in, just the 2 is kept, as deaths; the score of a new entry
        // starts at 0.
        table.UpdatePlayerInfo(4, 9, 2, "Cy", "", "any", true);
        Assert.Equal([new PlayerData(4, 0, "", 2, "Cy")], table.PlayerList);
        Assert.Equal([""], table.TeamsList);
    }

    [Fact]
    public void Scoring_a_player_not_in_the_table_changes_nothing()
    {
        using var t = new GameTestContext();
        var table = Table(t);
        table.UpdatePlayerInfo(4, 0, 0, "Cy", "A", "any", true);
        var before = table.PlayersData;
        table.AddScore(5, 3, 1);
        table.RemovePlayer(5);
        Assert.Equal(before, table.PlayersData);
        Assert.Equal([new PlayerData(4, 0, "A", 0, "Cy")], table.PlayerList);
    }

    /// <summary>
    /// The second text has five fields, one short of six, so it is rejected whole even though its
    /// player could be read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,|A,|2,|0,|Bob,")]
    public void A_text_of_fewer_than_six_fields_empties_the_table(string data)
    {
        using var t = new GameTestContext();
        var table = Table(t);
        table.UpdatePlayerInfo(4, 0, 0, "Cy", "A", "any", true);
        table.ReadData(data);
        Assert.Empty(table.PlayerList);
        Assert.Empty(table.TeamsList);
    }

    [Fact]
    public void Reading_skips_empty_ids_makes_bad_numbers_0_and_keeps_the_trailing_empty_team()
    {
        using var t = new GameTestContext();
        var table = Table(t);
        // The empty id at index 1 is skipped, but positions are kept: x at index 2 becomes id 0
        // and takes team C. Its score, deaths and name have no text at index 2, so they become 0,
        // 0 and empty. For player 3, the score "five" becomes 0.
        table.ReadData("3,,x,|A,B,C,|five,1,|0,|Ann,Bob|A,");
        Assert.Equal([new PlayerData(3, 0, "A", 0, "Ann"), new PlayerData(0, 0, "C", 0, "")], table.PlayerList);
        Assert.Equal(["A", ""], table.TeamsList);
    }
}
