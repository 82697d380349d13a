/*
 * Checks the amount dialog that opens when a stack is dragged between the bag and an open box.
 * OpenBox links the two inventories and opens the box's page, a drag onto the other panel raises
 * the dialog, and nothing moves until Ok. Results are read from both inventories, so goods lost or
 * doubled on the way would show.
 */
namespace Korvane.Game.Tests.UI;

public class TradeDialogTests
{
    /// <summary>
    /// The typed amount is held between 1 and the stack of 5: 99 moves all five and leaves no wood
    /// slot, while 0 and text that is no number both move one.
    /// </summary>
    [Theory]
    [InlineData("3", "Wood x 2", "Rope x 1, Wood x 3")]
    [InlineData("99", "", "Rope x 1, Wood x 5")]
    [InlineData("0", "Wood x 4", "Rope x 1, Wood x 1")]
    [InlineData("lots", "Wood x 4", "Rope x 1, Wood x 1")]
    public void Moving_into_a_box_trades_the_amount_typed_within_one_and_the_stack(string typed, string woodLeft, string box)
    {
        using var f = new ScreenFixture();
        var storage = OpenBox(f);

        f.Drag(ScreenFixture.CellOf("Wood").sceneObject, ScreenFixture.Panel("Stock"), toCorner: true);
        var dialog = TooltipTrade.Instance!;
        Assert.True(dialog.sceneObject.ActiveSelf);
        // The dialog starts with the whole stack as its amount.
        Assert.Equal("5", dialog.Number!.Text);
        dialog.Number.Text = typed;
        Assert.True(UITest.Click("GameHud/TradeAmount/Ok"));
        f.Step(2);

        Assert.False(dialog.sceneObject.ActiveSelf);
        Assert.Equal(box, ScreenFixture.Describe(storage));
        // Only wood slots are kept, so the bag's other items do not matter and an emptied stack
        // gives an empty string.
        Assert.Equal(woodLeft, string.Join(", ", f.Inventory.Items.Where(s => s.Item!.ItemName == "Wood").Select(s => $"Wood x {s.Num}")));
        Assert.Contains(f.Log.Lines, l => l == "Move to Stock Box");
    }

    [Fact]
    public void Taking_from_a_box_fills_the_bag_and_a_cancelled_dialog_trades_nothing()
    {
        using var f = new ScreenFixture();
        var storage = OpenBox(f);

        f.Drag(ScreenFixture.CellOf("Rope", CellTypes.Stock).sceneObject, ScreenFixture.Panel("Bag"), toCorner: true);
        UITest.Click("GameHud/TradeAmount/Cancel");
        f.Step(2);
        Assert.False(TooltipTrade.Instance!.sceneObject.ActiveSelf);
        Assert.Equal("Rope x 1", ScreenFixture.Describe(storage));
        Assert.DoesNotContain(f.Inventory.Items, s => s.Item!.ItemName == "Rope");

        // The same drag works again because the cancelled one left the rope in the box.
        f.Drag(ScreenFixture.CellOf("Rope", CellTypes.Stock).sceneObject, ScreenFixture.Panel("Bag"), toCorner: true);
        // With a single rope the proposed amount is already right, so Ok is called without typing.
        TooltipTrade.Instance!.Ok();
        f.Step(2);
        Assert.Equal(string.Empty, ScreenFixture.Describe(storage));
        Assert.Contains(f.Inventory.Items, s => s.Item!.ItemName == "Rope" && s.Num == 1);
        Assert.Contains(f.Log.Lines, l => l == "Trade Rope to 1");

        // A bag cell dropped on its own bag does not open the dialog.
        f.Drag(ScreenFixture.CellOf("Wood").sceneObject, ScreenFixture.Panel("Bag"), toCorner: true);
        Assert.False(TooltipTrade.Instance!.sceneObject.ActiveSelf);

        // Opening the box again closes it.
        f.Hud.OpenSecondInventory(storage, CellTypes.Stock);
        Assert.False(f.Hud.IsPanelOpened(PlayerHUDCanvas.TradePage));
    }

    /// <summary>A box holding a rope, open beside the bag; the two point at each other as an open box does.</summary>
    private static CharacterInventory OpenBox(ScreenFixture f)
    {
        var box = new SceneObject("Box").AddComponent<CharacterInventory>();
        box.AddItemByItemData(ItemCatalogue.Item("Rope"), 1, -1, -1);
        // Both directions are set before the page opens, so each inventory can find the other as
        // its trading partner.
        box.PeerTrade = f.Inventory;
        f.Inventory.PeerTrade = box;
        f.Hud.OpenSecondInventory(box, CellTypes.Stock);
        f.Step(3);
        // Checked here so that a page that failed to open stops the test before any drag.
        Assert.True(f.Hud.IsPanelOpened(PlayerHUDCanvas.TradePage));
        return box;
    }
}
