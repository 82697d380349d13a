/*
 * Checks that the bars on the inventory page show the player's needs as text and as a fraction,
 * and that they follow later changes.
 */
namespace Korvane.Game.Tests.UI;

public class InventoryNeedsTests
{
    [Fact]
    public void The_inventory_page_shows_the_players_food_water_and_reserve_and_follows_them()
    {
        using var f = new ScreenFixture();
        // The component is added after the fixture has built the screen, so the bars have to find
        // it while running.
        var living = f.Inventory.sceneObject.AddComponent<CharacterLiving>();
        var human = (HumanCharacter)f.Inventory.character!;
        living.Hungry = 62;
        living.Water = 30;
        human.Pill = 5;
        f.Step(2);

        var page = f.Hud.FindPanel(InventoryScreen.PageName)!.sceneObject;
        var bars = page.GetComponentsInChildren<NeedBar>().ToDictionary(b => b.sceneObject.Name);
        Assert.Equal(["Food 62 / 100", "Water 30 / 100", "Reserve 5 / 100"], new[] { "Food", "Water", "Reserve" }.Select(n => bars[n].Text!.Text));
        // The fill is the value over its maximum: 62 / 100 = 0.62.
        Assert.Equal(0.62f, bars["Food"].Fraction, 3);

        living.Water = 80;
        f.Step();
        Assert.Equal("Water 80 / 100", bars["Water"].Text!.Text);
    }
}
