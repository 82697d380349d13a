namespace Korvane.Engine;

public partial class NetSession
{
    private readonly List<(NetConnection Connection, double Since)> waitingForSlot = [];
    private readonly HashSet<NetConnection> slotGivenUp = [];
    private NetLobbyPlayer?[] lobbySlots = new NetLobbyPlayer?[4];
    private bool lobbyReadyRaised;
    private bool lobbyReadyDirty;
    private int maxPlayers = 4;

    /// <summary>
    /// The lobby player template (a NetIdentity and a <see cref="NetLobbyPlayer"/> on its root). Setting it
    /// makes this a lobby session: every connection gets a lobby player in a free slot, and the game starts
    /// when every lobby player is ready.
    /// </summary>
    public SceneObject? LobbyPlayerTemplate { get; set; }

    public bool IsLobbySession => LobbyPlayerTemplate is not null;

    /// <summary>The scene the lobby waits in; the host goes there when it starts.</summary>
    public string? LobbyScene { get; set; }

    /// <summary>The scene the game is played in, loaded when every lobby player is ready.</summary>
    public string? PlayScene { get; set; }

    /// <summary>The fewest lobby players the game starts with.</summary>
    public int MinPlayers { get; set; } = 1;

    /// <summary>Lobby slots; a connection that finds them all taken is turned away.</summary>
    public int MaxPlayers
    {
        get => maxPlayers;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (IsActive)
            {
                throw new InvalidOperationException("The number of lobby slots is set before the session starts.");
            }

            maxPlayers = value;
            lobbySlots = new NetLobbyPlayer?[value];
        }
    }

    /// <summary>
    /// Seconds a remote lobby player may stay unready (since it took its slot or last went unready) before
    /// its slot may be given to a connection waiting for one. Nobody waiting, nobody loses a slot.
    /// </summary>
    public float LobbyIdleLimit { get; set; } = 60f;

    /// <summary>Seconds a connection waits for a lobby slot to come free before it is told the lobby is full.</summary>
    public float LobbyWaitLimit { get; set; } = 90f;

    /// <summary>On the host: connections in the lobby scene waiting for a slot, the longest waiting first.</summary>
    public IReadOnlyList<NetConnection> WaitingForSlot => [.. waitingForSlot.Select(w => w.Connection)];

    /// <summary>
    /// The host's own client takes part as a player (the default). Off, it only watches: it gets no lobby
    /// slot and no player object, as on a dedicated host.
    /// </summary>
    public bool LocalClientPlays { get; set; } = true;

    /// <summary>Players may join a lobby session whose game has begun (they get a lobby slot and a game player).</summary>
    public bool AllowJoinInProgress { get; set; } = true;

    /// <summary>On the host: the lobby player in each slot (null for a free one).</summary>
    public IReadOnlyList<NetLobbyPlayer?> LobbySlots => lobbySlots;

    /// <summary>The lobby players this peer sees, by slot.</summary>
    public IReadOnlyList<NetLobbyPlayer> LobbyPlayers =>
        [.. objects.Values.Select(o => o.IsAlive ? o.GetComponent<NetLobbyPlayer>() : null).OfType<NetLobbyPlayer>().OrderBy(p => p.Slot)];

    /// <summary>The lobby player of this peer's client.</summary>
    public NetLobbyPlayer? LocalLobbyPlayer => LobbyPlayers.FirstOrDefault(p => p.HasAuthority);

    /// <summary>Back to the lobby: every client goes there, lobby players become unready and the players again.</summary>
    public bool ReturnToLobby() => LobbyScene is { Length: > 0 } lobby && ServerChangeScene(lobby);

    private void RegisterLobbyTemplates()
    {
        if (LobbyPlayerTemplate is { } lobby && lobby.GetComponent<NetIdentity>() is { TemplateId: 0 })
        {
            RegisterTemplate(lobby);
        }

        if (PlayerTemplate is { } player && player.GetComponent<NetIdentity>() is { TemplateId: 0 })
        {
            RegisterTemplate(player);
        }
    }

    /// <summary>Called by a lobby player whose ready flag changed on the host.</summary>
    internal void LobbyReadyChanged(NetLobbyPlayer player)
    {
        lobbyReadyDirty = true;
        if (!player.IsReady)
        {
            player.IdleSince = context.Time.UnscaledTime;
        }
    }

    private void ResetLobbyReady()
    {
        foreach (var p in lobbySlots)
        {
            if (p is not null)
            {
                p.IsReady = false;
                p.IdleSince = context.Time.UnscaledTime;
            }
        }
    }

    /// <summary>
    /// Each frame on the host, in the lobby: a connection waiting for a slot gets one that came free; when none
    /// is free, the slot of the remote player unready the longest, past <see cref="LobbyIdleLimit"/>, is given
    /// up for it (<see cref="OnLobbyServerGiveUpSlot"/>); a connection that waits past
    /// <see cref="LobbyWaitLimit"/> is turned away.
    /// </summary>
    private void CheckLobbySlots()
    {
        if (waitingForSlot.Count == 0)
        {
            return;
        }

        waitingForSlot.RemoveAll(w => !w.Connection.IsConnected || w.Connection.LobbyPlayer is not null);
        if (waitingForSlot.Count == 0 || !IsLobbySession || sceneSwitchPending || networkScene != LobbyScene)
        {
            return;
        }

        var now = context.Time.UnscaledTime;
        var (first, since) = waitingForSlot[0];
        if (Array.IndexOf(lobbySlots, null) >= 0)
        {
            waitingForSlot.RemoveAt(0);
            LobbyServerReady(first);
            return;
        }

        if (now - since > LobbyWaitLimit)
        {
            waitingForSlot.RemoveAt(0);
            Kick(first, "the lobby is full");
            return;
        }

        NetLobbyPlayer? squatter = null;
        foreach (var p in lobbySlots)
        {
            if (p is { IsReady: false, Owner: { IsLocal: false } } && now - p.IdleSince >= LobbyIdleLimit
                && (squatter is null || p.IdleSince < squatter.IdleSince))
            {
                squatter = p;
            }
        }

        if (squatter?.Owner is not { } owner)
        {
            return;
        }

        context.Log.Info($"The lobby slot {squatter.Slot} of {owner}, unready for {now - squatter.IdleSince:0} s, goes to {first}, which waits for one.");
        slotGivenUp.Add(owner);
        owner.LobbyPlayer = null;
        NetDestroy(squatter.sceneObject);
        lobbyReadyDirty = true;
        Raise(() => OnLobbyServerGiveUpSlot(owner), "OnLobbyServerGiveUpSlot");
    }

    /// <summary>Each frame on the host: when everyone in the lobby is ready (and there are enough of them), the game may start.</summary>
    private void CheckLobbyReady()
    {
        if (!IsLobbySession || !lobbyReadyDirty && lobbyReadyRaised)
        {
            return;
        }

        lobbyReadyDirty = false;
        var count = 0;
        var allReady = true;
        foreach (var p in lobbySlots)
        {
            if (p is null)
            {
                continue;
            }

            count++;
            allReady &= p.IsReady;
        }

        foreach (var c in connectionList)
        {
            // A connection that waits for a slot, or has given its slot up, holds nobody back.
            allReady &= c.LobbyPlayer is not null || (c.IsLocal && !LocalClientPlays) || slotGivenUp.Contains(c) || waitingForSlot.Exists(w => w.Connection == c);
        }

        var ready = !sceneSwitchPending && networkScene == LobbyScene && allReady && count >= MinPlayers;
        if (!ready)
        {
            lobbyReadyRaised = false;
            return;
        }

        if (lobbyReadyRaised)
        {
            return;
        }

        lobbyReadyRaised = true;
        context.Log.Info($"Every lobby player is ready ({count}).");
        Raise(OnLobbyServerPlayersReady, "OnLobbyServerPlayersReady");
        LobbyPlayersReady?.Invoke();
    }

    /// <summary>The host's part when a connection is ready in a lobby session.</summary>
    private void LobbyServerReady(NetConnection c)
    {
        if (slotGivenUp.Contains(c) || (c.IsLocal && !LocalClientPlays))
        {
            return;
        }

        if (c.LobbyPlayer is null && !CreateLobbyPlayer(c))
        {
            return;
        }

        var lobbyPlayer = c.LobbyPlayer!;
        if (networkScene == LobbyScene)
        {
            ReplacePlayerForConnection(c, lobbyPlayer.sceneObject, keepOldPlayer: true);
            lobbyReadyDirty = true;
            return;
        }

        var gamePlayer = OnLobbyServerCreateGamePlayer(c, lobbyPlayer) ?? CreateDefaultPlayer(c);
        if (gamePlayer is null)
        {
            return;
        }

        if (!OnLobbyServerSceneLoadedForPlayer(lobbyPlayer, gamePlayer))
        {
            SceneObject.Destroy(gamePlayer);
            return;
        }

        ReplacePlayerForConnection(c, gamePlayer, keepOldPlayer: true);
    }

    private bool CreateLobbyPlayer(NetConnection c)
    {
        if (networkScene != LobbyScene && !AllowJoinInProgress)
        {
            Kick(c, "the game has begun");
            return false;
        }

        var slot = Array.IndexOf(lobbySlots, null);
        if (slot < 0)
        {
            if (c.IsLocal)
            {
                context.Log.Error("No lobby slot is left for the host's own player.");
            }
            else if (networkScene == LobbyScene && LobbyWaitLimit > 0)
            {
                if (!waitingForSlot.Exists(w => w.Connection == c))
                {
                    context.Log.Info($"{c} waits for a lobby slot.");
                    waitingForSlot.Add((c, context.Time.UnscaledTime));
                }
            }
            else
            {
                Kick(c, "the lobby is full");
            }

            return false;
        }

        var obj = OnLobbyServerCreateLobbyPlayer(c) ?? SceneObject.Clone(LobbyPlayerTemplate!);
        var lobbyPlayer = obj.GetComponent<NetLobbyPlayer>();
        if (lobbyPlayer is null)
        {
            context.Log.Error($"The lobby player \"{obj.Name}\" has no NetLobbyPlayer.");
            SceneObject.Destroy(obj);
            return false;
        }

        obj.MarkPersistent();
        lobbyPlayer.Slot = slot;
        lobbyPlayer.IdleSince = context.Time.UnscaledTime;
        if (lobbyPlayer.PlayerName.Length == 0)
        {
            lobbyPlayer.PlayerName = $"Player {slot + 1}";
        }

        lobbySlots[slot] = lobbyPlayer;
        c.LobbyPlayer = lobbyPlayer;
        if (NetSpawn(obj, c) is null)
        {
            lobbySlots[slot] = null;
            c.LobbyPlayer = null;
            SceneObject.Destroy(obj);
            return false;
        }

        return true;
    }

    private void ReleaseLobbySlot(NetConnection c)
    {
        slotGivenUp.Remove(c);
        waitingForSlot.RemoveAll(w => w.Connection == c);
        if (c.LobbyPlayer is { } p)
        {
            var slot = Array.IndexOf(lobbySlots, p);
            if (slot >= 0)
            {
                lobbySlots[slot] = null;
            }

            lobbyReadyDirty = true;
        }
    }

    private void ForgetLobbyPlayer(NetIdentity identity)
    {
        for (var i = 0; i < lobbySlots.Length; i++)
        {
            if (lobbySlots[i] is { } p && p.IdentityOrNull == identity)
            {
                lobbySlots[i] = null;
                if (identity.Owner?.LobbyPlayer == p)
                {
                    identity.Owner.LobbyPlayer = null;
                }

                lobbyReadyDirty = true;
            }
        }
    }
}
