/*
 * Drives one client's inventory screen with pointer drags and checks the outcome on the host and
 * the other peers. Ann's screen work runs inside ann.Do and host reads inside w.Host.Do, while
 * StepUntil advances the whole world until a change has crossed the network. The steps depend on
 * each other: the bandages picked up first are the stack dropped last, and the helmet put on in
 * between must still be worn at the end.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.UI;

public class ScreenPeersTests
{
    [Fact]
    public void What_a_client_picks_up_wears_and_drops_on_its_screens_is_seen_by_the_other_peers()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var annChar = ItemWorld.Me(ann);
        var bandage = w.Spawn("Bandage", ann.Do(() => ItemWorld.InFront(annChar, 0.8f)), num: 2);
        ann.Do(() =>
        {
            if (SceneObject.FindFirst<PlayerHUDCanvas>() is null)
            {
                PlaySceneUI.Build();
            }

            annChar.inventory!.AddItemByItemData(ItemCatalogue.Item("HelmetHeavy"), 1, -1, -1);
            annChar.inventory.UnEquipItem(annChar.inventory.Items[0]);
            Korvane.Hud!.OpenPanelByName(InventoryScreen.PageName);
            MouseLock.MouseLocked = false;
        });
        w.World.StepSeconds(0.3f);

        // The bandage at her feet is listed nearby; dragged into the bag, the host hands it over and it leaves every floor.
        ann.Do(() => UITest.Drag(Center(ScreenFixture.CellOf("Bandage", CellTypes.Ground)), Corner(ScreenFixture.Panel("Bag"))));
        Assert.True(w.World.StepUntil(() => ann.Do(() => ScreenFixture.Describe(annChar.inventory!)) == "Combat helmet x 1, Bandage x 2"));
        // Matched by netId on each peer in turn, so a copy left behind on any one of them keeps
        // the wait from ending.
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => ItemWorld.WorldItems(p).All(i => i.netId != bandage.netId))));

        // The helmet dragged onto the head shows on her body at the host.
        ann.Do(() => UITest.Drag(Center(ScreenFixture.CellOf("Combat helmet")), Center(ScreenFixture.Body(EquipType.Head))));
        var helmet = ItemCatalogue.Item("HelmetHeavy").ItemIndex;
        Assert.True(w.World.StepUntil(() => w.Host.Do(() => ItemWorld.CopyOf(w.Host, ann).inventory!.itemStickers.First(s => s.equipType == EquipType.Head) is { } head
            && !head.IsEmpty() && head.ItemIndex == helmet)));

        // Dropped on the nearby list, the whole stack lies in the host's world where she stands.
        w.World.StepSeconds(0.2f);
        ann.Do(() => UITest.Drag(Center(ScreenFixture.CellOf("Bandage")), Corner(ScreenFixture.Panel("Nearby"))));
        Assert.True(w.World.StepUntil(() => ItemWorld.WorldItems(w.Host).Any(i => i.ItemName == "Bandage" && i.Quantity == 2)));
        var dropped = w.Host.Do(() => ItemWorld.WorldItems(w.Host).Single(i => i.ItemName == "Bandage").transform.Position);
        // Both positions are the host's own, so this does not depend on where Ann's client
        // believes she stands.
        Assert.True(Vector3.Distance(dropped, w.Host.Do(() => ItemWorld.CopyOf(w.Host, ann).transform.Position)) < 0.5f);
        Assert.Equal("Combat helmet x 1@Head", ann.Do(() => ScreenFixture.Describe(annChar.inventory!)));
    }

    private static Vector2 Center(GUIItemCollector cell) => ScreenFixture.CenterOf(cell.sceneObject);

    private static Vector2 Center(GUIItemEquipped cell) => Center(cell.GetComponent<GUIItemCollector>()!);

    private static Vector2 Corner(SceneObject panel) => ScreenFixture.CornerOf(panel);
}
