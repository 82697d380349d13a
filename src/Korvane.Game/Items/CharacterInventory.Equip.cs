namespace Korvane.Game;

/// <summary>The inventory's body: equipping slots to attachment points, what is attached, and the item in the hands.</summary>
public sealed partial class CharacterInventory
{
    // ---- equipping -----------------------------------------------------------------------------

    /// <summary>
    /// Attaches a slot's equipment to the first empty point of its kind, or replaces what the last such point
    /// shows; nothing when the body has no point of that kind. Equipment that takes itself into the hands is held.
    /// </summary>
    public void EquipItem(ItemCollector? collector)
    {
        if (collector?.Item?.ItemEquip is not { } equip)
        {
            return;
        }

        ItemSticker? point = null;
        foreach (var s in itemStickers)
        {
            if (s.equipType == equip.itemType)
            {
                point = s;
                if (s.IsEmpty())
                {
                    break;
                }
            }
        }

        if (point is null)
        {
            return;
        }

        Equip(collector, equip, point);
        if (equip.AutoToggle)
        {
            ToggleUseEquipped(collector);
        }
    }

    private void Equip(ItemCollector collector, ItemEquipment equip, ItemSticker point)
    {
        UpdateCount++;
        clearEquippedIndex(point.Index);
        collector.EquipIndex = point.Index;
        AttachSticker(point, equip);
        point.ItemIndex = collector.ItemIndex;
        point.itemCollector = collector;
    }

    public void EquipItemByCollector(ItemCollector? collector) => EquipItem(collector);

    public void EquipItemByItemIndex(int index) => EquipItem(GetItemCollectorByItemIndex(index));

    /// <summary>Attaches a slot to the first point of its kind with that tag; whether it did.</summary>
    public bool EquipItem(ItemCollector? collector, string tag) => EquipItemToStickerByCollector(collector, tag);

    /// <summary>Attaches a slot (holding at least one item) to the first point of its kind with that tag, without taking it into the hands.</summary>
    public bool EquipItemToStickerByCollector(ItemCollector? collector, string tag)
    {
        if (collector is null || collector.ItemIndex == -1 || collector.Num < 1 || collector.Item?.ItemEquip is not { } equip)
        {
            return false;
        }

        var point = Array.Find(itemStickers, s => s.Tag == tag && s.equipType == equip.itemType);
        if (point is null)
        {
            return false;
        }

        Equip(collector, equip, point);
        return true;
    }

    /// <summary>Attaches a slot to the given point when the point takes its kind, without taking it into the hands.</summary>
    public bool EquipItemToStickerByCollector(ItemCollector? collector, ItemSticker? sticker)
    {
        if (collector?.Item?.ItemEquip is not { } equip || sticker is null || sticker.equipType != equip.itemType)
        {
            return false;
        }

        Equip(collector, equip, sticker);
        return true;
    }

    /// <summary>Takes a slot off the body.</summary>
    public void UnEquipItem(ItemCollector? collector)
    {
        if (collector is not null)
        {
            RemoveEquipItemByCollector(collector);
        }
    }

    /// <summary>Equips every slot of that item whose equipment equips itself.</summary>
    public void AutoEquiping(ItemData? itemdata)
    {
        if (itemdata is null)
        {
            return;
        }

        foreach (var slot in Items.ToArray())
        {
            if (slot.Item?.ItemID == itemdata.ItemID && slot.Item.ItemEquip is { AutoEquip: true })
            {
                EquipItem(slot);
            }
        }
    }

    /// <summary>Exchanges what two points show, where each slot's kind suits the other point; then the hands are rebuilt.</summary>
    public void SwapEquppedSticker(ItemSticker? sticker1, ItemSticker? sticker2)
    {
        if (sticker1 is null || sticker2 is null)
        {
            return;
        }

        var c1 = Items.Find(s => s.EquipIndex == sticker1.Index);
        var c2 = Items.Find(s => s.EquipIndex == sticker2.Index);
        if (c1?.Item?.ItemEquip is { } e1 && e1.itemType == sticker2.equipType)
        {
            c1.EquipIndex = sticker2.Index;
            AttachSticker(sticker2, e1);
            sticker2.ItemIndex = c1.ItemIndex;
            sticker2.itemCollector = c1;
        }

        if (c2?.Item?.ItemEquip is { } e2 && e2.itemType == sticker1.equipType)
        {
            c2.EquipIndex = sticker1.Index;
            AttachSticker(sticker1, e2);
            sticker1.ItemIndex = c2.ItemIndex;
            sticker1.itemCollector = c2;
        }

        RemoveEquippedItem(FPSObject);
        ToggleInUseEquipped();
    }

