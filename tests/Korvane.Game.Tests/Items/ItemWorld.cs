using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Items;

/// <summary>
/// A running game of the session tests' small play scene: a host ("Hana") and clients, every player standing as
/// its own character with an empty bag, and helpers to put items in the world and to find each peer's copies of them.
/// </summary>
internal sealed class ItemWorld : IDisposable
{
    public ItemWorld(params string[] clients)
    {
        World = new SessionWorld();
        (Host, Clients) = World.Lobby(clients);
        foreach (var c in Clients)
        {
            c.Do(() => c.Lobby.GetReady());
        }

        Assert.True(World.StepUntil(() => Host.LobbyPlayers.All(p => p.IsReady)));
        Host.Do(() => Host.Lobby.StartMatch());
        Assert.True(World.StepUntil(() => World.Peers.All(p => p.Characters.Length == clients.Length + 1 && p.Characters.All(c => c.NetID > 0)), 6f));
        World.StepSeconds(0.5f);

        // Every player starts with the kit in hand; the tests start from empty bags.
        foreach (var p in World.Peers)
        {
            p.Do(() => Me(p).inventory!.RemoveAllItem());
        }

        World.StepSeconds(0.2f);
    }

    public SessionWorld World { get; }

    public SessionWorld.Peer Host { get; }

    public SessionWorld.Peer[] Clients { get; }

    /// <summary>A peer's own character.</summary>
    public static CharacterSystem Me(SessionWorld.Peer peer) => peer.Characters.Single(c => c.IsMine);

    /// <summary>A peer's copy of the character that <paramref name="owner"/> plays.</summary>
    public static CharacterSystem CopyOf(SessionWorld.Peer peer, SessionWorld.Peer owner)
    {
        var id = Me(owner).NetID;
        return peer.Characters.Single(c => c.NetID == id);
    }

    /// <summary>The world items a peer has, live and in the scene.</summary>
    public static ItemData[] WorldItems(SessionWorld.Peer peer) =>
        peer.Do(() => SceneObject.FindAll<ItemData>().Where(i => !i.sceneObject.IsTemplate && i.CompareTag(ItemData.ItemTag)).ToArray());

    /// <summary>On the host: a world item of a catalogue row, spawned on every peer.</summary>
    public ItemData Spawn(string key, Vector3 position, int numtag = -1, int num = 1)
    {
        var made = Host.Do(() => Korvane.gameNetwork!.RequestSpawnItem(ItemCatalogue.Item(key).sceneObject, numtag, num, position, Quaternion.Identity))!;
        var netId = made.GetComponent<NetIdentity>()!.netId;
        Assert.True(World.StepUntil(() => World.Peers.All(p => WorldItems(p).Any(i => i.netId == netId))));
        return made.GetComponent<ItemData>()!;
    }

    /// <summary>A point on the ground <paramref name="metres"/> in front of a character.</summary>
    public static Vector3 InFront(CharacterSystem c, float metres) => c.transform.Position + (c.transform.Forward * metres) + new Vector3(0, 0.05f, 0);

    /// <summary>The owner looks down at a point from its eyes and presses the use key.</summary>
    public void UseToward(SessionWorld.Peer owner, Vector3 point)
    {
        owner.Do(() =>
        {
            var me = Me(owner);
            var eye = me.transform.Position + new Vector3(0, CharacterTemplates.StandingEyeHeight, 0);
            me.Interactive(eye, Vector3.Normalize(point + new Vector3(0, 0.1f, 0) - eye));
        });
    }

    public void Dispose() => World.Dispose();
}
