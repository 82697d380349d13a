using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Korvane.Matchmaker;

namespace Korvane.Game.Tests.Session;

[Collection(SlowAnswers.Name)]
public class MatchmakerSessionTests
{
    private const string Popups = "MainMenu/Overlays/SessionPopups";

    /// <summary>Steps the world until the condition holds, for at most a minute of real time (the match-maker answers on its own threads).</summary>
    private static bool StepUntil(SessionWorld world, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                return false;
            }

            world.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    [Fact]
    public async Task A_host_lists_a_private_match_and_a_player_finds_it_and_joins_with_the_password()
    {
        await using var server = await MatchmakerServer.StartAsync(new MatchmakerOptions { PasswordIterations = 1000 });
        using var world = new SessionWorld();
        var host = world.Add("Hana");
        var ann = world.Add("Ann");
        foreach (var peer in world.Peers)
        {
            peer.Network.MatchmakerAddress = server.Address.ToString();
        }

        world.Step();
        host.Do(() =>
        {
            host.Menu.OpenPanelByName(SessionMenu.HostPage);
            UITest.SetText("MainMenu/Pages/HostGame/Card/MatchName", "Hana's meadow");
            UITest.SetText("MainMenu/Pages/HostGame/Card/Password", "secret");
            UITest.Click("MainMenu/Pages/HostGame/Card/Buttons/HostOnline");
        });
        Assert.True(host.Network.IsProcessing);
        Assert.True(StepUntil(world, () => host.Session.IsServer && host.LobbyPlayers.Length == 1));
        Assert.Equal(1, host.LogCount("On Match created!! True"));
        Assert.False(host.Network.IsProcessing);

        ann.Do(() => ann.Menu.FindInternetGame());
        Assert.True(StepUntil(world, () => ann.Do(() => SceneObject.Find("MainMenu/Pages/FindGame/Card/Matches/List/Room 0") is not null)));
        var row = ann.Do(() => UITest.Find<GUIGameRoom>("MainMenu/Pages/FindGame/Card/Matches/List/Room 0"));
        Assert.Equal("Hana's meadow Players 1/4 is Private", row.RoomName!.Text);

        // A wrong password: the match-maker refuses and the player is told.
        ann.Do(() =>
        {
            UITest.Click("MainMenu/Pages/FindGame/Card/Matches/List/Room 0");
            UITest.SetText($"{Popups}/PasswordPopup/Card/Password", "guess");
            UITest.Click($"{Popups}/PasswordPopup/Card/Buttons/Ok");
        });
        Assert.True(StepUntil(world, () => ann.Do(() => UITest.IsVisible($"{Popups}/InfoPopup"))));
        Assert.Equal("Unable to connect: wrong password.", ann.Do(() => UITest.Find<Label>($"{Popups}/InfoPopup/Card/Text").Text));
        Assert.False(ann.Session.IsActive);
        ann.Do(() => UITest.Click($"{Popups}/InfoPopup/Card/Buttons/Close"));

        ann.Do(() =>
        {
            UITest.Click("MainMenu/Pages/FindGame/Card/Matches/List/Room 0");
            Assert.Equal(string.Empty, UITest.Find<InputField>($"{Popups}/PasswordPopup/Card/Password").Text);
            UITest.SetText($"{Popups}/PasswordPopup/Card/Password", "secret");
            UITest.Click($"{Popups}/PasswordPopup/Card/Buttons/Ok");
        });
        Assert.True(StepUntil(world, () => world.Peers.All(p => p.LobbyPlayers.Length == 2)));
        Assert.True(ann.IsPanelOpen(SessionMenu.LobbyPage));
        Assert.Equal(1, ann.LogCount("Connected!"));
        Assert.All(world.Peers, p => Assert.DoesNotContain(p.Context.Log.Memory.Lines, l => l.Contains("secret", StringComparison.Ordinal)));

        // Ending the hosted game takes the match off the list the player is back at.
        host.Do(() => host.Lobby.DisconnectMatch());
        Assert.True(StepUntil(world, () => !host.Session.IsActive && !ann.Session.IsActive));
        Assert.Equal(1, host.LogCount("On Destroy match"));
        Assert.True(ann.IsPanelOpen(SessionMenu.FindGamePage));
        Assert.True(StepUntil(world, () => ann.Network.MatchListResponse is { Count: 0 }));
        Assert.True(ann.LogCount("No matches in requested room!") >= 1);
    }

