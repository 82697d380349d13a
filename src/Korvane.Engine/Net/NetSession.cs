using System.Net;
using Korvane.Engine.Networking;

namespace Korvane.Engine;

/// <summary>A handler of a numbered game message: who sent it and its payload (valid only during the call).</summary>
public delegate void NetMessageHandler(NetConnection connection, NetReader reader);

/// <summary>
/// The networking layer of one context: hosts a game (a server plus the host's own client, whose messages
/// never touch a socket), or joins one as a client. It moves spawns, state, remote calls and game messages,
/// follows the host's scene switches, keeps player objects per connection and, in a lobby session, lobby
/// slots with ready flags. Polls its transport on the main thread, in <see cref="FramePhase.NetworkReceive"/>;
/// sends dirty state and batched messages in <see cref="FramePhase.NetworkSend"/>.
/// <para>A game adapts it by subclassing (the virtual <c>On...</c> hooks) or by observing its events.
/// Create one per context with <c>new NetSession(context)</c> (or a subclass); <see cref="Get"/> finds it.</para>
/// </summary>
public partial class NetSession : IEngineSystem, INetTransportEvents, IDisposable
{
    /// <summary>Game message numbers start here; lower numbers are the session's own.</summary>
    public const short FirstUserMessageType = 32;

    /// <summary>The port a host listens on unless told otherwise.</summary>
    public const int DefaultPort = 7777;

    /// <summary>The connection key used when none is given.</summary>
    public const string DefaultConnectionKey = "korvane";

    private readonly EngineContext context;
    private readonly Dictionary<int, NetConnection> remotes = [];
    private readonly List<NetConnection> connectionList = [];
    private readonly Dictionary<short, NetMessageHandler> serverHandlers = [];
    private readonly Dictionary<short, NetMessageHandler> clientHandlers = [];
    private readonly Queue<byte[]> localToServer = new();
    private readonly Queue<byte[]> localToClient = new();
    private readonly NetReader batchReader = new();
    private readonly NetReader messageReader = new();
    private readonly NetReader localReader = new();
    private readonly Stack<NetWriter> writerPool = new();
    private INetTransport? transport;
    private NetConnection? localConnection;
    private NetConnection? serverConnection;
    private bool disposed;
    private (NetConnection Connection, NetDisconnectInfo Info, bool WasConnected)? clientLoss;

    /// <summary>Creates the session of <paramref name="context"/> and adds it to the frame loop.</summary>
    public NetSession(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.GetService<NetSession>() is not null)
        {
            throw new InvalidOperationException($"The context \"{context.Name}\" has a network session already.");
        }

