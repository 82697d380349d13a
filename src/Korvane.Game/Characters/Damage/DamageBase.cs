namespace Korvane.Game;

/// <summary>
/// The owner stamp of projectiles and explosions: who fired them and for which team, so the damage they deal
/// is credited to the shooter. State: OwnerID (bit 1, packed), OwnerTeam (bit 2, packed).
/// </summary>
public class DamageBase : NetComponent
{
    public const ulong OwnerIDBit = 1, OwnerTeamBit = 2;

    public new const int SyncCount = 2;

    [Serialized]
    private int ownerID;

    [Serialized]
    private byte ownerTeam;

    /// <summary><see cref="DamageManager.NetID"/> of the character that fired it.</summary>
    public int OwnerID
    {
        get => ownerID;
        set => SetSynced(ref ownerID, value, OwnerIDBit);
    }

    /// <summary>That character's team.</summary>
    public byte OwnerTeam
    {
        get => ownerTeam;
        set => SetSynced(ref ownerTeam, value, OwnerTeamBit);
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, SyncCount);
        if ((mask & OwnerIDBit) != 0)
        {
            writer.WritePackedInt32(ownerID);
        }

        if ((mask & OwnerTeamBit) != 0)
        {
            NetValues.WriteByte(writer, ownerTeam);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, SyncCount);
        if ((mask & OwnerIDBit) != 0)
        {
            ownerID = reader.ReadPackedInt32();
        }

        if ((mask & OwnerTeamBit) != 0)
        {
            ownerTeam = NetValues.ReadByte(reader);
        }
    }
}
