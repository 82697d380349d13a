/*
 * Runs a host and two clients through one match and checks that a death and the respawn after it
 * end up the same on each peer. The host sets HP to 0 and the owning client calls Respawn, so the
 * changes have to travel both ways. Each peer has its own copy of the character, which CopyOn
 * finds by the shared netId inside that peer's Do.
 */
namespace Korvane.Game.Tests.Session;

public class PeerRespawnTests
{
    /// <summary>The same character on one peer, found by its network id.</summary>
    private static CharacterSystem CopyOn(SessionWorld.Peer peer, uint netId) =>
        peer.Do(() => SceneObject.FindAll<CharacterSystem>().Single(c => c.netId == netId));

    [Fact]
    public void A_player_who_dies_and_comes_back_is_seen_alive_where_they_spawned_by_every_peer()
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
        // Three characters are the host's and the two clients'. CopyOn uses Single, which throws
        // on no match, so each peer needs its full set before an id is looked up.
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 3), 5f));
        Assert.True(world.StepUntil(() => world.Peers.All(p => SceneObject.Exists(p.Do(() => Korvane.playerManager!.PlayingCharacter))), 3f));
        world.StepSeconds(0.5f);

        var mine = ann.Do(() => Korvane.playerManager!.PlayingCharacter!);
        var id = mine.netId;
        // Moving 20 on X and Z, about 28 units, sets the place of death apart from the start, so
        // reviving on the spot isn't mistaken for a return.
        ann.Do(() => mine.transform.Position += new Vector3(20, 0, 20));
        world.StepSeconds(1);

        host.Do(() => CopyOn(host, id).HP = 0);
        Assert.True(world.StepUntil(() => world.Peers.All(p => !CopyOn(p, id).IsAlive), 2f));

        ann.Do(() => Korvane.playerManager!.Respawn(-1));
        Assert.True(world.StepUntil(() => world.Peers.All(p => CopyOn(p, id).IsAlive), 2f));
        // Waiting one second past DestroyDelay lets whatever is timed by it run out first, so the
        // checks below see the lasting state.
        world.StepSeconds(DamageManager.DestroyDelay + 1);

        var spawned = ann.Do(() => mine.transform.Position);
        Assert.True(SessionWorld.NearASpawnMarker(spawned), $"came back at {spawned}");
        foreach (var peer in world.Peers)
        {
            peer.Do(() =>
            {
                var copy = CopyOn(peer, id);
                Assert.True(copy.sceneObject.ActiveInHierarchy, $"{peer.Context.Name}: not active");
                var shown = copy.sceneObject.GetComponentsInChildren<Renderer>();
                Assert.NotEmpty(shown);
                Assert.All(shown, r => Assert.True(r.enabled, $"{peer.Context.Name}: {r.Name} hidden"));
                Assert.True(Vector3.Distance(spawned, copy.transform.Position) < 0.3f, $"{peer.Context.Name} sees it at {copy.transform.Position}, spawned at {spawned}");
                Assert.Equal(copy.HPmax, copy.HP);
            });
        }
    }
}
