/*
 * Tests the item pop-ups of the HUD: the details shown on hover, the action menu opened by a click
 * and the trade dialog. The tests call the hover trigger directly or click cells on screen, then
 * step the fixture and look at which pop-ups are active and what the bag holds. One test covers
 * how each pop-up's Instance is looked up, and the last one how locking the pointer hides some of
 * them.
 */
namespace Korvane.Game.Tests.UI;

public class ItemTooltipTests
{
    [Fact]
    public void Resting_on_a_cell_shows_its_details_after_a_moment_until_the_pointer_leaves()
    {
        using var f = new ScreenFixture();
        var details = TooltipDetails.Instance!;
        var cell = ScreenFixture.CellOf("Steel helmet");
        var trigger = cell.GetComponent<TooltipTrigger>()!;
        var pointer = new PointerEventData(EventSystem.Current);

        trigger.OnPointerEnter(pointer);
        f.Step();
        // One step is too short for the delay, so the details are still hidden.
        Assert.False(details.sceneObject.ActiveSelf);
        trigger.OnPointerExit(pointer);
        // Thirty steps are enough to show the details, as the second half proves. Staying hidden
        // here means that leaving the cell cancelled the pending display.
        f.Step(30);
        Assert.False(details.sceneObject.ActiveSelf);

        trigger.OnPointerEnter(pointer);
        f.Step(30);
        Assert.True(details.sceneObject.ActiveSelf);
        Assert.Equal("Steel helmet", details.Header!.Text);
        Assert.Equal(ItemCatalogue.Item("HelmetMedium").Description, details.Content!.Text);

        trigger.OnPointerExit(pointer);
        f.Step(2);
        Assert.False(details.sceneObject.ActiveSelf);
    }

    [Fact]
    public void Tooltips_are_found_through_the_manager_when_none_has_announced_itself_and_the_trade_dialog_always_is()
    {
        using var f = new ScreenFixture();
        var details = SceneObject.FindFirst<TooltipDetails>(includeInactive: true)!;
        var trade = SceneObject.FindFirst<TooltipTrade>(includeInactive: true)!;
        Assert.Same(details, TooltipDetails.Instance);

        // With the static fields emptied, Instance has to find the details and the using menu
        // through the manager.
        TooltipDetails.tooltip = null;
        TooltipUsing.tooltip = null;
        Assert.Same(details, TooltipDetails.Instance);
        Assert.NotNull(TooltipUsing.Instance);

        var other = new SceneObject("OtherTrade").AddComponent<TooltipTrade>();
        TooltipTrade.tooltip = other;
        // The trade dialog prefers the manager's own even though another one is set in the static
        // field.
        Assert.Same(trade, TooltipTrade.Instance);

        SceneObject.Destroy(SceneObject.FindFirst<TooltipsManager>());
        f.Step();
        // Once the manager is gone, the static field decides: the other trade dialog is returned,
        // while the details, whose field was emptied, give null.
        Assert.Same(other, TooltipTrade.Instance);
        Assert.Null(TooltipDetails.Instance);
    }

    [Fact]
    public void A_click_opens_the_action_menu_for_the_kind_of_cell_and_its_buttons_equip_unequip_and_drop()
    {
        using var f = new ScreenFixture();
        var menu = TooltipUsing.Instance!;

        Click(ScreenFixture.CellOf("Steel helmet").sceneObject);
        Assert.True(menu.sceneObject.ActiveSelf);
        Assert.True(UITest.IsVisible("GameHud/ItemActions/inventory"));
        // The section counts as hidden both when Find returns nothing and when it returns an
        // inactive object.
        Assert.False(SceneObject.Find("GameHud/ItemActions/equipped")?.ActiveSelf ?? false);
        // Opening the menu must not equip the helmet by itself. That happens when Use is pressed
        // below.
        Assert.DoesNotContain("Steel helmet x 1@Head", f.Bag, StringComparison.Ordinal);
        UITest.Click("GameHud/ItemActions/inventory/Use");
        f.Step(2);
        Assert.False(menu.sceneObject.ActiveSelf);
        // Using the helmet also takes the cap off, since both go on the head.
        Assert.StartsWith("Steel helmet x 1@Head, Cloth cap x 1,", f.Bag, StringComparison.Ordinal);

        Click(ScreenFixture.Body(EquipType.Head).sceneObject);
        Assert.True(UITest.IsVisible("GameHud/ItemActions/equipped"));
        UITest.Click("GameHud/ItemActions/equipped/Unequip");
        f.Step(2);
        Assert.StartsWith("Steel helmet x 1, Cloth cap x 1,", f.Bag, StringComparison.Ordinal);

        Click(ScreenFixture.CellOf("Wood").sceneObject);
        UITest.Click("GameHud/ItemActions/inventory/Drop");
        f.Step(2);
        Assert.DoesNotContain("Wood", f.Bag, StringComparison.Ordinal);

        // The secondary button uses the cell at once, and the menu opens over it as for any click.
        var cap = ScreenFixture.CellOf("Cloth cap").Item;
        UITest.ClickAt(ScreenFixture.CellOf("Cloth cap").sceneObject.RectTransform!.ScreenRect.Center, PointerButton.Right);
        f.Step(2);
        Assert.Contains("Cloth cap x 1@Head", f.Bag, StringComparison.Ordinal);
        Assert.True(menu.sceneObject.ActiveSelf);
        // The slot was read before the click, because the cap's cell leaves the bag once the cap
        // is worn. The menu must still refer to that same slot.
        Assert.Same(cap, menu.Item);
    }

    [Fact]
    public void Locking_the_pointer_hides_the_details_the_menu_and_the_drag_image_but_not_the_trade_dialog()
    {
        using var f = new ScreenFixture();
        var slot = ScreenFixture.CellOf("Bandage");
        Click(slot.sceneObject);
        TooltipDetails.Instance!.ShowTooltip(slot.Item, Vector2.Zero);
        var drag = f.Hud.ImageDrag!.sceneObject;
        // The drag image is switched on by hand and given the inventory page as its owner, which
        // stands in for a drag under way.
        drag.SetActive(true);
        drag.GetComponent<DragIconHanddle>()!.Owner = f.Hud.FindPanel(InventoryScreen.PageName)!.sceneObject;
        var stock = ScreenFixture.Panel("Bag").GetComponent<GUIPlayerItemLoader>()!.dropArea!;
        TooltipTrade.Instance!.StartTrade(slot.Item, stock);
        f.Step();
        // The pop-ups must be up at this point, or finding them hidden later would prove nothing.
        Assert.True(TooltipUsing.Instance!.sceneObject.ActiveSelf && TooltipDetails.Instance!.sceneObject.ActiveSelf && drag.ActiveSelf);

        // Closing the page gives the HUD control back, and it locks the pointer.
        f.Hud.ClosePanelByName(InventoryScreen.PageName);
        f.Step(2);
        Assert.True(MouseLock.MouseLocked);

        Assert.False(TooltipUsing.Instance!.sceneObject.ActiveSelf);
        Assert.False(TooltipDetails.Instance!.sceneObject.ActiveSelf);
        Assert.False(drag.ActiveSelf);
        // The trade dialog stays open after the page is closed and the pointer is locked.
        Assert.True(TooltipTrade.Instance!.sceneObject.ActiveSelf);
    }

    private static void Click(SceneObject cell) => UITest.ClickAt(cell.RectTransform!.ScreenRect.Center);
}
