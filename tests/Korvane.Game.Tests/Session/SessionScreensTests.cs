/*
 * Exercises the session screens through their widgets: the lobby page, the match list, the join
 * and host forms, the popups and the network overlay. Tests that need several peers use
 * SessionWorld; the others load the main menu into a GameTestContext and step it so that its
 * components have started. Widgets are addressed by their path in the scene tree, so renaming or
 * moving one breaks the tests that use it. Where a menu test connects or hosts,
 * MemorySessionTransports replaces the network's transports and has to be in place before the
 * button is clicked.
 */
using System.Globalization;

namespace Korvane.Game.Tests.Session;

public class SessionScreensTests
{
    /// <summary>
    /// Numbers above 20 are cut to 20, text that is no number becomes 0, and null leaves the field
    /// untouched to show the initial 1. The corrected number must appear in the field as well as in
    /// BotNumber.
    /// </summary>
    [Theory]
    [InlineData("35", "20", 20)]
    [InlineData("abc", "0", 0)]
    [InlineData("7", "7", 7)]
    [InlineData(null, "1", 1)]
    public void The_hosts_bot_number_is_read_clamped_and_written_back(string? typed, string shown, int bots)
    {
        using var world = new SessionWorld();
        var (host, _) = world.Lobby();
        world.Step();
        if (typed is not null)
        {
            host.Do(() => UITest.SetText("MainMenu/Pages/Lobby/Card/Bots/BotNumber", typed));
        }

        world.Step();
        Assert.Equal(shown, host.Lobby.BotNumber!.Text);
        Assert.Equal(bots, host.Do(() => Korvane.gameManager!.BotNumber));
        Assert.True(host.Lobby.ReadyIcon!.ActiveSelf);
    }

