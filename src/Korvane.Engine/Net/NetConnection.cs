namespace Korvane.Engine;

/// <summary>
/// One connection as a session sees it. On the host: one per client, the host's own local client included
/// (<see cref="IsLocal"/>, id 0, whose messages never touch a socket). On a client: the one to the host.
/// </summary>
public sealed class NetConnection
{
    private readonly NetWriter[] batches = [new(1280), new(1280), new(1280)];

    internal NetConnection(NetSession session, int id, string address, bool isLocal, bool toServer)
    {
        Session = session;
        Id = id;
        Address = address;
        IsLocal = isLocal;
        IsToServer = toServer;
    }

    public NetSession Session { get; }

    /// <summary>The transport's number for the connection; 0 for the host's local client and for a client's link to the host.</summary>
    public int Id { get; }

    /// <summary>Where the other side is (an IP address and port, or a memory address); empty for the local client.</summary>
    public string Address { get; }

    /// <summary>The host's own client, in the host's context.</summary>
    public bool IsLocal { get; }

    /// <summary>True for a client's connection to its host.</summary>
    public bool IsToServer { get; }

    public bool IsConnected { get; internal set; }

    /// <summary>Has loaded the host's current scene and said so; only ready connections get objects and state.</summary>
    public bool IsReady { get; internal set; }

    /// <summary>The scene the connection said it is ready in.</summary>
    public string ReadyScene { get; internal set; } = "";

    /// <summary>The connection's player object, if it has one.</summary>
    public NetIdentity? PlayerObject { get; internal set; }

    /// <summary>The connection's lobby player, in a lobby session.</summary>
    public NetLobbyPlayer? LobbyPlayer { get; internal set; }

    /// <summary>Objects whose owner this connection is.</summary>
    public IReadOnlyCollection<NetIdentity> OwnedObjects => Owned;

    public NetTrafficStats Stats { get; } = new();

    /// <summary>Game data the session keeps with the connection.</summary>
    public object? Tag { get; set; }

    /// <summary>Set when the connection was closed, with why.</summary>
    public NetDisconnectInfo? DisconnectInfo { get; internal set; }

    internal HashSet<NetIdentity> Owned { get; } = [];

    /// <summary>With relevance on: how often this client gets each object near or far, by network id.</summary>
    internal Dictionary<uint, NetRelevanceEntry> Relevance { get; } = [];

    /// <summary>What the host's guard counts for this connection.</summary>
    internal NetConnectionGuard Guard { get; } = new();

    /// <summary>Network ids of the objects this connection has been sent (on the host).</summary>
    internal HashSet<uint> Known { get; } = [];

    internal NetWriter Batch(int channel) => batches[channel];

    /// <summary>Messages waiting in the batches of this frame.</summary>
    internal int QueuedBytes => batches.Sum(b => b.Length);

    public override string ToString() => IsLocal ? "connection 0 (local)" : IsToServer ? $"connection to host {Address}" : $"connection {Id} ({Address})";
}
