namespace Korvane.Engine;

/// <summary>
/// A connection's seat in the lobby: its slot, name, team and ready flag, synchronised to everyone. The
/// owning client changes them by command (<see cref="SendReady"/>, <see cref="SendName"/>, <see cref="SendTeam"/>);
/// the host checks and applies them. A game derives from it to add its own lobby choices, numbering its
/// fields from <see cref="SyncCount"/>.
/// </summary>
public class NetLobbyPlayer : NetComponent
{
    // ---- remote calls --------------------------------------------------------------------------
    private static readonly NetCallTable<NetLobbyPlayer> Calls = new();
    private static readonly NetCall ReadyCmd = Calls.Command("SetReady", NetChannel.Reliable, static (p, a, _) => p.IsReady = a.ReadBool());
    private static readonly NetCall NameCmd = Calls.Command("SetName", NetChannel.Reliable, static (p, a, from) => p.ServerSetName(a.ReadString(), from));
    private static readonly NetCall TeamCmd = Calls.Command("SetTeam", NetChannel.Reliable, static (p, a, from) => p.ServerSetTeam(a.ReadPackedInt32(), from));

    // ---- synchronised fields: bit 1 slot, 2 name, 4 team, 8 ready ---------------------------------
    private const int LevelBase = NetComponent.SyncCount;
    private const int LevelCount = 4;
    public new const int SyncCount = LevelBase + LevelCount;
    private const ulong SlotBit = 1UL << LevelBase;
    private const ulong NameBit = 2UL << LevelBase;
    private const ulong TeamBit = 4UL << LevelBase;
    private const ulong ReadyBit = 8UL << LevelBase;

    /// <summary>The longest name the host accepts.</summary>
    public const int MaxNameLength = 32;

    private int slot = -1;
    private string playerName = "";
    private int team;
    private bool ready;

    /// <summary>Teams the host accepts: 0 to this less one.</summary>
    public int TeamCount = 8;

    public int Slot
    {
        get => slot;
        set => SetSynced(ref slot, value, SlotBit);
    }

    public string PlayerName
    {
        get => playerName;
        set => SetSynced(ref playerName, value ?? "", NameBit);
    }

    public int Team
    {
        get => team;
        set => SetSynced(ref team, value, TeamBit);
    }

    public bool IsReady
    {
        get => ready;
        set
        {
            if (ready != value)
            {
                SetSynced(ref ready, value, ReadyBit, readyHook ??= ReadyChanged);
                Session?.LobbyReadyChanged(this);
            }
        }
    }

    private Action<bool, bool>? readyHook;

    /// <summary>On the host: when this player took its slot or last went unready (unscaled seconds).</summary>
    internal double IdleSince { get; set; }

    /// <summary>Asks the host to set this player's ready flag (from its owner).</summary>
    public void SendReady(bool value) => SendCommand(ReadyCmd, value);

    public void SendName(string name) => SendCommand(NameCmd, name);

    public void SendTeam(int value) => SendCommand(TeamCmd, value);

    private void ServerSetName(string name, NetConnection from)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl))
        {
            Refuse(from, $"Refused the lobby name of slot {slot}: it must be 1 to {MaxNameLength} printable characters.");
            return;
        }

        PlayerName = name;
    }

    private void ServerSetTeam(int value, NetConnection from)
    {
        if (value < 0 || value >= TeamCount)
        {
            Refuse(from, $"Refused team {value} for slot {slot}: teams are 0 to {TeamCount - 1}.");
            return;
        }

        Team = value;
    }

    private void Refuse(NetConnection from, string text)
    {
        if (Session is { } session)
        {
            session.Refuse(from, text);
        }
        else
        {
            Context.Log.Warning(text);
        }
    }

    protected internal override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, LevelCount);
        if ((mask & 1) != 0)
        {
            writer.WritePackedInt32(slot);
        }

        if ((mask & 2) != 0)
        {
            writer.WriteString(playerName);
        }

        if ((mask & 4) != 0)
        {
            writer.WritePackedInt32(team);
        }

        if ((mask & 8) != 0)
        {
            writer.WriteBool(ready);
        }
    }

    protected internal override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, LevelCount);
        if ((mask & 1) != 0)
        {
            ApplySynced(ref slot, reader.ReadPackedInt32());
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref playerName, reader.ReadString());
        }

        if ((mask & 4) != 0)
        {
            ApplySynced(ref team, reader.ReadPackedInt32());
        }

        if ((mask & 8) != 0)
        {
            ApplySynced(ref ready, reader.ReadBool(), readyHook ??= ReadyChanged);
        }
    }

    private void ReadyChanged(bool old, bool now) => OnClientReady(now);

    /// <summary>On clients, when the ready flag changes.</summary>
    protected virtual void OnClientReady(bool isReady)
    {
    }

    /// <summary>On clients, when the lobby player appears.</summary>
    protected virtual void OnClientEnterLobby()
    {
    }

    /// <summary>On clients, when the lobby player goes.</summary>
    protected virtual void OnClientExitLobby()
    {
    }

    protected internal override void OnStartClient() => OnClientEnterLobby();

    protected internal override void OnStopClient() => OnClientExitLobby();
}
