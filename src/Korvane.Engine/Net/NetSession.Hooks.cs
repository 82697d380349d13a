namespace Korvane.Engine;

// The points where a game joins in: override the hooks in a subclass, or listen to the events, which are
// raised after the hook of the same name.
public partial class NetSession
{
    /// <summary>On the host: a client connected (it is not ready yet).</summary>
    public event Action<NetConnection>? ServerConnected;

    /// <summary>On the host: a client is gone, with why.</summary>
    public event Action<NetConnection, NetDisconnectInfo>? ServerDisconnected;

    /// <summary>On the host: a network error, or a bad message from a client (which is then disconnected).</summary>
    public event Action<NetConnection?, string>? ServerError;

    /// <summary>On the host: a connection is ready in the current scene.</summary>
    public event Action<NetConnection>? ServerReady;

    /// <summary>On the host: the new network scene has loaded.</summary>
    public event Action<string>? ServerSceneChanged;

    /// <summary>On a client: connected to the host.</summary>
    public event Action<NetConnection>? ClientConnected;

    /// <summary>On a client: the link to the host is gone, with why.</summary>
    public event Action<NetConnection, NetDisconnectInfo>? ClientDisconnected;

    /// <summary>On a client: could not connect, a network error, or a bad message from the host.</summary>
    public event Action<NetConnection, string>? ClientError;

    /// <summary>On a client: the host's scene has loaded here and the host has been told.</summary>
    public event Action<NetConnection>? ClientSceneChanged;

    /// <summary>On the host: every lobby player is ready.</summary>
    public event Action? LobbyPlayersReady;

    // ---- host ------------------------------------------------------------------------------------

    protected virtual void OnStartServer()
    {
    }

    /// <summary>After <see cref="OnStartServer"/>, when the host has its own client.</summary>
    protected virtual void OnStartHost()
    {
    }

    protected virtual void OnStopServer()
    {
    }

    protected virtual void OnServerConnect(NetConnection connection)
    {
    }

    protected virtual void OnServerDisconnect(NetConnection connection, NetDisconnectInfo info)
    {
    }

    /// <summary>A network error, or a bad message from <paramref name="connection"/> (null when no connection is known).</summary>
    protected virtual void OnServerError(NetConnection? connection, string error)
    {
    }

    /// <summary>A connection is ready in the current scene. By default: its lobby player or game player is made.</summary>
    protected virtual void OnServerReady(NetConnection connection)
    {
        if (IsLobbySession)
        {
            LobbyServerReady(connection);
        }
        else if (AutoCreatePlayer && connection.PlayerObject is null && (LocalClientPlays || !connection.IsLocal))
        {
            OnServerAddPlayer(connection, null);
        }
    }

    /// <summary>A connection asks for a player. By default: a clone of <see cref="PlayerTemplate"/> at <see cref="GetStartPose"/>.</summary>
    protected virtual void OnServerAddPlayer(NetConnection connection, NetReader? extra)
    {
        if (CreateDefaultPlayer(connection) is { } player)
        {
            AddPlayerForConnection(connection, player);
        }
    }

    protected virtual void OnServerSceneChanged(string sceneName)
    {
    }

    // ---- client ----------------------------------------------------------------------------------

    protected virtual void OnStartClient()
    {
    }

    protected virtual void OnStopClient()
    {
    }

    protected virtual void OnClientConnect(NetConnection connection)
    {
    }

    protected virtual void OnClientDisconnect(NetConnection connection, NetDisconnectInfo info)
    {
    }

    protected virtual void OnClientError(NetConnection connection, string error)
    {
    }

    protected virtual void OnClientSceneChanged(NetConnection connection)
    {
    }

    // ---- lobby -----------------------------------------------------------------------------------

    /// <summary>Makes the lobby player for a connection; null clones <see cref="LobbyPlayerTemplate"/>.</summary>
    protected virtual SceneObject? OnLobbyServerCreateLobbyPlayer(NetConnection connection) => null;

    /// <summary>Makes the game player for a connection in the play scene; null clones <see cref="PlayerTemplate"/>.</summary>
    protected virtual SceneObject? OnLobbyServerCreateGamePlayer(NetConnection connection, NetLobbyPlayer lobbyPlayer) => null;

    /// <summary>
    /// The play scene is loaded for a player: carry the lobby choices (name, team) over to the game player.
    /// Returning false drops the game player.
    /// </summary>
    protected virtual bool OnLobbyServerSceneLoadedForPlayer(NetLobbyPlayer lobbyPlayer, SceneObject gamePlayer) => true;

    /// <summary>Every lobby player is ready and there are at least <see cref="MinPlayers"/>. By default: on to <see cref="PlayScene"/>.</summary>
    protected virtual void OnLobbyServerPlayersReady()
    {
        if (PlayScene is { Length: > 0 } play)
        {
            ServerChangeScene(play);
        }
    }

    /// <summary>
    /// The slot of <paramref name="connection"/>, unready too long, went to a player waiting for one; its lobby
    /// player is gone. By default it is disconnected; a game may first tell it why.
    /// </summary>
    protected virtual void OnLobbyServerGiveUpSlot(NetConnection connection) => Kick(connection, "the lobby slot went to a waiting player");

    /// <summary>On a client of a lobby session, after <see cref="OnClientSceneChanged"/>.</summary>
    protected virtual void OnLobbyClientSceneChanged(NetConnection connection)
    {
    }
}
