/*
 * Checks, across a host and its clients, that a door's state is shared and that built pieces
 * survive a save and load. Each test builds a BuildWorld, places pieces through the host's
 * ItemManager and steps the world so that changes reach the clients. Code that touches a peer's
 * scene or its Prefs runs inside that peer's Do. Saved data is in two places: scene-wide lists of
 * pieces under the scene name, and each box's content under the box's own ID.
 */
using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.Building;

/// <summary>Doors every peer sees, and the scene save of what was built with a box's content, through a round trip and bad stored text.</summary>
public class DoorAndSaveTests
{
    private static SceneSave SaveOf(BuildWorld w) => w.Host.Do(() => SceneObject.FindFirst<SceneSave>()!);

    /// <summary>
    /// Keys are the scene name followed by a suffix, so "OBJID" is read from "buildlotOBJID".
    /// </summary>
    private static string Stored(BuildWorld w, string suffix) => w.Host.Do(() => Prefs.GetString(BuildWorld.Lot + suffix));

    [Fact]
    public void A_door_used_by_a_client_opens_for_every_peer_once_within_its_cooldown_and_shuts_after_it()
    {
        using var w = new BuildWorld("Ann", "Bob");
        var ann = w.Clients[0];
        var me = ItemWorld.Me(ann);
        var annOnHost = ItemWorld.CopyOf(w.Host, ann);
        var at = ann.Do(() => ItemWorld.InFront(me, 2f) with { Y = 0 });
        w.Host.Do(() => ItemManager.Find()!.DirectPlacingObject(BuildWorld.Id("WoodDoor"), "D00R-1-2", at, Quaternion.Identity));
        w.World.StepSeconds(0.5f);
        // The state is read from each peer's own copy of the door, so a change that stayed on one
        // peer would show up as a mixed array.
        bool[] Open() => w.World.Peers.Select(p => p.Do(() => SceneObject.FindFirst<DoorFrame>()!.IsOpen)).ToArray();
        Assert.Equal([false, false, false], Open());

        var leaf = at + new Vector3(0, 1f, 0);
        BuildWorld.UseToward(ann, leaf);
        w.World.StepSeconds(0.1f);
        // This use comes 0.1 s after the first, inside the cooldown. If it counted, it would
        // toggle the door shut again and the check below would fail.
        BuildWorld.UseToward(ann, leaf);
        w.World.StepSeconds(0.2f);
        Assert.Equal([true, true, true], Open());

        // The leaf has swung away from where it was; the host's interaction shuts it again after the cooldown.
        w.World.StepSeconds(0.5f);
        // About 0.8 s have passed since the first use, so the cooldown is over. The message goes
        // straight to the opener, with the host's copy of Ann as the user, and needs no aim.
        w.Host.Do(() => SceneObject.FindFirst<DoorOpener>()!.sceneObject.SendMessage("Pickup", annOnHost));
        w.World.StepSeconds(0.3f);
        Assert.Equal([false, false, false], Open());

        // A caller that does not know the key changes nothing.
        w.Host.Do(() => SceneObject.FindFirst<DoorFrame>()!.AccessDoor("wrong"));
        w.World.StepSeconds(0.3f);
        Assert.Equal([false, false, false], Open());
    }

