using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The inventory's commands. The owner is in charge of its own list, so the host checks only what its own state
/// allows: the item exists, counts are at least 1 and below <see cref="ItemRules.MaxCount"/>, a drop lands at
/// the character, the box side of a trade is the host's own box, and drops and trades are rate-limited.
/// </summary>
public sealed partial class CharacterInventory
{
    private static readonly bool CodecsReady = InventoryCallArgs.Register();

    private static readonly NetCallTable<CharacterInventory> Calls = new();

    private static readonly NetCall CmdAddItemSyncCall = Calls.Command("CmdAddItemSync", NetChannel.Reliable,
        static (c, a, from) => c.ServerAddItemSync(a.Read<TradeAdd>(), from));

    private static readonly NetCall CmdRemoveItemSyncCall = Calls.Command("CmdRemoveItemSync", NetChannel.Reliable,
        static (c, a, from) => c.ServerRemoveItemSync(a.ReadPackedInt32(), a.ReadPackedInt32(), from));

    private static readonly NetCall CmdDropitemCall = Calls.Command("CmdDropitem", NetChannel.Reliable,
        static (c, a, from) => c.ServerDropitem(a.Read<DropRequest>(), from));

    private static readonly NetCall CmdPutCollectorCall = Calls.Command("CmdPutCollector", NetChannel.Reliable,
        static (c, a, from) => c.ServerPutCollector(a.Read<TradePut>(), from));

    private static readonly NetCall CmdUpdateOtherInventoryCall = Calls.Command("CmdUpdateOtherInventory", NetChannel.Unreliable,
        static (c, a, from) => c.ServerUpdateOtherInventory(a.Read<AttachmentUpdate>(), from));

    private double rateWindow;
    private int rateCount;

    // ---- senders -------------------------------------------------------------------------------

    /// <summary>Asks the host to drop items at the character (the client has already removed them).</summary>
    public void CmdDropitem(string itemid, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        var request = new DropRequest(itemid ?? string.Empty, numtag, num, position, rotation);
        if (IsServer || Offline)
        {
            ServerDropitem(request, null);
        }
        else
        {
            SendCommand(CmdDropitemCall, request);
        }
    }

    /// <summary>Adds items to the host's copy of the open storage box.</summary>
    public void CmdAddItemSync(string itemid, int num, int numtag, int shortcut)
    {
        var request = new TradeAdd(itemid ?? string.Empty, num, numtag, shortcut);
        if (IsServer || Offline)
        {
            ServerAddItemSync(request, null);
        }
        else
        {
            SendCommand(CmdAddItemSyncCall, request);
        }
    }

    /// <summary>Takes items from slot <paramref name="index"/> of the host's copy of the open storage box.</summary>
    public void CmdRemoveItemSync(int index, int num)
    {
        if (IsServer || Offline)
        {
            ServerRemoveItemSync(index, num, null);
        }
        else
        {
            SendCommand(CmdRemoveItemSyncCall, index, num);
        }
    }

    /// <summary>Fills slot <paramref name="invid"/> of the host's copy of the open storage box.</summary>
    public void CmdPutCollector(string itemid, int invid, int num, int numtag)
    {
        var request = new TradePut(itemid ?? string.Empty, invid, num, numtag);
        if (IsServer || Offline)
        {
            ServerPutCollector(request, null);
        }
        else
        {
            SendCommand(CmdPutCollectorCall, request);
        }
    }

    /// <summary>Sends the attachment text and the change counter to the host (unreliable: the next change repairs a loss).</summary>
    public void CmdUpdateOtherInventory(string text, int updatecout)
    {
        var update = new AttachmentUpdate(text ?? string.Empty, updatecout);
        if (IsServer || Offline)
        {
            ServerUpdateOtherInventory(update, null);
        }
        else
        {
            SendCommand(CmdUpdateOtherInventoryCall, update);
        }
    }

    // ---- the host ------------------------------------------------------------------------------

    /// <summary>Whether the inventory may send another drop or trade this second; a refusal is logged.</summary>
    private bool WithinRate(NetConnection? from, string command)
    {
        if (from is null)
        {
            return true;
        }

        var now = Context.Time.UnscaledTime;
        if (now - rateWindow >= 1.0)
        {
            rateWindow = now;
            rateCount = 0;
        }

        if (++rateCount <= ItemRules.CommandsPerSecond)
        {
            return true;
        }

        HostRefusals.Refuse(from, $"{command} on \"{Name}\": more than {ItemRules.CommandsPerSecond} a second.");
        return false;
    }

    private bool CheckedItem(string itemid, int num, NetConnection? from, string command, out ItemData item)
    {
        item = null!;
        if (Catalogue?.GetItemDataByID(itemid) is not { } found)
        {
            HostRefusals.Refuse(from, $"{command} on \"{Name}\": no item \"{Shorten(itemid)}\" in the catalogue.");
            return false;
        }

        if (!ItemRules.IsCount(num))
        {
            HostRefusals.Refuse(from, $"{command} on \"{Name}\": the count {num.ToString(CultureInfo.InvariantCulture)} is not 1 to {ItemRules.MaxCount}.");
            return false;
        }

        item = found;
        return true;
    }

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "…";

