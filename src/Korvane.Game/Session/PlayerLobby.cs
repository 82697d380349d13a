namespace Korvane.Game;

/// <summary>
/// A connection's seat in the lobby: its name and team on top of the networking layer's slot and ready
/// flag. On each peer it shows itself as a row of the lobby panel (name, "Ready" or "Waiting", and a button
/// that leaves the game on the own row or, on the host, kicks another player).
/// </summary>
public sealed class PlayerLobby : NetLobbyPlayer
{
    private static readonly NetCallTable<PlayerLobby> Calls = new();
    private static readonly NetCall NameChangedCmd = Calls.Command("CmdNameChanged", NetChannel.Reliable,
        static (p, a, from) => p.ServerNameChanged(a.ReadString(), from));
    private static readonly NetCall TeamChangeCmd = Calls.Command("CmdTeamChange", NetChannel.Reliable,
        static (p, _, _) => p.playerTeamSynced = 0);
    private static readonly NetCall UpdatePlayerLobbyRpc = Calls.Rpc("RpcUpdatePlayerLobby", NetChannel.Reliable,
        static (p, _) => p.OnUpdatePlayerLobby());
    private static readonly NetCall UpdateCountdownRpc = Calls.Rpc("RpcUpdateCountdown", NetChannel.Reliable,
        static (p, a) => p.LastCountdown = a.ReadPackedInt32());

    private const int LevelBase = NetLobbyPlayer.SyncCount;
    private const int LevelCount = 2;
    public new const int SyncCount = LevelBase + LevelCount;
    private const ulong NameBit = 1UL << LevelBase;
    private const ulong TeamBit = 2UL << LevelBase;

    /// <summary>The name a player without a profile name goes by in the lobby.</summary>
    public const string UnnamedPlayer = "Player";

    /// <summary>Gap between two rows of the lobby list, in pixels.</summary>
    public const float RowGap = 3f;

    public string playerName = string.Empty;

    public byte playerTeam;

    /// <summary>Leaves the game (own row) or kicks the player (the host, other rows).</summary>
    [NotCloned]
    public Button? RemoveButton;

    /// <summary>Shows <see cref="playerName"/> (named so as not to hide the component's own name).</summary>
    [NotCloned]
    public Label? NameLabel;

    /// <summary>Shows "Ready" or "Waiting".</summary>
    [NotCloned]
    public Label? Status;

    /// <summary>Shows the team the player is in; may be absent.</summary>
    [NotCloned]
    public Label? TeamLabel;

    /// <summary>This player's row in the lobby list, while the lobby panel shows it.</summary>
    [NotCloned]
    public SceneObject? Row;

    /// <summary>The last countdown value the host sent.</summary>
    public int LastCountdown { get; private set; }

    private bool localSetUp;
    private Action<string, string>? nameHook;
    private Action<byte, byte>? teamHook;

    private string playerNameSynced
    {
        get => playerName;
        set => SetSynced(ref playerName, value ?? string.Empty, NameBit, nameHook ??= (_, now) => OnMyName(now));
    }

    private byte playerTeamSynced
    {
        get => playerTeam;
        set => SetSynced(ref playerTeam, value, TeamBit, teamHook ??= (_, now) => OnMyTeam(now));
    }

    // ---- what the lobby row does --------------------------------------------------------------

    /// <summary>Says this player is ready to begin.</summary>
    public void OnReadyClicked() => SendReady(true);

    /// <summary>The row's remove button: leave on the own row, kick on the host.</summary>
    public void OnRemovePlayerClick()
    {
        var network = Korvane.gameNetwork;
        if (!SceneObject.Exists(network))
        {
            return;
        }

        if (HasAuthority)
        {
            network!.LeaveMatch();
        }
        else if (network!.IsHosting && Owner is { } connection)
        {
            network.KickPlayer(connection);
        }
    }

    public void OnMyName(string name)
    {
        playerName = name ?? string.Empty;
        if (SceneObject.Exists(NameLabel))
        {
            NameLabel!.Text = playerName;
        }
    }

    public void OnMyTeam(byte team)
    {
        playerTeam = team;
        if (SceneObject.Exists(TeamLabel))
        {
            TeamLabel!.Text = TeamText(team);
        }
    }

