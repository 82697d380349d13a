using Korvane.Game.Tests.Building;
using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Missions;

/// <summary>The hut and fire counters raised by building on the lot: on the device of the player who placed the piece.</summary>
public class MissionCounterTests
{
    private static int Counter(SessionWorld.Peer peer, string key) => peer.Do(() => GameConfiguration.GetIntegerGameKeyValue(key));

    /// <summary>The owner places one <paramref name="key"/> on the ground 3.5 m ahead with the placing tool.</summary>
    private static void Place(BuildWorld w, SessionWorld.Peer owner, string key)
    {
        var me = ItemWorld.Me(owner);
        var tool = w.Hold(owner, key, 1);
        w.LookAt(owner, owner.Do(() => ItemWorld.InFront(me, 3.5f) with { Y = 0 }));
        w.Fire(owner, tool);
    }

    [Fact]
    public void A_floor_a_client_places_counts_as_its_foundation_and_a_campfire_the_host_places_as_its_fire_each_on_its_own_device()
    {
        using var w = new BuildWorld("Ann");
        var ann = w.Clients[0];
        Place(w, ann, "WoodFloor");
        Place(w, w.Host, "Campfire");
        Assert.Equal(2, BuildWorld.Pieces(w.Host).Length);

        Assert.Equal((1, 0), (Counter(ann, MissionKeys.Foundation), Counter(ann, MissionKeys.Fire)));
        Assert.Equal((0, 1), (Counter(w.Host, MissionKeys.Foundation), Counter(w.Host, MissionKeys.Fire)));

        // Pieces the scene save puts back were counted when they were built, not again.
        w.Host.Do(() => ItemManager.Find()!.DirectPlacingObject(BuildWorld.Id("WoodWall"), "5FE1A2B3-1C9C380-2A8B7E1", new Vector3(12, 0, 8), Quaternion.Identity));
        w.World.StepSeconds(0.5f);
        Assert.Equal(3, BuildWorld.Pieces(ann).Length);
        Assert.Equal((0, 0), (Counter(ann, MissionKeys.Wall), Counter(w.Host, MissionKeys.Wall)));
    }

    [Fact]
    public void Every_piece_a_hut_needs_and_the_campfire_carries_the_tag_its_counter_goes_by()
    {
        using var game = new GameTestContext();
        var tags = PieceTable.Rows.ToDictionary(r => r.Key, r => MissionKeys.CountedTag(SceneObject.Clone(BuildingPieces.For(r).Piece)));
        Assert.Equal(new Dictionary<string, string?>
        {
            ["WoodFloor"] = MissionKeys.Foundation,
            ["WoodWall"] = MissionKeys.Wall,
            ["WoodDoor"] = MissionKeys.Door,
            ["WoodRoof"] = MissionKeys.Roof,
            ["StorageBox"] = null,
            ["Campfire"] = MissionKeys.Fire,
        }, tags);
    }
}
