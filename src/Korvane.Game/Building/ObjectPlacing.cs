namespace Korvane.Game;

/// <summary>
/// Every placed building piece: the catalogue ID of the item that placed it, free text passed with the request
/// and its own unique ID, which the scene save keeps and a storage box stores its content under. When the
/// piece starts on the host's own client the host tells every client the three texts, and each client then
/// sends the piece "OnPlacingReady".
/// <para>State: ItemID (bit 1), ItemData (bit 2), ItemUID (bit 4), all strings.</para>
/// </summary>
public sealed class ObjectPlacing : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 3;

    public const ulong ItemIDBit = 1UL << LevelBase, ItemDataBit = 2UL << LevelBase, ItemUIDBit = 4UL << LevelBase;

    private static readonly NetCallTable<ObjectPlacing> Calls = new();

    private static readonly NetCall RpcTellAllItemDataCall = Calls.Rpc("RpcTellAllItemData", NetChannel.ReliableSecond,
        static (p, a) => p.TellItemData(a.ReadString(), a.ReadString(), a.ReadString()));

    [Serialized]
    private string itemID = string.Empty;

    [Serialized]
    private string itemData = string.Empty;

    [Serialized]
    private string itemUID = string.Empty;

    /// <summary>The catalogue ID of the placing item.</summary>
    public string ItemID
    {
        get => itemID;
        set => SetSynced(ref itemID, value ?? string.Empty, ItemIDBit);
    }

    /// <summary>Free text passed with the placing request (empty for pieces the placing tool makes).</summary>
    public string ItemData
    {
        get => itemData;
        set => SetSynced(ref itemData, value ?? string.Empty, ItemDataBit);
    }

    /// <summary>The piece's unique ID.</summary>
    public string ItemUID
    {
        get => itemUID;
        set => SetSynced(ref itemUID, value ?? string.Empty, ItemUIDBit);
    }

    public void SetItemID(string id) => ItemID = id;

    public void SetItemUID(string uid) => ItemUID = uid;

    public void SetItemData(string data) => ItemData = data;

    /// <summary>A new unique ID for a piece.</summary>
    public string GetUniqueID() => UniqueId.GetUniqueID();

    private bool announcing;

    /// <summary>
    /// The host announces the piece once its texts are set: the spawn starts the piece on the host's client before
    /// the placing code has given it its IDs, so the call goes out on the first frame after.
    /// </summary>
    protected override void OnStartClient() => announcing = IsServer;

    protected override void OnUpdate()
    {
        if (announcing)
        {
            announcing = false;
            RpcTellAllItemData(itemID, itemData, itemUID);
        }
    }

    /// <summary>On the host: tells every client the piece's three texts, after which each sends the piece "OnPlacingReady" (off the network, here).</summary>
    public void RpcTellAllItemData(string itemID, string itemData, string itemUID)
    {
        if (netId == 0)
        {
            TellItemData(itemID, itemData, itemUID);
        }
        else if (IsServer)
        {
            SendRpc(RpcTellAllItemDataCall, itemID ?? string.Empty, itemData ?? string.Empty, itemUID ?? string.Empty);
        }
    }

    private void TellItemData(string id, string data, string uid)
    {
        itemID = id ?? string.Empty;
        itemData = data ?? string.Empty;
        itemUID = uid ?? string.Empty;
        sceneObject.SendMessage("OnPlacingReady");
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 3);
        if ((mask & 1) != 0)
        {
            writer.WriteString(itemID);
        }

        if ((mask & 2) != 0)
        {
            writer.WriteString(itemData);
        }

        if ((mask & 4) != 0)
        {
            writer.WriteString(itemUID);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 3);
        if (!initial)
        {
            NetValues.CheckMask(mask, 7, nameof(ObjectPlacing));
        }

        if ((mask & 1) != 0)
        {
            itemID = reader.ReadString();
        }

        if ((mask & 2) != 0)
        {
            itemData = reader.ReadString();
        }

        if ((mask & 4) != 0)
        {
            itemUID = reader.ReadString();
        }
    }
}
