using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Building;

/// <summary>A box the host keeps takes a content text given from outside, but never over a change it has not published yet.</summary>
public class BoxContentTests
{
    [Fact]
    public void A_text_given_to_the_host_box_becomes_its_content_and_a_change_not_yet_published_is_kept()
    {
        using var game = new OfflineInventory();
        var box = new SceneObject("Box");
        box.AddComponent<CharacterInventory>();
        var stocker = box.AddComponent<ItemStocker>();
        game.Step(2);
        string[] Content() => stocker.inventory!.Items.Select(s => s.ToString()).ToArray();

        game.Inventory.AddItemByItemData(OfflineInventory.Item("RawMeat"), 2, -1, -1);
        stocker.DataText = game.Inventory.GetItemDataText();
        Assert.Equal(["Raw meat x 2"], Content());
        game.Step();
        Assert.Equal(stocker.inventory!.GetItemDataText(), stocker.DataText);

        // Wood arrives and the host's player opens the box in the same frame: the text still says raw meat only.
        stocker.inventory.AddItemByItemData(OfflineInventory.Item("Wood"), 3, -1, -1);
        stocker.OpenStock();
        Assert.Equal(["Raw meat x 2", "Wood x 3"], Content());
        game.Step();
        Assert.Equal(stocker.inventory.GetItemDataText(), stocker.DataText);
    }
}
