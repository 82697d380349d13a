using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The session manager: starts a game in one of four ways (single player, host on the local network, host
/// through the online match-maker, join), runs the lobby with its ready flags and the host's start countdown,
/// sends the begin message, switches every peer to the play scene and brings networked objects into the
/// world for the rest of the game. One per process; its object persists across scene loads and also
/// carries the level manager, which the begin message reaches as "OnGameIsBegin".
/// <para>It drives the context's <see cref="GameNetworkSession"/>, whose notifications come back to it.</para>
/// </summary>
public sealed class GameNetwork : Component
{
    /// <summary>Kicks the client that receives it.</summary>
    public const short MsgKicked = 48;

    /// <summary>The game is beginning: the play scene follows.</summary>
    public const short MsgBegin = 49;

    /// <summary>A client names the place the match-maker gave it (client to host).</summary>
    public const short MsgMatchPlace = 50;

    /// <summary>The settings key of the match-maker's address.</summary>
    public const string MatchmakerAddressKey = "MatchmakerAddress";

    public const string DefaultMatchmakerAddress = "http://127.0.0.1:5080";

    /// <summary>The play scene used when the chosen level is not part of this build.</summary>
    public const string FallbackPlayScene = "sessiontest";

    /// <summary>Seconds a kicked client has to leave by itself before the host closes its connection.</summary>
    public const float KickGraceSeconds = 2f;

    private static readonly ContextLocal<GameNetwork?> LiveManager = new();

    // ---- settings of the session ----------------------------------------------------------------

    /// <summary>The host a client joins by address.</summary>
    public string networkAddress = "localhost";

    /// <summary>The port a host listens on and a client joins.</summary>
    public int networkPort = NetSession.DefaultPort;

    /// <summary>Remote connections a host accepts; also the size of a match-maker match.</summary>
    public int maxConnections = 4;

    /// <summary>The name of a match hosted through the match-maker.</summary>
    public string matchName = "default";

    public int matchSize = 4;

    /// <summary>Lobby slots, the host's own player included.</summary>
    public int maxPlayers = 4;

    public int maxPlayersPerConnection = 1;

    /// <summary>The fewest lobby players with which the lobby counts as ready (for <see cref="AutoStart"/>).</summary>
    public int minPlayers = 1;

    /// <summary>The scene the lobby waits in; stopping a game returns there.</summary>
    public string lobbyScene = GameScenes.MainMenu;

    /// <summary>The scene the game is played in.</summary>
    public string playScene = string.Empty;

    /// <summary>The lobby player each connection gets (a <see cref="PlayerLobby"/>).</summary>
    public SceneObject? lobbyPlayerPrefab;

    /// <summary>What replaces a lobby player in the play scene (a <see cref="PlayerConnector"/>).</summary>
    public SceneObject? gamePlayerPrefab;

    /// <summary>The player object given to a connection outside the lobby (a <see cref="PlayerConnector"/>).</summary>
    public SceneObject? playerPrefab;

    /// <summary>Further templates the host may spawn (registered on every peer before a session starts).</summary>
    public SceneObject[] SpawnableTemplates = [];

    // ---- the game's own state ------------------------------------------------------------------

    /// <summary>The last match list received; none while a listing is pending.</summary>
    [NotCloned]
    public List<MatchListing>? MatchListResponse;

    /// <summary>The online match to join; none joins by address.</summary>
    [NotCloned]
    public MatchListing? MatchSelected;

    /// <summary>The gameplay manager the host creates when the play scene is ready.</summary>
    public SceneObject? NetworkGamePlay;

    /// <summary>Password given to the match-maker when hosting online.</summary>
    public string HostPassword = string.Empty;

    /// <summary>Name filter of online match lists.</summary>
    public string HostNameFillter = string.Empty;

    /// <summary>Start the countdown by itself once every lobby player is ready.</summary>
    public bool AutoStart;

    /// <summary>A joining player readies as soon as its lobby player exists.</summary>
    public bool ReadyOnJoin;

    /// <summary>The match-maker's address.</summary>
    public string MatchmakerAddress = DefaultMatchmakerAddress;

    /// <summary>
    /// For hosts of many players: each client gets characters (and later items and vehicles) only near it,
    /// less often further away; team-mates and the rules' objects reach it everywhere. Off by default.
    /// </summary>
    public bool UseRelevance;

    /// <summary>A dedicated host: the host's own client only watches (no lobby slot, no character).</summary>
    public bool Dedicated;

    public ulong currentMatchID;

    /// <summary>The session was hosted through the match-maker.</summary>
    public bool isMatchMaking;

    /// <summary>The start countdown is running.</summary>
    public bool startingServer;

    private GameNetworkSession? session;
    private MatchmakerClient? matchMaker;
    private string? hostToken;
    private float matchRefreshInterval;
    private float lastMatchRefresh;
    private Routine? countdown;
    private SceneObject? gameplayInstance;
    private bool stoppingLocally;
    private bool lossReported;
    private bool lobbyReloaded;
    private bool inert;
    private bool clientConnected;
    private string joinTarget = string.Empty;
    private string? problem;
    private SceneManager? scenes;
    private readonly MatchPlaces places = new();
    private int joinedPlace = -1;

    /// <summary>The live session manager of this context, if any.</summary>
    public static GameNetwork? Current => SceneObject.Exists(LiveManager.Value) ? LiveManager.Value : null;

    /// <summary>The networking layer's session this manager runs (none for a duplicate manager about to go).</summary>
    public GameNetworkSession? Session => session;

    /// <summary>Makes the transports; UDP unless a test gives its own. A host listens on every interface, so other machines can join.</summary>
    public ISessionTransports Transports { get; set; } = new UdpSessionTransports { ListenOnAllInterfaces = true };

    /// <summary>The host address the match-maker saw for the game hosted online; empty otherwise.</summary>
    public string OnlineAddress { get; private set; } = string.Empty;

    /// <summary>The host (address:port) this client joined or is joining.</summary>
    public string JoinTarget => joinTarget;

    /// <summary>The match-maker client, while started.</summary>
    public MatchmakerClient? MatchMaker => matchMaker;

    /// <summary>A request is out (the match-maker is working, or the countdown runs): a busy indicator shows.</summary>
    public bool IsProcessing { get; private set; }

    /// <summary>On a host of an online match: the match-maker's places its clients have claimed.</summary>
    public MatchPlaces Places => places;

    /// <summary>The last countdown value sent to the lobby players.</summary>
    public int Countdown { get; private set; }

    public bool IsHosting => session is { IsServer: true };

    /// <summary>The game running is a single-player one (hosted inside the process, nobody can join).</summary>
    public bool IsSinglePlayer { get; private set; }

    protected override void OnCreated()
    {
        if (Current is { } live && live != this)
        {
            // A second manager object (the menu built again): the first one keeps running the session.
            inert = true;
            return;
        }

        LiveManager.Value = this;
        sceneObject.MarkPersistent();
        var stored = Prefs.GetString(MatchmakerAddressKey, string.Empty);
        if (stored.Length > 0)
        {
            MatchmakerAddress = stored;
        }

        switch (Context.GetService<NetSession>())
        {
            case null:
                session = new GameNetworkSession(Context, this);
                break;
            case GameNetworkSession existing:
                existing.Owner = this;
                session = existing;
                break;
            default:
                Debug.LogError("The network session of this context is not the game's; the session manager cannot run it.");
                break;
        }
    }

    protected override void OnEnable()
    {
        scenes = Context.Scenes;
        scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (scenes is not null)
        {
            scenes.Loaded -= OnSceneLoaded;
            scenes = null;
        }
    }

    protected override void OnDestroy()
    {
        if (!inert && LiveManager.Value == this)
        {
            StopMatchMaker();
            LiveManager.Value = null;
        }
    }

    /// <summary>A failure the player has not been shown yet (it waits for the menu's popups when the menu is loading).</summary>
    public string? PendingProblem => problem;

    protected override void OnUpdate()
    {
        if (problem is not null && Popup.Pop is { } popup)
        {
            popup.Asking(problem, null, static () => { });
            problem = null;
        }

        if (hostToken is not null && matchMaker is not null && IsHosting && matchRefreshInterval > 0
            && Time.unscaledTime >= lastMatchRefresh + matchRefreshInterval)
        {
            lastMatchRefresh = Time.unscaledTime;
            matchMaker.RefreshMatch((long)currentMatchID, hostToken, OnMatchRefreshed);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => lobbyReloaded |= scene.Name == lobbyScene;

    // ---- starting and stopping ------------------------------------------------------------------

    /// <summary>Hosts a game for this player alone, inside the process; <see cref="StartServerGame"/> then starts it.</summary>
    public void HostSingleGame(string levelname) => HostGame(levelname, online: false, single: true);

    /// <summary>Hosts a game of the level: at once on the local network, or once the match-maker has listed it.</summary>
    public void HostGame(string levelname, bool online) => HostGame(levelname, online, single: false);

    private void HostGame(string levelname, bool online, bool single)
    {
        if (session is null)
        {
            return;
        }

        playScene = PlaySceneFor(levelname);
        isMatchMaking = online;
        startingServer = false;
        if (!online)
        {
            StartHostNow(single);
        }
        else
        {
            ShowProcessing();
            if (StartMatchMaker() is { } mm)
            {
                mm.CreateMatch(matchName, maxConnections, advertised: true, HostPassword, networkPort, hostAddress: null, OnMatchCreate);
            }
            else
            {
                HideProcessing();
            }
        }

        Debug.Log("Host game Max" + maxConnections.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Joins by address, or the selected online match through the match-maker (asking for its password first when it is private).</summary>
    public void JoinGame()
    {
        if (session is null)
        {
            return;
        }

        if (MainMenuManager.menu is { } menu)
        {
            menu.SetPreviousPanel(menu.currentPanel);
        }

        joinedPlace = -1;
        if (MatchSelected is null)
        {
            StartClientNow(networkAddress, networkPort);
            Debug.Log("Connecting to IP : " + networkAddress);
            return;
        }

        if (!MatchSelected.IsPrivate)
        {
            ShowProcessing();
            JoinSelectedMatch(string.Empty);
            Debug.Log("Connecting to matchMaker");
            return;
        }

        Debug.Log("Need password");
        if (Popup.Pop is { } popup)
        {
            popup.AskingPassword("need password ", () =>
            {
                var password = HidePasswordPopup();
                Debug.Log("Access with Password " + (password.Length == 0 ? "(none)" : "(given)"));
                ShowProcessing();
                JoinSelectedMatch(password);
            }, () =>
            {
                LeaveMatch();
                HidePasswordPopup();
            });
            Debug.Log("Connecting to matchMaker");
        }
    }

    /// <summary>Asks the match-maker for the first page of matches whose name contains <see cref="HostNameFillter"/>.</summary>
    public void FindInternetMatch()
    {
        MatchListResponse = null;
        if (StartMatchMaker() is not { } mm)
        {
            return;
        }

        ShowProcessing();
        mm.ListMatches(0, 50, HostNameFillter, OnMatchList);
    }

    /// <summary>Chooses the online match to join.</summary>
    public void MatchSelect(MatchListing? match)
    {
        MatchSelected = match;
        currentMatchID = match is null ? 0 : (ulong)match.NetworkId;
    }

    /// <summary>On the host: starts the countdown when every lobby player is ready; otherwise says who is not.</summary>
    public void StartServerGame()
    {
        if (session is not { IsServer: true })
        {
            return;
        }

        var allReady = true;
        foreach (var slot in session.LobbySlots)
        {
            if (slot is not null && !slot.IsReady)
            {
                Debug.Log("Can't Start!, Some one not ready");
                allReady = false;
            }
        }

        if (allReady && !startingServer)
        {
            startingServer = true;
            ShowProcessing();
            countdown = StartRoutine(ServerCountdownCoroutine());
        }
    }

    /// <summary>
    /// On the host, between matches: the host's side of leaving a game (the player manager reset, the AI
    /// registry cleared) without disconnecting anyone, then every peer back to the lobby, where the players
    /// ready again for the next match.
    /// </summary>
    public void EndMatch()
    {
        if (session is not { IsServer: true } || IsOnLobby(session.NetworkSceneName))
        {
            return;
        }

        Debug.Log("The match is over; back to the lobby.");
        if (SceneObject.Exists(Korvane.playerManager))
        {
            Korvane.playerManager!.Reset();
        }

        if (SceneObject.Exists(Korvane.aiManager))
        {
            Korvane.aiManager!.Clear();
        }

        gameplayInstance = null;
        session.ReturnToLobby();
    }

    /// <summary>Tells a client it is kicked; a client that stays is disconnected a moment later.</summary>
    public void KickPlayer(NetConnection? conn)
    {
        if (session is not { IsServer: true } || conn is null || conn.IsLocal)
        {
            return;
        }

        session.SendToClient(conn, KickMsg.Type, KickMsg.Write);
        Invoke(() =>
        {
            if (conn.IsConnected && session is { IsServer: true } s && s.Connections.Contains(conn))
            {
                s.Kick(conn, "kicked by the host");
            }
        }, KickGraceSeconds);
    }

    /// <summary>Tells a lobby player's client that the game begins.</summary>
    public void Begin(NetConnection? conn)
    {
        if (session is { IsServer: true } && conn is not null)
        {
            session.SendToClient(conn, BeginkMsg.Type, BeginkMsg.Write);
        }
    }

    /// <summary>Ends a hosted session (the match-maker forgets the match first when it was listed there).</summary>
    public void DestroyMatch()
    {
        if (isMatchMaking && hostToken is not null && matchMaker is not null)
        {
            matchMaker.DestroyMatch((long)currentMatchID, hostToken, OnDestroyMatch);
        }
        else
        {
            StopLocal();
        }

        MainMenuManager.menu?.OpenPreviousPanel();
    }

    /// <summary>Leaves a joined session.</summary>
    public void LeaveMatch()
    {
        MatchSelected = null;
        StopLocal();
        if (isMatchMaking)
        {
            StopMatchMaker();
        }

        MainMenuManager.menu?.OpenPreviousPanel();
    }

    /// <summary>Stops the game: a host ends it (and takes its listing off the match-maker), a client leaves.</summary>
    public void Disconnect()
    {
        MatchSelected = null;
        if (hostToken is not null && matchMaker is not null)
        {
            matchMaker.DestroyMatch((long)currentMatchID, hostToken, static (_, _, _) => { });
        }

        StopLocal();
    }

    /// <summary>Whether the scene (the active one when empty) is the lobby scene.</summary>
    public bool IsOnLobby(string scenename)
    {
        var name = string.IsNullOrEmpty(scenename) ? Context.Scenes.ActiveScene.Name : scenename;
        return name == lobbyScene;
    }

    /// <summary>Starts the match-maker client (once) towards <see cref="MatchmakerAddress"/>.</summary>
    public MatchmakerClient? StartMatchMaker()
    {
        if (matchMaker is not null)
        {
            return matchMaker;
        }

        if (!Uri.TryCreate(MatchmakerAddress, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError("The match-maker address \"" + MatchmakerAddress + "\" is not an http address.");
            return null;
        }

        matchMaker = new MatchmakerClient(Context, address);
        return matchMaker;
    }

    /// <summary>Stops the match-maker client; answers still on their way are dropped.</summary>
    public void StopMatchMaker()
    {
        matchMaker?.Dispose();
        matchMaker = null;
    }

    /// <summary>Stops hosting, or leaves the host, without going back a panel (the caller decides where to go).</summary>
    public void StopLocal()
    {
        if (session is null)
        {
            return;
        }

        stoppingLocally = true;
        try
        {
            session.Stop();
        }
        finally
        {
            stoppingLocally = false;
        }
    }

    // ---- spawning (host) ------------------------------------------------------------------------

    /// <summary>On the host: builds a player's character at a spawn point and gives it to the connection.</summary>
    public void RequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey,
        byte team, int spawnpoint, NetConnection? conn)
    {
        if (session is not { IsServer: true } || conn is null || !SceneObject.Exists(Korvane.playerManager))
        {
            return;
        }

        var player = Korvane.playerManager!.InstantiatePlayer(connectid, userid, usename, characterkey, characterindex, team, spawnpoint);
        if (player is null)
        {
            return;
        }

        if (player.GetComponent<CharacterSystem>() is { } character)
        {
            character.NetID = connectid;
        }

        if (!session.ReplacePlayerForConnection(conn, player, keepOldPlayer: true))
        {
            SceneObject.Destroy(player);
            return;
        }

        Debug.Log("Spawn player Net ID" + connectid.ToString(CultureInfo.InvariantCulture) + " info " + characterindex.ToString(CultureInfo.InvariantCulture)
            + " key " + characterkey);
    }

    /// <summary>On the host: a clone of a registered template, spawned on every client.</summary>
    public SceneObject? RequestSpawnObject(SceneObject gameobj, Vector3 position, Quaternion rotation)
    {
        if (session is not { IsServer: true })
        {
            return null;
        }

        var obj = SceneObject.Clone(gameobj, position, rotation);
        if (session.NetSpawn(obj) is null)
        {
            SceneObject.Destroy(obj);
            return null;
        }

        return obj;
    }

    /// <summary>On the host: a world item of a registered item template with a tag and a count, spawned on every client.</summary>
    public SceneObject? RequestSpawnItem(SceneObject gameobj, int numtag, int num, Vector3 position, Quaternion rotation)
    {
        if (session is not { IsServer: true } || gameobj is null)
        {
            return null;
        }

        var obj = SceneObject.Clone(gameobj, position, rotation);
        if (obj.GetComponent<ItemData>() is { } item)
        {
            item.SetupDrop(numtag, num);
        }

        if (session.NetSpawn(obj) is null)
        {
            SceneObject.Destroy(obj);
            return null;
        }

        return obj;
    }

    /// <summary>
    /// On the host: a bag holding an item-list text, spawned on every client. The text stays on the host; a
    /// client learns it only when its character picks the bag up.
    /// </summary>
    public SceneObject? RequestSpawnBackpack(SceneObject gameobj, string backpackdata, Vector3 position, Quaternion rotation)
    {
        if (session is not { IsServer: true } || gameobj is null)
        {
            return null;
        }

        var obj = SceneObject.Clone(gameobj, position, rotation);
        obj.GetComponent<ItemBackpack>()?.SetDropItem(backpackdata);
        if (session.NetSpawn(obj) is null)
        {
            SceneObject.Destroy(obj);
            return null;
        }

        return obj;
    }

    // ---- the countdown --------------------------------------------------------------------------

    private IEnumerator ServerCountdownCoroutine()
    {
        var remaining = 1f;
        Countdown = (int)MathF.Floor(remaining);
        do
        {
            yield return null;
            remaining -= Time.deltaTime;
            var shown = (int)MathF.Floor(remaining);
            if (shown != Countdown)
            {
                Countdown = shown;
                ForEachLobbyPlayer(p => p.RpcUpdateCountdown(shown));
            }
        }
        while (remaining > 0);

        Countdown = 0;
        ForEachLobbyPlayer(p =>
        {
            p.RpcUpdateCountdown(0);
            Begin(p.Owner);
        });
        // The host's own client hears the begin message on the next frame: switch after it has.
        yield return null;
        startingServer = false;
        countdown = null;
        HideProcessing();
        session?.ServerChangeScene(playScene);
        if (IntegrationManager.Instance is { } ads)
        {
            ads.GameEvent(EventName.OnLoading);
        }
    }

    // ---- notifications of the session -----------------------------------------------------------

    internal void HandleStartHost()
    {
        places.Clear();
        session!.RegisterServerHandler(MatchPlaceMsg.Type, MatchPlaceHandler);
        Debug.Log("On Start Host");
        MainMenuManager.menu?.OpenPanelByName("Lobby");
        SetServerInfo("Hosting", networkAddress);
    }

    internal void HandleClientConnect(NetConnection connection)
    {
        lossReported = false;
        clientConnected = true;
        session!.RegisterClientHandler(KickMsg.Type, KickedMessageHandler);
        session.RegisterClientHandler(BeginkMsg.Type, BeginMessageHandler);
        if (!session.IsServer)
        {
            if (joinedPlace >= 0)
            {
                session.SendToServer(MatchPlaceMsg.Type, new MatchPlaceMsg(joinedPlace).Write);
            }

            MainMenuManager.menu?.OpenPanelByName("Lobby");
            SetServerInfo("Client", networkAddress);
        }
    }

    internal void HandleClientDisconnect(NetDisconnectInfo info)
    {
        if (!stoppingLocally && !lossReported)
        {
            MainMenuManager.menu?.OpenPreviousPanel();
        }

        if (!stoppingLocally && session is not { IsServer: true })
        {
            Report(ConnectionProblem.ConnectionEnded(info, clientConnected, joinTarget));
        }

        lossReported = false;
        clientConnected = false;
    }

    internal void HandleClientError(string error)
    {
        lossReported = true;
        MainMenuManager.menu?.OpenPreviousPanel();
        Debug.Log("Cient error : " + error);
    }

    internal void HandleClientSceneChanged()
    {
        if (IsOnLobby(string.Empty) && lobbyReloaded)
        {
            MainMenuManager.menu?.OpenPanelByName("Home");
        }

        lobbyReloaded = false;
    }

    /// <summary>A player asked for outside the lobby gets a clone of the player template at the origin.</summary>
    internal void HandleServerAddPlayer(NetConnection connection)
    {
        if (IsOnLobby(string.Empty) || playerPrefab is null || connection.PlayerObject is not null)
        {
            return;
        }

        var player = SceneObject.Clone(playerPrefab, Vector3.Zero, Quaternion.Identity);
        if (!session!.AddPlayerForConnection(connection, player))
        {
            SceneObject.Destroy(player);
        }
    }

    internal void HandleServerSceneChanged(string sceneName)
    {
        if (!IsOnLobby(sceneName) && session is { IsServer: true } && NetworkGamePlay is not null && !SceneObject.Exists(gameplayInstance))
        {
            gameplayInstance = RequestSpawnObject(NetworkGamePlay, Vector3.Zero, Quaternion.Identity);
        }
    }

    internal SceneObject? HandleCreateLobbyPlayer()
    {
        Debug.Log("On Lobby server create lobby player");
        if (lobbyPlayerPrefab is null)
        {
            return null;
        }

        var obj = SceneObject.Clone(lobbyPlayerPrefab);
        UpdateLobbyPlayers();
        return obj;
    }

    /// <summary>Called by a lobby player that leaves the host.</summary>
    internal void HandleLobbyPlayerRemoved()
    {
        if (session is { IsServer: true, Transport: not null })
        {
            Debug.Log("On Lobby server remove lobby player");
            UpdateLobbyPlayers();
        }
    }

    internal void HandleServerDisconnect(NetConnection connection)
    {
        Debug.Log("On server disconnect");
        if (places.Release(connection.Id) is { } place)
        {
            GiveBackPlace(place);
        }

        UpdateLobbyPlayers();
    }

    internal void HandleLobbyPlayersReady()
    {
        if (AutoStart)
        {
            StartServerGame();
        }
    }

    /// <summary>The session stopped (host or client): lobby players go and the main menu comes back.</summary>
    internal void HandleStopped()
    {
        if (countdown is not null)
        {
            StopRoutine(countdown);
            countdown = null;
        }

        CancelInvoke();
        startingServer = false;
        hostToken = null;
        places.Clear();
        joinedPlace = -1;
        gameplayInstance = null;
        HideProcessing();
        foreach (var lobbyPlayer in SceneObject.FindAll<PlayerLobby>(includeInactive: true))
        {
            SceneObject.Destroy(lobbyPlayer.sceneObject);
        }

        if (!IsOnLobby(string.Empty) && Context.Scenes.List.IndexOf(lobbyScene) >= 0)
        {
            Scenes.Load(lobbyScene);
        }
    }

    private void KickedMessageHandler(NetConnection connection, NetReader reader)
    {
        _ = KickMsg.Read(reader);
        Debug.Log("Kicked by Server");
        // Leaving from inside the transport's poll is not allowed: leave at the start of the next frame.
        Context.Post(() =>
        {
            using (Context.Enter())
            {
                session?.Stop();
                // Ended from this side, the leaving itself says nothing: the player would find the menu without a reason.
                Report(ConnectionProblem.Kicked);
            }
        });
    }

    /// <summary>On the host: a client says which place of the online match is its own.</summary>
    private void MatchPlaceHandler(NetConnection connection, NetReader reader)
    {
        var claim = MatchPlaceMsg.Read(reader);
        if (hostToken is null)
        {
            session?.Refuse(connection, "Refused a match-maker place: this game is not listed online.");
        }
        else if (!places.Claim(connection.Id, claim.ConnectionId))
        {
            session?.Refuse(connection, $"Refused the match-maker place {claim.ConnectionId}: it is not free to claim.");
        }
    }

    private void BeginMessageHandler(NetConnection connection, NetReader reader)
    {
        _ = BeginkMsg.Read(reader);
        Debug.Log("Game is begin..");
        sceneObject.SendMessage("OnGameIsBegin", null, requireReceiver: false);
    }

    private static void SetServerInfo(string status, string host) => Debug.Log("Received server info " + status + " " + host);

    // ---- match-maker answers --------------------------------------------------------------------

    private void OnMatchCreate(bool success, string info, MatchCreated? match)
    {
        HideProcessing();
        Debug.Log("On Match created!! " + success);
        if (!success || match is null)
        {
            Report(ConnectionProblem.MatchmakerFailed(info));
            return;
        }

        currentMatchID = (ulong)match.NetworkId;
        hostToken = match.HostToken;
        OnlineAddress = match.HostAddress;
        matchRefreshInterval = (float)Math.Max(1.0, match.TimeoutSeconds / 3);
        lastMatchRefresh = Time.unscaledTime;
        if (!StartHostNow(single: false))
        {
            matchMaker?.DestroyMatch(match.NetworkId, match.HostToken, static (_, _, _) => { });
            hostToken = null;
        }
    }

    private void OnMatchRefreshed(bool ok, string info, MatchHostView? view)
    {
        if (!ok || view is null)
        {
            Debug.LogWarning("The match-maker did not keep the match listed: " + info);
            return;
        }

        foreach (var place in places.Stale(view.ConnectionIds, Time.unscaledTime))
        {
            Debug.Log("Giving back the match-maker place " + place.ToString(CultureInfo.InvariantCulture) + ": nobody arrived with it.");
            GiveBackPlace(place);
        }
    }

    /// <summary>Tells the match-maker a place of the hosted match is free again.</summary>
    private void GiveBackPlace(int place)
    {
        if (hostToken is not null && matchMaker is not null)
        {
            matchMaker.DropConnection((long)currentMatchID, hostToken, place, static (ok, info, _) =>
            {
                Debug.Log("Game is procesed!");
                if (!ok)
                {
                    Debug.LogWarning("The match-maker did not free a place of the match: " + info);
                }
            });
        }
    }

    private void OnMatchJoined(bool success, string info, MatchJoin? join)
    {
        HideProcessing();
        Debug.Log("Connecting success " + success + " " + info + " " + join);
        if (success && join is not null)
        {
            joinedPlace = join.ConnectionId;
            StartClientNow(join.HostAddress, join.HostPort);
            Debug.Log("Connected!");
            return;
        }

        Report(ConnectionProblem.JoinRefused(info));
    }

    private void OnMatchList(bool success, string info, MatchPage? page)
    {
        HideProcessing();
        MatchListResponse = page?.Matches is { } matches ? [.. matches] : null;
        if (!success || MatchListResponse is null)
        {
            Debug.LogError("Couldn't connect to match maker");
            Report(ConnectionProblem.MatchmakerFailed(info));
            return;
        }

        if (MatchListResponse.Count == 0)
        {
            Debug.Log("No matches in requested room!");
            return;
        }

        Debug.Log("Server lists ");
        foreach (var m in MatchListResponse)
        {
            Debug.Log("Game " + m.Name + " " + m.CurrentSize.ToString(CultureInfo.InvariantCulture) + "/" + m.MaxSize.ToString(CultureInfo.InvariantCulture)
                + " (Private)" + m.IsPrivate);
        }
    }

    private void OnDestroyMatch(bool success, string info, long networkId)
    {
        Debug.Log("On Destroy match");
        hostToken = null;
        StopMatchMaker();
        StopLocal();
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void JoinSelectedMatch(string password)
    {
        if (MatchSelected is null || StartMatchMaker() is not { } mm)
        {
            HideProcessing();
            return;
        }

        mm.JoinMatch(MatchSelected.NetworkId, password, OnMatchJoined);
    }

    private string HidePasswordPopup()
    {
        if (Popup.Pop?.PopupPasswordObject is { } passwordPopup && SceneObject.Exists(passwordPopup))
        {
            var password = passwordPopup.Password;
            passwordPopup.sceneObject.SetActive(false);
            return password;
        }

        return string.Empty;
    }

    private string PlaySceneFor(string levelname)
    {
        var list = Context.Scenes.List;
        if (!string.IsNullOrEmpty(levelname) && list.IndexOf(levelname) >= 0)
        {
            return levelname;
        }

        Debug.LogWarning("The level \"" + levelname + "\" is not part of this game; playing \"" + FallbackPlayScene + "\" instead.");
        return FallbackPlayScene;
    }

    private bool StartHostNow(bool single)
    {
        if (!ConfigureSession())
        {
            return false;
        }

        // A single-player game is hosted inside the process: it takes no port (a second copy of the game, or
        // anything else on the port, cannot stop it) and nobody can join it.
        var transport = single
            ? new MemoryNetwork().CreateServer(Context, "single player", session!.ConnectionKey, 1)
            : Transports.CreateHost(networkPort, session!.ConnectionKey, maxConnections);
        var started = session.StartHost(transport);
        IsSinglePlayer = started && single;
        if (!started)
        {
            HideProcessing();
            Report(ConnectionProblem.HostFailed(session.LastStartError, networkPort));
        }

        return started;
    }

    private bool StartClientNow(string address, int port)
    {
        if (!ConfigureSession())
        {
            return false;
        }

        joinTarget = address + ":" + port.ToString(CultureInfo.InvariantCulture);
        if (session!.StartClient(Transports.CreateClient(address, port, session.ConnectionKey)))
        {
            return true;
        }

        Report(ConnectionProblem.UnableToConnect + ": " + (session.LastStartError.Length > 0 ? session.LastStartError : joinTarget) + ".");
        return false;
    }

    /// <summary>Tells the player what went wrong, in the info popup as soon as the menu shows one.</summary>
    private void Report(string? text)
    {
        if (text is null)
        {
            return;
        }

        Debug.Log("Told the player: " + text);
        problem = text;
        if (Popup.Pop is { } popup)
        {
            popup.Asking(text, null, static () => { });
            problem = null;
        }
    }

    /// <summary>Gives the session this manager's settings and registers the templates every peer must know.</summary>
    private bool ConfigureSession()
    {
        if (session is null)
        {
            return false;
        }

        if (session.IsActive)
        {
            Debug.LogWarning("A game is running already; stop it first.");
            return false;
        }

        lobbyReloaded = false;
        lossReported = false;
        clientConnected = false;
        problem = null;
        if (!isMatchMaking)
        {
            OnlineAddress = string.Empty;
        }
        session.LobbyPlayerTemplate = lobbyPlayerPrefab;
        session.LobbyScene = lobbyScene;
        session.PlayScene = playScene;
        session.PlayerTemplate = gamePlayerPrefab ?? playerPrefab;
        session.MaxPlayers = Math.Max(1, maxPlayers);
        session.MaxConnections = Math.Max(0, maxConnections);
        session.MinPlayers = Math.Max(1, minPlayers);
        session.AllowJoinInProgress = false;
        session.Relevance = UseRelevance ? new NetRelevance { AlwaysFor = SessionRelevance.TeamMates } : null;
        session.LocalClientPlays = !Dedicated;
        foreach (var template in Spawnables())
        {
            if (template?.GetComponent<NetIdentity>() is not null)
            {
                try
                {
                    session.RegisterTemplate(template);
                }
                catch (ArgumentException e)
                {
                    Debug.LogError(e.Message);
                }
            }
        }

        return true;
    }

    private IEnumerable<SceneObject?> Spawnables()
    {
        yield return lobbyPlayerPrefab;
        yield return gamePlayerPrefab;
        yield return playerPrefab;
        yield return NetworkGamePlay;
        foreach (var t in SpawnableTemplates)
        {
            yield return t;
        }

        if (SceneObject.Exists(Korvane.playerManager))
        {
            foreach (var t in Korvane.playerManager!.CharacterTemplates)
            {
                yield return t;
            }
        }
    }

    private void ForEachLobbyPlayer(Action<PlayerLobby> action)
    {
        if (session is null)
        {
            return;
        }

        foreach (var slot in session.LobbySlots.ToArray())
        {
            if (slot is PlayerLobby p && p.IsAlive)
            {
                action(p);
            }
        }
    }

    private void UpdateLobbyPlayers() => ForEachLobbyPlayer(static p => p.RpcUpdatePlayerLobby());

    private void ShowProcessing() => IsProcessing = true;

    private void HideProcessing() => IsProcessing = false;
}
