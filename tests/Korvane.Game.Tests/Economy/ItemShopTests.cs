/*
 * Checks that the item shop gives a bought item to the playing character without touching the
 * cash, and that it draws its window only when no item screen is in the way.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Economy;

public sealed class ItemShopTests
{
    [Theory]
    [InlineData("Bandage", true, 1)]
    [InlineData("Pistol", true, 1)]
    [InlineData("Bandage", false, 0)]
    public void Buy_puts_one_into_the_playing_characters_inventory_for_nothing(string key, bool playing, int added)
    {
        using var world = new OfflineInventory();
        world.Inventory.Items.Clear();
        var players = new SceneObject("players").AddComponent<PlayerManager>();
        Korvane.playerManager = players;
        players.PlayingCharacter = playing ? world.Character : null;
        Prefs.SetInt("Cash", 300);
        var shop = new SceneObject("shop").AddComponent<ItemShop>();
        // The knife takes index 0, so Buy(1) shows that the index picks the item; index 2 is one
        // past the end and must return false.
        shop.Items = [OfflineInventory.Item("Knife"), OfflineInventory.Item(key)];

        Assert.Equal(added == 1, shop.Buy(1));
        Assert.False(shop.Buy(2));
        world.Step();
        Assert.Equal(added, world.Inventory.GetItemNum(OfflineInventory.Item(key)));
        Assert.Equal(0, world.Inventory.GetItemNum(OfflineInventory.Item("Knife")));
        Assert.Equal(300, Prefs.GetInt("Cash"));
    }

    /// <summary>
    /// With the inventory page open the shop draws nothing; over the pause menu it still draws.
    /// </summary>
    [Theory]
    [InlineData(InventoryScreen.PageName, false)]
    [InlineData(InGameMenu.PageName, true)]
    public void The_shop_steps_aside_for_an_open_item_screen_and_shows_over_the_pause_menu(string page, bool drawn)
    {
        using var screen = new UI.ScreenFixture();
        var shop = new SceneObject("shop").AddComponent<ItemShop>();
        shop.Items = [OfflineInventory.Item("Bandage")];
        screen.Hud.OpenPanelByName(page);
        screen.Step(2);

        var painter = new RecordingPainter();
        // The GUI pass paints into a recorder, and a "Buy" text among the recorded ones stands for
        // a drawn shop.
        GuiSystem.Of(EngineContext.Current).RunPass(painter);
        Assert.Equal(drawn, painter.Texts.Any(t => t.Text == "Buy"));
    }
}