    /// <summary>How a row names a team: teams are counted from 1 on screen.</summary>
    public static string TeamText(byte team) => "Team " + (team + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Places the row at its place in the list, rows stacking downwards.</summary>
    public void OnPlayerListChanged(int index)
    {
        if (SceneObject.Exists(Row) && Row!.RectTransform is { } rt)
        {
            rt.AnchoredPosition = new Vector2(0, index * (rt.SizeDelta.Y + RowGap));
        }
    }

    /// <summary>Asks the host to set this player's name (its owner only).</summary>
    public void CmdNameChanged(string name) => SendCommand(NameChangedCmd, name);

    public void CmdTeamChange() => SendCommand(TeamChangeCmd);

    /// <summary>On the host: has every client refresh the player's remove button.</summary>
    public void RpcUpdatePlayerLobby() => SendRpc(UpdatePlayerLobbyRpc);

    public void RpcUpdateCountdown(int countdown) => SendRpc(UpdateCountdownRpc, countdown);

    // ---- the lobby lifecycle -------------------------------------------------------------------

    protected override void OnClientEnterLobby()
    {
        var lobby = GameLobby.instance;
        if (lobby is not null)
        {
            MakeRow(lobby);
            lobby.AddPlayer(this);
            var network = Korvane.gameNetwork;
            lobby.DisplayDirectServerWarning(IsServer && (!SceneObject.Exists(network) || network!.MatchMaker is null));
        }

        if (HasAuthority)
        {
            SetUpLocalPlayer();
        }
        else
        {
            if (SceneObject.Exists(RemoveButton))
            {
                RemoveButton!.sceneObject.SetActive(Korvane.gameNetwork is { IsHosting: true });
            }

            OnClientReady(IsReady);
        }

        OnMyName(playerName);
        OnMyTeam(playerTeam);
    }

    protected override void OnStartAuthority() => SetUpLocalPlayer();

    protected override void OnClientExitLobby() => LeaveList();

    protected override void OnStopServer()
    {
        if (SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.HandleLobbyPlayerRemoved();
        }
    }

    protected override void OnDestroy() => LeaveList();

    protected override void OnClientReady(bool isReady)
    {
        if (SceneObject.Exists(Status))
        {
            Status!.Text = isReady ? "Ready" : "Waiting";
            Status.Color = isReady ? Palette.Success : Palette.TextSecondary;
        }
    }

    /// <summary>The own lobby player: names itself, joins its team and (on the host, or when asked to) readies.</summary>
    private void SetUpLocalPlayer()
    {
        if (localSetUp || !HasAuthority || !IsClient)
        {
            return;
        }

        localSetUp = true;
        if (SceneObject.Exists(RemoveButton))
        {
            RemoveButton!.sceneObject.SetActive(true);
        }

        OnUpdatePlayerLobby();
        var network = Korvane.gameNetwork;
        if (IsServer)
        {
            SendReady(true);
        }

        var lobby = GameLobby.instance;
        if (lobby is not null && SceneObject.Exists(lobby.playerListContentTransform))
        {
            var gm = Korvane.gameManager;
            var number = lobby.playerListContentTransform!.ChildCount - 1;
            var userName = SceneObject.Exists(gm) ? gm!.UserName : string.Empty;
            CmdNameChanged((userName.Length > 0 ? userName : UnnamedPlayer) + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (lobby is not null)
        {
            lobby.currentPlayerLobby = this;
        }

        CmdTeamChange();
        if (!IsServer && SceneObject.Exists(network) && network!.ReadyOnJoin)
        {
            OnReadyClicked();
        }
    }

    private void OnUpdatePlayerLobby()
    {
        if (HasAuthority && SceneObject.Exists(RemoveButton))
        {
            // One local player per connection: the own row never removes itself (the lobby's leave button does).
            RemoveButton!.Interactable = LocalPlayerCount() > 1;
        }
    }

    private int LocalPlayerCount()
    {
        var count = 0;
        if (Session is { } s)
        {
            foreach (var p in s.LobbyPlayers)
            {
                if (p.HasAuthority)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private void ServerNameChanged(string name, NetConnection from)
    {
        var clean = SessionText.Clean(name);
        if (clean.Length == 0)
        {
            Session?.Refuse(from, $"Refused the lobby name of slot {Slot}: it has no printable characters.");
            return;
        }

        playerNameSynced = clean;
        PlayerName = clean;
        OnMyName(clean);
    }

    private void MakeRow(GameLobby lobby)
    {
        if (SceneObject.Exists(Row) || lobby.RowTemplate is null || !SceneObject.Exists(lobby.playerListContentTransform))
        {
            return;
        }

        Row = SceneObject.Clone(lobby.RowTemplate, lobby.playerListContentTransform);
        Row.Name = "Player " + (Slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        NameLabel = Row.Transform.Find("Name")?.sceneObject.GetComponent<Label>();
        Status = Row.Transform.Find("Status")?.sceneObject.GetComponent<Label>();
        TeamLabel = Row.Transform.Find("Team")?.sceneObject.GetComponent<Label>();
        RemoveButton = Row.Transform.Find("Remove")?.sceneObject.GetComponent<Button>();
        RemoveButton?.onClick.AddListener(OnRemovePlayerClick);
    }

    private void LeaveList()
    {
        if (GameLobby.instance is { } lobby)
        {
            lobby.RemovePlayer(this);
        }

        if (SceneObject.Exists(Row))
        {
            SceneObject.Destroy(Row);
        }

        Row = null;
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, LevelCount);
        if ((mask & 1) != 0)
        {
            writer.WriteString(playerName);
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedUInt32(playerTeam);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, LevelCount);
        if ((mask & 1) != 0)
        {
            ApplySynced(ref playerName, reader.ReadString(), nameHook ??= (_, now) => OnMyName(now));
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref playerTeam, reader.ReadPackedByte(), teamHook ??= (_, now) => OnMyTeam(now));
        }
    }
}
