namespace Korvane.Game;

/// <summary>What a connector tells the host about its player: id, name, team and the game's version text.</summary>
public readonly record struct PlayerInfoMessage(int Id, string UserName, string Team, string GameKey)
{
    internal static void Write(NetWriter w, PlayerInfoMessage m)
    {
        w.WritePackedInt32(m.Id);
        w.WriteString(m.UserName);
        w.WriteString(m.Team);
        w.WriteString(m.GameKey);
    }

    internal static PlayerInfoMessage Read(NetReader r) => new(r.ReadPackedInt32(), r.ReadString(), r.ReadString(), r.ReadString());
}

/// <summary>
/// A connector's request for its character: the position (unused by the host), player id, user id, name,
/// character preset index, character key, the team (only in the request with a team) and the spawn point
/// index (-1 for any).
/// </summary>
public readonly record struct SpawnRequestMessage(Vector3 Position, int ConnectId, string UserId, string UserName, int CharacterIndex,
    string CharacterKey, byte Team, int Spawn)
{
    internal static void Write(NetWriter w, SpawnRequestMessage m, bool withTeam)
    {
        w.WriteVector3(m.Position);
        w.WritePackedInt32(m.ConnectId);
        w.WriteString(m.UserId);
        w.WriteString(m.UserName);
        w.WritePackedInt32(m.CharacterIndex);
        w.WriteString(m.CharacterKey);
        if (withTeam)
        {
            w.WritePackedUInt32(m.Team);
        }

        w.WritePackedInt32(m.Spawn);
    }

    /// <summary>Reads a request; a team above 255 makes the message malformed.</summary>
    internal static SpawnRequestMessage Read(NetReader r, bool withTeam)
    {
        var position = r.ReadVector3();
        var connectId = r.ReadPackedInt32();
        var userId = r.ReadString();
        var userName = r.ReadString();
        var characterIndex = r.ReadPackedInt32();
        var characterKey = r.ReadString();
        var team = withTeam ? r.ReadPackedByte() : (byte)0;
        var spawn = r.ReadPackedInt32();
        return new SpawnRequestMessage(position, connectId, userId, userName, characterIndex, characterKey, team, spawn);
    }
}

/// <summary>A spawn request sent with its team (the team chooser's): the team travels before the spawn index.</summary>
public readonly record struct TeamSpawnRequestMessage(SpawnRequestMessage Request);

/// <summary>Gives the connector's messages their encoding (process-wide, like every codec), once.</summary>
internal static class PlayerConnectorCodecs
{
    private static readonly Lazy<bool> Registered = new(static () =>
    {
        NetCodec<PlayerInfoMessage>.Register(PlayerInfoMessage.Write, PlayerInfoMessage.Read);
        NetCodec<SpawnRequestMessage>.Register((w, m) => SpawnRequestMessage.Write(w, m, withTeam: false),
            r => SpawnRequestMessage.Read(r, withTeam: false));
        NetCodec<TeamSpawnRequestMessage>.Register((w, m) => SpawnRequestMessage.Write(w, m.Request, withTeam: true),
            r => new TeamSpawnRequestMessage(SpawnRequestMessage.Read(r, withTeam: true)));
        return true;
    });

    public static bool Register() => Registered.Value;
}