    // ---- attaching -----------------------------------------------------------------------------

    /// <summary>Shows a piece of equipment on a point, replacing what it showed.</summary>
    public void AttachSticker(ItemSticker? sticker, ItemEquipment? equip)
    {
        if (sticker is null || equip is null)
        {
            return;
        }

        RemoveSticker(sticker);
        var rotation = MathUtil.Euler(sticker.transform.EulerAngles + sticker.RotationOffset);
        var clone = SceneObject.Clone(equip.sceneObject, sticker.transform.Position, rotation, sticker.transform);
        if (!sticker.IsVisible)
        {
            foreach (var r in clone.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                r.enabled = false;
            }
        }

        if (sticker.equipType == EquipType.PrimaryUse)
        {
            TDEquipment = clone.GetComponent<ItemEquipment>();
        }

        sticker.SendMessage("OnAttached", clone);
        SendToCharacter("OnEquipChanged", equip.UsingType);
        UpdateCount++;
    }

    /// <summary>Empties a point.</summary>
    public void RemoveSticker(ItemSticker? sticker)
    {
        UpdateCount++;
        if (sticker is null)
        {
            return;
        }

        sticker.ItemIndex = -1;
        sticker.DestroyChildren<ItemEquipment>();
    }

    /// <summary>Takes a slot off its point and out of the hands.</summary>
    public void RemoveEquipItemByCollector(ItemCollector? collector)
    {
        if (collector is null || GetStickerByItemCollector(collector) is not { } point)
        {
            return;
        }

        RemovePrimaryEquip(collector);
        UnEquippedItem(point);
        clearEquippedIndex(point.Index);
        UpdateCount++;
    }

    /// <summary>Every hands point showing the slot is emptied.</summary>
    public void RemovePrimaryEquip(ItemCollector? collector)
    {
        if (collector is null)
        {
            return;
        }

        foreach (var s in itemStickers)
        {
            if (s.equipType == EquipType.PrimaryUse && s.itemCollector == collector)
            {
                s.ItemIndex = -1;
                s.DestroyChildren<ItemEquipment>();
            }
        }
    }

    /// <summary>Empties a point; when the hands hold the slot attached there, the first-person view goes too.</summary>
    public void UnEquippedItem(ItemSticker? sticker)
    {
        UpdateCount++;
        if (sticker is null)
        {
            return;
        }

        if (FPSObject?.itemCollector is { } held && held.EquipIndex == sticker.Index)
        {
            FPSObject.DestroyChildren<FPSItemEquipment>();
        }

        sticker.DestroyChildren<ItemEquipment>();
        sticker.ItemIndex = -1;
    }

    /// <summary>Empties a point, and the first-person hands with it.</summary>
    public void RemoveEquippedItem(ItemSticker? sticker)
    {
        UpdateCount++;
        if (sticker is not null)
        {
            sticker.ItemIndex = -1;
            sticker.DestroyChildren<ItemEquipment>();
        }

        FPSObject?.DestroyChildren<FPSItemEquipment>();
    }

    /// <summary>Every slot attached to point <paramref name="position"/> is detached.</summary>
    public void clearEquippedIndex(int position)
    {
        foreach (var s in Items)
        {
            if (s.EquipIndex == position)
            {
                s.EquipIndex = -1;
            }
        }
    }

    /// <summary>No slot is in the hands.</summary>
    public void clearUsedEquipped()
    {
        foreach (var s in Items)
        {
            s.InUse = false;
        }
    }

    // ---- the hands -----------------------------------------------------------------------------

    /// <summary>Takes a slot into the hands: its equipment on the hands point and its first-person view.</summary>
    public void ToggleUseEquipped(ItemCollector? collector)
    {
        if (collector is null || Catalogue?.GetItem(collector.ItemIndex) is not { ItemFPS: { } view })
        {
            return;
        }

        EquipPrimaryItem(collector);
        AttachFPSItemViewAndCollector(view, collector);
        UpdateCount++;
    }

