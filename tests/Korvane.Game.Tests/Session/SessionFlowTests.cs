/*
 * Drives whole sessions from the menu or the command line: single player, lobby start, kicking,
 * leaving, quitting and launching with options. SessionWorld keeps the peers in one process, and
 * its Lobby returns a host with joined clients; steps then move them forward together. Actions run
 * inside the acting peer's Do, while changes that must reach other peers are awaited with
 * StepUntil. A peer's own side of an action is often checked before any step, which shows that it
 * takes effect at once.
 */
namespace Korvane.Game.Tests.Session;

public class SessionFlowTests
{
    /// <summary>
    /// A level name that isn't known doesn't stop the start: FallbackPlayScene is loaded instead.
    /// </summary>
    [Theory]
    [InlineData(SessionWorld.PlayScene, SessionWorld.PlayScene)]
    [InlineData("no-such-level", GameNetwork.FallbackPlayScene)]
    public void Single_player_hosts_and_starts_at_once(string level, string played)
    {
        using var world = new SessionWorld();
        var solo = world.Add("Solo");
        world.Step();
        solo.Do(() =>
        {
            solo.Menu.LevelSelected(level);
            solo.Menu.StartSinglePlayer();
        });
        Assert.True(solo.Network.startingServer);
        Assert.Equal(KorvaneGameType.Single, solo.Menu.StartType);
        // The level loads about one second after the start: at 0.9 seconds the menu is still up,
        // and the scene has to change within the next 0.3.
        world.StepSeconds(0.9f);
        Assert.Equal(GameScenes.MainMenu, solo.Scene);
        Assert.True(world.StepUntil(() => solo.Scene == played, 0.3f));
        Assert.True(world.StepUntil(() => solo.Characters is [{ IsMine: true }], 1.5f));
        var me = solo.Characters[0];
        Assert.Equal("Solo", me.UserName);
        Assert.Equal(me.NetID, solo.Do(() => Korvane.gameManager!.PlayerNetID));
    }

    [Fact]
    public void Single_player_needs_no_port_of_its_own()
    {
        using var world = new SessionWorld();
        var solo = world.Add("Solo");
        world.Step();
        solo.Do(() =>
        {
            Korvane.gameNetwork!.Transports = new NoPortTransports();
            // Both methods of these transports throw, so reaching the play scene shows that single
            // player doesn't depend on them.
            solo.Menu.StartSinglePlayer();
        });
        Assert.True(world.StepUntil(() => solo.Characters is [{ IsMine: true }], 4f));
        Assert.Equal(SessionWorld.PlayScene, solo.Scene);
    }

    /// <summary>The network's ports all taken, as when another copy of the game hosts on them.</summary>
    private sealed class NoPortTransports : ISessionTransports
    {
        public INetTransport CreateHost(int port, string connectionKey, int maxConnections) => throw new InvalidOperationException($"Port {port} is taken.");

        public INetTransport CreateClient(string address, int port, string connectionKey) => throw new InvalidOperationException($"Port {port} is taken.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lobby_starts_by_itself_only_when_told_to(bool autoStart)
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann");
        // Set once the lobby is up but before the client is ready, because readiness is what can
        // set off the start.
        host.Network.AutoStart = autoStart;
        clients[0].Do(() => clients[0].Lobby.GetReady());
        world.StepSeconds(2);
        // The client is ready in both cases, so AutoStart alone decides between the level and the
        // menu.
        Assert.All(world.Peers, p => Assert.Equal(autoStart ? SessionWorld.PlayScene : GameScenes.MainMenu, p.Scene));
    }

    [Fact]
    public void The_host_kicks_a_player_from_its_row_and_the_player_goes_back_to_the_join_page()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        world.Step();

        // Only the host may remove other players; nobody's own row removes itself.
        host.Do(() => Assert.False(UITest.Click("MainMenu/Pages/Lobby/Card/PlayerList/Player 1/Remove")));
        ann.Do(() =>
        {
            Assert.False(UITest.IsVisible("MainMenu/Pages/Lobby/Card/PlayerList/Player 1/Remove"));
            Assert.False(UITest.Click("MainMenu/Pages/Lobby/Card/PlayerList/Player 2/Remove"));
        });

