using System.Numerics;
using Korvane.Engine.Networking;

namespace Korvane.Engine;

public partial class NetSession
{
    private readonly HashSet<NetConnection> pendingReady = [];
    private string networkScene = "";
    private string? clientScene;
    private bool sceneSwitchPending;

    /// <summary>The scene the host plays (clients follow it).</summary>
    public string NetworkSceneName => networkScene;

    /// <summary>The template of the player object each ready connection gets (a registered template), if any.</summary>
    public SceneObject? PlayerTemplate { get; set; }

    /// <summary>Without a lobby, give each connection a player object as soon as it is ready.</summary>
    public bool AutoCreatePlayer { get; set; } = true;

    // ---- scene switch ----------------------------------------------------------------------------

    /// <summary>
    /// Switches the host and every client to the named scene. Clients load it and say they are ready; the
    /// host sends a client the scene's objects, and gives it its player, only once it is ready.
    /// </summary>
    public bool ServerChangeScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        using var scope = context.Enter();
        if (!IsServer)
        {
            context.Log.Error("Only the host changes the network scene.");
            return false;
        }

        if (context.Scenes.List.IndexOf(sceneName) < 0)
        {
            context.Log.Error($"The network scene \"{sceneName}\" is not in the scene list.");
            return false;
        }

        networkScene = sceneName;
        sceneSwitchPending = true;
        pendingReady.Clear();
        lobbyReadyRaised = false;
        foreach (var c in connectionList)
        {
            c.IsReady = false;
            c.ReadyScene = "";
            if (!c.IsLocal)
            {
                SendSceneChange(c, sceneName);
            }
        }

        if (serverConnection is { IsLocal: true } local)
        {
            local.IsReady = false;
        }

        if (sceneName == LobbyScene)
        {
            ResetLobbyReady();
        }

