using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The small object each connection owns in the play scene. Its owner announces the player to the host and,
/// a moment later, asks for the player's character; the host builds the character at a spawn point, hands it
/// to the connection and removes the connector.
/// </summary>
public sealed class PlayerConnector : NetComponent
{
    private static readonly bool CodecsReady = PlayerConnectorCodecs.Register();
    private static readonly NetCallTable<PlayerConnector> Calls = new();
    private static readonly NetCall TellServerMyInfoCmd = Calls.Command("CmdTellServerMyInfo", NetChannel.Reliable,
        static (c, a, from) => c.ServerTellMyInfo(a.Read<PlayerInfoMessage>()));
    private static readonly NetCall RequestSpawnPlayerCmd = Calls.Command("CmdRequestSpawnPlayer", NetChannel.Reliable,
        static (c, a, from) => c.ServerRequestSpawn(SpawnRequestMessage.Read(a, withTeam: false), from));
    private static readonly NetCall RequestSpawnWithTeamCmd = Calls.Command("CmdRequestSpawnWithTeam", NetChannel.Reliable,
        static (c, a, from) => c.ServerRequestSpawn(SpawnRequestMessage.Read(a, withTeam: true), from));
    private static readonly NetCall TellServerMyCharacterCmd = Calls.Command("CmdTellServerMyCharacter", NetChannel.Reliable,
        static (c, a, from) => c.ServerTellMyCharacter(a.ReadIdentity(), from));

    private const int LevelBase = NetComponent.SyncCount;
    private const int LevelCount = 2;
    public new const int SyncCount = LevelBase + LevelCount;
    private const ulong CharacterBit = 1UL << LevelBase;
    private const ulong ConnectIdBit = 2UL << LevelBase;

    /// <summary>This object's own network id, noted when it is announced.</summary>
    public uint NetID;

    /// <summary>Seconds from the connector's start to its automatic spawn request.</summary>
    public float SpawnwDelay = 1f;

    /// <summary>Ask for the character without waiting for a team choice.</summary>
    public bool AutoSpawn = true;

    /// <summary>The start of the spawn wait.</summary>
    public float timetmp;

    private uint playingCharacterId;
    private int connectID = -1;

    /// <summary>The player's character once known (sent as its network id; resolved when this peer has it).</summary>
    public SceneObject? PlayingCharacter
    {
        get => playingCharacterId == 0 ? null : Session?.FindObject(playingCharacterId)?.sceneObject;
        set => SetSynced(ref playingCharacterId, value?.GetComponent<NetIdentity>()?.netId ?? 0, CharacterBit);
    }

    /// <summary>The player's id (this connector's network id); -1 until announced.</summary>
    public int ConnectID
    {
        get => connectID;
        set => SetSynced(ref connectID, value, ConnectIdBit);
    }

    protected override void OnStart()
    {
        _ = CodecsReady;
        timetmp = Time.time;
    }

    protected override void OnStartLocalPlayer() => Announce();

    /// <summary>Tells the host who plays through this connector.</summary>
    public void Announce()
    {
        if (!IsClient)
        {
            Debug.LogWarning("A player connector is announced only by its own client.");
            return;
        }

        NetID = netId;
        ConnectID = (int)NetID;
        var gm = Korvane.gameManager;
        var present = SceneObject.Exists(gm);
        SendCommand(TellServerMyInfoCmd, new PlayerInfoMessage(ConnectID, present ? gm!.UserName : string.Empty,
            present ? gm!.Team : string.Empty, Korvane.GameKeyVersion));
    }

    /// <summary>The id of this connector; on a client only.</summary>
    public int GetNetID() => IsClient ? (int)netId : -1;

    protected override void OnUpdate()
    {
        if (!HasAuthority || !IsClient || connectID == -1)
        {
            return;
        }

        var pm = Korvane.playerManager;
        if (playingCharacterId == 0 && SceneObject.Exists(pm) && SceneObject.Exists(pm!.PlayingCharacter))
        {
            var identity = pm.PlayingCharacter!.GetComponent<NetIdentity>();
            if (identity is { IsSpawned: true })
            {
                playingCharacterId = identity.netId;
                SendCommand(TellServerMyCharacterCmd, identity);
            }
        }

        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.PlayerNetID = connectID;
        }