    [Fact]
    public void The_lobby_tells_the_host_the_address_others_type_and_a_client_the_host_it_joined()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann");
        world.Step(3);
        const string line = "MainMenu/Pages/Lobby/Card/Address";
        var hostLine = host.Do(() => UITest.Find<Label>(line).Text);
        // The address shown depends on the machine running the test, so either form is accepted: a
        // network address, or the loopback when there is none to offer.
        Assert.Matches(@"^(Others join at \d+\.\d+\.\d+\.\d+:7777|Only this machine can join: 127\.0\.0\.1:7777)", hostLine);
        // HostText is called directly with fixed addresses to pin the wording: the first is the
        // main one, the second goes in brackets, and the online address comes last.
        Assert.DoesNotContain("127.0.0.1", LobbyAddress.HostText(["192.168.1.20", "10.0.0.5"], 7777, null), StringComparison.Ordinal);
        Assert.Equal("Others join at 192.168.1.20:7777 (or 10.0.0.5:7777); online at 203.0.113.9:7777", LobbyAddress.HostText(["192.168.1.20", "10.0.0.5"], 7777, "203.0.113.9"));
        Assert.Equal("Joined the game at localhost:7777", clients[0].Do(() => UITest.Find<Label>(line).Text));
    }

    [Fact]
    public void A_private_match_row_asks_for_the_password_and_cancelling_leaves_and_hides_the_popup()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        t.Host.Step();
        var network = Korvane.gameNetwork!;
        // The three rows cover a private match with room, an open one with room, and a full one at
        // 4 of 4.
        network.MatchListResponse =
        [
            new MatchListing(12, "Night", 1, 4, IsPrivate: true),
            new MatchListing(13, "Day", 2, 4, IsPrivate: false),
            new MatchListing(14, "Noon", 4, 4, IsPrivate: false),
        ];
        var loader = SceneObject.FindFirst<GUIGameRoomLoader>(includeInactive: true)!;
        loader.DrawGameLobby();
        var rows = loader.Canvas!.GetComponentsInChildren<GUIGameRoom>(includeInactive: true);
        Assert.Equal(["Night Players 1/4 is Private", "Day Players 2/4", "Noon Players 4/4"], rows.Select(r => r.RoomName!.Text));
        Assert.Equal([true, true, false], rows.Select(r => r.JoinButton!.Interactable));

        // A full match cannot be joined, not even from the keyboard.
        rows[2].JoinRoom();
        Assert.Null(network.MatchSelected);
        Assert.False(network.Session!.IsActive);

        rows[0].JoinRoom();
        // Choosing a private match stores its id and opens the password popup. Closing the popup
        // clears MatchSelected and leaves the session inactive.
        Assert.Equal(12UL, network.currentMatchID);
        Assert.True(UITest.IsVisible("MainMenu/Overlays/SessionPopups/PasswordPopup"));
        Assert.Equal(1, t.Log.Count("Need password"));
        UITest.Click("MainMenu/Overlays/SessionPopups/PasswordPopup/Card/Buttons/Close");
        Assert.False(UITest.IsVisible("MainMenu/Overlays/SessionPopups/PasswordPopup"));
        Assert.Null(network.MatchSelected);
        Assert.False(network.Session!.IsActive);
    }

    [Fact]
    public void Choosing_a_match_without_a_main_menu_only_selects_it()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        // Loading the level after the menu leaves a scene without a main menu, while
        // Korvane.gameNetwork is still there to hold the selection.
        t.Context.Scenes.LoadNow(GameNetwork.FallbackPlayScene);
        var room = new SceneObject("Row").AddComponent<GUIGameRoom>();
        room.Match = new MatchListing(5, "Dusk", 1, 4, IsPrivate: true);
        t.Host.Step();
        room.JoinRoom();
        Assert.Same(room.Match, Korvane.gameNetwork!.MatchSelected);
        Assert.False(Korvane.gameNetwork.Session!.IsActive);
        Assert.Equal(0, t.Log.Count("Need password"));
    }

    /// <summary>
    /// Ports end at 65535, so 70000 is as invalid as abc, and both leave the port at 7777.
    /// </summary>
    [Theory]
    [InlineData("8000", 8000)]
    [InlineData("abc", 7777)]
    [InlineData("70000", 7777)]
    public void The_form_takes_a_port_only_when_it_is_one(string typed, int port)
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        t.Host.Step();
        MainMenuManager.menu!.OpenPanelByName(SessionMenu.JoinPage);
        UITest.SetText("MainMenu/Pages/JoinGame/Card/Port", typed);
        UITest.SetText("MainMenu/Pages/JoinGame/Card/Address", " 127.0.0.1 ");
        Assert.Equal((port, "127.0.0.1"), (Korvane.gameNetwork!.networkPort, Korvane.gameNetwork.networkAddress));

        // Shown again, the form reads the values back.
        MainMenuManager.menu.OpenPanelByName("Home");
        MainMenuManager.menu.OpenPanelByName(SessionMenu.JoinPage);
        Assert.Equal(port.ToString(System.Globalization.CultureInfo.InvariantCulture), UITest.Find<InputField>("MainMenu/Pages/JoinGame/Card/Port").Text);
    }

    [Fact]
    public void Joining_nobody_times_the_connecting_panel_out_and_goes_back_to_the_form()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        // No server was made on this memory network, so the attempt fails within a second instead
        // of waiting out the ten seconds tested further down.
        Korvane.gameNetwork!.Transports = new MemorySessionTransports(new MemoryNetwork(), t.Context);
        t.Host.Step();
        var menu = MainMenuManager.menu!;
        menu.OpenPanelByName(SessionMenu.JoinPage);
        UITest.Click("MainMenu/Pages/JoinGame/Card/Buttons/Connect");
        Assert.True(t.Host.RunUntil(() => menu.IsPanelOpened(SessionMenu.JoinPage), 1f));
        Assert.Single(t.Log.Lines, l => l.StartsWith("Cient error : ", StringComparison.Ordinal));
        Assert.True(UITest.IsVisible("MainMenu/Overlays/SessionPopups/InfoPopup"));
        Assert.Equal("Connecting Time out: no game answered at localhost:7777.", UITest.Find<Label>("MainMenu/Overlays/SessionPopups/InfoPopup/Card/Text").Text);
        UITest.Click("MainMenu/Overlays/SessionPopups/InfoPopup/Card/Buttons/Ok");
        Assert.False(UITest.IsVisible("MainMenu/Overlays/SessionPopups/InfoPopup"));

        var connecting = SceneObject.FindFirst<ConnectingEvent>(includeInactive: true)!;
        // Opened directly, without a connection attempt, the page runs its own ten-second timer:
        // at 9.9 seconds it is still waiting, and 0.2 more crosses the limit.
        menu.OpenPanelByName(SessionMenu.ConnectingPage);
        t.Host.RunSeconds(9.9f);
        Assert.Equal("Connecting to server", connecting.TextInfo!.Text);
        Assert.True(connecting.Preloading!.ActiveSelf);
        t.Host.RunSeconds(0.2f);
        Assert.Equal("Connecting Time out", connecting.TextInfo.Text);
        Assert.False(connecting.Preloading.ActiveSelf);
    }

    [Theory]
    [InlineData("Connecting Time out: no game answered at 127.0.0.1:1.")]
    [InlineData("Unable to connect: the game at 192.168.100.200 turned the connection down (it is full, or runs another version). Try again later or ask the host.")]
    public void The_info_popup_fits_its_message_with_the_buttons_under_it(string message)
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        t.Host.Step();
        Popup.Pop!.Asking(message, null, null);
        // The step lets the layout follow the new text before the rectangles are read.
        t.Host.Step();

        const string card = "MainMenu/Overlays/SessionPopups/InfoPopup/Card";
        Assert.True(UITest.IsVisible(card));
        var text = UITest.Find(card + "/Text").RectTransform!.ScreenRect;
        var buttons = UITest.Find(card + "/Buttons").RectTransform!.ScreenRect;
        var frame = UITest.Find(card).RectTransform!.ScreenRect;
        // Y grows downward here, so the text's bottom edge, Y + Height, must not pass the top of
        // the buttons. The margins above the text and under the buttons are compared to one
        // decimal place.
        Assert.True(text.Y + text.Height <= buttons.Y, $"the text ends at {text.Y + text.Height}, the buttons start at {buttons.Y}");
        Assert.Equal(frame.Y + frame.Height - Palette.Margin, buttons.Y + buttons.Height, 1);
        Assert.Equal(frame.Y + Palette.Margin, text.Y, 1);
    }

    [Fact]
    public void Hosting_on_a_port_in_use_stays_on_the_form_and_says_so()
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        var network = new MemoryNetwork();
        Korvane.gameNetwork!.Transports = new MemorySessionTransports(network, t.Context);
        // The squatter takes the name "port 7777" on the memory network, and must be started first
        // for the form's own attempt to collide with it.
        using var squatter = network.CreateServer(t.Context, "port 7777", "key", 4);
        Assert.True(squatter.Start(out _));
        t.Host.Step();
        var menu = MainMenuManager.menu!;
        menu.OpenPanelByName(SessionMenu.HostPage);
        UITest.Click("MainMenu/Pages/HostGame/Card/Buttons/HostLan");
        t.Host.Step();

        Assert.True(menu.IsPanelOpened(SessionMenu.HostPage));
        Assert.False(Korvane.gameNetwork.Session!.IsActive);
        Assert.Equal("Could not host: port 7777 is in use (by another program, or another copy of the game). Choose another port.",
            UITest.Find<Label>("MainMenu/Overlays/SessionPopups/InfoPopup/Card/Text").Text);
        Assert.True(UITest.IsVisible("MainMenu/Overlays/SessionPopups/InfoPopup"));
    }

    [Fact]
    public void Names_from_clients_lose_control_characters_and_the_tables_separators()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann");
        var ann = clients[0];
        var own = ann.Do(() => ann.Lobby.currentPlayerLobby!);
        // The outer spaces, the comma, the bar and the line break all go, which leaves Mallory.
        // The comma and the bar are what the player table uses to split its text.
        ann.Do(() => own.CmdNameChanged("  Mal,lo|ry\n "));
        // Nothing is left of this name after cleaning, so it is refused with a warning and the
        // earlier name stays.
        ann.Do(() => own.CmdNameChanged("\t\n"));
        Assert.True(world.StepUntil(() => host.LobbyPlayers[1].playerName == "Mallory" && ann.LobbyPlayers[1].playerName == "Mallory"));
        // Five more frames give the second name time to arrive, so that Mallory is seen to survive
        // it.
        world.Step(5);
        Assert.Equal("Mallory", host.LobbyPlayers[1].playerName);
        Assert.Contains(host.Context.Log.Memory.WithLevel(LogLevel.Warning), e => e.Text.StartsWith("Refused the lobby name", StringComparison.Ordinal));

        // The overlay counts what this peer sent: the messages, and the packets carrying them with their framing.
        foreach (var peer in new[] { host, ann })
        {
            var (text, sent) = peer.Do(() =>
            {
                var session = peer.Network.Session!;
                // The host sends over several connections and adds them up; a client has just the
                // one to the server.
                var bytesOut = session.IsServer ? session.Connections.Sum(c => c.Stats.BytesOut) : session.ServerConnection!.Stats.BytesOut;
                return (SceneObject.FindFirst<NetworkTracer>()!.Text!, bytesOut);
            });
            var counts = System.Text.RegularExpressions.Regex.Match(text, @"^Total byte \((\d+)\):-?\d+/sec \| User byte \((\d+)\):-?\d+/sec$");
            Assert.True(counts.Success, text);
            var (total, user) = (long.Parse(counts.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(counts.Groups[2].Value, CultureInfo.InvariantCulture));
            // User bytes are the messages alone and the total includes framing, so the total must
            // be larger by at least 1. It can't exceed the bytes counted by the connections, which
            // are read in the same Do as the text.
            Assert.InRange(user, 1, total - 1);
            Assert.InRange(total, 1, sent);
        }
    }
}
