/*
 * Checks the texts that carry an inventory and its attachment points between peers or into
 * storage, and how their readers treat damaged input. An item list has four blocks split by a bar:
 * ids, counts, tags and shortcuts, where the same position in each block describes one slot.
 * ItemListText.Read turns such a text into entries plus a report, Clean writes back an acceptable
 * version, and SetItemsFromText and ReceiveItemBackpack apply one to an inventory. The attachment
 * text is a single list of catalogue indexes, one for each point.
 */
namespace Korvane.Game.Tests.Items;

public class ItemTextTests
{
    [Fact]
    public void An_inventory_writes_its_slots_and_reads_them_back_as_they_were()
    {
        using var f = new OfflineInventory();
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Rounds556"), 30, -1, 0);
        f.Inventory.AddItemByItemData(OfflineInventory.Item("AssaultRifle"), 1, 12, -1);
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Bandage"), 4, -1, 3);
        var text = f.Inventory.GetItemDataText();
        var (rounds, rifle, bandage) = (OfflineInventory.Item("Rounds556").ItemID, OfflineInventory.Item("AssaultRifle").ItemID, OfflineInventory.Item("Bandage").ItemID);
        // Read by column, the first slot is Rounds556 with 30 pieces, tag -1 and shortcut 0. Each
        // value is followed by a comma, the last one too.
        Assert.Equal($"{rounds},{rifle},{bandage},|30,1,4,|-1,12,-1,|0,-1,3,", text);

        using var other = new OfflineInventory();
        // The Stone here must be gone after reading, otherwise the text written back would hold a
        // fourth column.
        other.Inventory.AddItemByItemData(OfflineInventory.Item("Stone"), 2, -1, -1);
        other.Inventory.SetItemsFromText(text);
        Assert.Equal(text, other.Inventory.GetItemDataText());
        Assert.All(other.Inventory.Items, s => Assert.True(s.Active));
    }

    /// <summary>
    /// Only the text with all four blocks present and no ids clears the Stone. Too few blocks, or
    /// ids that match nothing in the catalogue, leave it in place, so a broken text does not cost a
    /// player the bag.
    /// </summary>
    [Theory]
    [InlineData("|||", 0)]
    [InlineData("||", 1)]
    [InlineData("", 1)]
    [InlineData("KV9999,|5,|-1,|-1,", 1)]
    [InlineData("nonsense,more,|1,2,|3,4,|5,6,", 1)]
    [InlineData("KV0,|x,|y,|z,", 1)]
    public void Reading_a_text_empties_the_inventory_only_when_the_text_says_so(string text, int slotsLeft)
    {
        using var f = new OfflineInventory();
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Stone"), 2, -1, -1);
        f.Inventory.SetItemsFromText(text);
        Assert.Equal(slotsLeft, f.Inventory.Items.Count);
    }

    /// <summary>
    /// Skipping an unknown id has to skip its whole column. In the last row KV99 sits in the
    /// middle, so 2, 5 and 8 go with it and KV5 keeps 3, 6 and 9. In the first row the numbers for
    /// KV5 are missing and become 0.
    /// </summary>
    [Theory]
    [InlineData("KV0,KV5,|3,|7,|", 2, "3,0", "7,0", "0,0")]
    [InlineData("KV0,KV5,|3,oops,|-1,-1,|0,1,", 2, "3,0", "-1,-1", "0,1")]
    [InlineData("KV0,KV99,KV5,|1,2,3,|4,5,6,|7,8,9,", 2, "1,3", "4,6", "7,9")]
    public void Missing_and_unreadable_numbers_read_as_zero_and_unknown_ids_are_skipped(string text, int slots, string nums, string tags, string shortcuts)
    {
        using var f = new OfflineInventory();
        var entries = ItemListText.Read(text, f.Catalogue, out var report);
        Assert.Equal(slots, entries.Count);
        Assert.Equal(nums, string.Join(",", entries.Select(e => e.Num)));
        Assert.Equal(tags, string.Join(",", entries.Select(e => e.NumTag)));
        Assert.Equal(shortcuts, string.Join(",", entries.Select(e => e.Shortcut)));
        Assert.False(report.IsClean);
    }

    /// <summary>
    /// Row one loses the unknown KV99 and the KV29 with count 0, and the tag -9 becomes -1. Row two
    /// drops the slot of 99999 whole, without cutting its count down, while the shortcut 77777 of
    /// the other slot is brought down to 256.
    /// </summary>
    [Theory]
    [InlineData("KV0,KV99,KV29,|3,5,0,|-9,-1,-1,|0,0,0,", "KV0,|3,|-1,|0,")]
    [InlineData("KV29,KV29,|99999,2,|-1,-1,|-5,77777,", "KV29,|2,|-1,|256,")]
    [InlineData("garbage", "|||")]
    public void A_bag_keeps_only_what_could_be_there(string text, string kept)
    {
        using var f = new OfflineInventory();
        Assert.Equal(kept, ItemListText.Clean(text, f.Catalogue, ItemRules.MaxSlots, out _));
    }