    private void ServerDropitem(DropRequest request, NetConnection? from)
    {
        if (!WithinRate(from, "CmdDropitem") || !CheckedItem(request.ItemId, request.Num, from, "CmdDropitem", out var item))
        {
            return;
        }

        // The drop lands where the host has the character; the position the client sent is not used.
        var position = character is not null ? character.transform.Position : transform.Position;
        var rotation = float.IsFinite(request.Rotation.X) && float.IsFinite(request.Rotation.Y) && float.IsFinite(request.Rotation.Z)
            && float.IsFinite(request.Rotation.W) && request.Rotation.LengthSquared() > 0.5f
            ? Quaternion.Normalize(request.Rotation)
            : Quaternion.Identity;
        ItemSpawning.SpawnItem(item, ItemRules.Tag(item, request.NumTag), request.Num, position, rotation);
    }

    private void ServerAddItemSync(TradeAdd request, NetConnection? from)
    {
        Debug.Log("***Reciev Trad from " + Shorten(request.ItemId));
        if (!WithinRate(from, "CmdAddItemSync") || !CheckedItem(request.ItemId, request.Num, from, "CmdAddItemSync", out var item))
        {
            return;
        }

        if (!SceneObject.Exists(PeerTrade))
        {
            HostRefusals.Refuse(from, $"CmdAddItemSync on \"{Name}\": no storage box is open.");
            return;
        }

        PeerTrade!.AddItemByItemData(item, request.Num, ItemRules.Tag(item, request.NumTag), request.Shortcut);
    }

    private void ServerRemoveItemSync(int index, int num, NetConnection? from)
    {
        if (!WithinRate(from, "CmdRemoveItemSync"))
        {
            return;
        }

        if (!SceneObject.Exists(PeerTrade))
        {
            HostRefusals.Refuse(from, $"CmdRemoveItemSync on \"{Name}\": no storage box is open.");
            return;
        }

        Debug.Log("Remove " + PeerTrade!.Name + " index " + index.ToString(CultureInfo.InvariantCulture));
        if (index < 0 || index >= PeerTrade.Items.Count || !ItemRules.IsCount(num))
        {
            HostRefusals.Refuse(from, $"CmdRemoveItemSync on \"{Name}\": the box has no slot {index.ToString(CultureInfo.InvariantCulture)} to take {num.ToString(CultureInfo.InvariantCulture)} from.");
            return;
        }

        PeerTrade.RemoveItemByCollectorIndex(index, num);
    }

    private void ServerPutCollector(TradePut request, NetConnection? from)
    {
        if (!WithinRate(from, "CmdPutCollector") || !CheckedItem(request.ItemId, request.Num, from, "CmdPutCollector", out var item))
        {
            return;
        }

        if (!SceneObject.Exists(PeerTrade) || request.InvId < 0 || request.InvId >= PeerTrade!.Items.Count)
        {
            HostRefusals.Refuse(from, $"CmdPutCollector on \"{Name}\": the open box has no slot {request.InvId.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }

        var slot = PeerTrade.Items[request.InvId];
        slot.Item = item;
        slot.ItemIndex = item.ItemIndex;
        slot.Num = request.Num;
        slot.NumTag = ItemRules.Tag(item, request.NumTag);
        slot.Shortcut = -1;
        PeerTrade.UpdateCount++;
    }

    /// <summary>
    /// Whether an attachment text names only what the body can show: -1, or a catalogue item whose equipment suits
    /// the point (worn armour protects a hit zone, so a client may not claim a helmet on its chest).
    /// </summary>
    private bool AttachmentFits(string text, out string reason)
    {
        reason = string.Empty;
        var catalogue = Catalogue;
        var values = AttachmentText.Read(text, itemStickers.Length);
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] is not { } value || value == -1)
            {
                continue;
            }

            if (catalogue?.GetItem(value)?.ItemEquip is not { } equip)
            {
                reason = $"point {i.ToString(CultureInfo.InvariantCulture)} names {value.ToString(CultureInfo.InvariantCulture)}, which is no equipment";
                return false;
            }

            var type = itemStickers[i].equipType;
            if (type != equip.itemType && type != EquipType.PrimaryUse)
            {
                reason = $"point {i.ToString(CultureInfo.InvariantCulture)} ({type}) cannot show {equip.itemType} equipment";
                return false;
            }
        }

        return true;
    }

    private void ServerUpdateOtherInventory(AttachmentUpdate update, NetConnection? from)
    {
        if (update.Text.Length > ItemRules.MaxTextLength)
        {
            HostRefusals.Refuse(from, $"CmdUpdateOtherInventory on \"{Name}\": a text of {update.Text.Length} characters.");
            return;
        }

        if (update.Text == StickerTextData)
        {
            return;
        }

        if (!AttachmentFits(update.Text, out var reason))
        {
            HostRefusals.Refuse(from, $"CmdUpdateOtherInventory on \"{Name}\": {reason}.");
            return;
        }

        UpdateCount = update.UpdateCount;
        LateUpdateCount = update.UpdateCount;
        StickerTextData = update.Text;
    }
}
