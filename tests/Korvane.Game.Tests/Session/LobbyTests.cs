/*
 * Takes the lobby through its menu: the first test shows what a player sees while waiting for a
 * place, the second leads a host and two clients from the lobby into the play scene with a
 * character each. Do runs code as one peer, because the Korvane statics and the scene lookups
 * answer for the current peer. The stages of the second test build on each other: ready, start,
 * player table, character choice. BeginRecorder catches the begin message as it arrives, since the
 * preloader's state at that moment is gone afterwards.
 */
namespace Korvane.Game.Tests.Session;

public class LobbyTests
{
    [Fact]
    public void A_player_waiting_for_a_place_in_a_full_lobby_is_told_so_and_gets_the_buttons_with_the_place()
    {
        using var world = new SessionWorld();
        var host = world.Add("Hana");
        var ann = world.Add("Ann");
        var bob = world.Add("Bob");
        world.Step();
        host.Do(() =>
        {
            // The limit counts the host and is set before hosting: with 2, Ann takes the last
            // place and Bob has to wait.
            host.Network.maxPlayers = 2;
            host.Menu.HostGame();
        });
        ann.Do(() => ann.Menu.ConnectIP());
        Assert.True(world.StepUntil(() => ann.LobbyPlayers.Any(p => p.HasAuthority)));
        bob.Do(() => bob.Menu.ConnectIP());
        Assert.True(world.StepUntil(() => host.Session.WaitingForSlot.Count == 1 && bob.IsPanelOpen(SessionMenu.LobbyPage)));
        world.Step(2);

        // Lists which of the four paths Find returns on a peer, in the order given here. Buttons
        // that don't apply are switched off rather than removed, so the check relies on Find
        // passing over inactive objects.
        string[] Shown(SessionWorld.Peer peer) => peer.Do(() => new[] { "Waiting", "Bots/BotNumber", "Buttons/Start", "Buttons/Ready" }
            .Where(path => SceneObject.Find("MainMenu/Pages/Lobby/Card/" + path) is not null).ToArray());

        Assert.Equal(["Waiting"], Shown(bob));
        Assert.Equal(GameLobby.WaitingForPlace, bob.Do(() => bob.Lobby.WaitingText!.Text));
        Assert.Equal(["Buttons/Ready"], Shown(ann));

        // Ann's leaving frees the only client place, and the host moves Bob into it without his
        // asking again.
        ann.Do(() => ann.Network.LeaveMatch());
        Assert.True(world.StepUntil(() => bob.LobbyPlayers.Any(p => p.HasAuthority)));
        world.Step(2);
        Assert.Equal(["Buttons/Ready"], Shown(bob));

        // Leave is the one button a waiting player has, and it leaves.
        var cy = world.Add("Cy");
        world.Step();
        cy.Do(() => cy.Menu.ConnectIP());
        // Hana and Bob fill the lobby again, so Cy ends up in the queue.
        Assert.True(world.StepUntil(() => host.Session.WaitingForSlot.Count == 1 && cy.IsPanelOpen(SessionMenu.LobbyPage)));
        cy.Do(() => UITest.Click("MainMenu/Pages/Lobby/Card/Buttons/Leave"));
        // The leaver's session ends at once, with no step between; the host learns of it over the
        // network, hence the wait below.
        Assert.False(cy.Session.IsActive);
        Assert.True(world.StepUntil(() => host.Session.WaitingForSlot.Count == 0));
    }

