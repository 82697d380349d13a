/*
 * Starts a two-peer match in a scene that places its own character on each peer, then checks whose
 * claim to such a character the host accepts. ChoosePlacedScene has to run on both peers before
 * hosting, because each builds the scene from its own list. The outcome is read on the host: from
 * its log, its player manager and the PlayingCharacter of each connector.
 */
namespace Korvane.Game.Tests.Session;

public class PlayerConnectorTests
{
    private const string PlacedScene = "placedplay";

    /// <summary>A play scene that places a character of its own and makes it the local player's on every peer, as the look scenes do.</summary>
    private static void ChoosePlacedScene(SessionWorld.Peer peer) => peer.Do(() =>
    {
        peer.Context.Scenes.List.Add(PlacedScene, _ =>
        {
            var ground = new SceneObject("Ground") { Layer = 8 };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
            var placed = SceneObject.Clone(CharacterPresets.Get()[0].CharacterTemplate!, new Vector3(3, 0.03f, 0), Quaternion.Identity);
            placed.Name = "Placed";
            placed.AddComponent<LineupScene.LocalCharacter>();
        });
        peer.Menu.LevelSelected(PlacedScene);
    });

    /// <summary>
    /// A refusal shows up as a log line naming connection 0, so the text here must match the host's
    /// message exactly.
    /// </summary>
    private static bool RefusedLocal(SessionWorld.Peer host) =>
        host.Context.Log.Memory.Lines.Any(l => l.Contains("as the character of connection 0 (local)", StringComparison.Ordinal));

    [Fact]
    public void The_host_takes_a_character_it_holds_as_its_own_players_but_a_client_cannot_claim_one()
    {
        using var world = new SessionWorld();
        var host = world.Add("Hana");
        var ann = world.Add("Ann");
        world.Step();
        foreach (var peer in world.Peers)
        {
            ChoosePlacedScene(peer);
        }

        host.Do(() => host.Menu.HostGame());
        ann.Do(() =>
        {
            ann.Menu.OpenPanelByName(SessionMenu.JoinPage);
            ann.Menu.ConnectIP();
        });
        Assert.True(world.StepUntil(() => host.LobbyPlayers.Length == 2));
        ann.Do(() => ann.Lobby.GetReady());
        Assert.True(world.StepUntil(() => host.LobbyPlayers.All(p => p.IsReady)));
        host.Do(() => host.Lobby.StartMatch());
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Scene == PlacedScene), 5f));
        Assert.True(world.StepUntil(() => ann.Do(() => SceneObject.Exists(Korvane.playerManager!.PlayingCharacter)), 5f));
        // The absence of a refusal can't be waited for, so two seconds give a late claim time to
        // arrive.
        world.StepSeconds(2);

        // The host's own claim stands; the client's claim of a character it was never given is refused.
        Assert.False(RefusedLocal(host), "the host's own claim was refused");
        var placed = host.Do(() => SceneObject.Find("Placed")!);
        Assert.Same(placed, host.Do(() => Korvane.playerManager!.PlayingCharacter!.sceneObject));
        var connectors = host.Do(() => SceneObject.FindAll<PlayerConnector>());
        Assert.Same(placed, Assert.Single(connectors, c => c.Owner is { IsLocal: true }).PlayingCharacter);
        // The client's own manager has a PlayingCharacter by now, yet the host's connector for
        // that client holds null.
        Assert.Null(Assert.Single(connectors, c => c.Owner is { IsLocal: false }).PlayingCharacter);
    }
}
