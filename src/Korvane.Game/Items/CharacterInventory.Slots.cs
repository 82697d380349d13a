namespace Korvane.Game;

/// <summary>The inventory's slots: queries, adding and stacking, removing, dropping, shortcuts and the starting kit.</summary>
public sealed partial class CharacterInventory
{
    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The count of the first slot holding that item, else 0.</summary>
    public int GetItemNum(ItemData? itemdata) => FirstById(itemdata?.ItemID)?.Num ?? 0;

    /// <summary>The count of the first slot with that catalogue index, else 0.</summary>
    public int GetItemNumByIndex(int index) => GetItemCollectorByItemIndex(index)?.Num ?? 0;

    /// <summary>Whether some slot holding that item has at least <paramref name="num"/>; false for a count below 1.</summary>
    public bool CheckItem(ItemData? itemdata, int num) =>
        num >= 1 && itemdata is not null && Items.Exists(s => s.Item is not null && s.Item.ItemID == itemdata.ItemID && s.Num >= num);

    public bool CheckItemByIndex(int index, int num) =>
        num >= 1 && Items.Exists(s => s.Item is not null && s.ItemIndex == index && s.Num >= num);

    /// <summary>Whether <paramref name="num"/> of an item would fit: more of a stack always does, a new slot only under the limit.</summary>
    public bool AddItemTest(ItemData? itemdata, int num)
    {
        if (Catalogue is not { } catalogue || itemdata is null || num < 1 || catalogue.CloneItemData(itemdata) is not { } entry)
        {
            return false;
        }

        if (entry.Stack && FirstById(entry.ItemID) is not null)
        {
            return true;
        }

        return !Limited || OccupiedSlots() < LimitedSlot;
    }

    public bool AddItemTest(ItemCollector? collector, int num) => collector is not null && AddItemTest(collector.Item, num);

    public ItemCollector? GetItemCollectorByItemIndex(int index) => Items.Find(s => s.ItemIndex == index && s.Item is not null);

    public ItemCollector? GetItemCollectorByEquipIndex(int index) => Catalogue is null ? null : Items.Find(s => s.EquipIndex == index);

    public ItemCollector? GetItemCollectorByShortCutIndex(int index) => Catalogue is null ? null : Items.Find(s => s.Shortcut == index);

    /// <summary>The point the slot is attached to, or none.</summary>
    public ItemSticker? GetStickerByItemCollector(ItemCollector? collector) =>
        collector is not null && collector.EquipIndex >= 0 && collector.EquipIndex < itemStickers.Length ? itemStickers[collector.EquipIndex] : null;

    /// <summary>The first point of that kind and tag.</summary>
    public ItemSticker? GetItemSticker(EquipType type, string tag) => Array.Find(itemStickers, s => s.equipType == type && s.Tag == tag);

    /// <summary>The last slot holding an item.</summary>
    public ItemCollector? GetLatestItemCollector() => Items.FindLast(s => s.Item is not null);

    /// <summary>The list position of the slot in the hands; 0 when there is none.</summary>
    public int GetCollectorFPSindex()
    {
        var i = collectorAttachedTemp is null ? -1 : Items.IndexOf(collectorAttachedTemp);
        return i < 0 ? 0 : i;
    }

    /// <summary>The hands hold nothing.</summary>
    public bool IsFreeHanded() => FPSObject is not null && FPSObject.IsEmpty();

    /// <summary>One new slot per world item lying within <paramref name="radius"/> of the character.</summary>
    public ItemCollector[] GetAllItemAround(float radius)
    {
        var centre = (character is not null ? character.transform : transform).Position;
        var found = new List<ItemCollector>();
        foreach (var o in SceneObject.FindAllWithTag(ItemData.ItemTag))
        {
            if (o.GetComponent<ItemData>() is { } data && Vector3.Distance(o.Transform.Position, centre) <= radius)
            {
                found.Add(new ItemCollector { Item = data, ItemIndex = data.ItemIndex, Num = data.Quantity, NumTag = data.NumTag });
            }
        }

        return [.. found];
    }