    [Fact]
    public void A_bag_adds_its_slots_to_what_is_there_without_shortcuts()
    {
        using var f = new OfflineInventory();
        f.Inventory.AddItemByItemData(OfflineInventory.Item("Wood"), 2, -1, 4);
        var wood = OfflineInventory.Item("Wood").ItemID;
        var pistol = OfflineInventory.Item("Pistol").ItemID;
        f.Inventory.ReceiveItemBackpack($"{wood},{pistol},|3,1,|-1,7,|1,2,");
        // The 3 Wood from the bag join the 2 already there, and that slot keeps its own shortcut
        // 4. The pistol keeps its tag 7 but gets shortcut -1 instead of the 2 in the text, so a
        // bag can't take over a shortcut in use.
        Assert.Equal([(5, -1, 4), (1, 7, -1)], f.Inventory.Items.Select(s => (s.Num, s.NumTag, s.Shortcut)));
    }

    [Fact]
    public void The_text_readers_survive_any_text()
    {
        using var f = new OfflineInventory();
        // A fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(20261225);
        // The letters of an id, digits, both separators and signs are included so that some texts
        // come close to valid; the accented letter and the null character cover input outside the
        // format.
        const string alphabet = "KV0123456789,|-+ x\u00e9\0";
        var known = f.Inventory.GetItemDataText();
        for (var n = 0; n < 3000; n++)
        {
            var chars = new char[random.Next(0, 60)];
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = alphabet[random.Next(alphabet.Length)];
            }

            var text = new string(chars);
            var entries = ItemListText.Read(text, f.Catalogue, out var report);
            Assert.InRange(entries.Count, 0, report.Ids);
            // Entries must refer to the catalogue's own item object, not to a copy, because the
            // assertion compares references.
            Assert.All(entries, e => Assert.Same(f.Catalogue.GetItemDataByID(e.Item.ItemID), e.Item));
            var values = AttachmentText.Read(text, 5);
            // The attachment reader returns as many values as it was asked for, whatever the text
            // holds, so callers can index it by point.
            Assert.Equal(5, values.Length);

            f.Inventory.SetItemsFromText(text);
            f.Inventory.AddItemFromText(text);
            f.Inventory.OnInventoryChanged(text);
            if (n % 100 == 0)
            {
                f.Inventory.RemoveAllItem();
            }
        }

        // Whatever it went through, the inventory still writes a text it reads back unchanged.
        known = f.Inventory.GetItemDataText();
        f.Inventory.SetItemsFromText(known);
        Assert.Equal(known, f.Inventory.GetItemDataText());
    }

    [Fact]
    public void The_attachment_text_names_what_each_point_shows_and_other_peers_rebuild_it()
    {
        using var f = new OfflineInventory();
        f.Inventory.AddItemByItemData(OfflineInventory.Item("HelmetMedium"), 1, -1, -1);
        var axe = f.Inventory.AddItemByItemData(OfflineInventory.Item("Axe"), 1, -1, -1)!;
        f.Inventory.ToggleUseEquipped(axe);
        f.Step();
        var text = f.Inventory.GenStickerTextData();
        // The closing comma is trimmed first, as the empty piece after it would make int.Parse
        // throw.
        var values = text.TrimEnd(',').Split(',').Select(int.Parse).ToArray();
        Assert.Equal(f.Inventory.itemStickers.Length, values.Length);
        Assert.Equal(OfflineInventory.Item("HelmetMedium").ItemIndex, values[f.Point(EquipType.Head).Index]);
        Assert.Equal(axe.ItemIndex, values[f.Point(EquipType.PrimaryUse).Index]);
        // The axe is in the hands, so its holster point is written as -1 and other peers do not
        // see it twice. The first-person view point is written as -1 as well.
        Assert.Equal(-1, values[f.Point(EquipType.MeleeWeapon).Index]);
        Assert.Equal(-1, values[f.Point(EquipType.FPSItemView).Index]);

        // A character this peer does not keep takes the text as it comes; entries past the last point are ignored.
        using var other = new OfflineInventory();
        other.Character.NetID = 5;
        var remote = other.Inventory;
        remote.OnInventoryChanged(text + "3,3,3,");
        other.Step();
        Assert.Equal(text, remote.GenStickerTextData());

        // A list of nothing but -1 must take the models off again, not just leave the points as
        // they were.
        remote.OnInventoryChanged(string.Join(",", Enumerable.Repeat("-1", remote.itemStickers.Length)) + ",");
        other.Step();
        Assert.All(remote.itemStickers, s => Assert.True(s.IsEmpty()));
    }
}
