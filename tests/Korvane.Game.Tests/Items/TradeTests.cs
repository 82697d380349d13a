/*
 * Checks trading with a storage box across the network, and two objects a character can use. In
 * the trade test the box exists as an inventory on the host, linked with the host's copy of Ann
 * through PeerTrade on both sides. Ann's commands are sent from her own peer, and the host applies
 * them to whatever her copy is linked to. The other test needs no session and uses
 * OfflineInventory.
 */
namespace Korvane.Game.Tests.Items;

public class TradeTests
{
    [Fact]
    public void A_box_is_traded_with_through_the_host_copy_and_its_side_is_checked()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var annChar = ItemWorld.Me(ann);

        // A storage box the host keeps, opened by Ann: both sides point at each other.
        var box = w.Host.Do(() =>
        {
            var o = SceneObject.Clone(CharacterTemplates.Human("Box"), new Vector3(0, 0, 25), Quaternion.Identity);
            var inventory = o.GetComponent<CharacterInventory>()!;
            inventory.AddItemByItemData(ItemCatalogue.Item("Wood"), 10, -1, -1);
            inventory.AddItemByItemData(ItemCatalogue.Item("Rope"), 2, -1, -1);
            var atHost = ItemWorld.CopyOf(w.Host, ann).inventory!;
            // The link is set on the host's copy of Ann, not on her own character, because her
            // commands are carried out there.
            atHost.PeerTrade = inventory;
            inventory.PeerTrade = atHost;
            return inventory;
        });
        w.World.Step();

        ann.Do(() =>
        {
            var mine = annChar.inventory!;
            // Valid and invalid commands alternate. Taking 4 leaves 6 of the 10 Wood, slot 5 does
            // not exist, 3 Stone take a new slot, -2 Stone add nothing, Water replaces the Rope in
            // slot 1, and slot 9 is refused.
            mine.CmdRemoveItemSync(0, 4);
            mine.CmdRemoveItemSync(5, 1);
            mine.CmdAddItemSync(ItemCatalogue.Item("Stone").ItemID, 3, -1, -1);
            mine.CmdAddItemSync(ItemCatalogue.Item("Stone").ItemID, -2, -1, -1);
            mine.CmdPutCollector(ItemCatalogue.Item("Water").ItemID, 1, 1, -1);
            mine.CmdPutCollector(ItemCatalogue.Item("Water").ItemID, 9, 1, -1);
        });
        w.World.StepSeconds(0.5f);

        Assert.Equal(["Wood x 6", "Water bottle x 1", "Stone x 3"], w.Host.Do(() => box.Items.Select(s => s.ToString()).ToArray()));
        var log = w.Host.Context.Log.Memory.Lines;
        Assert.Contains(log, l => l.Contains("the box has no slot 5 to take 1 from", StringComparison.Ordinal));
        Assert.Contains(log, l => l == "Remove Box index 0");

        // With the box closed nothing reaches it.
        w.Host.Do(() => ItemWorld.CopyOf(w.Host, ann).inventory!.PeerTrade = null);
        ann.Do(() => annChar.inventory!.CmdRemoveItemSync(0, 1));
        w.World.StepSeconds(1.1f);
        // The count is still 6, so the command sent after the link was cleared took nothing.
        Assert.Equal(6, w.Host.Do(() => box.Items[0].Num));
    }

    [Fact]
    public void A_trigger_lets_its_user_go_when_it_walks_away_and_a_link_opens_only_where_it_was_taken()
    {
        using var f = new OfflineInventory();
        var trigger = new SceneObject("Door").AddComponent<ObjectTrigger>();
        trigger.Pickup(f.Character);
        f.Step();
        Assert.Same(f.Character, trigger.characterTemp);
        // Moves the user 2.5 metres from where it stood. The trigger lets go on the next frame,
        // without a call from the character.
        f.Character.transform.Position = new Vector3(0, 0, 2.5f);
        f.Step();
        Assert.Null(trigger.characterTemp);

        var page = new SceneObject("Flyer").AddComponent<LinkActive>();
        page.Link = "https://example.org/korvane";
        page.Pickup(f.Character);
        // Pickup alone opens nothing; only PickupLocal, called on the peer where the page was
        // taken, opens the link.
        Assert.Empty(WebBrowser.Opened);
        page.PickupLocal();
        Assert.Equal(["https://example.org/korvane"], WebBrowser.Opened);
    }
}