    private ItemCollector? FirstById(string? itemid) =>
        itemid is null ? null : Items.Find(s => s.Item is not null && s.Item.ItemID == itemid);

    private int OccupiedSlots() => Items.Count(s => s.Item is not null);

    // ---- adding --------------------------------------------------------------------------------

    /// <summary>
    /// Adds <paramref name="num"/> of an item: onto its stack when it stacks, else in a new slot (a non-stacking
    /// item is added once, whatever the count). None when it does not fit, the count is below 1 or the item is
    /// not in the catalogue. Equipment that equips itself is equipped.
    /// </summary>
    public ItemCollector? AddItemByItemData(ItemData? item, int num, int numtag, int shortcut) =>
        Add(item, num, numtag, shortcut, limit: true, equipOnAdd: static e => e.AutoEquip);

    /// <summary>As <see cref="AddItemByItemData"/> without the slot limit and without equipping.</summary>
    public ItemCollector? AddItemByItemDataNoLimit(ItemData? item, int num, int numtag, int shortcut) =>
        Add(item, num, numtag, shortcut, limit: false, equipOnAdd: null);

    /// <summary>Adds by catalogue index with no shortcut; equips equipment that equips or takes itself into the hands.</summary>
    public ItemCollector? AddItemByIndex(int index, int num, int numtag) =>
        Add(Catalogue?.GetItem(index), num, numtag, -1, limit: true, equipOnAdd: static e => e.AutoEquip || e.AutoToggle);

    public ItemCollector? AddItemByCollector(ItemCollector? collector) =>
        collector is null ? null : AddItemByCollector(collector, collector.Num, collector.Shortcut);

    public ItemCollector? AddItemByCollector(ItemCollector? collector, int num) =>
        collector is null ? null : AddItemByCollector(collector, num, collector.Shortcut);

    public ItemCollector? AddItemByCollector(ItemCollector? collector, int num, int shortcut) =>
        collector is null ? null : Add(collector.Item, num, collector.NumTag, shortcut, limit: true, equipOnAdd: static e => e.AutoEquip || e.AutoToggle);

    private ItemCollector? Add(ItemData? item, int num, int numtag, int shortcut, bool limit, Func<ItemEquipment, bool>? equipOnAdd)
    {
        UpdateCount++;
        if (Catalogue is not { } catalogue || item is null || num < 1 || catalogue.CloneItemData(item) is not { } entry)
        {
            return null;
        }

        if (entry.Stack && FirstById(entry.ItemID) is { } stack)
        {
            stack.Num = (int)Math.Min((long)stack.Num + num, int.MaxValue);
            return stack;
        }

        if (limit && Limited && OccupiedSlots() >= LimitedSlot)
        {
            return null;
        }

        var slot = new ItemCollector
        {
            Item = entry,
            ItemIndex = entry.ItemIndex,
            NumTag = numtag,
            Shortcut = shortcut,
            EquipIndex = -1,
            Num = entry.Stack ? num : 1,
        };
        Items.Add(slot);
        if (equipOnAdd is not null && entry.ItemEquip is { } equip && equipOnAdd(equip))
        {
            EquipItem(slot);
        }

        return slot;
    }

    // ---- removing ------------------------------------------------------------------------------

    /// <summary>Removes <paramref name="num"/> from the first slot holding that item (all it has when it has less).</summary>
    public bool RemoveItem(ItemData? itemdata, int num) => Remove(FirstById(itemdata?.ItemID), num);

    public bool RemoveItemByIndex(int index, int num) => Remove(GetItemCollectorByItemIndex(index), num);

    public bool RemoveItemByCollector(ItemCollector? collector, int num) => Remove(collector is not null && Items.Contains(collector) ? collector : null, num);

    public bool RemoveItemByCollectorIndex(int position, int num) => Remove(position >= 0 && position < Items.Count ? Items[position] : null, num);

