namespace Korvane.Game;

/// <summary>A request to drop <paramref name="Num"/> of an item; the host puts it at the character, not at <paramref name="Position"/>.</summary>
public readonly record struct DropRequest(string ItemId, int NumTag, int Num, Vector3 Position, Quaternion Rotation);

/// <summary>A request to add <paramref name="Num"/> of an item to the open storage box.</summary>
public readonly record struct TradeAdd(string ItemId, int Num, int NumTag, int Shortcut);

/// <summary>A request to fill slot <paramref name="InvId"/> of the open storage box.</summary>
public readonly record struct TradePut(string ItemId, int InvId, int Num, int NumTag);

/// <summary>The owner's attachment text and its change counter.</summary>
public readonly record struct AttachmentUpdate(string Text, int UpdateCount);

/// <summary>
/// How the inventory's commands travel, arguments in their order: texts as the layer's strings, integers as
/// packed unsigned integers of their 32 bits, the position as three floats and the rotation as four.
/// </summary>
internal static class InventoryCallArgs
{
    public static bool Register()
    {
        NetCodec<DropRequest>.Register(
            static (w, a) =>
            {
                w.WriteString(a.ItemId);
                w.WritePackedInt32(a.NumTag);
                w.WritePackedInt32(a.Num);
                w.WriteVector3(a.Position);
                w.WriteQuaternion(a.Rotation);
            },
            static r => new DropRequest(r.ReadString(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadVector3(), r.ReadQuaternion()));
        NetCodec<TradeAdd>.Register(
            static (w, a) =>
            {
                w.WriteString(a.ItemId);
                w.WritePackedInt32(a.Num);
                w.WritePackedInt32(a.NumTag);
                w.WritePackedInt32(a.Shortcut);
            },
            static r => new TradeAdd(r.ReadString(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadPackedInt32()));
        NetCodec<TradePut>.Register(
            static (w, a) =>
            {
                w.WriteString(a.ItemId);
                w.WritePackedInt32(a.InvId);
                w.WritePackedInt32(a.Num);
                w.WritePackedInt32(a.NumTag);
            },
            static r => new TradePut(r.ReadString(), r.ReadPackedInt32(), r.ReadPackedInt32(), r.ReadPackedInt32()));
        NetCodec<AttachmentUpdate>.Register(
            static (w, a) =>
            {
                w.WriteString(a.Text);
                w.WritePackedInt32(a.UpdateCount);
            },
            static r => new AttachmentUpdate(r.ReadString(), r.ReadPackedInt32()));
        return true;
    }
}
