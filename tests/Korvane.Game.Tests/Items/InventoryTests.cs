/*
 * Checks the rules a character's inventory keeps: stacking, the slot limit, removal, what is worn
 * or held, shortcuts and the starting kit. Each test builds its own OfflineInventory, which
 * registers the catalogue, clones a character and runs inventory calls without a network, and
 * disposes it at the end. Slot results are read straight from the inventory after a call. Tests
 * that look at the character's attachment points run a frame with Step first, then compare Shown
 * with a catalogue index, where -1 means the point shows nothing.
 */
namespace Korvane.Game.Tests.Items;

public class InventoryTests
{
    /// <summary>
    /// The rows separate pieces from slots: 5 rounds added twice end as one slot of 10, while a
    /// pistol asked for 5 at a time still gives one slot of 1, and two separate pistol adds give
    /// two slots.
    /// </summary>
    [Theory]
    [InlineData("Rounds556", 5, 2, 1, 10)]
    [InlineData("Bandage", 3, 3, 1, 9)]
    [InlineData("Pistol", 5, 1, 1, 1)]
    [InlineData("Pistol", 1, 2, 2, 1)]
    public void Adding_stacks_what_stacks_and_gives_a_non_stacking_item_one_slot_each(string key, int num, int times, int slots, int firstNum)
    {
        using var f = new OfflineInventory();
        for (var i = 0; i < times; i++)
        {
            Assert.NotNull(f.Inventory.AddItemByItemData(OfflineInventory.Item(key), num, -1, -1));
        }

        Assert.Equal(slots, f.Inventory.Items.Count);
        Assert.Equal(firstNum, f.Inventory.Items[0].Num);
        Assert.Same(OfflineInventory.Item(key), f.Inventory.Items[0].Item);
    }

    /// <summary>
    /// Refusal has two forms that must agree: the add returns null and the dry check AddItemTest
    /// returns false. A negative count must not be taken off a stack either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_below_one_adds_nothing(int num)
    {
        using var f = new OfflineInventory();
        Assert.Null(f.Inventory.AddItemByItemData(OfflineInventory.Item("Wood"), num, -1, -1));
        Assert.False(f.Inventory.AddItemTest(OfflineInventory.Item("Wood"), num));
        Assert.Empty(f.Inventory.Items);
    }

    [Fact]
    public void A_full_bag_refuses_a_new_kind_but_takes_more_of_a_stack()
    {
        using var f = new OfflineInventory();
        // The limit counts slots, not pieces. With Wood and Stone filling both slots, Rope needs a
        // third and is refused, but 4 more Wood join the 1 already there and make 5.
        f.Inventory.Limited = true;
        f.Inventory.LimitedSlot = 2;
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Wood"), 1, -1, -1);
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Stone"), 1, -1, -1);

        Assert.False(f.Inventory.AddItemTest(OfflineInventory.Item("Rope"), 1));
        Assert.Null(f.Inventory.AddItemByItemData(OfflineInventory.Item("Rope"), 1, -1, -1));
        Assert.True(f.Inventory.AddItemTest(OfflineInventory.Item("Wood"), 4));
        Assert.Equal(5, f.Inventory.AddItemByItemData(OfflineInventory.Item("Wood"), 4, -1, -1)!.Num);

        // Texts read back are not held to the limit.
        Assert.NotNull(f.Inventory.AddItemByItemDataNoLimit(OfflineInventory.Item("Rope"), 1, -1, -1));
        Assert.Equal(3, f.Inventory.Items.Count);
    }