    private bool Remove(ItemCollector? slot, int num)
    {
        UpdateCount++;
        if (Catalogue is null || num < 1 || slot is null)
        {
            return false;
        }

        if (slot.Num < 1)
        {
            Debug.Log((slot.Item?.ItemName ?? string.Empty) + " Is no more");
            return false;
        }

        slot.Num = slot.Num < num ? 0 : slot.Num - num;
        if (slot.Num < 1)
        {
            RemoveEquipItemByCollector(slot);
            Items.Remove(slot);
            if (previousPrimaryItem == slot)
            {
                previousPrimaryItem = null;
            }
        }

        return true;
    }

    /// <summary>Empties the inventory, taking every item off the body first.</summary>
    public void RemoveAllItem()
    {
        UpdateCount++;
        if (Catalogue is not null)
        {
            foreach (var slot in Items.ToArray())
            {
                slot.Num = 0;
                RemoveEquipItemByCollector(slot);
            }
        }

        Items.Clear();
        previousPrimaryItem = null;
    }

    // ---- dropping ------------------------------------------------------------------------------

    /// <summary>Removes <paramref name="num"/> of an item and, when that worked, asks the host to put them on the ground.</summary>
    public void DropItem(ItemData? itemdata, int num, int numtag)
    {
        UpdateCount++;
        if (itemdata is not null && RemoveItem(itemdata, num))
        {
            SendDrop(itemdata, numtag, num);
        }
    }

    /// <summary>Drops <paramref name="num"/> of a slot, with the slot's tag.</summary>
    public void DropItemByCollector(ItemCollector? collector, int num)
    {
        UpdateCount++;
        if (collector?.Item is { } item && RemoveItemByCollector(collector, num))
        {
            SendDrop(item, collector.NumTag, num);
        }
    }

    /// <summary>Drops the whole slot attached to a point; whether there was one.</summary>
    public bool DropItemBySticker(ItemSticker? sticker)
    {
        if (sticker is null || Items.Find(s => s.Item is not null && s.EquipIndex == sticker.Index) is not { } slot)
        {
            return false;
        }

        DropItemByCollector(slot, slot.Num);
        return true;
    }

    private void SendDrop(ItemData item, int numtag, int num)
    {
        var position = (character is not null ? character.transform : transform).Position;
        CmdDropitem(item.ItemID, numtag, num, position, item.transform.Rotation);
    }

    /// <summary>
    /// Makes room for a unique item picked up from the ground: an unattached duplicate in the bag is dropped
    /// first; otherwise, once the bag holds as many of the kind as there are points for it, an attached one goes.
    /// </summary>
    public bool DropItemBySameEquipType(ItemData? itemdata)
    {
        if (itemdata?.ItemEquip is not { } equip)
        {
            return false;
        }

        var type = equip.itemType;
        var points = itemStickers.Count(s => s.equipType == type);
        bool SameKind(ItemCollector s) => s.Item is { UniqueItem: true, ItemEquip: { } e } && e.itemType == type;

        if (Items.Find(s => SameKind(s) && s.EquipIndex == -1) is { } loose)
        {
            Debug.Log("Drop from inventory" + loose.Item!.ItemName);
            DropItemByCollector(loose, loose.Num);
            return true;
        }

        var count = 0;
        foreach (var s in Items)
        {
            if (!SameKind(s))
            {
                continue;
            }

            count++;
            if (count >= points && s.EquipIndex != -1)
            {
                Debug.Log("Drop from slot" + s.Item!.ItemName);
                DropItemByCollector(s, s.Num);
                return true;
            }
        }

        return false;
    }

    // ---- slots and shortcuts -------------------------------------------------------------------

    /// <summary>Exchanges the shortcuts of two slots.</summary>
    public void SwarpShortcut(ItemCollector? item1, ItemCollector? item2)
    {
        UpdateCount++;
        if (item1 is not null && item2 is not null)
        {
            (item1.Shortcut, item2.Shortcut) = (item2.Shortcut, item1.Shortcut);
        }
    }

    public void CopyShortcut(ItemCollector? item, ItemCollector? source)
    {
        if (item is not null && source is not null)
        {
            item.Shortcut = source.Shortcut;
        }
    }