    /// <summary>What the match-maker lists of the only match: its current size.</summary>
    private static async Task<int> ListedSize(HttpClient http, Uri server)
    {
        using var page = JsonDocument.Parse(await http.GetStringAsync(new Uri(server, "matches")));
        return page.RootElement.GetProperty("matches")[0].GetProperty("currentSize").GetInt32();
    }

    private static bool StepUntilListed(SessionWorld world, HttpClient http, Uri server, int size)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            if (ListedSize(http, server).GetAwaiter().GetResult() == size)
            {
                return true;
            }

            world.Step(5);
            Thread.Sleep(5);
        }

        return false;
    }

    [Fact]
    public async Task The_places_of_a_player_who_left_and_of_a_join_that_never_arrived_are_free_again()
    {
        // The match-maker keeps the host's game time, so a slow machine cannot let the match lapse between two
        // of the host's refreshes (the host counts them in game time).
        var clock = new GameTimeClock();
        await using var server = await MatchmakerServer.StartAsync(new MatchmakerOptions { PasswordIterations = 1000, EntryTimeout = TimeSpan.FromSeconds(15), RequestLimit = 100_000 }, clock);
        using var http = new HttpClient();
        using var world = new SessionWorld();
        var host = world.Add("Hana");
        var ann = world.Add("Ann");
        clock.Source = () => host.Context.Time.RealtimeSinceStartup;
        foreach (var peer in world.Peers)
        {
            peer.Network.MatchmakerAddress = server.Address.ToString();
        }

        world.Step();
        host.Do(() =>
        {
            // Room for the host and one more: a place that is never given back leaves the match full.
            host.Network.maxConnections = 2;
            host.Network.Places.UnclaimedLimit = 1;
            host.Menu.HostGameOnline();
        });
        Assert.True(StepUntil(world, () => host.Session.IsServer && host.LobbyPlayers.Length == 1));

        ann.Do(() => ann.Network.FindInternetMatch());
        Assert.True(StepUntil(world, () => ann.Network.MatchListResponse is { Count: 1 }));
        ann.Do(() =>
        {
            ann.Network.MatchSelect(ann.Network.MatchListResponse![0]);
            ann.Menu.ConnectIP();
        });
        Assert.True(StepUntil(world, () => host.LobbyPlayers.Length == 2 && host.Network.Places.ClaimedCount == 1));
        Assert.Equal(2, await ListedSize(http, server.Address));

        ann.Do(() => ann.Network.LeaveMatch());
        Assert.True(StepUntil(world, () => host.LobbyPlayers.Length == 1));
        Assert.True(StepUntilListed(world, http, server.Address, 1));
        Assert.Equal(0, host.Network.Places.ClaimedCount);

        // Someone is let in by the match-maker but never reaches the host: the host gives the place back.
        using var join = await http.PostAsync(new Uri(server.Address, $"matches/{host.Network.currentMatchID}/join"), new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, join.StatusCode);
        Assert.Equal(2, await ListedSize(http, server.Address));
        Assert.True(StepUntilListed(world, http, server.Address, 1));
        Assert.Contains(host.Context.Log.Memory.Lines, l => l.EndsWith("nobody arrived with it.", StringComparison.Ordinal));
    }
}

/// <summary>A clock for the match-maker that runs on a peer's game time.</summary>
internal sealed class GameTimeClock : TimeProvider
{
    private readonly DateTimeOffset start = DateTimeOffset.UtcNow;

    /// <summary>The game seconds to add to the start; none until it is set.</summary>
    public Func<double>? Source { get; set; }

    public override DateTimeOffset GetUtcNow() => start.AddSeconds(Source?.Invoke() ?? 0);
}