        if (playingCharacterId == 0 && AutoSpawn && Time.time > timetmp + SpawnwDelay)
        {
            RequestSpawn(-1);
            timetmp = Time.time;
        }
    }

    /// <summary>Asks the host for the character at a spawn point (-1 for any) and removes this connector here.</summary>
    public void RequestSpawn(int spawnpoint)
    {
        SendCommand(RequestSpawnPlayerCmd, LocalRequest(0, spawnpoint));
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>As <see cref="RequestSpawn"/>, in a team.</summary>
    public void RequestSpawnWithTeam(byte team, int spawnpoint)
    {
        SendCommand(RequestSpawnWithTeamCmd, new TeamSpawnRequestMessage(LocalRequest(team, spawnpoint)));
        SceneObject.Destroy(sceneObject);
    }

    private SpawnRequestMessage LocalRequest(byte team, int spawnpoint)
    {
        var gm = Korvane.gameManager;
        var present = SceneObject.Exists(gm);
        var cm = Korvane.characterManager;
        var pm = Korvane.playerManager;
        var characterIndex = SceneObject.Exists(cm) ? cm!.CharacterIndex : SceneObject.Exists(pm) ? pm!.CharacterIndex : 0;
        return new SpawnRequestMessage(Vector3.Zero, connectID, present ? gm!.UserID : string.Empty, present ? gm!.UserName : string.Empty,
            characterIndex, present ? gm!.CharacterKey : string.Empty, team, spawnpoint);
    }

    // ---- host ----------------------------------------------------------------------------------

    private void ServerTellMyInfo(PlayerInfoMessage info)
    {
        var id = OwnId(info.Id);
        ConnectID = id;
        if (PlayersManager.Current is { } table)
        {
            table.UpdatePlayerInfo(id, 0, 0, SessionText.Clean(info.UserName), SessionText.Clean(info.Team), SessionText.Clean(info.GameKey), true);
        }

        Debug.Log("NetID " + id.ToString(CultureInfo.InvariantCulture) + " has connect to the server");
    }

    private void ServerRequestSpawn(SpawnRequestMessage r, NetConnection from)
    {
        var network = Korvane.gameNetwork;
        if (SceneObject.Exists(network))
        {
            network!.RequestSpawnPlayer(r.Position, OwnId(r.ConnectId), SessionText.Clean(r.UserId, 64), SessionText.Clean(r.UserName),
                r.CharacterIndex, SessionText.Clean(r.CharacterKey, 64), r.Team, r.Spawn, Owner ?? from);
        }

        if (Session is { } session)
        {
            session.NetDestroy(sceneObject);
        }
    }

    private void ServerTellMyCharacter(NetIdentity? player, NetConnection from)
    {
        if (player is not null && !IsOwnedBy(player, from))
        {
            Refuse(from, $"Refused \"{player.sceneObject.Name}\" as the character of {from}: it does not own it.");
            return;
        }

        PlayingCharacter = player?.sceneObject;
    }

    /// <summary>
    /// A client's character is the one handed to its connection. The host's own connection speaks for the host,
    /// which holds everything no client owns, such as a character a scene places for the local player.
    /// </summary>
    private static bool IsOwnedBy(NetIdentity player, NetConnection from) =>
        player.Owner == from || (from.IsLocal && player.Owner is null);

    private void Refuse(NetConnection from, string text)
    {
        if (Session is { } session)
        {
            session.Refuse(from, text);
        }
        else
        {
            Debug.LogWarning(text);
        }
    }

    /// <summary>The id a client claims for its player, held to this connector's own id.</summary>
    private int OwnId(int claimed)
    {
        var own = (int)netId;
        if (claimed != own)
        {
            Debug.LogWarning($"A client said its player id is {claimed}; its connector's id {own} is used.");
        }

        return own;
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, LevelCount);
        if ((mask & 1) != 0)
        {
            writer.WritePackedUInt32(playingCharacterId);
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedInt32(connectID);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, LevelCount);
        if ((mask & 1) != 0)
        {
            ApplySynced(ref playingCharacterId, reader.ReadPackedUInt32());
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref connectID, reader.ReadPackedInt32());
        }
    }
}