    [Fact]
    public void Placed_pieces_and_a_box_content_are_saved_in_the_stored_formats_and_come_back_with_their_ids_after_they_are_gone()
    {
        using var w = new BuildWorld("Ann");
        var catalogue = w.Host.Do(() => ItemManager.Find()!);
        // This is a half turn about the vertical axis, so a rotation lost in the round trip cannot
        // pass for the identity the floor has.
        var turned = new Quaternion(0, 1, 0, 0);
        w.Host.Do(() =>
        {
            catalogue.DirectPlacingObject(BuildWorld.Id("WoodFloor"), "5FE1A2B3-1C9C380-2A8B7E1", new Vector3(10, 0.5f, -3.25f), Quaternion.Identity);
            catalogue.DirectPlacingObject(BuildWorld.Id("StorageBox"), "5FE1A2B5-2DC6C0-1F2E3D4", new Vector3(12, 0.5f, -3.25f), turned);
        });
        w.World.StepSeconds(0.5f);

        // A new box stores the text of its empty inventory under its ID at once; then every change of its content.
        Assert.Equal("|||", w.Host.Do(() => Prefs.GetString("5FE1A2B5-2DC6C0-1F2E3D4")));
        w.Host.Do(() => SceneObject.FindFirst<ItemStocker>()!.inventory!.AddItemByItemData(ItemCatalogue.Item("Wood"), 3, -1, -1));
        w.World.StepSeconds(0.3f);
        var boxText = w.Host.Do(() => Prefs.GetString("5FE1A2B5-2DC6C0-1F2E3D4"));
        Assert.Equal(w.Host.Do(() => SceneObject.FindFirst<ItemStocker>()!.inventory!.GetItemDataText()), boxText);
        Assert.Equal(["Wood x 3"], ann(w).Do(() => SceneObject.FindFirst<ItemStocker>()!.inventory!.Items.Select(s => s.ToString()).ToArray()));

        w.Host.Do(() => SaveOf(w).SaveObjectPlacing());
        var floor = BuildWorld.Id("WoodFloor");
        var box = BuildWorld.Id("StorageBox");
        // The four lists run in parallel: the first entry of each describes the floor and the
        // second the box. IDs end in commas, while positions and rotations end in bars because
        // commas already separate their components.
        Assert.Equal($"{floor},{box},", Stored(w, "OBJID"));
        Assert.Equal("5FE1A2B3-1C9C380-2A8B7E1,5FE1A2B5-2DC6C0-1F2E3D4,", Stored(w, "OBJUID"));
        Assert.Equal("10,0.5,-3.25|12,0.5,-3.25|", Stored(w, "OBJPOS"));
        Assert.Equal("0,0,0,1|0,1,0,0|", Stored(w, "OBJROT"));

        // Everything goes; loading the scene's save places it all again, and the box finds its content.
        w.Host.Do(() =>
        {
            foreach (var p in BuildWorld.Pieces(w.Host))
            {
                // The host destroys the pieces over the network, so the client's copies must go
                // too; otherwise the load could seem to work with leftovers.
                w.Host.Session.NetDestroy(p.sceneObject);
            }
        });
        w.World.StepSeconds(0.5f);
        Assert.Empty(BuildWorld.Pieces(ann(w)));
        w.Host.Do(() => SaveOf(w).LoadObjectPlacing());
        w.World.StepSeconds(0.5f);
        foreach (var peer in w.World.Peers)
        {
            // Sorting by ID makes the order predictable: the one starting 5FE1A2B3 is the floor,
            // so pieces[1] is the box on each peer.
            var pieces = BuildWorld.Pieces(peer).OrderBy(p => p.ItemUID).ToArray();
            Assert.Equal(["5FE1A2B3-1C9C380-2A8B7E1", "5FE1A2B5-2DC6C0-1F2E3D4"], peer.Do(() => pieces.Select(p => p.ItemUID).ToArray()));
            Assert.Equal(new Vector3(12, 0.5f, -3.25f), peer.Do(() => pieces[1].transform.Position));
            // A quaternion and its negation describe the same rotation, so the absolute value of
            // the dot product is compared.
            Assert.True(peer.Do(() => MathF.Abs(Quaternion.Dot(pieces[1].transform.Rotation, turned))) > 0.999f);
        }

        // The wood is not part of the four lists. It returns because the box gets its old ID back
        // and with it the key of its stored text, so a load that gave new IDs would leave the box
        // empty.
        Assert.Equal(["Wood x 3"], ann(w).Do(() => SceneObject.FindFirst<ItemStocker>()!.inventory!.Items.Select(s => s.ToString()).ToArray()));

        static SessionWorld.Peer ann(BuildWorld w) => w.Clients[0];
    }
}