    [Fact]
    public void Players_meet_in_the_lobby_ready_up_and_all_move_to_the_play_scene_on_the_begin_message()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);

        // Everyone sees the same three rows; the names carry the list position at the time each one joined.
        foreach (var peer in world.Peers)
        {
            Assert.True(peer.IsPanelOpen(SessionMenu.LobbyPage));
            Assert.Equal(["Hana0", "Ann1", "Bob2"], peer.LobbyPlayers.Select(p => p.playerName));
            // The panel's rows are sorted by slot first, so their order within the list does not
            // matter.
            Assert.Equal(["Hana0", "Ann1", "Bob2"], peer.Lobby.players.OrderBy(p => p.Slot).Select(p => p.NameLabel!.Text));
            // The host counts as ready from the start, which is why only two players block the
            // match below.
            Assert.Equal([true, false, false], peer.LobbyPlayers.Select(p => p.IsReady));
            Assert.All(peer.LobbyPlayers, p => Assert.Equal((0, "Team 1"), (p.playerTeam, p.TeamLabel!.Text)));
        }

        Assert.Equal(["Ready", "Waiting", "Waiting"], ann.LobbyPlayers.Select(p => p.Status!.Text));
        world.Step();
        Assert.True(host.Do(() => host.Lobby.StartButton!.sceneObject.ActiveSelf && !host.Lobby.ReadyButton!.sceneObject.ActiveSelf));
        Assert.True(ann.Do(() => !ann.Lobby.StartButton!.sceneObject.ActiveSelf && ann.Lobby.ReadyButton!.sceneObject.ActiveSelf));

        // Start while two are not ready: one line for each, and nothing else.
        host.Do(() => host.Lobby.StartMatch());
        Assert.Equal(2, host.LogCount("Can't Start!, Some one not ready"));
        Assert.False(host.Network.startingServer);

        // Ann readies through the button and Bob through the method, so both ways are covered.
        ann.Do(() => Assert.True(UITest.Click("MainMenu/Pages/Lobby/Card/Buttons/Ready")));
        bob.Do(() => bob.Lobby.GetReady());
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.LobbyPlayers.All(l => l.IsReady))));
        Assert.Equal(["Ready", "Ready", "Ready"], bob.LobbyPlayers.Select(p => p.Status!.Text));

        // The default waits for the host's Start even with everyone ready.
        world.StepSeconds(2);
        Assert.All(world.Peers, p => Assert.Equal(GameScenes.MainMenu, p.Scene));

        // Gives each peer its own preloader, persistent so that it outlives the scene change and
        // can be checked afterwards. It starts inactive, so finding it active at the begin message
        // means that the start switched it on.
        var preloaders = world.Peers.Select(p => p.Do(() =>
        {
            var preloader = new SceneObject("Preloader");
            preloader.MarkPersistent();
            preloader.SetActive(false);
            Korvane.levelManager!.Preloader = preloader;
            return preloader;
        })).ToArray();
        // ToArray matters: a lazy query would add the recorders only when the asserts enumerate
        // it, after the message, and again on each pass.
        var begins = world.Peers.Select(p => p.Do(() => Korvane.gameNetwork!.sceneObject.AddComponent<BeginRecorder>())).ToArray();
        host.Do(() => Assert.True(UITest.Click("MainMenu/Pages/Lobby/Card/Buttons/Start")));
        // A second start right after the click must change nothing; the counts of 1 below would
        // show a match begun twice.
        host.Do(() => host.Lobby.StartMatch());
        Assert.True(host.Network.startingServer);
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == SessionWorld.PlayScene), 3f));
        Assert.All(world.Peers, p => Assert.Equal(1, p.LogCount("Game is begin..")));
        Assert.All(begins, b => Assert.Equal(1, b.Count));
        Assert.All(begins, b => Assert.True(b.PreloaderShown));
        Assert.All(preloaders, p => Assert.False(p.ActiveSelf));

        // Each connector announces its player; the table reaches every peer.
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Table?.PlayerList.Count == 3)));
        var table = host.Table!;
        Assert.Equal(["Hana", "Ann", "Bob"], table.PlayerList.Select(p => p.Name));
        var ids = table.PlayerList.Select(p => p.ID).ToArray();
        // In each of the first five parts every player's value ends in a comma and a bar closes
        // the part, so three empty values read ",,,". After the last bar stands a single comma.
        Assert.Equal($"{ids[0]},{ids[1]},{ids[2]},|,,,|0,0,0,|0,0,0,|Hana,Ann,Bob,|,", table.PlayersData);
        Assert.All(world.Peers, p => Assert.Equal(table.PlayersData, p.Table!.PlayersData));

        // A second later each asks for the character it chose (from the strip, or as a saved character the
        // character manager selected), which the host builds at a spawn marker.
        ann.Do(() => Korvane.playerManager!.CharacterIndex = 1);
        bob.Do(() => Korvane.characterManager!.CharacterIndex = 3);
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 3), 3f));
        world.StepSeconds(0.5f);
        var chosen = new Dictionary<string, int> { ["Hana"] = 0, ["Ann"] = 1, ["Bob"] = 3 };
        foreach (var peer in world.Peers)
        {
            Assert.All(peer.Characters, c => Assert.Equal(
                NetSession.TemplateIdOf(CharacterPresets.TemplateName(chosen[c.UserName])), c.GetComponent<NetIdentity>()!.TemplateId));
            // Single fails on none as well as on two, so every peer owns exactly one character.
            var mine = Assert.Single(peer.Characters, c => c.IsMine);
            var me = peer.Do(() => Korvane.gameManager!);
            Assert.Equal(me.UserName, mine.UserName);
            Assert.Equal(me.PlayerNetID, mine.NetID);
            Assert.Contains(me.PlayerNetID, ids);
            Assert.True(SessionWorld.NearASpawnMarker(mine.transform.Position), $"{mine.transform.Position} is far from every spawn marker");
            Assert.Empty(peer.Do(() => SceneObject.FindAll<PlayerConnector>()));
            Assert.True(peer.Do(() => MouseLock.MouseLocked));
            Assert.True(peer.Do(() => Korvane.gameManager!.IsPlaying && SceneObject.Exists(Korvane.NetworkGameplay)));
        }

        Assert.Equal(1, host.LogCount("On Start Host"));
        // All three spawn lines are in the host's log, since it builds the clients' characters as
        // well as its own.
        Assert.Equal(3, host.Context.Log.Memory.Lines.Count(l => l.StartsWith("Spawn player Net ID", StringComparison.Ordinal)));
    }
}

/// <summary>Sits beside the level manager and notes the begin message, and whether the preloader showed then.</summary>
public sealed class BeginRecorder : Component
{
    /// <summary>
    /// A count rather than a flag, so that a repeated message shows.
    /// </summary>
    public int Count;

    public bool PreloaderShown;

    public void OnGameIsBegin()
    {
        Count++;
        // Comparing with true turns a missing level manager or preloader into false instead of an
        // exception.
        PreloaderShown = Korvane.levelManager?.Preloader?.ActiveSelf == true;
    }
}
