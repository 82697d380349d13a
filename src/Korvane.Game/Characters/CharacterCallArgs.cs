namespace Korvane.Game;

/// <summary>
/// A ray attack as it travels (host to every peer): <paramref name="Num"/> pellets spread by
/// <paramref name="Spread"/> from the shared <paramref name="Seed"/>, each dealing <paramref name="Damage"/> within
/// <paramref name="Distance"/> through at most <paramref name="Penetrate"/> bodies, credited to <paramref name="Id"/>.
/// </summary>
public readonly record struct RayAttack(
    Vector3 Origin, Vector3 Direction, byte Num, byte Spread, byte Seed, byte Damage, float Distance, byte Penetrate, int Id, byte Team);

/// <summary>A shot of the weapon with catalogue index <paramref name="ItemId"/>, from the shared <paramref name="Seed"/>.</summary>
public readonly record struct ItemAttack(Vector3 Origin, Vector3 Direction, int ItemId, byte Seed);

/// <summary>
/// A sweep attack: every body within <paramref name="Distance"/> whose direction from <paramref name="Origin"/> has a
/// dot product of at least <paramref name="Dot"/> with <paramref name="Direction"/> takes <paramref name="Damage"/>.
/// </summary>
public readonly record struct SweepAttack(Vector3 Origin, Vector3 Direction, byte Damage, float Distance, float Dot, int Id, byte Team);

/// <summary>A request to place a building piece of item <paramref name="ItemID"/>.</summary>
public readonly record struct PlaceRequest(Vector3 Position, Quaternion Rotation, string ItemID, string ItemData);

/// <summary>A request to throw an item of <paramref name="ItemID"/> with <paramref name="Force"/> (an impulse).</summary>
public readonly record struct ThrowRequest(Vector3 Position, Quaternion Rotation, string ItemID, Vector3 Force);

/// <summary>An item the host picked up for the owner: its ID, tag and count.</summary>
public readonly record struct ReceivedItem(string ItemId, int NumTag, int Num);

/// <summary>A pose in a big match: the position to the centimetre, the heading to 1/65536 of a turn.</summary>
public readonly record struct PackedPose(Vector3 Position, float Heading);

/// <summary>
/// How the arguments of the characters' calls go on the wire, in the order they are declared: 8- and 32-bit
/// integers as packed unsigned integers, floats as 4 bytes, vectors as three floats, quaternions as four, texts
/// as the layer's strings.
/// </summary>
internal static class CharacterCallArgs
{
    public static bool Register()
    {
        NetCodec<RayAttack>.Register(
            static (w, a) =>
            {
                w.WriteVector3(a.Origin);
                w.WriteVector3(a.Direction);
                NetValues.WriteByte(w, a.Num);
                NetValues.WriteByte(w, a.Spread);
                NetValues.WriteByte(w, a.Seed);
                NetValues.WriteByte(w, a.Damage);
                w.WriteSingle(a.Distance);
                NetValues.WriteByte(w, a.Penetrate);
                w.WritePackedInt32(a.Id);
                NetValues.WriteByte(w, a.Team);
            },
            static r => new RayAttack(r.ReadVector3(), r.ReadVector3(), NetValues.ReadByte(r), NetValues.ReadByte(r), NetValues.ReadByte(r),
                NetValues.ReadByte(r), r.ReadSingle(), NetValues.ReadByte(r), r.ReadPackedInt32(), NetValues.ReadByte(r)));
        NetCodec<ItemAttack>.Register(
            static (w, a) =>
            {
                w.WriteVector3(a.Origin);
                w.WriteVector3(a.Direction);
                w.WritePackedInt32(a.ItemId);
                NetValues.WriteByte(w, a.Seed);
            },
            static r => new ItemAttack(r.ReadVector3(), r.ReadVector3(), r.ReadPackedInt32(), NetValues.ReadByte(r)));
        NetCodec<SweepAttack>.Register(
            static (w, a) =>
            {
                w.WriteVector3(a.Origin);
                w.WriteVector3(a.Direction);
                NetValues.WriteByte(w, a.Damage);
                w.WriteSingle(a.Distance);
                w.WriteSingle(a.Dot);
                w.WritePackedInt32(a.Id);
                NetValues.WriteByte(w, a.Team);
            },
            static r => new SweepAttack(r.ReadVector3(), r.ReadVector3(), NetValues.ReadByte(r), r.ReadSingle(), r.ReadSingle(),
                r.ReadPackedInt32(), NetValues.ReadByte(r)));
        NetCodec<PlaceRequest>.Register(
            static (w, a) =>
            {
                w.WriteVector3(a.Position);
                w.WriteQuaternion(a.Rotation);
                w.WriteString(a.ItemID);
                w.WriteString(a.ItemData);
            },
            static r => new PlaceRequest(r.ReadVector3(), r.ReadQuaternion(), r.ReadString(), r.ReadString()));
        NetCodec<ThrowRequest>.Register(
            static (w, a) =>
            {
                w.WriteVector3(a.Position);
                w.WriteQuaternion(a.Rotation);
                w.WriteString(a.ItemID);
                w.WriteVector3(a.Force);
            },
            static r => new ThrowRequest(r.ReadVector3(), r.ReadQuaternion(), r.ReadString(), r.ReadVector3()));
        NetCodec<PackedPose>.Register(
            static (w, a) =>
            {
                NetQuantized.WritePosition(w, a.Position);
                NetQuantized.WriteHeading(w, a.Heading);
            },
            static r => new PackedPose(NetQuantized.ReadPosition(r), NetQuantized.ReadHeading(r)));
        NetCodec<ReceivedItem>.Register(
            static (w, a) =>
            {
                w.WriteString(a.ItemId);
                w.WritePackedInt32(a.NumTag);
                w.WritePackedInt32(a.Num);
            },
            static r => new ReceivedItem(r.ReadString(), r.ReadPackedInt32(), r.ReadPackedInt32()));
        return true;
    }
}
