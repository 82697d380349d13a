namespace Korvane.Game;

/// <summary>
/// The player's character until the character system (health, character base and presets) is part of the
/// game: a networked body with the fields the spawning and the player manager use (health, team, player id,
/// user id, name and character key). The real player character replaces it, with the same field names, and
/// the character presets replace <see cref="PlayerManager.CharacterTemplates"/>.
/// </summary>
public sealed class PlayerCharacterStandIn : NetComponent
{
    private static readonly NetCallTable<PlayerCharacterStandIn> Calls = new();
    private static readonly NetCall RespawnCmd = Calls.Command("CmdRespawn", NetChannel.Reliable,
        static (c, a, _) => c.ServerRespawn(a.ReadByte(), a.ReadPackedInt32()));

    private const int LevelBase = NetComponent.SyncCount;
    private const int LevelCount = 6;
    public new const int SyncCount = LevelBase + LevelCount;
    private const ulong HpBit = 1UL << LevelBase;
    private const ulong TeamBit = 2UL << LevelBase;
    private const ulong NetIdBit = 4UL << LevelBase;
    private const ulong UserIdBit = 8UL << LevelBase;
    private const ulong UserNameBit = 16UL << LevelBase;
    private const ulong CharacterKeyBit = 32UL << LevelBase;

    /// <summary>Health when alive and after a respawn.</summary>
    public byte HPmax = 100;

    /// <summary>Shows the player's name over the body; may be absent.</summary>
    public TextMesh? NameTag;

    private byte hp = 100;
    private byte team;
    private int netID = -1;
    private string userID = string.Empty;
    private string userName = string.Empty;
    private string characterKey = string.Empty;

    public byte HP
    {
        get => hp;
        set => SetSynced(ref hp, value, HpBit);
    }

    /// <summary>The team; 0 is no team.</summary>
    public byte Team
    {
        get => team;
        set => SetSynced(ref team, value, TeamBit);
    }

    /// <summary>The id of the player who controls the character (its connector's network id); -1 for none.</summary>
    public int NetID
    {
        get => netID;
        set => SetSynced(ref netID, value, NetIdBit);
    }

    public string UserID
    {
        get => userID;
        set => SetSynced(ref userID, value ?? string.Empty, UserIdBit);
    }

    public string UserName
    {
        get => userName;
        set => SetSynced(ref userName, value ?? string.Empty, UserNameBit);
    }

    public string CharacterKey
    {
        get => characterKey;
        set => SetSynced(ref characterKey, value ?? string.Empty, CharacterKeyBit);
    }

    /// <summary>The local player's own character.</summary>
    public bool IsMine => HasAuthority;

    /// <summary>Health above 0 (named so as not to hide the component's own liveness).</summary>
    public bool IsLiving => hp > 0;

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(NameTag) && NameTag!.text != userName)
        {
            NameTag.text = userName;
        }
    }

    /// <summary>Asks the host to bring the character back with full health in the given team.</summary>
    public void ReSpawn(byte team, int spawner) => SendCommand(RespawnCmd, team, spawner);

    public void ReSpawn(int spawner) => ReSpawn(Team, spawner);

    private void ServerRespawn(byte newTeam, int spawner)
    {
        HP = HPmax;
        Team = newTeam;
        if (SceneObject.Exists(Korvane.playerManager))
        {
            transform.Position = Korvane.playerManager!.FindASpawnPoint(spawner);
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, LevelCount);
        if ((mask & 1) != 0)
        {
            writer.WritePackedUInt32(hp);
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedUInt32(team);
        }

        if ((mask & 4) != 0)
        {
            writer.WritePackedInt32(netID);
        }

        if ((mask & 8) != 0)
        {
            writer.WriteString(userID);
        }

        if ((mask & 16) != 0)
        {
            writer.WriteString(userName);
        }

        if ((mask & 32) != 0)
        {
            writer.WriteString(characterKey);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, LevelCount);
        if ((mask & 1) != 0)
        {
            ApplySynced(ref hp, (byte)reader.ReadPackedUInt32());
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref team, (byte)reader.ReadPackedUInt32());
        }

        if ((mask & 4) != 0)
        {
            ApplySynced(ref netID, reader.ReadPackedInt32());
        }

        if ((mask & 8) != 0)
        {
            ApplySynced(ref userID, reader.ReadString());
        }

        if ((mask & 16) != 0)
        {
            ApplySynced(ref userName, reader.ReadString());
        }

        if ((mask & 32) != 0)
        {
            ApplySynced(ref characterKey, reader.ReadString());
        }
    }
}
