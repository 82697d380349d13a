/*
 * Checks how kills change the living count, ranks, scores and the end of a match, on a MatchNet
 * with a host's player, a client's player and any bots added. Bots are spawned before Begin, and
 * each test waits for the battle to start before killing anyone. A victim's rank is the number
 * alive just before its death, so the first to die of four ranks fourth. An attacker of -1 stands
 * for a bot or the zone and earns no player a point.
 */
namespace Korvane.Game.Tests.Match;

public class MatchBotsTests
{
    /// <summary>No zone: only kills end this match.</summary>
    private static DeadArea[] OpenMap() => [MatchPhases.Phase(1000f, 0f, 400f, 0, false)];

    [Fact]
    public void Bots_count_among_the_living_in_the_ranks_and_a_bot_left_last_ends_the_match_without_a_winner()
    {
        using var m = new MatchNet(OpenMap());
        // With the two players these make the four living characters expected below.
        var bots = new[] { m.SpawnBot(new Vector3(10, 0.03f, 10)), m.SpawnBot(new Vector3(-10, 0.03f, 10)) };
        m.Begin();
        var host = m.Match(m.Host);
        var client = m.Match(m.A);
        var popup = m.Host.Do(() =>
        {
            var p = new SceneObject("KillNotice").AddComponent<KillFeedPopup>();
            p.Frame = new SceneObject("Frame");
            // The frame starts hidden, so finding it active later proves that the kill notice was
            // shown.
            p.Frame.SetActive(false);
            return p;
        });
        Assert.True(m.Net.StepUntil(() => host.IsBattleStart && client.PlayersAlive == 4, 100));
        Assert.Equal((4, 4), (host.PlayersAliveMax, host.PlayersAlive));

        // A bot kills the client's player: the host, two bots and nobody else live on, so it ranks fourth.
        m.Kill(m.APlayer, -1);
        Assert.True(m.Net.StepUntil(() => client.LastOutcome.Length > 0 && host.PlayersAlive == 3, 50));
        Assert.Equal((NetworkGameplayManager.LosePanel, 4), (client.LastOutcome, client.EndgameRanked));
        // Kill was given -1 and no bot's id, so the feed can only be checked for some name out of
        // the bots' list.
        var (botName, victim, _) = m.A.Do(() => m.Match(m.A).scoreManager!.LastKill);
        Assert.Contains(botName, AITemplates.EnemyNameList);
        Assert.Equal("Ayla", victim);

        // The host's player kills a bot: a point, a feed row on every peer and the killer's own notice.
        m.Kill(bots[0], (int)m.HostPlayer);
        // The living count and the feed row are both awaited, since one may reach the client
        // before the other.
        Assert.True(m.Net.StepUntil(() => client.PlayersAlive == 2 && m.A.Do(() => client.scoreManager!.LastKill.Killer) == "Hosta", 50));
        Assert.Contains(m.A.Do(() => client.scoreManager!.LastKill.Victim), AITemplates.EnemyNameList);
        Assert.Equal(1, m.Host.Do(() => m.Host.Get<PlayersManager>(m.MatchId).GetPlayerData((int)m.HostPlayer).Score));
        Assert.True(m.Host.Do(() => popup.Frame!.ActiveSelf));
        Assert.False(host.IsBattleEnded);

        // The last bot kills the host's player: second place, and nobody is told they won.
        m.Kill(m.HostPlayer, -1);
        Assert.True(m.Net.StepUntil(() => host.IsBattleEnded, 50));
        // The battle's end was seen on the host only; these steps give the client time to receive
        // it, and its outcome must still be the losing panel.
        m.Net.Step(10);
        Assert.Equal((NetworkGameplayManager.LosePanel, 2), (host.LastOutcome, host.EndgameRanked));
        Assert.Equal(NetworkGameplayManager.LosePanel, client.LastOutcome);
        Assert.Equal(1, host.PlayersAlive);
        Assert.Contains(m.Host.Log(LogLevel.Info), l => l.Contains("Match ended without a winner", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same death is worth 1 point when credited to the host's player and 0 when credited to
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_animal_killed_by_a_player_is_a_point_for_that_player_and_one_that_dies_by_the_zone_is_nobodys(bool byPlayer, int points)
    {
        using var m = new MatchNet(OpenMap());
        var deer = m.Net.Spawn(CharacterTemplates.AnimalName, new Vector3(5, 0.03f, 5));
        m.Begin();
        Assert.True(m.Net.StepUntil(() => m.Match(m.Host).IsBattleStart, 100));
        // The last feed row is taken before the kill, because an animal's death must leave it
        // unchanged even when a player gets the point.
        var rows = m.A.Do(() => m.Match(m.A).scoreManager!.LastKill);

        m.Kill(deer, byPlayer ? (int)m.HostPlayer : -1);
        m.Net.Step(10);

        Assert.False(m.Host.Do(() => m.Character(m.Host, deer).IsAlive));
        Assert.Equal(points, m.A.Do(() => m.A.Get<PlayersManager>(m.MatchId).GetPlayerData((int)m.HostPlayer).Score));
        Assert.Equal(rows, m.A.Do(() => m.Match(m.A).scoreManager!.LastKill));
    }

    [Fact]
    public void Two_players_killed_in_one_frame_take_the_two_places_they_leave_and_the_bot_is_left_last()
    {
        using var m = new MatchNet(OpenMap());
        m.SpawnBot(new Vector3(10, 0.03f, 10));
        m.Begin();
        var host = m.Match(m.Host);
        var client = m.Match(m.A);
        Assert.True(m.Net.StepUntil(() => host.IsBattleStart && host.PlayersAlive == 3, 100));

        // As the zone does it: one after the other in the same frame.
        m.Host.Do(() =>
        {
            // Both die with no step between them, so the second death is ranked before any update
            // has run. The living count must already have gone from 3 to 2, or both players would
            // get the same rank.
            m.Character(m.Host, m.APlayer).ApplyDamage(255, Vector3.UnitY, -1, 0);
            m.Character(m.Host, m.HostPlayer).ApplyDamage(255, Vector3.UnitY, -1, 0);
        });
        Assert.True(m.Net.StepUntil(() => client.EndgameRanked > 0 && host.EndgameRanked > 0 && host.IsBattleEnded, 50));

        // The ranks are sorted because the test leaves open which player gets 2 and which gets 3;
        // it only requires that they differ.
        Assert.Equal([2, 3], new[] { client.EndgameRanked, host.EndgameRanked }.Order());
        Assert.Equal(NetworkGameplayManager.LosePanel, host.LastOutcome);
    }
}
