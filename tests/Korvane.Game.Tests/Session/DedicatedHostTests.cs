/*
 * Runs a dedicated host and two clients in one SessionWorld and checks that matches start, end and
 * lead back to the lobby without the host playing. The world moves on only when it is stepped, so
 * the tests step until the peers reach the wanted state and fail when they don't. Reads of the
 * static Korvane members go through a peer's Do, which decides whose game they mean. After a match
 * the clients send ready again, and that is what starts the next one.
 */
namespace Korvane.Game.Tests.Session;

public class DedicatedHostTests
{
    [Fact]
    public void A_dedicated_host_plays_no_part_starts_each_match_when_enough_are_ready_and_goes_back_to_the_lobby_between_them()
    {
        using var world = new SessionWorld();
        var host = world.Add("Server", new SessionLaunch { Host = true, Dedicated = true });
        world.Step();
        var ann = world.Add("Ann", new SessionLaunch { ConnectAddress = "localhost", Ready = true });
        // A length of 1 counts Ann alone, so the dedicated host has no lobby row of its own.
        Assert.True(world.StepUntil(() => host.LobbyPlayers.Length == 1 && host.LobbyPlayers[0].IsReady));
        // One ready player is not enough: two seconds later the host is still in the main menu, so
        // the start below is owed to Bob.
        world.StepSeconds(2);
        Assert.Equal(GameScenes.MainMenu, host.Scene);

        var bob = world.Add("Bob", new SessionLaunch { ConnectAddress = "localhost", Ready = true });
        for (var match = 0; match < 2; match++)
        {
            Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == SessionWorld.PlayScene), 10), $"match {match} did not start");
            // The host must see both characters too, though it owns neither.
            Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 2)), $"match {match}: not every peer has both characters");
            Assert.DoesNotContain(host.Characters, c => c.IsMine);
            Assert.NotNull(host.Session.Relevance);

            host.Do(() => host.Network.EndMatch());
            Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == GameScenes.MainMenu)), $"match {match} did not end in the lobby");
            Assert.True(ann.Session.IsConnected && bob.Session.IsConnected);
            Assert.Equal(2, host.LobbyPlayers.Length);
            // Readying after the first pass lets match 1 start; doing it after the second would
            // ask for a third match.
            if (match == 0)
            {
                // Everybody readies again for the next match.
                foreach (var p in new[] { ann, bob })
                {
                    // Being back in the menu scene does not mean the client's lobby row has come,
                    // and Single throws without one, so wait for it first.
                    p.Do(() => Assert.True(world.StepUntil(() => p.LobbyPlayers.Any(l => l.HasAuthority))));
                    p.Do(() => p.LobbyPlayers.Single(l => l.HasAuthority).SendReady(true));
                }
            }
        }

        // Slots may be empty or ownerless; comparing the null-conditional result with true lets
        // those pass as not local.
        Assert.DoesNotContain(host.Session.LobbySlots, s => s?.Owner?.IsLocal == true);
    }

    [Fact]
    public void A_dedicated_host_ends_a_match_at_its_winner_and_takes_everyone_back_to_its_lobby_for_the_next()
    {
        using var world = new SessionWorld { MatchCountdown = 0.5f };
        var host = world.Add("Server", new SessionLaunch { Host = true, Dedicated = true });
        world.Step();
        var ann = world.Add("Ann", new SessionLaunch { ConnectAddress = "localhost", Ready = true });
        var bob = world.Add("Bob", new SessionLaunch { ConnectAddress = "localhost", Ready = true });
        // The battle starts before the players' characters come: the match waits for them and counts them then.
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == SessionWorld.PlayScene) && host.Characters.Length == 2, 10));
        // The property pattern also fails on null, so this proves that the host has a gameplay
        // manager at all.
        Assert.True(host.Do(() => Korvane.NetworkGameplay is { IsBattleStart: true, IsBattleEnded: false }));
        world.Step(5);
        Assert.Equal(2, host.Do(() => Korvane.NetworkGameplay!.PlayersAliveMax));

        // Bob falls to Ann: Ann is told she won, Bob his place, and the host holds the end screens a while.
        host.Do(() =>
        {
            var bobs = host.Characters.Single(c => c.UserName == "Bob");
            var anns = host.Characters.Single(c => c.UserName == "Ann");
            bobs.ApplyDamage(255, Vector3.UnitY, anns.NetID, 0);
        });
        Assert.True(world.StepUntil(() => ann.Do(() => Korvane.NetworkGameplay?.LastOutcome) == NetworkGameplayManager.WinPanel, 5));
        // Read without another wait: Bob's outcome must have arrived by the time Ann's has.
        Assert.Equal(NetworkGameplayManager.LosePanel, bob.Do(() => Korvane.NetworkGameplay?.LastOutcome));
        Assert.Equal(1, host.LogCount("Match won by Ann"));
        // Five seconds after the win the host is still in the play scene; the wait below then
        // allows for the rest of the hold.
        world.StepSeconds(5);
        Assert.Equal(SessionWorld.PlayScene, host.Scene);

        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == GameScenes.MainMenu), 10), "the match did not end in the lobby");
        Assert.True(ann.Session.IsConnected && bob.Session.IsConnected);
        Assert.Equal(1, host.LogCount("The match is over; back to the lobby."));

        // Ready again, they start the next match.
        foreach (var p in new[] { ann, bob })
        {
            p.Do(() => Assert.True(world.StepUntil(() => p.LobbyPlayers.Any(l => l.HasAuthority))));
            p.Do(() => p.LobbyPlayers.Single(l => l.HasAuthority).SendReady(true));
        }

        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == SessionWorld.PlayScene) && host.Characters.Length == 2, 10), "no next match");
    }
}
