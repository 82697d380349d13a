/*
 * Checks when a placed piece announces that it is ready and which texts it holds by then. A probe
 * component sits beside ObjectPlacing and notes the piece's texts at each announcement, so its
 * list shows both how often it was told and what was known at that time.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Building;

/// <summary>A placed piece tells each peer's copy that it is ready once the host's texts for it have come.</summary>
public class ReadyTests
{
    [Fact]
    public void Every_peer_hears_once_that_a_piece_is_ready_with_the_texts_the_host_gave_it()
    {
        using var w = new BuildWorld("Ann", "Bob");
        var floor = BuildWorld.Id("WoodFloor");
        foreach (var peer in w.World.Peers)
        {
            // The probe goes on each peer's own template before anything is placed, so the copy
            // that peer makes carries it from the start.
            peer.Do(() => ItemManager.Find()!.GetPlacing(floor)!.Value.Piece.AddComponent<ReadyProbe>());
        }

        w.Host.Do(() => ItemManager.Find()!.DirectPlacingObject(floor, "5FE1A2B3-1C9C380-2A8B7E1", new Vector3(3, 0, 3), Quaternion.Identity));
        w.World.StepSeconds(0.5f);

        foreach (var peer in w.World.Peers)
        {
            var probe = peer.Do(() => SceneObject.FindAll<ReadyProbe>().Single(p => !p.sceneObject.IsTemplate));
            // The doubled slash means the item data is empty; a list of exactly one entry proves a
            // single announcement.
            Assert.Equal([floor + "//5FE1A2B3-1C9C380-2A8B7E1"], peer.Do(() => probe.Heard.ToArray()));
        }
    }

    [Fact]
    public void Off_the_network_the_announcement_is_heard_at_once()
    {
        using var game = new OfflineInventory();
        var piece = new SceneObject("Piece");
        var placing = piece.AddComponent<ObjectPlacing>();
        var probe = piece.AddComponent<ReadyProbe>();

        // No step follows, so the announcement has to arrive within this call, after the three
        // texts are set.
        placing.RpcTellAllItemData("KV3", "note", "A-B-C");

        Assert.Equal(["KV3/note/A-B-C"], probe.Heard);
    }

    /// <summary>Notes the texts its piece holds each time it hears "OnPlacingReady".</summary>
    private sealed class ReadyProbe : Component
    {
        public List<string> Heard = [];

        public void OnPlacingReady()
        {
            var placing = GetComponent<ObjectPlacing>()!;
            Heard.Add(placing.ItemID + "/" + placing.ItemData + "/" + placing.ItemUID);
        }
    }
}
