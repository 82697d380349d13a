using Korvane.Game.Tests.Items;
using Korvane.Game.Tests.Session;
using Korvane.Game.Tests.UI;

namespace Korvane.Game.Tests.Survival;

/// <summary>Ann cooks at a campfire the host keeps: she opens it, puts raw meat in, takes cooked meat out and walks away.</summary>
public class StockTests
{
    [Fact]
    public void A_campfire_is_opened_traded_with_cooks_on_the_host_and_closes_when_its_user_walks_away()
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
        var fireId = w.Host.Do(() =>
        {
            var at = annOnHost.transform.Position + (annOnHost.transform.Forward * 1.2f);
            var fire = Korvane.gameNetwork!.RequestSpawnObject(CampfireTemplate.Template, at, Quaternion.Identity)!;
            return fire.GetComponent<NetIdentity>()!.netId;
        });
        Assert.True(w.World.StepUntil(() => ann.Do(() => SceneObject.FindFirst<ItemStocker>() is not null)));
        ItemStocker FireOn(SessionWorld.Peer peer) => peer.Do(() => SceneObject.FindAll<ItemStocker>().Single(s => s.netId == fireId));
        string[] Content(SessionWorld.Peer peer) => peer.Do(() => FireOn(peer).inventory!.Items.Select(s => s.ToString()).ToArray());

        // Only the host's copy is changed; the client's follows from the published text.
        w.Host.Do(() => FireOn(w.Host).inventory!.AddItemByItemData(ItemCatalogue.Item("Wood"), 3, -1, -1));
        w.World.StepSeconds(0.3f);
        Assert.Equal(["Wood x 3"], Content(ann));

        // The host's interaction opens the HUD's second inventory on Ann's client, over the fire's inventory.
        w.Host.Do(() => FireOn(w.Host).sceneObject.SendMessage("Pickup", annOnHost));
        w.World.StepSeconds(0.3f);
        bool Open() => ann.Do(() => Korvane.Hud!.IsPanelOpened(PlayerHUDCanvas.TradePage));
        Assert.True(Open());
        Assert.True(ann.Do(() => Korvane.Hud!.SecondItemLoader is { Type: CellTypes.Stock } list && list.currentInventory == FireOn(ann).inventory));
        Assert.Same(w.Host.Do(() => FireOn(w.Host).inventory), w.Host.Do(() => annOnHost.inventory!.PeerTrade));

        // She drags the wood into her bag and two raw meat onto the fire through the amount dialog; the fire cooks
        // one at once and the other fifteen seconds on.
        void Move(string item, string from, string to, int count)
        {
            ann.Do(() =>
            {
                UITest.Drag(ScreenFixture.CenterOf(ScreenFixture.CellOf(item, from).sceneObject), ScreenFixture.CornerOf(ScreenFixture.Panel(to)));
                TooltipTrade.Instance!.Number!.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                TooltipTrade.Instance.Ok();
            });
            w.World.StepSeconds(0.3f);
        }

        ann.Do(() => me.inventory!.AddItemByItemData(ItemCatalogue.Item("RawMeat"), 2, -1, -1));
        w.World.StepSeconds(0.3f);
        Move("Wood", CellTypes.Stock, "Bag", 3);
        Move("Raw meat", CellTypes.Inventory, "Stock", 2);
        w.World.StepSeconds(1.5f);
        Assert.Equal(3, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("Wood"))));
        Assert.Equal(0, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("RawMeat"))));
        Assert.Equal(["Cooked meat x 1", "Raw meat x 1"], Content(w.Host).Order());
        Assert.Equal(Content(w.Host), Content(ann));
        w.World.StepSeconds(15f);
        Assert.Equal(["Cooked meat x 2"], Content(ann));

        // Using the fire again closes its page; once more opens it.
        w.Host.Do(() => FireOn(w.Host).sceneObject.SendMessage("Pickup", annOnHost));
        w.World.StepSeconds(0.3f);
        Assert.False(Open());
        w.Host.Do(() => FireOn(w.Host).sceneObject.SendMessage("Pickup", annOnHost));
        w.World.StepSeconds(0.3f);
        Assert.True(Open());

        // Walking away closes the screen and ends the trade on both sides.
        ann.Do(() => me.transform.Position += me.transform.Forward * -6f);
        w.World.StepSeconds(1f);
        Assert.False(Open());
        Assert.Null(ann.Do(() => me.inventory!.PeerTrade));
        Assert.Null(w.Host.Do(() => annOnHost.inventory!.PeerTrade));
    }
}