        context.Log.Info($"Changing the network scene to \"{sceneName}\".");
        // Built over frames, so that a loading screen can show progress and the connection stays served.
        context.Scenes.LoadAsync(sceneName);
        return true;
    }

    private void SendSceneChange(NetConnection c, string sceneName)
    {
        var w = RentWriter();
        w.WritePackedUInt32((uint)NetMessageType.SceneChange);
        w.WriteString(sceneName);
        Queue(c, NetChannel.Reliable, w.AsSpan());
        ReturnWriter(w);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        AssignSceneIds(scene);
        if (IsServer && sceneSwitchPending && scene.Name == networkScene)
        {
            sceneSwitchPending = false;
            SpawnSceneObjects(scene);
            Raise(() => OnServerSceneChanged(scene.Name), "OnServerSceneChanged");
            ServerSceneChanged?.Invoke(scene.Name);
            if (localConnection is not null)
            {
                SetReady(localConnection, scene.Name);
                ClientSceneDone(serverConnection!);
            }

            foreach (var c in pendingReady.ToArray())
            {
                if (c.IsConnected)
                {
                    SetReady(c, scene.Name);
                }
            }

            pendingReady.Clear();
            return;
        }

        if (!IsServer && serverConnection is { IsConnected: true } s && clientScene == scene.Name)
        {
            CollectSceneObjects(scene);
            SendClientReady(s, scene.Name);
            ClientSceneDone(s);
        }
    }

    private void ClientSceneDone(NetConnection toHost)
    {
        toHost.IsReady = true;
        toHost.ReadyScene = IsServer ? networkScene : clientScene ?? "";
        Raise(() => OnClientSceneChanged(toHost), "OnClientSceneChanged");
        if (IsLobbySession)
        {
            Raise(() => OnLobbyClientSceneChanged(toHost), "OnLobbyClientSceneChanged");
        }

        ClientSceneChanged?.Invoke(toHost);
    }

    private void HandleSceneChange(NetConnection from, NetReader r)
    {
        var name = r.ReadString();
        if (name.Length == 0)
        {
            throw new NetFormatException("A scene change names no scene.");
        }

        clientScene = name;
        from.IsReady = false;
        if (context.Scenes.ActiveScene.Name == name)
        {
            // Already there (a menu scene that is also the lobby): ready at once, without a reload.
            CollectSceneObjects(context.Scenes.ActiveScene);
            SendClientReady(from, name);
            ClientSceneDone(from);
            return;
        }

        if (context.Scenes.List.IndexOf(name) < 0)
        {
            throw new NetFormatException($"The host's scene \"{name}\" is not in this game's scene list.");
        }

        context.Scenes.LoadAsync(name);
    }

    private void SendClientReady(NetConnection toHost, string sceneName)
    {
        var w = RentWriter();
        w.WritePackedUInt32((uint)NetMessageType.ClientReady);
        w.WriteString(sceneName);
        Queue(toHost, NetChannel.Reliable, w.AsSpan());
        ReturnWriter(w);
    }

    private void HandleClientReady(NetConnection from, NetReader r)
    {
        var name = r.ReadString();
        from.Guard.Joined |= name == networkScene;
        if (name != networkScene || from.IsReady)
        {
            // Ready in a scene the host has left already, or twice: nothing to do.
            return;
        }

        if (sceneSwitchPending)
        {
            pendingReady.Add(from);
            return;
        }

        SetReady(from, name);
    }

    private void SetReady(NetConnection c, string sceneName)
    {
        c.IsReady = true;
        c.ReadyScene = sceneName;
        if (!c.IsLocal)
        {
            SendAllObjects(c);
        }

        Raise(() => OnServerReady(c), "OnServerReady");
        if (c.IsConnected)
        {
            ServerReady?.Invoke(c);
        }
    }

    // ---- players ---------------------------------------------------------------------------------

    /// <summary>Asks the host for a player object (when <see cref="AutoCreatePlayer"/> is off), with optional data for <see cref="OnServerAddPlayer"/>.</summary>
    public void AddPlayer(Action<NetWriter>? extra = null)
    {
        if (serverConnection is null)
        {
            context.Log.Warning("No player was asked for: not connected to a host.");
            return;
        }

        var w = RentWriter();
        w.WritePackedUInt32((uint)NetMessageType.AddPlayer);
        extra?.Invoke(w);
        Queue(serverConnection, NetChannel.Reliable, w.AsSpan());
        ReturnWriter(w);
    }

    private void HandleAddPlayer(NetConnection from, NetReader r)
    {
        if (!from.IsReady)
        {
            Refuse(from, $"{from} asked for a player before it was ready; refused.");
            return;
        }

        if (from.PlayerObject is not null)
        {
            Refuse(from, $"{from} asked for a second player; refused.");
            return;
        }

        Raise(() => OnServerAddPlayer(from, r), "OnServerAddPlayer");
    }

    /// <summary>Makes a live object the connection's player: spawns it, owned by the connection. Host only.</summary>
    public bool AddPlayerForConnection(NetConnection connection, SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(player);
        if (connection.PlayerObject is not null)
        {
            context.Log.Warning($"{connection} has a player already; use ReplacePlayerForConnection.");
            return false;
        }

        return ReplacePlayerForConnection(connection, player, keepOldPlayer: true);
    }

    /// <summary>
    /// Makes a live object the connection's player in place of its old one, which is destroyed unless
    /// <paramref name="keepOldPlayer"/> (then it stays, owned by the connection, but is no longer its player). Host only.
    /// </summary>
    public bool ReplacePlayerForConnection(NetConnection connection, SceneObject player, bool keepOldPlayer = false)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(player);
        using var scope = context.Enter();
        if (!IsServer || connection.IsToServer || !connection.IsConnected)
        {
            context.Log.Error("Only the host gives connected clients their players.");
            return false;
        }

        var identity = player.GetComponent<NetIdentity>();
        if (identity is null)
        {
            context.Log.Error($"The player \"{player.Name}\" needs a NetIdentity.");
            return false;
        }

        var old = connection.PlayerObject;
        if (old == identity)
        {
            return true;
        }

        connection.PlayerObject = identity;
        if (!identity.IsSpawned)
        {
            if (NetSpawn(player, connection) is null)
            {
                connection.PlayerObject = old;
                return false;
            }
        }
        else if (identity.Owner != connection)
        {
            SetOwner(identity, connection);
        }

        if (connection.IsLocal)
        {
            ApplyOwnership(identity, owned: true, isPlayer: true);
        }
        else
        {
            SendOwnership(connection, identity);
        }

        if (old is not null && old.IsAlive)
        {
            if (keepOldPlayer)
            {
                SendOwnership(connection, old);
            }
            else
            {
                NetDestroy(old.sceneObject);
            }
        }

        return true;
    }

    /// <summary>Where a new player object starts; the origin unless a subclass says otherwise.</summary>
    protected virtual (Vector3 Position, Quaternion Rotation) GetStartPose(NetConnection connection) => (Vector3.Zero, Quaternion.Identity);

    /// <summary>Clones <see cref="PlayerTemplate"/> at the start pose and makes it the connection's player.</summary>
    protected SceneObject? CreateDefaultPlayer(NetConnection connection)
    {
        if (PlayerTemplate is null)
        {
            return null;
        }

        var (position, rotation) = GetStartPose(connection);
        return SceneObject.Clone(PlayerTemplate, position, rotation);
    }
}
