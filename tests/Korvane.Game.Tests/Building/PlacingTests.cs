using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Building;

/// <summary>Ann builds on the lot the host keeps: floors on the ground, a wall snapped to a floor's edge, and what the host refuses.</summary>
public class PlacingTests
{
    [Fact]
    public void A_floor_aimed_at_the_ground_and_a_wall_snapped_to_its_edge_appear_on_every_peer_and_use_up_the_pieces()
    {
        using var w = new BuildWorld("Ann", "Bob");
        var ann = w.Clients[0];
        var me = ItemWorld.Me(ann);
        var floorTool = w.Hold(ann, "WoodFloor", 2);
        var spot = ann.Do(() => ItemWorld.InFront(me, 3.5f) with { Y = 0 });
        w.LookAt(ann, spot);

        // The preview stands where the floor will, tinted as fitting.
        Assert.True(ann.Do(() => floorTool.preplacingObject!.ActiveSelf && floorTool.PreviewFits));
        Assert.True(ann.Do(() => Vector3.Distance(floorTool.preplacingObject!.Transform.Position, spot) < 0.3f));
        w.Fire(ann, floorTool);

        foreach (var peer in w.World.Peers)
        {
            var floor = Assert.Single(BuildWorld.Pieces(peer));
            Assert.Equal(BuildWorld.Id("WoodFloor"), peer.Do(() => floor.ItemID));
            Assert.Matches("^[0-9A-F]+-[0-9A-F]+-[0-9A-F]+$", peer.Do(() => floor.ItemUID));
            Assert.True(peer.Do(() => Vector3.Distance(floor.transform.Position, spot) < 0.3f));
        }

        Assert.Equal(1, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("WoodFloor"))));

        // A wall aimed at the floor's near edge takes that edge's spot.
        var floorAt = w.Host.Do(() => BuildWorld.Pieces(w.Host)[0].transform.Position);
        var wallTool = w.Hold(ann, "WoodWall", 1);
        var edge = ann.Do(() => floorAt - (me.transform.Forward * 1.5f) + new Vector3(0, 1.2f, 0));
        w.LookAt(ann, edge);
        var expected = ann.Do(() => floorAt - (me.transform.Forward * 1.5f) + new Vector3(0, PieceTable.FloorHeight, 0));
        Assert.NotNull(ann.Do(() => wallTool.objectToSnap));
        w.Fire(ann, wallTool);

        var wall = Assert.Single(BuildWorld.Pieces(w.Host), p => p.ItemID == BuildWorld.Id("WoodWall"));
        Assert.True(w.Host.Do(() => Vector3.Distance(wall.transform.Position, expected)) < 0.05f);
        Assert.Equal(2, BuildWorld.Pieces(w.World.Peers[2]).Length);
        Assert.Equal(0, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("WoodWall"))));
    }
}