    /// <summary>
    /// Asking for more than there is still succeeds: taking 7 from 5 returns true and leaves 0. A
    /// take of 0 or -1 returns false and changes nothing. The last assertion ties the count to the
    /// slot list, so an emptied slot has to leave it.
    /// </summary>
    [Theory]
    [InlineData(5, 7, true, 0)]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 3, true, 2)]
    [InlineData(5, 0, false, 5)]
    [InlineData(5, -1, false, 5)]
    public void Removing_takes_from_the_first_slot_and_a_slot_left_empty_goes(int have, int take, bool removed, int left)
    {
        using var f = new OfflineInventory();
        var wood = OfflineInventory.Item("Wood");
        f.Inventory.AddItemByItemData(wood, have, -1, -1);
        Assert.Equal(removed, f.Inventory.RemoveItem(wood, take));
        Assert.Equal(left, f.Inventory.GetItemNum(wood));
        Assert.Equal(left > 0 ? 1 : 0, f.Inventory.Items.Count);
    }

    [Fact]
    public void A_slot_holding_nothing_is_not_removed_and_says_so()
    {
        using var f = new OfflineInventory();
        var slot = f.Inventory.AddItemByItemData(OfflineInventory.Item("Rope"), 2, -1, -1)!;
        // The count is set by hand because taking the last piece through RemoveItem would also
        // remove the slot, and this case needs a slot that is still listed with nothing in it.
        slot.Num = 0;
        Assert.False(f.Inventory.RemoveItemByCollector(slot, 1));
        Assert.Single(f.Inventory.Items);
        Assert.Equal(1, f.Log.Count("Rope Is no more"));
    }

    [Fact]
    public void A_second_helmet_replaces_the_first_on_the_only_head_point()
    {
        using var f = new OfflineInventory();
        var first = f.Inventory.AddItemByItemData(OfflineInventory.Item("HelmetLight"), 1, -1, -1)!;
        f.Step();
        // Adding was enough to put the first helmet on, as the head point was free. The second one
        // below is equipped by an explicit call.
        Assert.Equal(first.ItemIndex, f.Shown(EquipType.Head));

        var second = f.Inventory.AddItemByItemDataNoLimit(OfflineInventory.Item("HelmetHeavy"), 1, -1, -1)!;
        f.Inventory.EquipItem(second);
        f.Step();
        Assert.Equal(second.ItemIndex, f.Shown(EquipType.Head));
        // EquipIndex is the link from a slot to its attachment point: the Index of that point
        // while worn, -1 once replaced. Both slots are checked so that two helmets can't claim the
        // one head point.
        Assert.Equal(-1, first.EquipIndex);
        Assert.Equal(f.Point(EquipType.Head).Index, second.EquipIndex);
        // A single child shows that the first helmet's model left the point and does not sit under
        // the new one.
        Assert.Single(f.Point(EquipType.Head).transform.Children);

        // The worn helmet guards the head zone.
        var head = f.Character.GetComponentsInChildren<HitMark>().Single(z => z.Name == "Head");
        Assert.Equal(0.5f, head.Armor!.EquippedArmor);

        f.Inventory.UnEquipItem(second);
        f.Step();
        Assert.Equal(-1, f.Shown(EquipType.Head));
        Assert.Null(head.Armor.EquippedArmor);
    }

    /// <summary>
    /// Two ways to make room for VestHeavy. With only VestLight worn, that one is dropped from its
    /// slot; with VestMedium also carried loose, the loose one goes. The log line tells which path
    /// ran, and it must appear exactly once.
    /// </summary>
    [Theory]
    [InlineData(false, "Drop from slot")]
    [InlineData(true, "Drop from inventory")]
    public void Picking_up_a_unique_item_makes_room_on_its_point(bool looseDuplicate, string line)
    {
        using var f = new OfflineInventory();
        var worn = f.Inventory.AddItemByItemData(OfflineInventory.Item("VestLight"), 1, -1, -1)!;
        ItemCollector? loose = looseDuplicate ? f.Inventory.AddItemByItemDataNoLimit(OfflineInventory.Item("VestMedium"), 1, -1, -1) : null;

        f.Inventory.ReceiveItem(OfflineInventory.Item("VestHeavy").ItemID, -1, 1);
        f.Step();

        Assert.Equal(1, f.Log.Lines.Count(l => l.StartsWith(line, StringComparison.Ordinal)));
        Assert.DoesNotContain(looseDuplicate ? loose! : worn, f.Inventory.Items);
        Assert.Equal(OfflineInventory.Item("VestHeavy").ItemIndex, f.Shown(EquipType.Armor));
    }

    [Fact]
    public void The_item_in_the_hands_hides_its_holstered_copy_until_another_is_held()
    {
        using var f = new OfflineInventory();
        var axe = f.Inventory.AddItemByItemData(OfflineInventory.Item("Axe"), 1, -1, -1)!;
        // The tag 12 is a value of this one pistol, not of its catalogue row. It is followed below
        // into the equipment held in the hands.
        var pistol = f.Inventory.AddItemByItemData(OfflineInventory.Item("Pistol"), 1, 12, -1)!;
        f.Step();
        var hip = f.Point(EquipType.MeleeWeapon);
        Assert.Equal(axe.ItemIndex, f.Shown(EquipType.MeleeWeapon));

        f.Inventory.ToggleUseEquipped(axe);
        f.Step();
        Assert.True(axe.InUse);
        // The holstered axe is hidden, not taken off, so the hip point can show it again when the
        // pistol takes the hands.
        Assert.False(hip.IsVisible);
        Assert.Equal(axe.ItemIndex, f.Shown(EquipType.PrimaryUse));
        Assert.Same(axe, f.Inventory.collectorAttachedTemp);
        Assert.NotNull(f.Inventory.FPSEquipment);

        f.Inventory.ToggleUseEquipped(pistol);
        f.Step();
        Assert.False(axe.InUse);
        Assert.True(hip.IsVisible);
        Assert.False(f.Point(EquipType.SecondaryGun).IsVisible);
        Assert.Equal(pistol.ItemIndex, f.Shown(EquipType.PrimaryUse));
        // The held equipment reaches its inventory slot through CollectorSlot, which is how the
        // tag 12 set at the add is found here.
        Assert.Equal(12, f.Inventory.FPSEquipment!.CollectorSlot!.NumTag);

        // Dropping what is held empties the hands.
        f.Inventory.DropItemByCollector(pistol, 1);
        f.Step();
        Assert.Equal(-1, f.Shown(EquipType.PrimaryUse));
        Assert.True(f.Point(EquipType.FPSItemView).IsEmpty());
    }

    /// <summary>
    /// Traces two slots, a (Wood, 3, shortcut 0) and b (Stone, 4, shortcut 1), through three calls.
    /// The order matters, since each call starts from the shortcuts the one before it left.
    /// </summary>
    [Fact]
    public void Shortcuts_and_slots_swap_and_a_shortcut_belongs_to_one_slot()
    {
        using var f = new OfflineInventory();
        var a = f.Inventory.AddItemByItemData(OfflineInventory.Item("Wood"), 3, -1, 0)!;
        var b = f.Inventory.AddItemByItemData(OfflineInventory.Item("Stone"), 4, -1, 1)!;
        f.Inventory.SwarpShortcut(a, b);
        Assert.Equal((1, 0), (a.Shortcut, b.Shortcut));

        // In effect this gives shortcut 0 to a and clears it from the other slot that had it: a
        // goes from 1 to 0 and b from 0 to -1.
        f.Inventory.DeleteShortcut(a, 0);
        Assert.Equal((0, -1), (a.Shortcut, b.Shortcut));
        Assert.Same(a, f.Inventory.GetItemCollectorByShortCutIndex(0));

        // The slot objects stay where they are and trade contents, shortcut included. A caller
        // that keeps a reference to a therefore finds Stone in it afterwards.
        f.Inventory.SwarpCollector(a, b);
        Assert.Equal(("Stone", 4, -1), (a.Item!.ItemName, a.Num, a.Shortcut));
        Assert.Equal(("Wood", 3, 0), (b.Item!.ItemName, b.Num, b.Shortcut));
    }

    /// <summary>
    /// The entry with a null item is skipped without using up a shortcut, so Water gets 2 and not
    /// 3. The knife is held although the bandage comes first, because the first weapon is chosen,
    /// not the first item.
    /// </summary>
    [Fact]
    public void The_starting_kit_fills_shortcuts_in_order_and_holds_its_first_weapon()
    {
        using var f = new OfflineInventory();
        f.Inventory.StarterItems =
        [
            new ItemDataPackage { item = OfflineInventory.Item("Bandage"), Num = 2 },
            new ItemDataPackage { item = OfflineInventory.Item("Knife") },
            new ItemDataPackage { item = null },
            new ItemDataPackage { item = OfflineInventory.Item("Water"), Num = 3 },
        ];
        // Stone is put in beforehand to show that the kit replaces what the bag held: it is
        // missing from the final list.
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Stone"), 9, -1, -1);
        f.Inventory.SetupStarterItem();
        f.Step();

        Assert.Equal(["Bandage", "Knife", "Water bottle"], f.Inventory.Items.Select(s => s.Item!.ItemName));
        Assert.Equal([0, 1, 2], f.Inventory.Items.Select(s => s.Shortcut));
        Assert.True(f.Inventory.Items[1].InUse);
        Assert.Equal(OfflineInventory.Item("Knife").ItemIndex, f.Shown(EquipType.PrimaryUse));
    }
}
