namespace Korvane.Game.Tests.Survival;

/// <summary>A campfire off the network that turns two raw meat into one cooked meat every thirty seconds.</summary>
public class CookingTests
{
    [Theory]
    [InlineData(4, 0, 2, 0)]
    [InlineData(4, 40, 2, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(3, 0, 1, 1)]
    public void A_mix_converts_at_the_first_check_that_finds_it_and_then_once_per_cooking_time(int raw, float wait, int cookedAtLast, int rawAtLast)
    {
        using var game = new GameTestContext();
        var catalogue = new SceneObject("Items").AddComponent<ItemManager>();
        catalogue.ItemsList = ItemCatalogue.Items;
        catalogue.SetupCatalogue();
        Korvane.itemManager = catalogue;
        var fire = SceneObject.Clone(CampfireTemplate.Template, Vector3.Zero, Quaternion.Identity);
        var cooker = fire.GetComponent<ItemCooker>()!;
        cooker.ItemMixes = [new ItemCrafter
        {
            ItemResult = ItemCatalogue.Item("CookedMeat"),
            CraftTime = 30f,
            ItemNeeds = [new ItemNeeded { Item = ItemCatalogue.Item("RawMeat"), Num = 2 }],
        }];
        var inventory = fire.GetComponent<CharacterInventory>()!;
        game.Host.RunSeconds(wait + 1f);

        inventory.AddItemByItemData(ItemCatalogue.Item("RawMeat"), raw, -1, -1);
        int Raw() => inventory.GetItemNum(ItemCatalogue.Item("RawMeat"));
        int Cooked() => inventory.GetItemNum(ItemCatalogue.Item("CookedMeat"));

        // Within a second: the first two, if there are two.
        game.Host.RunSeconds(1.1f);
        Assert.Equal(raw >= 2 ? 1 : 0, Cooked());
        Assert.Equal(raw >= 2 ? raw - 2 : raw, Raw());

        // Not again before thirty seconds have passed since that conversion.
        game.Host.RunSeconds(27f);
        Assert.Equal(raw >= 2 ? 1 : 0, Cooked());
        game.Host.RunSeconds(4f);
        Assert.Equal(cookedAtLast, Cooked());
        Assert.Equal(rawAtLast, Raw());

        // What the fire holds is published for every peer.
        Assert.Equal(inventory.GetItemDataText(), fire.GetComponent<ItemStocker>()!.DataText);
    }
}