    /// <summary>Gives a slot a shortcut, taking it from every other slot that had it.</summary>
    public void DeleteShortcut(ItemCollector? collector, int shortcut)
    {
        UpdateCount++;
        foreach (var s in Items)
        {
            if (s != collector && s.Shortcut == shortcut)
            {
                s.Shortcut = -1;
            }
        }

        if (collector is not null)
        {
            collector.Shortcut = shortcut;
        }
    }

    /// <summary>Exchanges the contents of two slots.</summary>
    public void SwarpCollector(ItemCollector? item1, ItemCollector? item2)
    {
        UpdateCount++;
        if (item1 is null || item2 is null)
        {
            return;
        }

        var temp = new ItemCollector();
        CopyCollector(temp, item1);
        CopyCollector(item1, item2);
        CopyCollector(item2, temp);
    }

    public void CopyCollector(ItemCollector? item, ItemCollector? source)
    {
        if (item is null || source is null)
        {
            return;
        }

        item.Active = source.Active;
        item.ItemIndex = source.ItemIndex;
        item.Item = source.Item;
        item.Num = source.Num;
        item.NumTag = source.NumTag;
        item.Shortcut = source.Shortcut;
        item.EquipIndex = source.EquipIndex;
    }

    /// <summary>Fills list position <paramref name="invindex"/> with a copy of a slot.</summary>
    public void PutCollector(ItemCollector? item, int invindex)
    {
        UpdateCount++;
        if (item is not null && invindex >= 0 && invindex < Items.Count)
        {
            CopyCollector(Items[invindex], item);
        }
    }

    /// <summary>Fills list position <paramref name="invid"/> with an item, a count and a tag, with no shortcut.</summary>
    public void putCollector(string itemid, int invid, int num, int numtag)
    {
        UpdateCount++;
        if (invid < 0 || invid >= Items.Count || Catalogue?.GetItemDataByID(itemid) is not { } entry)
        {
            return;
        }

        var slot = Items[invid];
        slot.Item = entry;
        slot.ItemIndex = entry.ItemIndex;
        slot.Num = num;
        slot.NumTag = numtag;
        slot.Shortcut = -1;
    }

    // ---- trade ---------------------------------------------------------------------------------

    public void AddItemByCollectorSync(ItemCollector? collector)
    {
        if (collector?.Item is { } item)
        {
            CmdAddItemSync(item.ItemID, collector.Num, collector.NumTag, collector.Shortcut);
        }
    }

    public void AddItemByCollectorSync(ItemCollector? collector, int num, int shortcut)
    {
        if (collector?.Item is { } item)
        {
            CmdAddItemSync(item.ItemID, num, collector.NumTag, shortcut);
        }
    }

    public void RemoveItemByCollectorSync(ItemCollector? collector, int num)
    {
        var position = PeerTrade is not null && collector is not null ? PeerTrade.Items.IndexOf(collector) : -1;
        CmdRemoveItemSync(position, num);
    }

    public void PutCollectorSync(ItemCollector? collector, int invindex)
    {
        if (collector?.Item is { } item)
        {
            CmdPutCollector(item.ItemID, invindex, collector.Num, collector.NumTag);
        }
    }

    // ---- the starting kit ----------------------------------------------------------------------

    /// <summary>Empties the inventory and fills it with the kit (shortcuts 0, 1, 2, ...); the first weapon that equips itself is equipped and held.</summary>
    public void SetupStarterItem()
    {
        RemoveAllItem();
        var k = 0;
        foreach (var package in StarterItems)
        {
            if (package?.item is { } item)
            {
                AddItemByItemData(item, package.Num, -1, k);
                k++;
            }
        }

        foreach (var slot in Items)
        {
            if (slot.Item?.ItemEquip is { } equip && equip.itemType is EquipType.PrimaryGun or EquipType.SecondaryGun or EquipType.MeleeWeapon)
            {
                if (equip.AutoEquip || equip.AutoToggle)
                {
                    EquipItem(slot);
                    ToggleUseEquipped(slot);
                }

                break;
            }
        }
    }

    /// <summary>Applies the kit and tells the host what the body now shows.</summary>
    public void ApplyStarterItem()
    {
        UpdateCount++;
        IsReady = true;
        SetupStarterItem();
        IsReady = true;
        CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
    }
}