    /// <summary>The slot's equipment goes to the hands point; the holstered copy of it disappears.</summary>
    public void EquipPrimaryItem(ItemCollector? collector)
    {
        if (collector?.Item is { } item && item.ItemEquip is { } equip
            && Array.Find(itemStickers, s => s.equipType == EquipType.PrimaryUse) is { } hands)
        {
            if (item.SavePreviousUse)
            {
                previousPrimaryItem = collector;
            }

            UpdateCount++;
            clearUsedEquipped();
            collector.InUse = true;
            AttachSticker(hands, equip);
            hands.ItemIndex = collector.ItemIndex;
            hands.itemCollector = collector;
        }

        UpdatePrimaryInUse();
    }

    /// <summary>Points other than the hands show their slot exactly when it is not in the hands.</summary>
    public void UpdatePrimaryInUse()
    {
        foreach (var s in itemStickers)
        {
            if (s.equipType is EquipType.PrimaryUse or EquipType.FPSItemView || s.itemCollector is null || s.IsEmpty())
            {
                continue;
            }

            var shows = s.itemCollector.EquipIndex == s.Index ? s.itemCollector : null;
            if (shows is not null)
            {
                s.Visible(!shows.InUse);
            }
        }
    }

    /// <summary>Puts a first-person view into the hands, for no slot.</summary>
    public void AttachFPSItemView(FPSItemEquipment? view) => AttachView(view, null);

    /// <summary>Puts a slot's first-person view into the hands.</summary>
    public void AttachFPSItemViewAndCollector(FPSItemEquipment? view, ItemCollector? collector) => AttachView(view, collector);

    private void AttachView(FPSItemEquipment? view, ItemCollector? collector)
    {
        UpdateCount++;
        if (view is null || FPSObject is null)
        {
            return;
        }

        var point = FPSObject.transform;
        var rotation = MathUtil.Euler(point.EulerAngles + FPSObject.RotationOffset);
        RemoveEquippedItem(FPSObject);
        var clone = SceneObject.Clone(view.sceneObject, point.Position, rotation, point);
        FPSEquipment = clone.GetComponent<FPSItemEquipment>();

        // Only the local player sees through its own eyes: everybody else's hands model is not drawn.
        if (FPSEquipment is not null && !(character is not null && character.IsMine))
        {
            FPSEquipment.IsVisible = false;
            FPSEquipment.Hide(false);
        }

        FPSObject.SendMessage("OnAttached", clone);
        if (collector is not null)
        {
            collectorAttachedTemp = collector;
            FPSObject.itemCollector = collector;
            SaveDataToItemCollector(FPSEquipment, collector);
        }
    }

    /// <summary>The held model belongs to the slot; a weapon takes its loaded rounds from the slot's tag.</summary>
    public void SaveDataToItemCollector(FPSItemEquipment? weapon, ItemCollector? collector) => weapon?.SetCollectorSlot(collector);

    /// <summary>Takes every slot marked in the hands into them again.</summary>
    public void ToggleInUseEquipped()
    {
        foreach (var slot in Items.ToArray())
        {
            if (slot.InUse)
            {
                ToggleUseEquipped(slot);
            }
        }
    }

    /// <summary>Takes the remembered item back into the hands.</summary>
    public void EquipPreviousPrimary()
    {
        if (previousPrimaryItem is not null)
        {
            ToggleUseEquipped(previousPrimaryItem);
        }
    }

    /// <summary>With no slot in the hands any more, the first-person hands are emptied.</summary>
    public void IsPrimaryCollectorStillExist()
    {
        if (!Items.Exists(s => s.InUse && s.Num > 0))
        {
            UpdateCount++;
            RemoveEquippedItem(FPSObject);
        }
    }

    /// <summary>Empty hands show the bare hands.</summary>
    public void FreeHandsChecker()
    {
        if (FPSObject is not null && FPSObject.IsEmpty())
        {
            MeleeMode();
        }
    }

    /// <summary>Puts the bare hands into the first-person point.</summary>
    public void MeleeMode()
    {
        if (DefaultHand is not null)
        {
            AttachFPSItemView(DefaultHand);
        }
    }

    /// <summary>The firing effect of the item in the hands, on the body model.</summary>
    public void EquipmentOnAction(Vector3 direction, byte num, byte spread, byte seed)
    {
        if (SceneObject.Exists(TDEquipment))
        {
            TDEquipment!.Action(direction, num, spread, seed);
        }
    }

    private void SendToCharacter(string message, object argument)
    {
        if (character is not null)
        {
            character.sceneObject.SendMessage(message, argument);
        }
    }
}
