/*
 * Tests the inventory screen by dragging its cells and by changing the items behind it.
 * ScreenFixture supplies the HUD and a fixed starting bag, and its Bag text is what most checks
 * compare. Widget turns names such as "bag:Wood" into the objects to drag between, while BagCells
 * and Lay serve the layout and nearby-list tests. Changes reach the screen when the fixture steps,
 * so a step stands between a direct change to the inventory and a look at its cells.
 */
using System.Globalization;

namespace Korvane.Game.Tests.UI;

public class InventoryDragTests
{
    /// <summary>
    /// The text lists slots in inventory order as name and count, followed by "@" and the body
    /// place for a worn item or "#" and the shortcut index for an assigned one.
    /// </summary>
    private const string Start = "Steel helmet x 1, Cloth cap x 1@Head, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5";

    /// <summary>
    /// The helmet and the worn cap trade places whichever of them is dragged, and neither changes
    /// its position in the list. A drop that does not fit, such as wood on the head, leaves the
    /// start text as it was. Bandage dropped on wood changes the order, a drop on Nearby takes the
    /// item out of the bag, and the shortcut cell named 3 gives index 2, because the stored index
    /// counts from zero.
    /// </summary>
    [Theory]
    [InlineData("bag:Steel helmet", "body:Head", "Steel helmet x 1@Head, Cloth cap x 1, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5")]
    [InlineData("body:Head", "bag:Steel helmet", "Steel helmet x 1@Head, Cloth cap x 1, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5")]
    [InlineData("body:Head", "panel:Bag", "Steel helmet x 1, Cloth cap x 1, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5")]
    [InlineData("body:Head", "bag:Wood", "Steel helmet x 1, Cloth cap x 1, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5")]
    [InlineData("body:PrimaryGun", "body:SecondaryGun", Start)]
    [InlineData("bag:Wood", "body:Head", Start)]
    [InlineData("bag:Bandage", "bag:Wood", "Steel helmet x 1, Cloth cap x 1@Head, Assault rifle x 1@PrimaryGun, Wood x 5, Bandage x 2")]
    [InlineData("bag:Wood", "shortcut:3", "Steel helmet x 1, Cloth cap x 1@Head, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5#2")]
    [InlineData("bag:Wood", "panel:Nearby", "Steel helmet x 1, Cloth cap x 1@Head, Assault rifle x 1@PrimaryGun, Bandage x 2")]
    [InlineData("body:Head", "panel:Nearby", "Steel helmet x 1, Assault rifle x 1@PrimaryGun, Bandage x 2, Wood x 5")]
    public void A_drag_between_cells_and_lists_turns_into_the_inventory_operation(string from, string to, string expected)
    {
        using var f = new ScreenFixture();
        Assert.Equal(Start, f.Bag);

        // A drop meant for a whole panel is aimed at its corner, since the middle may be covered
        // by a cell that would take the drop itself.
        f.Drag(Widget(from), Widget(to), toCorner: to.StartsWith("panel:", StringComparison.Ordinal));

        Assert.Equal(expected, f.Bag);
        // The drag image must be gone after a refused drop as well as after one that worked.
        Assert.False(f.Hud.ImageDrag!.sceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bag_lists_what_it_holds_in_rows_and_leaves_out_worn_items_that_hide()
    {
        using var f = new ScreenFixture();
        // Five slots give three cells: the cap and the rifle are worn and leave the bag's list.
        Assert.Equal(["Steel helmet", "Bandage", "Wood"], BagCells().Select(c => c.Item!.Item!.ItemName));
        Assert.Equal("2", BagCells()[1].Num!.Text);

        // Five to a row, three apart: the sixth starts the second row, and five already make the list two rows high.
        var list = ScreenFixture.Panel("Bag").GetComponent<GUIPlayerItemLoader>()!;
        list.Spacing = 3;
        foreach (var key in new[] { "Rope", "Stone" })
        {
            f.Inventory.AddItemByItemData(ItemCatalogue.Item(key), 1, -1, -1);
        }

        f.Step(2);
        var cells = BagCells();
        // Rope and stone join the three visible cells and fill the first row exactly.
        Assert.Equal(5, cells.Length);
        Assert.Equal((InventoryScreen.CellSize + 3) * 2, list.Canvas!.SizeDelta.Y);
        f.Inventory.AddItemByItemData(ItemCatalogue.Item("Pills"), 1, -1, -1);
        f.Step(2);
        var sixth = BagCells()[5].sceneObject.RectTransform!;
        // The sixth cell is back at the left edge, 3 in, and one cell plus its gap further down: 3
        // + CellSize + 3.
        Assert.Equal(new Vector2(3, 3 + InventoryScreen.CellSize + 3), sixth.AnchoredPosition);

        // Taking the helmet off brings its cell back in its place.
        f.Inventory.UnEquipItem(f.Inventory.Items[1]);
        f.Step(2);
        Assert.Equal("Cloth cap", BagCells()[1].Item!.Item!.ItemName);
    }

    [Fact]
    public void The_nearby_list_rebuilds_for_a_new_item_within_two_metres_but_not_for_a_changed_quantity()
    {
        using var f = new ScreenFixture();
        // The wood lies one metre from the origin and the rope below 1.5, both within reach. The
        // stone at 2.6 is outside and must stay off the list.
        var wood = Lay("Wood", new Vector3(1, 0, 0), 5);
        Lay("Stone", new Vector3(0, 0, 2.6f), 5);
        f.Step(2);
        var first = ScreenFixture.CellOf("Wood", CellTypes.Ground);
        Assert.Equal("5", first.Num!.Text);

        wood.Quantity = 3;
        f.Step(2);
        // The same cell object shows that the changed count caused no rebuild.
        Assert.Same(first, ScreenFixture.CellOf("Wood", CellTypes.Ground));

        Lay("Rope", new Vector3(0, 0, -1.5f), 1);
        f.Step(2);
        Assert.NotSame(first, ScreenFixture.CellOf("Wood", CellTypes.Ground));
        // The rebuild brought on by the rope makes a new wood cell, which reads the present count
        // of 3.
        Assert.Equal("3", ScreenFixture.CellOf("Wood", CellTypes.Ground).Num!.Text);
        Assert.Equal(["Rope", "Wood"], SceneObject.FindAll<GUIItemCollector>().Where(c => c.Type == CellTypes.Ground).Select(c => c.Item!.Item!.ItemName).Order());
    }

    [Fact]
    public void Resetting_the_hud_unbinds_the_body_cells_and_closes_the_pages_but_keeps_the_bag()
    {
        using var f = new ScreenFixture();
        var head = ScreenFixture.Body(EquipType.Head);
        Assert.Equal("Cloth cap", head.CurrentItemCollector?.Item?.ItemName);

        f.Hud.ResetAllHud();

        Assert.Null(head.CurrentSticker);
        Assert.Null(head.CurrentItemCollector);
        Assert.False(f.Hud.Equipped!.setup);
        Assert.False(f.Hud.IsPanelOpened(InventoryScreen.PageName));
        // The cap is still worn in the inventory: the reset cuts the link between the body cell
        // and its slot but takes nothing off.
        Assert.Equal(Start, f.Bag);
    }

    [Fact]
    public void A_cell_dropped_on_a_swap_shortcut_cell_trades_shortcuts_with_its_slot()
    {
        using var f = new ScreenFixture();
        var bandage = f.Inventory.Items.Single(s => s.Item!.ItemName == "Bandage");
        // Bandage holds shortcut 4 and wood has none, so after the trade wood carries "#4" and
        // bandage is shown without a mark.
        bandage.Shortcut = 4;
        var swap = UIFactory.Image(f.Hud.transform, "SwapCell", InventoryScreen.CellColor, new Vector2(64, 64));
        swap.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        swap.sceneObject.AddComponent<GUIItemCollector>().Item = bandage;
        // The drop component sits on the same object as the collector, whose item is the slot to
        // trade with.
        swap.sceneObject.AddComponent<DropSwapShortcut>();
        f.Step();

        f.Drag(ScreenFixture.CellOf("Wood").sceneObject, swap.sceneObject);

        Assert.EndsWith("Bandage x 2, Wood x 5#4", f.Bag, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tray_standing_on_its_own_stays_across_scene_loads_and_the_hud_tray_goes_with_its_hud()
    {
        using var f = new ScreenFixture();
        var own = new SceneObject("Tray").AddComponent<ShowItemTray>();
        // The search includes inactive objects and leaves out the tray made above, so what it
        // finds is the HUD's own.
        var hudTray = SceneObject.FindAll<ShowItemTray>(includeInactive: true).First(t => t != own);
        Assert.True(own.sceneObject.IsPersistent);
        Assert.False(hudTray.sceneObject.IsPersistent);
        Assert.False(f.Hud.sceneObject.IsPersistent);
    }

    /// <summary>A world item of a catalogue row lying in this offline scene.</summary>
    private static ItemData Lay(string key, Vector3 at, int quantity)
    {
        var item = SceneObject.Clone(ItemCatalogue.Item(key).sceneObject, at, Quaternion.Identity).GetComponent<ItemData>()!;
        item.Quantity = quantity;
        return item;
    }

    /// <summary>
    /// Cells are put in reading order by position, by row and then by column, because the order in
    /// which a scene search finds them says nothing about the layout. Y grows downwards here, and
    /// templates are left out.
    /// </summary>
    private static GUIItemCollector[] BagCells() =>
        [.. SceneObject.FindAll<GUIItemCollector>().Where(c => c.Type == CellTypes.Inventory && !c.sceneObject.IsTemplate)
            .OrderBy(c => c.sceneObject.RectTransform!.AnchoredPosition.Y).ThenBy(c => c.sceneObject.RectTransform!.AnchoredPosition.X)];

    private static SceneObject Widget(string name)
    {
        // The name is split at its first colon. A kind other than bag, body or shortcut falls
        // through to the panel lookup, which is how "panel:Nearby" is resolved.
        var (kind, what) = (name[..name.IndexOf(':')], name[(name.IndexOf(':') + 1)..]);
        return kind switch
        {
            "bag" => ScreenFixture.CellOf(what).sceneObject,
            "body" => ScreenFixture.Body(Enum.Parse<EquipType>(what)).sceneObject,
            "shortcut" => ScreenFixture.Shortcut(int.Parse(what, CultureInfo.InvariantCulture)),
            _ => ScreenFixture.Panel(what),
        };
    }
}
