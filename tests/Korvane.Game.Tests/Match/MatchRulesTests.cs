/*
 * Checks the match rules between a host and a client joined by a simulated network. Each test
 * builds a MatchNet with the same two short phases, calls Begin, and moves time on only by
 * stepping the net, so nothing happens between steps. Work that belongs to one peer runs inside
 * that peer's Do, and the assertions compare what the host decided with what the client came to
 * hold.
 */
using Korvane.Game.Tests.Characters;

namespace Korvane.Game.Tests.Match;

public class MatchRulesTests
{
    /// <summary>An open map for half a second, then a shrink to a small circle that hurts 30 a second.</summary>
    private static DeadArea[] Phases() =>
    [
        MatchPhases.Phase(0.5f, 0f, 40f, 0, false),
        MatchPhases.Phase(0.5f, 1f, 4f, 30, false),
    ];

    [Fact]
    public void A_short_match_runs_its_phases_hurts_who_is_outside_ranks_the_dead_and_pays_the_winner_once()
    {
        using var m = new MatchNet(Phases());
        m.Begin();
        var host = m.Match(m.Host);
        var client = m.Match(m.A);
        Assert.True(m.Net.StepUntil(() => host.IsBattleStart && client.IsBattleStart, 100));
        Assert.Equal(2, host.PlayersAliveMax);
        Assert.Equal(0, host.currentArea);

        // The first shrink begins: the client hears the same phase and centre; the host's player goes to the new circle.
        Assert.True(m.Net.StepUntil(() => host.currentArea == 1, 100));
        // Puts the host's player in the middle of the circle to come, so only the client's player
        // is left outside when it shrinks.
        m.Host.Do(() => m.Character(m.Host, m.HostPlayer).transform.Position = host.CentreArea + new Vector3(0, 0.03f, 0));
        Assert.True(m.Net.StepUntil(() => client.currentArea == 1 && client.CentreArea == host.CentreArea && client.Radius == 4f, 50));
        // The new circle must fit inside the old one: radius 40 round the origin less radius 4
        // leaves its centre at most 36 away.
        Assert.InRange(Vector3.Distance(host.CentreArea, Vector3.Zero), 0f, 36f);
        // These two kills are what the panel turns into a reward further down.
        m.Host.Do(() => m.Host.Get<PlayersManager>(m.MatchId).AddScore((int)m.HostPlayer, 2, 0));

        // Outside, the client's player loses 30 a second until it dies; the host's, inside, loses nothing.
        var them = m.Character(m.Host, m.APlayer);
        var before = them.HP;
        m.Net.Seconds(1.05f);
        // Just over a second outside must cost at least one second's 30 and at most two seconds'
        // worth.
        Assert.InRange(before - them.HP, 30, 60);
        Assert.True(m.Net.StepUntil(() => !them.IsAlive, 300));
        // The player inside the circle still has full health when the other dies, so the zone hurt
        // nobody it should spare.
        Assert.Equal(m.Character(m.Host, m.HostPlayer).HPmax, m.Character(m.Host, m.HostPlayer).HP);
        Assert.True(m.Net.StepUntil(() => host.IsBattleEnded && client.LastOutcome.Length > 0 && host.LastOutcome.Length > 0, 50));

        Assert.Equal((NetworkGameplayManager.LosePanel, 2), (client.LastOutcome, client.EndgameRanked));
        Assert.Equal((NetworkGameplayManager.WinPanel, 1), (host.LastOutcome, host.EndgameRanked));
        Assert.Equal(1, host.PlayersAlive);
        // Read from the client's own table, which shows that the death counted on the host reached
        // it.
        Assert.Equal(1, m.A.Do(() => m.A.Get<PlayersManager>(m.MatchId).GetPlayerData((int)m.APlayer).Dead));

        // The winner's panel pays 2 kills × 200 into the stored cash, however often it opens.
        var (cashBefore, cashAfter, shown) = m.Host.Do(() =>
        {
            var start = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey);
            var panel = new SceneObject(NetworkGameplayManager.WinPanel) { Tag = NetworkGameplayManager.WinPanel };
            // Switched off before the component is added, so EndMatchHUD first opens inside the
            // loop below.
            panel.SetActive(false);
            var end = panel.AddComponent<EndMatchHUD>();
            end.Rank2 = panel.AddComponent<Label>();
            // Opened three times on purpose: a reward paid at each opening would add 1200.
            for (var i = 0; i < 3; i++)
            {
                panel.SetActive(true);
                panel.SetActive(false);
            }

            return (start, GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey), end.Rank2.Text);
        });
        // Two kills at 200 each, paid once.
        Assert.Equal(400, cashAfter - cashBefore);
        Assert.Equal("#1/2", shown);
    }

    [Fact]
    public void A_client_cannot_start_move_or_stop_the_zone()
    {
        using var m = new MatchNet(Phases());
        m.Begin();
        var host = m.Match(m.Host);
        var client = m.Match(m.A);
        // Waits for the shrink, so there is a running zone for the client to try to disturb.
        Assert.True(m.Net.StepUntil(() => client.currentArea == 1, 200));
        // Holds the host's values as they are now. The comparison below is exact, so any change
        // within the ten steps would fail it, whatever its cause.
        var held = (host.positionTmp, host.scaleTmp, host.currentArea, host.CentreArea);

        // Two ways in are tried: a command sent to the host, and a direct write to the client's
        // own copy of the centre. Neither may alter the host.
        m.A.Do(() => client.CmdStartNewArea(new Vector3(999, 0, 999), new Vector3(1), 0));
        m.A.Do(() => client.CentreArea = new Vector3(500, 0, 500));
        m.Net.Step(10);

        Assert.Equal(held, (host.positionTmp, host.scaleTmp, host.currentArea, host.CentreArea));
        Assert.Equal(1, client.currentArea);
        Assert.NotEqual(new Vector3(999, 0, 999), client.positionTmp);
        // The refusal must also leave a warning on the host that names the command.
        Assert.Contains(m.Host.Log(LogLevel.Warning), l => l.Contains("CmdStartNewArea", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_leaves_mid_match_drops_out_of_the_table_and_the_scoreboard_on_every_peer()
    {
        using var m = new MatchNet(Phases());
        m.Begin();
        m.Net.Step(5);
        Assert.Equal("Ayla", m.A.Do(() => m.A.Get<PlayersManager>(m.MatchId).GetPlayerData((int)m.APlayer).Name));

        // The host destroys the client's character, which stands in for the player leaving.
        m.Host.Do(() => m.Host.Session.NetDestroy(m.Character(m.Host, m.APlayer).sceneObject));
        m.Net.Step(10);

        // Includes the peer whose player left. The scoreboard is built only now, so it shows the
        // table as each peer holds it after the departure.
        foreach (var peer in m.Net.All)
        {
            var (names, board) = peer.Do(() =>
            {
                var canvas = UIFactory.Canvas("Hud");
                var loader = UIFactory.Container(canvas.transform, "Scoreboard").AddComponent<GUIScoreBarLoader>();
                loader.Canvas = UIFactory.Container(loader.transform, "Rows").RectTransform;
                loader.Build();
                return (peer.Get<PlayersManager>(m.MatchId).PlayerList.Select(p => p.Name).ToArray(), loader.Names.ToArray());
            });
            Assert.Equal(["Hosta"], names);
            Assert.Equal(["Hosta"], board);
        }
    }

    /// <summary>
    /// The second case ignores its text: the test builds a message one character over
    /// ChatLog.MaxMessageLength instead.
    /// </summary>
    [Theory]
    [InlineData("hello there", true)]
    [InlineData("", false)]
    public void Chat_lines_reach_every_peer_only_when_short_and_in_the_senders_name_and_quitting_clears_them(string extra, bool shortLine)
    {
        using var m = new MatchNet(Phases());
        m.Begin();
        // The name is set on the host's copy of the character, so the sender's lines have a name
        // to be checked against.
        m.Host.Do(() => m.Character(m.Host, m.APlayer).UserName = "Ayla");
        m.Net.Step(5);
        var message = shortLine ? extra : new string('x', ChatLog.MaxMessageLength + 1);
        m.A.Do(() => m.Character(m.A, m.APlayer).CmdSendMessage(ChatLog.Line("Ayla", message)));
        // Sent by Ayla's character under the host player's name. It must be dropped in both cases,
        // so a log holds the one short line or nothing.
        m.A.Do(() => m.Character(m.A, m.APlayer).CmdSendMessage(ChatLog.Line("Hosta", "it was me")));
        m.Net.Step(10);

        foreach (var peer in m.Net.All)
        {
            var log = m.Match(peer).chatLog!.Log;
            Assert.Equal(shortLine ? "\n<color=yellow>Ayla : </color>" + message : string.Empty, log);
        }

        // Holds in both cases, because the line under the wrong name is sent each time.
        Assert.Contains(m.Host.Log(LogLevel.Warning), l => l.Contains("does not carry its sender's name", StringComparison.Ordinal));
        // Only the client quits, and only its log is checked for being cleared.
        m.A.Do(() => m.A.Game.QuitGame());
        Assert.Equal(string.Empty, m.Match(m.A).chatLog!.Log);
    }
}
