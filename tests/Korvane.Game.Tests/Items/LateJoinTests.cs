/*
 * Plays whole sessions to check what peers see of each other's items, both from the start and when
 * joining later. The first test drives SessionWorld directly through ready, start and character
 * creation, because ItemWorld empties the bags that it wants to look at. The second uses
 * ItemWorld, changes the world while the game runs, and only then adds a third peer. Work on a
 * peer goes through its Do method, and StepUntil waits for state to reach the others before it is
 * asserted.
 */
namespace Korvane.Game.Tests.Items;

public class LateJoinTests
{
    [Fact]
    public void A_player_starts_with_a_knife_in_hand_and_bandages_and_everyone_sees_the_knife()
    {
        using var world = new Session.SessionWorld();
        var (host, clients) = world.Lobby("Ann");
        clients[0].Do(() => clients[0].Lobby.GetReady());
        Assert.True(world.StepUntil(() => host.LobbyPlayers.All(p => p.IsReady)));
        host.Do(() => host.Lobby.StartMatch());
        // Two characters with a NetID above 0 on every peer mean that both players exist
        // everywhere; before that, Me and CopyOf could fail to find their single match.
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 2 && p.Characters.All(c => c.NetID > 0)), 6f));
        world.StepSeconds(1f);
        var knife = ItemCatalogue.Item("Knife");
        foreach (var peer in world.Peers)
        {
            var mine = ItemWorld.Me(peer).inventory!;
            Assert.Equal(["Knife x 1", "Bandage x 2"], mine.Items.Select(s => s.ToString()));
            Assert.True(mine.Items[0].InUse);
            Assert.True(peer.Do(() => mine.FPSEquipment is { IsVisible: true }));
        }

        // Each peer sees the other's knife in the hand.
        foreach (var (peer, other) in new[] { (host, clients[0]), (clients[0], host) })
        {
            var seen = ItemWorld.CopyOf(peer, other).inventory!;
            var hands = seen.itemStickers.First(s => s.equipType == EquipType.PrimaryUse);
            Assert.Equal(knife.ItemIndex, hands.IsEmpty() ? -1 : hands.ItemIndex);
            // Only what is shown on the body reaches another peer's copy. The bag itself stays
            // empty there, so code that needs a player's items can't read them from a copy.
            Assert.Empty(seen.Items);
        }
    }

    [Fact]
    public void A_peer_that_joins_a_running_game_sees_the_world_items_and_what_others_wear()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var annChar = ItemWorld.Me(ann);
        var helmet = ItemCatalogue.Item("HelmetHeavy");
        var axe = ItemCatalogue.Item("Axe");
        ann.Do(() =>
        {
            var inventory = annChar.inventory!;
            inventory.AddItemByItemData(helmet, 1, -1, -1);
            inventory.ToggleUseEquipped(inventory.AddItemByItemData(axe, 1, -1, -1));
        });
        w.Spawn("Water", new Vector3(3, 0.05f, 3), num: 2);
        w.Spawn("Rounds9mm", new Vector3(-3, 0.05f, 3), num: 24);
        // Waits until the host's copy of Ann has an attachment text. Cid joins after that, so what
        // he sees of her must come from state set before he arrived.
        Assert.True(w.World.StepUntil(() => w.Host.Do(() => ItemWorld.CopyOf(w.Host, ann).inventory!.StickerTextData.Length > 0)));

        w.Host.Do(() => w.Host.Session.AllowJoinInProgress = true);
        var cid = w.World.Add("Cid");
        w.World.Step();
        cid.Do(() =>
        {
            cid.Menu.OpenPanelByName(SessionMenu.JoinPage);
            cid.Menu.ConnectIP();
        });
        Assert.True(w.World.StepUntil(() => cid.Scene == Session.SessionWorld.PlayScene && cid.Characters.Any(c => c.NetID == annChar.NetID), 6f));
        w.World.Step(2);

        // Ordering by netId gives the order of spawning, Water before the rounds, and the counts 2
        // and 24 show that quantities arrive along with the items.
        Assert.Equal(["2 Water bottle", "24 9 mm rounds"], ItemWorld.WorldItems(cid).OrderBy(i => i.netId).Select(i => $"{i.Quantity} {i.ItemName}"));
        cid.Do(() =>
        {
            var seen = ItemWorld.CopyOf(cid, ann).inventory!;
            // ToDictionary throws on a repeated key. The view point is filed under a key of its
            // own, and the tags of the other points must differ from one another.
            var shown = seen.itemStickers.ToDictionary(s => s.equipType == EquipType.FPSItemView ? "view" : s.Tag, s => s.IsEmpty() ? -1 : s.ItemIndex);
            Assert.Equal(helmet.ItemIndex, shown["Head"]);
            Assert.Equal(axe.ItemIndex, shown["PrimaryUse"]);
            Assert.Equal(-1, shown["MeleeWeapon"]);
            Assert.Equal(-1, shown["view"]);
            // The armour value is there on the newcomer's copy too, although that copy has no
            // helmet in a bag.
            Assert.Equal(0.5f, seen.itemStickers.First(s => s.equipType == EquipType.Head).EquippedArmor);
        });
    }
}
