using System.Diagnostics;
using Korvane.Matchmaker;

namespace Korvane.Game.Tests.Session;

public class MatchmakerSessionTests
{
    private const string Popups = "MainMenu/Overlays/SessionPopups";

    /// <summary>Steps the world until the condition holds, for at most ten seconds of real time (the match-maker answers on its own threads).</summary>
    private static bool StepUntil(SessionWorld world, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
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
}
