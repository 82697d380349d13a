namespace Korvane.Game;

/// <summary>
/// The networking layer's session as the game runs it: every notification of the session goes to the
/// <see cref="GameNetwork"/> component that owns it, which adds the game's behaviour to the session's own.
/// </summary>
public sealed class GameNetworkSession : NetSession
{
    internal GameNetworkSession(EngineContext context, GameNetwork owner)
        : base(context)
    {
        Owner = owner;
    }

    /// <summary>The component the notifications go to (the live session manager of the context).</summary>
    public GameNetwork Owner { get; internal set; }

    private GameNetwork? Live => Owner.IsAlive ? Owner : null;

    protected override void OnStartHost() => Live?.HandleStartHost();

    protected override void OnStopServer() => Live?.HandleStopped();

    protected override void OnStopClient() => Live?.HandleStopped();

    protected override void OnServerDisconnect(NetConnection connection, NetDisconnectInfo info) => Live?.HandleServerDisconnect(connection);

    protected override void OnServerAddPlayer(NetConnection connection, NetReader? extra)
    {
        if (Live is { } owner)
        {
            owner.HandleServerAddPlayer(connection);
        }
        else
        {
            base.OnServerAddPlayer(connection, extra);
        }
    }

    protected override void OnServerSceneChanged(string sceneName) => Live?.HandleServerSceneChanged(sceneName);

    protected override void OnClientConnect(NetConnection connection) => Live?.HandleClientConnect(connection);

    protected override void OnClientDisconnect(NetConnection connection, NetDisconnectInfo info) => Live?.HandleClientDisconnect(info);

    protected override void OnClientError(NetConnection connection, string error) => Live?.HandleClientError(error);

    protected override void OnClientSceneChanged(NetConnection connection) => Live?.HandleClientSceneChanged();

    protected override SceneObject? OnLobbyServerCreateLobbyPlayer(NetConnection connection) => Live?.HandleCreateLobbyPlayer();

    /// <summary>The game starts by its own countdown, never by the session alone.</summary>
    protected override void OnLobbyServerPlayersReady() => Live?.HandleLobbyPlayersReady();
}