        this.context = context;
        context.SetService(this);
        context.AddSystem(this);
        context.Scenes.Loaded += OnSceneLoaded;
        using (context.Enter())
        {
            AssignSceneIds(context.Scenes.ActiveScene);
        }
    }

    /// <summary>The session of the context, made if it has none.</summary>
    public static NetSession Get(EngineContext context) => context.GetService<NetSession>() ?? new NetSession(context);

    /// <summary>The session of the current context.</summary>
    public static NetSession Current => Get(EngineContext.Current);

    public EngineContext Context => context;

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>A client must offer this key to be let in.</summary>
    public string ConnectionKey { get; set; } = DefaultConnectionKey;

    /// <summary>Remote clients a host accepts at once.</summary>
    public int MaxConnections { get; set; } = 32;

    /// <summary>Small messages to one connection are put together into packets of at most this many bytes.</summary>
    public int BatchLimit { get; set; } = 1100;

    /// <summary>
    /// Seconds after its last change that state sent on the unreliable channel is repeated, so that a lost
    /// packet is made good by a later one.
    /// </summary>
    public float UnreliableSettleTime { get; set; } = 1f;

    /// <summary>The host's limits on what one client may cost it: the join deadline and the budget of refused messages.</summary>
    public NetGuard Guard { get; } = new();

    /// <summary>
    /// Off (null) by default: every client gets every object. Set, each client gets the objects marked
    /// <see cref="NetIdentity.RelevantByDistance"/> only near its view point, less often further away.
    /// </summary>
    public NetRelevance? Relevance { get; set; }

    /// <summary>A connection's objects (its player among them) are destroyed when it leaves.</summary>
    public bool DestroyOwnedObjectsOnDisconnect { get; set; } = true;

    // ---- state ---------------------------------------------------------------------------------

    public bool IsServer { get; private set; }

    /// <summary>A remote client, or the host's own client.</summary>
    public bool IsClient => serverConnection is not null;

    /// <summary>A server with its own local client.</summary>
    public bool IsHost => IsServer && localConnection is not null;

    public bool IsActive => IsServer || IsClient;

    /// <summary>Why the last host or join could not start (its transport's words), or empty when it started.</summary>
    public string LastStartError { get; private set; } = "";

    /// <summary>The client is connected to its host (always true for the host's own client).</summary>
    public bool IsConnected => serverConnection is { IsConnected: true };

    public INetTransport? Transport => transport;

    /// <summary>The port a UDP host listens on.</summary>
    public int HostPort => (transport as UdpTransport)?.LocalPort ?? 0;

    /// <summary>On the host: every connection, its own local client (id 0) first.</summary>
    public IReadOnlyList<NetConnection> Connections => connectionList;

    /// <summary>On the host: the connection of its own client, as the server sees it.</summary>
    public NetConnection? LocalConnection => localConnection;

    /// <summary>On a client: the connection to the host (on the host, the local client's side of it).</summary>
    public NetConnection? ServerConnection => serverConnection;

    public NetConnection? FindConnection(int id) => id == 0 ? localConnection : remotes.GetValueOrDefault(id);

    // ---- start and stop ------------------------------------------------------------------------

    /// <summary>Hosts over UDP on <paramref name="port"/> (0 picks a free one, see <see cref="HostPort"/>), on loopback unless told otherwise.</summary>
    public bool StartHost(int port, IPAddress? bindAddress = null) =>
        StartHost(UdpTransport.CreateServer(port, ConnectionKey, MaxConnections, bindAddress));

    /// <summary>Hosts over the given server transport, with the host's own client.</summary>
    public bool StartHost(INetTransport serverTransport) => StartServerCore(serverTransport, withLocalClient: true);

    /// <summary>Serves over the given transport without a local client (a dedicated host).</summary>
    public bool StartServer(INetTransport serverTransport) => StartServerCore(serverTransport, withLocalClient: false);

    /// <summary>Joins the host at "ADDRESS[:PORT]" ("[::1]:7777" for IPv6) over UDP; <see cref="DefaultPort"/> when no port is given.</summary>
    public bool StartClient(string address)
    {
        if (!TryParseAddress(address, out var host, out var port))
        {
            context.Log.Error($"\"{address}\" is not an address to join (ADDRESS or ADDRESS:PORT).");
            return false;
        }

        return StartClient(host, port);
    }

    /// <summary>Splits "ADDRESS[:PORT]"; the port must be 1 to 65535.</summary>
    public static bool TryParseAddress(string? text, out string host, out int port)
    {
        host = "";
        port = DefaultPort;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        string? portText = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                return false;
            }

            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                {
                    return false;
                }

                portText = rest[1..];
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':', StringComparison.Ordinal) == colon)
            {
                host = text[..colon];
                portText = text[(colon + 1)..];
            }
            else
            {
                host = text;
            }
        }

        if (portText is not null && (!int.TryParse(portText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            || port < 1 || port > IPEndPoint.MaxPort))
        {
            return false;
        }

        return host.Length > 0 && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }

    /// <summary>Joins the host at <paramref name="host"/>:<paramref name="port"/> over UDP.</summary>
    public bool StartClient(string host, int port) => StartClient(UdpTransport.CreateClient(host, port, ConnectionKey));

    /// <summary>Joins over the given client transport.</summary>
    public bool StartClient(INetTransport clientTransport)
    {
        ArgumentNullException.ThrowIfNull(clientTransport);
        if (IsActive)
        {
            context.Log.Error("The network session is running already; stop it before joining.");
            return false;
        }

        if (clientTransport.IsServer)
        {
            throw new ArgumentException("A client needs a client transport.", nameof(clientTransport));
        }

        using var scope = context.Enter();
        RegisterLobbyTemplates();
        LastStartError = "";
        if (!clientTransport.Start(out var error))
        {
            LastStartError = error;
            context.Log.Error($"Could not join: {error}");
            clientTransport.Dispose();
            return false;
        }

        transport = clientTransport;
        serverConnection = new NetConnection(this, 0, (clientTransport as MemoryTransport)?.Address ?? "", isLocal: false, toServer: true);
        clientScene = null;
        context.Log.Info("Joining a network game.");
        Raise(OnStartClient, "OnStartClient");
        return true;
    }

    private bool StartServerCore(INetTransport serverTransport, bool withLocalClient)
    {
        ArgumentNullException.ThrowIfNull(serverTransport);
        if (IsActive)
        {
            context.Log.Error("The network session is running already; stop it before hosting.");
            return false;
        }

        if (!serverTransport.IsServer)
        {
            throw new ArgumentException("A host needs a server transport.", nameof(serverTransport));
        }

        using var scope = context.Enter();
        RegisterLobbyTemplates();
        LastStartError = "";
        if (!serverTransport.Start(out var error))
        {
            LastStartError = error;
            context.Log.Error($"Could not host: {error}");
            serverTransport.Dispose();
            return false;
        }

        transport = serverTransport;
        IsServer = true;
        nextNetId = 1;
        if (withLocalClient)
        {
            localConnection = new NetConnection(this, 0, "", isLocal: true, toServer: false) { IsConnected = true };
            connectionList.Add(localConnection);
            serverConnection = new NetConnection(this, 0, "", isLocal: true, toServer: true) { IsConnected = true };
        }

        networkScene = context.Scenes.ActiveScene.Name;
        context.Log.Info(withLocalClient ? "Hosting a network game." : "Serving a network game.");
        Raise(OnStartServer, "OnStartServer");
        if (withLocalClient)
        {
            Raise(OnStartHost, "OnStartHost");
            Raise(OnStartClient, "OnStartClient");
            Raise(() => OnClientConnect(serverConnection!), "OnClientConnect");
            ClientConnected?.Invoke(serverConnection!);
        }

        if (IsLobbySession && LobbyScene is { Length: > 0 } lobby && lobby != networkScene)
        {
            ServerChangeScene(lobby);
        }
        else
        {
            SpawnSceneObjects(context.Scenes.ActiveScene);
            if (localConnection is not null)
            {
                SetReady(localConnection, networkScene);
                ClientSceneDone(serverConnection!);
            }
        }

        return true;
    }

    /// <summary>Leaves or ends the game: a host disconnects every client; a client leaves its host.</summary>
    public void Stop()
    {
        if (!IsActive)
        {
            return;
        }

        using var scope = context.Enter();
        var wasServer = IsServer;
        var wasClient = IsClient;
        var wasRemoteClient = IsClient && !IsServer;
        if (transport is not null)
        {
            FlushAll();
            transport.Stop();
            transport.Dispose();
            transport = null;
        }

        foreach (var identity in objects.Values.ToArray())
        {
            StopObject(identity, destroyRuntimeObjects: wasRemoteClient);
        }

        objects.Clear();
        pendingSceneObjects.Clear();
        pendingReady.Clear();
        remotes.Clear();
        connectionList.Clear();
        localToServer.Clear();
        localToClient.Clear();
        Array.Clear(lobbySlots);
        waitingForSlot.Clear();
        slotGivenUp.Clear();
        var server = serverConnection;
        localConnection = null;
        serverConnection = null;
        IsServer = false;
        sceneSwitchPending = false;
        lobbyReadyRaised = false;
        LocalPlayer = null;
        context.Log.Info(wasServer ? "Stopped hosting." : "Left the network game.");
        if (wasClient)
        {
            Raise(OnStopClient, "OnStopClient");
            if (wasRemoteClient && server is { IsConnected: true })
            {
                server.IsConnected = false;
                var info = new NetDisconnectInfo(NetDisconnectReason.Local, "left");
                server.DisconnectInfo = info;
                Raise(() => OnClientDisconnect(server, info), "OnClientDisconnect");
                ClientDisconnected?.Invoke(server, info);
            }
        }

        if (wasServer)
        {
            Raise(OnStopServer, "OnStopServer");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Stop();
        context.Scenes.Loaded -= OnSceneLoaded;
        context.RemoveSystem(this);
        GC.SuppressFinalize(this);
    }

    // ---- the frame -----------------------------------------------------------------------------

    void IEngineSystem.Run(FramePhase phase, EngineContext ctx)
    {
        if (phase == FramePhase.NetworkReceive)
        {
            Receive();
        }
        else if (phase == FramePhase.NetworkSend)
        {
            Send();
        }
    }

    private void Receive()
    {
        if (localConnection is not null)
        {
            for (var n = localToServer.Count; n > 0 && localToServer.TryDequeue(out var m) && localConnection is not null; n--)
            {
                HandleLocal(localConnection, m);
            }
        }

        if (serverConnection is { IsLocal: true })
        {
            for (var n = localToClient.Count; n > 0 && localToClient.TryDequeue(out var m) && serverConnection is not null; n--)
            {
                HandleLocal(serverConnection, m);
            }
        }

        transport?.Poll(this);
        if (clientLoss is { } loss)
        {
            clientLoss = null;
            ClientLostNow(loss.Connection, loss.Info, loss.WasConnected);
        }
    }

    private void Send()
    {
        if (!IsActive)
        {
            return;
        }

        if (IsServer)
        {
            CheckGuard();
            CheckLobbySlots();
            CheckLobbyReady();
            Relevance?.Refresh(this, remotes.Values, objects.Values, context.Time.UnscaledTime);
            SendDirtyState();
        }

        FlushAll();
    }

    // ---- sending -------------------------------------------------------------------------------

    internal NetWriter RentWriter()
    {
        var w = writerPool.Count > 0 ? writerPool.Pop() : new NetWriter();
        w.Reset();
        return w;
    }

    internal void ReturnWriter(NetWriter w) => writerPool.Push(w);

    /// <summary>Queues one message (its type and payload) to a connection; it goes out with this frame's batch.</summary>
    internal void Queue(NetConnection connection, int channel, ReadOnlySpan<byte> message)
    {
        if (!connection.IsConnected)
        {
            return;
        }

        var stats = connection.Stats.Channel(channel);
        if (connection.IsLocal)
        {
            stats.MessagesOut++;
            stats.BytesOut += message.Length;
            stats.PayloadBytesOut += message.Length;
            (connection.IsToServer ? localToServer : localToClient).Enqueue(message.ToArray());
            return;
        }

        if (transport is null)
        {
            return;
        }

        var limit = Math.Min(BatchLimit, transport.MaxPacketSize(channel));
        var needed = PackedSize((uint)message.Length) + message.Length;
        if (needed > transport.MaxPacketSize(channel))
        {
            context.Log.Error($"A message of {message.Length} bytes is too large for channel {channel}; it was dropped.");
            return;
        }

        var batch = connection.Batch(channel);
        if (batch.Length > 0 && batch.Length + needed > limit)
        {
            SendBatch(connection, channel);
        }

        batch.WritePackedUInt32((uint)message.Length);
        batch.WriteRaw(message);
        stats.MessagesOut++;
        stats.PayloadBytesOut += message.Length;
    }

    private void SendBatch(NetConnection connection, int channel)
    {
        var batch = connection.Batch(channel);
        if (batch.Length == 0)
        {
            return;
        }

        var stats = connection.Stats.Channel(channel);
        stats.PacketsOut++;
        stats.BytesOut += batch.Length;
        transport?.Send(connection.Id, channel, batch.AsSpan());
        batch.Reset();
    }

    private void FlushConnection(NetConnection connection)
    {
        if (connection.IsLocal)
        {
            return;
        }

        for (var channel = 0; channel < NetChannel.Count; channel++)
        {
            SendBatch(connection, channel);
        }
    }

    private void FlushAll()
    {
        if (serverConnection is { IsLocal: false } toHost)
        {
            FlushConnection(toHost);
        }

        foreach (var c in remotes.Values)
        {
            FlushConnection(c);
        }

        transport?.Flush();
    }

    private static int PackedSize(uint value)
    {
        var n = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            n++;
        }

        return n;
    }

    // ---- game messages -------------------------------------------------------------------------

    /// <summary>Handles game messages of this number that clients send to the host.</summary>
    public void RegisterServerHandler(short msgType, NetMessageHandler handler) => AddHandler(serverHandlers, msgType, handler);

    /// <summary>Handles game messages of this number that the host sends to clients.</summary>
    public void RegisterClientHandler(short msgType, NetMessageHandler handler) => AddHandler(clientHandlers, msgType, handler);

    /// <summary>Handles the message number on both sides (the host's own client included).</summary>
    public void RegisterHandler(short msgType, NetMessageHandler handler)
    {
        AddHandler(serverHandlers, msgType, handler);
        AddHandler(clientHandlers, msgType, handler);
    }

    public void UnregisterHandler(short msgType)
    {
        serverHandlers.Remove(msgType);
        clientHandlers.Remove(msgType);
    }

    private static void AddHandler(Dictionary<short, NetMessageHandler> table, short msgType, NetMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (msgType < FirstUserMessageType)
        {
            throw new ArgumentOutOfRangeException(nameof(msgType), msgType, $"Game messages are numbered from {FirstUserMessageType}.");
        }

        table[msgType] = handler;
    }

    /// <summary>Sends a game message to the host.</summary>
    public void SendToServer(short msgType, Action<NetWriter> write, int channel = NetChannel.Reliable)
    {
        if (serverConnection is null)
        {
            context.Log.Warning($"Message {msgType} was not sent: not connected to a host.");
            return;
        }

        SendUser(serverConnection, msgType, write, channel);
    }

    /// <summary>Sends a game message to one client (from the host).</summary>
    public void SendToClient(NetConnection connection, short msgType, Action<NetWriter> write, int channel = NetChannel.Reliable)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!IsServer || connection.IsToServer)
        {
            context.Log.Warning($"Message {msgType} was not sent: only the host sends to clients.");
            return;
        }

        SendUser(connection, msgType, write, channel);
    }

    /// <summary>Sends a game message to every client (from the host), or only to those ready in the current scene.</summary>
    public void SendToAll(short msgType, Action<NetWriter> write, int channel = NetChannel.Reliable, bool readyOnly = false)
    {
        if (!IsServer)
        {
            context.Log.Warning($"Message {msgType} was not sent: only the host sends to clients.");
            return;
        }

        foreach (var c in connectionList)
        {
            if (!readyOnly || c.IsReady)
            {
                SendUser(c, msgType, write, channel);
            }
        }
    }

    private void SendUser(NetConnection connection, short msgType, Action<NetWriter> write, int channel)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (msgType < FirstUserMessageType)
        {
            throw new ArgumentOutOfRangeException(nameof(msgType), msgType, $"Game messages are numbered from {FirstUserMessageType}.");
        }

        if (!NetChannel.IsValid(channel))
        {
            throw new ArgumentOutOfRangeException(nameof(channel));
        }

        var w = RentWriter();
        try
        {
            w.WritePackedUInt32((uint)msgType);
            write(w);
            Queue(connection, channel, w.AsSpan());
        }
        finally
        {
            ReturnWriter(w);
        }
    }

    // ---- receiving -----------------------------------------------------------------------------

    void INetTransportEvents.OnTransportConnected(int connectionId, string address)
    {
        using var scope = context.Enter();
        if (IsServer)
        {
            var c = new NetConnection(this, connectionId, address, isLocal: false, toServer: false) { IsConnected = true };
            c.Guard.ConnectedAt = context.Time.UnscaledTime;
            remotes[connectionId] = c;
            connectionList.Add(c);
            context.Log.Info($"A client connected: {c}.");
            if (remotes.Count > MaxConnections)
            {
                Kick(c, "the host is full");
                return;
            }

            Raise(() => OnServerConnect(c), "OnServerConnect");
            ServerConnected?.Invoke(c);
            if (c.IsConnected && networkScene.Length > 0)
            {
                SendSceneChange(c, networkScene);
            }

            return;
        }

        if (serverConnection is { } s)
        {
            s.IsConnected = true;
            context.Log.Info($"Connected to the host {address}.");
            Raise(() => OnClientConnect(s), "OnClientConnect");
            ClientConnected?.Invoke(s);
        }
    }

    void INetTransportEvents.OnTransportDisconnected(int connectionId, NetDisconnectInfo info)
    {
        using var scope = context.Enter();
        if (IsServer)
        {
            if (remotes.TryGetValue(connectionId, out var c))
            {
                DropConnection(c, info);
            }

            return;
        }

        if (serverConnection is { } s)
        {
            ClientLost(s, info);
        }
    }

    void INetTransportEvents.OnTransportError(int connectionId, string error)
    {
        using var scope = context.Enter();
        if (IsServer)
        {
            var c = remotes.GetValueOrDefault(connectionId);
            context.Log.Warning($"Network error{(c is null ? "" : $" on {c}")}: {error}");
            Raise(() => OnServerError(c, error), "OnServerError");
            ServerError?.Invoke(c, error);
            return;
        }

        if (serverConnection is { } s)
        {
            context.Log.Warning($"Network error: {error}");
            Raise(() => OnClientError(s, error), "OnClientError");
            ClientError?.Invoke(s, error);
        }
    }

    void INetTransportEvents.OnTransportData(int connectionId, int channel, ArraySegment<byte> packet)
    {
        using var scope = context.Enter();
        var c = IsServer ? remotes.GetValueOrDefault(connectionId) : serverConnection;
        if (c is null || !c.IsConnected || !NetChannel.IsValid(channel))
        {
            return;
        }

        var stats = c.Stats.Channel(channel);
        stats.PacketsIn++;
        stats.BytesIn += packet.Count;
        batchReader.Reset(packet.Array!, packet.Offset, packet.Count);
        batchReader.Session = this;
        batchReader.AtServer = IsServer;
        try
        {
            while (!batchReader.EndOfData && c.IsConnected)
            {
                var length = batchReader.ReadPackedUInt32();
                if (length == 0 || length > (uint)batchReader.Remaining)
                {
                    throw new NetFormatException($"A message claims {length} bytes; {batchReader.Remaining} are left in the packet.");
                }

                messageReader.ResetToSlice(batchReader, (int)length);
                stats.MessagesIn++;
                Dispatch(c, messageReader);
            }
        }
        catch (NetFormatException e)
        {
            ProtocolError(c, e.Message);
        }
        catch (Exception e) when (!context.RethrowExceptions)
        {
            context.Log.Error($"Handling a message from {c} failed: {e}");
            ProtocolError(c, "the message could not be handled");
        }
    }

    private void HandleLocal(NetConnection from, byte[] message)
    {
        var stats = from.Stats.Channel(NetChannel.Reliable);
        stats.MessagesIn++;
        stats.BytesIn += message.Length;
        localReader.Reset(message, 0, message.Length);
        localReader.Session = this;
        localReader.AtServer = !from.IsToServer;
        try
        {
            Dispatch(from, localReader);
        }
        catch (NetFormatException e)
        {
            context.Log.Error($"A local message could not be read: {e.Message}");
        }
    }

    private void Dispatch(NetConnection from, NetReader r)
    {
        var type = r.ReadPackedUInt32();
        if (type > (uint)short.MaxValue)
        {
            throw new NetFormatException($"{type} is not a message number.");
        }

        var msgType = (short)type;
        if (from.IsToServer)
        {
            DispatchAtClient(from, msgType, r);
        }
        else
        {
            DispatchAtServer(from, msgType, r);
        }
    }

    private void DispatchAtServer(NetConnection from, short msgType, NetReader r)
    {
        switch (msgType)
        {
            case NetMessageType.Command:
                HandleCommand(from, r);
                return;
            case NetMessageType.ClientReady:
                HandleClientReady(from, r);
                return;
            case NetMessageType.AddPlayer:
                HandleAddPlayer(from, r);
                return;
        }

        if (msgType >= FirstUserMessageType && serverHandlers.TryGetValue(msgType, out var handler))
        {
            InvokeUser(handler, from, r, msgType);
            return;
        }

        throw new NetFormatException($"unknown message type {msgType}");
    }

    private void DispatchAtClient(NetConnection from, short msgType, NetReader r)
    {
        switch (msgType)
        {
            case NetMessageType.Spawn:
                HandleSpawn(r);
                return;
            case NetMessageType.Destroy:
                HandleDestroy(r);
                return;
            case NetMessageType.State:
                HandleState(r);
                return;
            case NetMessageType.Rpc:
                HandleClientCall(from, r, NetCallKind.Rpc);
                return;
            case NetMessageType.Target:
                HandleClientCall(from, r, NetCallKind.Target);
                return;
            case NetMessageType.SceneChange:
                HandleSceneChange(from, r);
                return;
            case NetMessageType.Ownership:
                HandleOwnership(r);
                return;
            case NetMessageType.SpawnFinished:
                HandleSpawnFinished();
                return;
        }

        if (msgType >= FirstUserMessageType && clientHandlers.TryGetValue(msgType, out var handler))
        {
            InvokeUser(handler, from, r, msgType);
            return;
        }

        throw new NetFormatException($"unknown message type {msgType}");
    }

    private void InvokeUser(NetMessageHandler handler, NetConnection from, NetReader r, short msgType)
    {
        try
        {
            handler(from, r);
        }
        catch (NetFormatException)
        {
            throw;
        }
        catch (Exception e) when (!context.RethrowExceptions)
        {
            HandlerFailed(from, $"The handler of message {msgType} failed: {e}");
        }
    }

    /// <summary>
    /// On the host: a message from <paramref name="from"/> that reads well but is refused. Logged at most
    /// once a second per sender (the rest counted in one later line); a sender past the guard's budget is
    /// disconnected. The host's own client is only logged.
    /// </summary>
    public void Refuse(NetConnection from, string text)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.IsLocal || from.IsToServer || !IsServer)
        {
            context.Log.Warning(text);
            return;
        }

        if (!from.IsConnected)
        {
            return;
        }

        var log = Guard.Refuse(from.Guard, text, context.Time.UnscaledTime, out var overBudget);
        if (log is not null)
        {
            context.Log.Warning(log);
        }

        if (overBudget)
        {
            var what = $"more than {Guard.RefusalsPerSecond} refused messages in one second";
            context.Log.Warning($"Disconnected {from}: {what}.");
            from.Guard.Unlogged = 0;
            Raise(() => OnServerError(from, what), "OnServerError");
            ServerError?.Invoke(from, what);
            Disconnect(from, new NetDisconnectInfo(NetDisconnectReason.ProtocolError, what), "too many refused messages");
        }
    }

    /// <summary>A handler threw on a message: a client's message counts as refused (so it cannot flood the log); the host's is logged.</summary>
    internal void HandlerFailed(NetConnection from, string text)
    {
        if (IsServer && !from.IsLocal && !from.IsToServer)
        {
            Refuse(from, text);
            return;
        }

        context.Log.Error(text);
    }

    /// <summary>Each frame on the host: connections past the join deadline go, and refusals held back are summed up.</summary>
    private void CheckGuard()
    {
        var now = context.Time.UnscaledTime;
        for (var i = connectionList.Count - 1; i >= 0; i--)
        {
            var c = connectionList[i];
            if (c.IsLocal)
            {
                continue;
            }

            if (NetGuard.TakeSummary(c.Guard, now) is > 0 and var n)
            {
                context.Log.Warning($"Refused {n} more messages from {c} in the last second.");
            }

            if (Guard.MissedJoin(c.Guard, now))
            {
                context.Log.Warning($"{c} did not finish joining within {Guard.JoinDeadline} s.");
                Kick(c, "joining took too long");
            }
        }
    }

    /// <summary>A message that could not be read: dropped, its sender disconnected and the fact logged.</summary>
    private void ProtocolError(NetConnection from, string what)
    {
        if (from.IsLocal)
        {
            context.Log.Error($"A local message was bad: {what}");
            return;
        }

        if (IsServer)
        {
            context.Log.Warning($"Dropped a bad message from {from} and disconnected it: {what}");
            Raise(() => OnServerError(from, what), "OnServerError");
            ServerError?.Invoke(from, what);
            Disconnect(from, new NetDisconnectInfo(NetDisconnectReason.ProtocolError, what), "protocol error");
            return;
        }

        context.Log.Warning($"Dropped a bad message from the host and left: {what}");
        Raise(() => OnClientError(from, what), "OnClientError");
        ClientError?.Invoke(from, what);
        transport?.Disconnect(0, "protocol error");
        ClientLost(from, new NetDisconnectInfo(NetDisconnectReason.ProtocolError, what));
    }

    // ---- connections ---------------------------------------------------------------------------

    /// <summary>Disconnects a client (on the host), telling it why.</summary>
    public void Kick(NetConnection connection, string reason)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var scope = context.Enter();
        if (!IsServer || connection.IsToServer)
        {
            context.Log.Warning("Only the host kicks clients.");
            return;
        }

        if (connection.IsLocal)
        {
            context.Log.Warning("The host's own client cannot be kicked; stop the host instead.");
            return;
        }

        context.Log.Info($"Kicked {connection}: {reason}");
        Disconnect(connection, new NetDisconnectInfo(NetDisconnectReason.Local, reason), reason);
    }

    private void Disconnect(NetConnection connection, NetDisconnectInfo info, string reasonForClient)
    {
        if (!remotes.ContainsKey(connection.Id))
        {
            return;
        }

        FlushConnection(connection);
        transport?.Disconnect(connection.Id, reasonForClient);
        DropConnection(connection, info);
    }

    private void DropConnection(NetConnection c, NetDisconnectInfo info)
    {
        if (!remotes.Remove(c.Id))
        {
            return;
        }

        connectionList.Remove(c);
        pendingReady.Remove(c);
        c.IsConnected = false;
        c.IsReady = false;
        c.DisconnectInfo = info;
        context.Log.Info($"A client disconnected: {c}, {info}.");
        ReleaseLobbySlot(c);
        foreach (var identity in c.Owned.ToArray())
        {
            if (DestroyOwnedObjectsOnDisconnect)
            {
                UnspawnServer(identity, sendDestroy: true);
                SceneObject.Destroy(identity.sceneObject);
            }
            else
            {
                SetOwner(identity, null);
            }
        }

        c.PlayerObject = null;
        c.Known.Clear();
        Raise(() => OnServerDisconnect(c, info), "OnServerDisconnect");
        ServerDisconnected?.Invoke(c, info);
    }

    /// <summary>The link to the host is gone; handled after the transport's poll, which must not stop it from inside.</summary>
    private void ClientLost(NetConnection s, NetDisconnectInfo info)
    {
        if (serverConnection != s || clientLoss is not null)
        {
            return;
        }

        clientLoss = (s, info, s.IsConnected);
        s.IsConnected = false;
    }

    private void ClientLostNow(NetConnection s, NetDisconnectInfo info, bool wasConnected)
    {
        if (serverConnection != s)
        {
            return;
        }

        s.IsReady = false;
        s.DisconnectInfo = info;
        transport?.Stop();
        transport?.Dispose();
        transport = null;
        foreach (var identity in objects.Values.ToArray())
        {
            StopObject(identity, destroyRuntimeObjects: true);
        }

        objects.Clear();
        pendingSceneObjects.Clear();
        serverConnection = null;
        LocalPlayer = null;
        context.Log.Info($"Disconnected from the host: {info}.");
        if (!wasConnected && info.Reason is NetDisconnectReason.ConnectionFailed or NetDisconnectReason.Rejected or NetDisconnectReason.Timeout)
        {
            var error = $"Could not connect: {info}";
            Raise(() => OnClientError(s, error), "OnClientError");
            ClientError?.Invoke(s, error);
        }

        Raise(() => OnClientDisconnect(s, info), "OnClientDisconnect");
        ClientDisconnected?.Invoke(s, info);
        Raise(OnStopClient, "OnStopClient");
    }

    private void Raise(Action hook, string name)
    {
        if (context.RethrowExceptions)
        {
            hook();
            return;
        }

        try
        {
            hook();
        }
        catch (Exception e)
        {
            context.Log.Error($"{GetType().Name}.{name} failed: {e}");
        }
    }
}
