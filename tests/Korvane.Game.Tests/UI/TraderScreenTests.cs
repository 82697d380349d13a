using System.Globalization;
using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.UI;

/// <summary>Ann trades at a trader's stall the host keeps: its own screen opens over the goods, and goods move both ways through the host.</summary>
public class TraderScreenTests
{
    [Fact]
    public void A_stall_opens_the_trader_screen_and_goods_move_both_ways_through_the_host()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var me = ItemWorld.Me(ann);
        var annOnHost = ItemWorld.CopyOf(w.Host, ann);
        ann.Do(() =>
        {
            if (SceneObject.FindFirst<PlayerHUDCanvas>() is null)
            {
                PlaySceneUI.Build();
            }
        });
        var stallId = w.Host.Do(() =>
        {
            var at = annOnHost.transform.Position + (annOnHost.transform.Forward * 1.5f);
            return Korvane.gameNetwork!.RequestSpawnObject(TraderStallTemplate.Template, at, Quaternion.Identity)!.GetComponent<NetIdentity>()!.netId;
        });
        ItemStocker StallOn(SessionWorld.Peer peer) => peer.Do(() => SceneObject.FindAll<ItemStocker>().Single(s => s.netId == stallId));
        int Stock(SessionWorld.Peer peer, string key) => peer.Do(() => StallOn(peer).inventory!.GetItemNum(ItemCatalogue.Item(key)));
        int Bag(string key) => ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item(key)));
        Assert.True(w.World.StepUntil(() => ann.Do(() => SceneObject.FindAll<ItemStocker>().Any(s => s.netId == stallId)) && Stock(ann, "FuelCan") == 2));

        // Using the stall opens the trader screen (not the storage page) with the goods beside the bag.
        void Use()
        {
            w.Host.Do(() => StallOn(w.Host).sceneObject.SendMessage("Pickup", annOnHost));
            w.World.StepSeconds(0.3f);
        }

        bool TraderOpen() => ann.Do(() => Korvane.Hud!.IsPanelOpened(NPCDialogManager.PageName));
        Use();
        Assert.True(TraderOpen());
        Assert.False(ann.Do(() => Korvane.Hud!.IsPanelOpened(PlayerHUDCanvas.TradePage)));
        Assert.True(ann.Do(() => NPCDialogManager.Find()!.SecondItemLoader is { Type: CellTypes.Stock } goods && goods.currentInventory == StallOn(ann).inventory));

        // A fuel can taken and her rope left: the host's stall changes and Ann's copy follows.
        void Move(string item, string from, string to, int count)
        {
            ann.Do(() =>
            {
                UITest.Drag(ScreenFixture.CenterOf(ScreenFixture.CellOf(item, from).sceneObject), ScreenFixture.CornerOf(ScreenFixture.Panel(to)));
                TooltipTrade.Instance!.Number!.Text = count.ToString(CultureInfo.InvariantCulture);
                TooltipTrade.Instance.Ok();
            });
            w.World.StepSeconds(0.4f);
        }

        ann.Do(() => me.inventory!.AddItemByItemData(ItemCatalogue.Item("Rope"), 2, -1, -1));
        w.World.StepSeconds(0.3f);
        Move("Fuel can", CellTypes.Stock, "Bag", 1);
        Move("Rope", CellTypes.Inventory, "Goods", 2);
        Assert.Equal((1, 0), (Bag("FuelCan"), Bag("Rope")));
        Assert.Equal((1, 5), (Stock(w.Host, "FuelCan"), Stock(w.Host, "Rope")));
        Assert.Equal((1, 5), (Stock(ann, "FuelCan"), Stock(ann, "Rope")));

        // Using it again closes the screen; walking away from an open one closes it and ends the trade on both sides.
        Use();
        Assert.False(TraderOpen());
        Use();
        Assert.True(TraderOpen());
        ann.Do(() => me.transform.Position += me.transform.Forward * -6f);
        w.World.StepSeconds(1f);
        Assert.False(TraderOpen());
        Assert.Null(ann.Do(() => me.inventory!.PeerTrade));
        Assert.Null(w.Host.Do(() => annOnHost.inventory!.PeerTrade));
    }
}
