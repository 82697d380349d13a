namespace Korvane.Game;

/// <summary>The inventory's texts: the item list and the attachment text, written, read and applied.</summary>
public sealed partial class CharacterInventory
{
    /// <summary>The item-list text of the slots (see <see cref="ItemListText"/>).</summary>
    public string GetItemDataText() => ItemListText.Write(Items);

    /// <summary>The attachment text of the body (see <see cref="AttachmentText"/>).</summary>
    public string GenStickerTextData() => AttachmentText.Write(itemStickers);

    /// <summary>Stores an attachment text and sends it to the host (after a saved character was loaded).</summary>
    public void UpdateSticker(string text)
    {
        stickerTextData = text ?? string.Empty;
        CmdUpdateOtherInventory(stickerTextData, UpdateCount);
        IsReady = true;
    }

    /// <summary>Sends what the body shows to the host at once.</summary>
    public void UpdateInventoryToAll()
    {
        IsReady = true;
        CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
    }

    /// <summary>
    /// Replaces the inventory with the slots of an item-list text (a loaded save). A text of fewer than four
    /// fields leaves it as it was; "|||" empties it. A text that names items of which none is known with a
    /// count of at least 1 is broken, not empty: an inventory holding items keeps them. What had to be mended is logged.
    /// </summary>
    public void SetItemsFromText(string? text)
    {
        UpdateCount++;
        if (Catalogue is not { } catalogue || ItemListText.FieldCount(text) <= 3)
        {
            return;
        }

        var entries = ItemListText.Read(text, catalogue, out var report);
        LogMended("SetItemsFromText", report);
        if (Items.Count > 0 && report.Ids > 0 && !entries.Exists(e => e.Num >= 1))
        {
            Context.Log.Warning($"\"{Name}\" kept its {Items.Count} slot(s): the item list names items, but none this catalogue knows with a count.");
            return;
        }

        RemoveAllItem();
        foreach (var e in entries)
        {
            if (AddItemByItemDataNoLimit(e.Item, e.Num, e.NumTag, e.Shortcut) is { } slot)
            {
                slot.Active = true;
            }
        }
    }

    /// <summary>Adds the slots of an item-list text (a bag's contents) to what the inventory holds, with no shortcuts.</summary>
    public void AddItemFromText(string? text)
    {
        UpdateCount++;
        var entries = ItemListText.Read(text, Catalogue, out var report);
        LogMended("AddItemFromText", report);
        foreach (var e in entries)
        {
            AddItemByItemDataNoLimit(e.Item, e.Num, e.NumTag, -1);
        }
    }

    private void LogMended(string reader, in ItemListText.Report report)
    {
        if (ItemListText.Describe(report) is { } line)
        {
            Context.Log.Warning($"{reader} on \"{Name}\": {line}.");
        }
    }

    /// <summary>
    /// The change hook of <see cref="StickerTextData"/>: other peers rebuild the body's equipment from the text
    /// (the owner's own client keeps what it built). Entries past the last point are ignored.
    /// </summary>
    public void OnInventoryChanged(string? text)
    {
        stickerTextData = text ?? string.Empty;
        if (IsMine || stickerTextData.Length == 0)
        {
            return;
        }

        IsReady = true;
        if (Catalogue is not { } catalogue)
        {
            return;
        }

        var values = AttachmentText.Read(stickerTextData, itemStickers.Length);
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] is not { } value)
            {
                continue;
            }

            var point = itemStickers[i];
            if (catalogue.GetItem(value) is { } entry)
            {
                if (point.ItemIndex != value || point.IsEmpty())
                {
                    AttachSticker(point, entry.ItemEquip);
                }

                point.ItemIndex = value;
            }
            else if (value == -1)
            {
                RemoveSticker(point);
            }
        }
    }

    // ---- receiving -----------------------------------------------------------------------------

    /// <summary>
    /// On the owner: an item the host picked up for this character. Room is made for a unique item; with a point
    /// chosen by dragging, the item goes there and the hands are rebuilt.
    /// </summary>
    public void ReceiveItem(string itemid, int numtag, int num)
    {
        if (Catalogue?.GetItemDataByID(itemid) is not { } entry || !AddItemTest(entry, num))
        {
            return;
        }

        if (stickerTarget is null)
        {
            DropItemBySameEquipType(entry);
            AddItemByItemData(entry, num, numtag, -1);
        }
        else
        {
            var target = stickerTarget;
            if (!DropItemBySticker(target))
            {
                DropItemBySameEquipType(entry);
            }

            if (AddItemByItemData(entry, num, numtag, target.Index) is { } slot)
            {
                EquipItemToStickerByCollector(slot, target);
                RemoveEquippedItem(FPSObject);
                ToggleInUseEquipped();
            }

            stickerTarget = null;
        }

        if (entry.SoundPickup is not null && character is not null)
        {
            AudioSource.PlayClipAtPoint(entry.SoundPickup, character.transform.Position, 1f);
        }
    }

    /// <summary>On the owner: the contents of a bag the host picked up for this character.</summary>
    public void ReceiveItemBackpack(string itemdata)
    {
        if (string.IsNullOrEmpty(itemdata))
        {
            return;
        }

        UpdateCount++;
        AddItemFromText(itemdata);
    }
}