        host.Do(() => Assert.True(UITest.Click("MainMenu/Pages/Lobby/Card/PlayerList/Player 3/Remove")));
        Assert.True(world.StepUntil(() => !bob.Session.IsActive));
        Assert.Equal(1, bob.LogCount("Kicked by Server"));
        Assert.True(bob.IsPanelOpen(SessionMenu.JoinPage));
        Assert.Equal(ConnectionProblem.Kicked, bob.Do(() => UITest.Find<Label>("MainMenu/Overlays/SessionPopups/InfoPopup/Card/Text").Text));
        Assert.Empty(bob.LobbyPlayers);
        Assert.True(world.StepUntil(() => host.LobbyPlayers.Length == 2 && ann.LobbyPlayers.Length == 2));
        // Lobby names carry a number counted from 0 as a suffix; the remaining two keep 0 and 1
        // after the third player is gone.
        Assert.Equal(["Hana0", "Ann1"], ann.Lobby.players.Select(p => p.playerName));
        Assert.Equal(2, host.Session.Connections.Count);
    }

    [Fact]
    public void A_player_who_leaves_the_lobby_is_gone_for_everyone_and_a_host_who_leaves_ends_the_game()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        ann.Do(() => UITest.Click("MainMenu/Pages/Lobby/Card/Buttons/Leave"));
        // No step has run since the click, so the leaving side has to close its session straight
        // away.
        Assert.False(ann.Session.IsActive);
        Assert.True(ann.IsPanelOpen(SessionMenu.JoinPage));
        Assert.True(world.StepUntil(() => host.LobbyPlayers.Length == 2 && bob.LobbyPlayers.Length == 2 && ann.LobbyPlayers.Length == 0));

        host.Do(() => host.Lobby.DisconnectMatch());
        Assert.False(host.Session.IsActive);
        Assert.True(host.IsPanelOpen("Home"));
        Assert.True(world.StepUntil(() => !bob.Session.IsActive));
        // A client dropped by the host lands on the join page, whereas the host, which ended the
        // game itself, is back at Home.
        Assert.True(bob.IsPanelOpen(SessionMenu.JoinPage));
        world.Step(2);
        Assert.All(world.Peers, p => Assert.Empty(p.LobbyPlayers));
    }

    [Fact]
    public void Quitting_a_running_game_takes_a_client_back_to_the_menu_and_the_host_takes_everyone()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        foreach (var c in clients)
        {
            c.Do(() => c.Lobby.GetReady());
        }

        Assert.True(world.StepUntil(() => host.LobbyPlayers.All(p => p.IsReady)));
        host.Do(() => host.Lobby.StartMatch());
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 3), 5f));

        ann.Do(() => Korvane.gameManager!.QuitGame());
        // The first client is in the menu alone while the other two play on with two characters
        // each.
        Assert.True(world.StepUntil(() => ann.Scene == GameScenes.MainMenu && host.Characters.Length == 2 && bob.Characters.Length == 2));
        Assert.False(ann.Session.IsActive);
        Assert.Empty(ann.Characters);

        host.Do(() => Korvane.gameManager!.QuitGame());
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == GameScenes.MainMenu && !p.Session.IsActive)));
        world.Step(2);
        Assert.All(world.Peers, p => Assert.Empty(p.LobbyPlayers));
        // After a running game each peer returns to Home, unlike the lobby cases, where clients go
        // to the join page.
        Assert.All(world.Peers, p => Assert.True(p.IsPanelOpen("Home")));
    }

    [Fact]
    public void Two_copies_started_from_the_command_line_play_together()
    {
        using var world = new SessionWorld();
        var host = world.Add("Hana", new SessionLaunch { Host = true, AutoStart = true, Port = 7001, Level = SessionWorld.PlayScene });
        world.StepSeconds(1);

        // The host waits for somebody: alone it is ready, but it starts by itself only with company.
        Assert.True(host.Session.IsServer);
        Assert.Equal(GameScenes.MainMenu, host.Scene);
        // Ready spares the client a click, so the host finds it ready and its own AutoStart takes
        // both into the level.
        var client = world.Add("Ann", new SessionLaunch { ConnectAddress = "127.0.0.1", ConnectPort = 7001, Ready = true });
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 2), 6f));
        Assert.All(world.Peers, p => Assert.Equal(SessionWorld.PlayScene, p.Scene));
        Assert.Equal(["Hana", "Ann"], client.Table!.PlayerList.Select(p => p.Name));
    }
}
