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
        Assert.True(world.StepUntil(() => host.LobbyPlayers.Length == 1 && host.LobbyPlayers[0].IsReady));
        world.StepSeconds(2);
        Assert.Equal(GameScenes.MainMenu, host.Scene);

        var bob = world.Add("Bob", new SessionLaunch { ConnectAddress = "localhost", Ready = true });
        for (var match = 0; match < 2; match++)
        {
            Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == SessionWorld.PlayScene), 10), $"match {match} did not start");
            Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 2)), $"match {match}: not every peer has both characters");
            Assert.DoesNotContain(host.Characters, c => c.IsMine);
            Assert.NotNull(host.Session.Relevance);

            host.Do(() => host.Network.EndMatch());
            Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == GameScenes.MainMenu)), $"match {match} did not end in the lobby");
            Assert.True(ann.Session.IsConnected && bob.Session.IsConnected);
            Assert.Equal(2, host.LobbyPlayers.Length);
            if (match == 0)
            {
                // Everybody readies again for the next match.
                foreach (var p in new[] { ann, bob })
                {
                    p.Do(() => Assert.True(world.StepUntil(() => p.LobbyPlayers.Any(l => l.HasAuthority))));
                    p.Do(() => p.LobbyPlayers.Single(l => l.HasAuthority).SendReady(true));
                }
            }
        }

        Assert.DoesNotContain(host.Session.LobbySlots, s => s?.Owner?.IsLocal == true);
    }
}
