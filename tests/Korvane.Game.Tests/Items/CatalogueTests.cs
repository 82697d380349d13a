/*
 * Checks the item catalogue against ItemTable, the network state of a dropped item, the unique id
 * format and the painted icons. The link between table and catalogue is position: row i becomes
 * entry i of ItemsList with the id "KV" followed by i, so the order of rows decides the ids. Tests
 * that need live items hold an OfflineInventory for their duration. The nested State helper
 * reaches the non-public state methods of NetComponent by reflection, so that a write can be
 * compared byte for byte.
 */
using System.Reflection;

namespace Korvane.Game.Tests.Items;

public class CatalogueTests
{
    [Fact]
    public void Every_row_resolves_to_a_template_with_its_item_at_the_root()
    {
        using var f = new OfflineInventory();
        Assert.Equal(ItemTable.Rows.Length, f.Catalogue.ItemsList.Length);
        // Keys must be unique, because rows refer to one another by key, as a weapon does to its
        // rounds.
        Assert.Equal(ItemTable.Rows.Length, ItemTable.Rows.Select(r => r.Key).Distinct().Count());
        for (var i = 0; i < ItemTable.Rows.Length; i++)
        {
            var row = ItemTable.Rows[i];
            var item = f.Catalogue.ItemsList[i];
            Assert.Equal("KV" + i, item.ItemID);
            Assert.Equal(i, item.ItemIndex);
            Assert.Same(item, f.Catalogue.GetItemDataByID(item.ItemID));
            Assert.Same(item, f.Catalogue.GetItemDataByName(row.Name));
            // The ItemData has to sit on the template's root object and not on a child, and the
            // root itself has no parent.
            Assert.Same(item, item.sceneObject.GetComponent<ItemData>());
            Assert.NotNull(item.sceneObject.GetComponent<NetIdentity>());
            Assert.Equal(ItemData.ItemTag, item.sceneObject.Tag);
            Assert.Null(item.transform.Parent);
            Assert.NotNull(item.sceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true));
            Assert.True(item.sceneObject.GetComponent<BoxCollider>() is { isTrigger: false });
            Assert.Equal(ItemData.ItemLayer, item.sceneObject.Layer);
            // The collider is solid, not a trigger, yet the item layer ignores all 32 layers, so
            // items lying about do not push characters or one another.
            Assert.All(Enumerable.Range(0, 32), l => Assert.True(Physics.GetIgnoreLayerCollision(ItemData.ItemLayer, l)));
            Assert.Equal(row.Equip != EquipType.None, item.ItemEquip is not null);
            if (item.ItemEquip is { } equip)
            {
                Assert.Equal(row.Equip, equip.itemType);
            }

            // A first-person view is optional, but where there is one it must be found by index
            // and carry the same id as its item.
            if (item.ItemFPS is { } view)
            {
                Assert.Same(view, f.Catalogue.GetFPSitem(i));
                Assert.Equal(item.ItemID, view.ItemID);
            }
        }
    }

    [Fact]
    public void Every_weapon_names_rounds_that_exist_and_the_issue_list_is_there()
    {
        foreach (var row in ItemTable.Rows.Where(r => r.Kind == ItemKind.Firearm))
        {
            Assert.False(string.IsNullOrEmpty(row.Rounds), row.Key);
            Assert.True(ItemTable.IndexOf(row.Rounds!) >= 0, $"{row.Key} takes {row.Rounds}, which the table does not have");
            // Rounds have to stack, since one item stands for a number of them.
            Assert.True(ItemTable.Row(row.Rounds!).Stack, row.Rounds);
            Assert.True(row.Capacity > 0, row.Key);
        }

        // The reverse rule: a row that names rounds must be a firearm.
        Assert.All(ItemTable.Rows.Where(r => r.Rounds is not null), r => Assert.Equal(ItemKind.Firearm, r.Kind));
        // These keys are spelled out as text, so renaming or dropping one of the rows fails here
        // with the key as the message.
        foreach (var key in new[]
        {
            "Pistol", "AssaultRifle", "Shotgun", "SniperRifle", "Bow", "Axe", "Knife", "Grenade", "Arrows", "Backpack", "Boots", "Clothes",
            "Water", "CannedFood", "RawMeat", "CookedMeat", "Pills", "Bandage", "FirstAidKit", "Wood", "Stone", "Rope", "MetalScrap", "Net",
            "BowWood", "BowString", "WoodWall", "WoodFloor", "WoodDoor", "Campfire",
        })
        {
            Assert.True(ItemTable.IndexOf(key) >= 0, key);
        }

        // Helmets and vests come in three armour levels.
        foreach (var type in new[] { EquipType.Head, EquipType.Armor })
        {
            // Zero is left out after the duplicates are removed, so armour values of 0, 1, 2, 3
            // and 3 would count as three levels.
            Assert.Equal(3, ItemTable.Rows.Where(r => r.Equip == type).Select(r => r.Armor).Distinct().Count(a => a > 0));
        }
    }

    /// <summary>
    /// The lookup is case-sensitive, and an unknown, empty or null id gives -1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("KV2", 2)]
    [InlineData("KV99", -1)]
    [InlineData("kv2", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Ids_come_from_list_positions_whatever_a_template_said(string? id, int index)
    {
        using var f = new OfflineInventory();
        var templates = new[] { "a", "b", "c" }.Select(n =>
        {
            var item = SceneObject.CreateTemplate(n).AddComponent<ItemData>();
            item.ItemID = "typed-" + n;
            return item;
        }).ToArray();
        var catalogue = new SceneObject("Small").AddComponent<ItemManager>();
        catalogue.ItemsList = templates;
        // Replaces the ids typed above: the third template goes in as "typed-c" and comes out as
        // "KV2". The list must be assigned before this call.
        catalogue.SetupCatalogue();
        Assert.Equal(index, catalogue.GetIndexByID(id));
        // Despite its name, CloneItemDataByIndex takes an id and hands back the list's own entry,
        // not a copy, so changing the result changes the template.
        Assert.Same(index < 0 ? null : catalogue.GetItem(index), catalogue.CloneItemDataByIndex(id));
        Assert.Null(catalogue.GetItem(-1));
        Assert.Null(catalogue.GetItem(3));
    }

    [Fact]
    public void A_world_item_sends_its_count_and_tag_and_only_what_changed()
    {
        using var f = new OfflineInventory();
        var item = SceneObject.Clone(OfflineInventory.Item("Wood").sceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<ItemData>()!;
        item.SetupDrop(-1, 5);
        // The count 5 takes one byte. The tag -1 is written as an unsigned 32-bit number in groups
        // of seven bits: four full bytes carry 28 bits and the last carries the remaining 4, hence
        // 0x0F.
        Assert.Equal(new byte[] { 5, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, State.Write(item, initial: true, ulong.MaxValue));

        var copy = SceneObject.Clone(OfflineInventory.Item("Wood").sceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<ItemData>()!;
        State.Read(copy, State.Write(item, initial: true, ulong.MaxValue), initial: true);
        Assert.Equal((5, -1), (copy.Quantity, copy.NumTag));

        item.NumTag = 12;
        // The mask limits the check to these two bits, as others may be set as well.
        Assert.Equal(ItemData.NumTagBit, item.DirtyBits & (ItemData.QuantityBit | ItemData.NumTagBit));
        // The update is two bytes ending in the new tag 12, and the unchanged count is not sent.
        Assert.Equal(new byte[] { 2, 12 }, State.Write(item, initial: false, ItemData.NumTagBit));
    }

    [Fact]
    public void A_unique_id_has_three_hexadecimal_fields()
    {
        var moment = new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc);
        // The middle field is the seconds in millionths: 30 * 1,000,000 is 0x1C9C380. The first
        // field counts seconds and lies 28,800, eight hours, below the moment's Unix time. The
        // last is the given number as it is.
        Assert.Equal("6B2DB200-1C9C380-2A8B7E1", UniqueId.Format(moment, 30f, 0x2A8B7E1));
        // 5000 seconds make 5,000,000,000 millionths, which needs nine hexadecimal digits, so this
        // checks that the field still keeps to eight.
        Assert.Matches("^[0-9A-F]{1,8}-[0-9A-F]{1,8}-[0-9A-F]{1,8}$", UniqueId.Format(moment, 5000f, 999_999_999));
        using var f = new OfflineInventory();
        Assert.Matches("^[0-9A-F]{1,8}-[0-9A-F]{1,8}-[0-9A-F]{1,8}$", UniqueId.GetUniqueID());
    }

    [Fact]
    public void Every_model_paints_an_icon_that_fills_the_cell_and_a_headless_peer_has_none()
    {
        foreach (var model in Enum.GetValues<ItemModel>())
        {
            var pixels = ItemIcons.Paint(ItemMeshes.Build(model));
            Assert.Equal(ItemIcons.Size * ItemIcons.Size, pixels.Length);
            // The first and last pixels are opposite corners, and both must be fully transparent
            // so the icon has no filled background.
            Assert.Equal(0, pixels[0].A);
            Assert.Equal(0, pixels[^1].A);
            // The share of pixels more than half opaque must lie between 2 % and 85 %, which
            // catches both an empty icon and one that floods its cell.
            var covered = pixels.Count(p => p.A > 128) / (float)pixels.Length;
            Assert.True(covered is > 0.02f and < 0.85f, $"{model} covers {covered:P0} of its icon");
        }

        using var f = new OfflineInventory();
        Assert.All(f.Catalogue.ItemsList, i => Assert.Null(i.ImageSprite));
    }

    /// <summary>A component's state written and read the way the session does it.</summary>
    private static class State
    {
        private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;
        /// <summary>
        /// The methods are looked up by name, so renaming them compiles but leaves null here and
        /// fails at the first call. Invoking the base class's method still runs a component's
        /// override.
        /// </summary>
        private static readonly MethodInfo WriteMethod = typeof(NetComponent).GetMethod("WriteState", Internal)!;
        private static readonly MethodInfo ReadMethod = typeof(NetComponent).GetMethod("ReadState", Internal)!;

        public static byte[] Write(NetComponent c, bool initial, ulong bits)
        {
            var w = new NetWriter();
            WriteMethod.Invoke(c, [w, initial, bits]);
            return w.ToArray();
        }

        public static void Read(NetComponent c, byte[] data, bool initial) => ReadMethod.Invoke(c, [new NetReader(data), initial]);
    }
}
