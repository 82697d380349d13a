/*
 * Wraps one LiteNetLib manager as either a server or a client, a role fixed by the factory method
 * that builds it. Start opens the socket, and on a client also begins connecting. What happens on
 * the network then waits for Poll, which lends its handler to the listener callbacks for the
 * length of that call. On a server those callbacks keep a table of peers by connection id, while a
 * client holds its one peer from Start on. Send and Disconnect find their peer in those two
 * places, and Stop empties both.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Korvane.Engine;

/// <summary>
/// The UDP transport, on LiteNetLib. Channel 0 and 2 are reliable ordered, channel 1 sequenced. The socket
/// is read on LiteNetLib's own thread, but events reach the session only in <see cref="Poll"/>, on the main
/// thread. A server accepts a connection only with the right connection key and while it has room. A client
/// keeps knocking for <see cref="ConnectWindowSeconds"/> before it reports that no host answered.
/// </summary>
public sealed class UdpTransport : INetTransport, INetEventListener
{
    /// <summary>
    /// Caps a disconnect reason in both directions, counted in UTF-8 bytes rather than characters.
    /// </summary>
    private const int MaxReasonBytes = 256;
    /// <summary>
    /// LiteNetLib does not split sequenced packets, so one must fit in a single datagram; reliable
    /// ones are fragmented and may be far larger.
    /// </summary>
    private const int UnreliablePacketLimit = 1100;
    private const int ReliablePacketLimit = 256 * 1024;
    private const int ConnectAttemptDelayMs = 500;

    /// <summary>How long a client tries to reach its host before giving up.</summary>
    public const float ConnectWindowSeconds = 10f;

    private readonly NetManager manager;
    /// <summary>
    /// Server only: connected peers by the id IdOf gives them, added and removed by the connect and
    /// disconnect callbacks.
    /// </summary>
    private readonly Dictionary<int, NetPeer> peers = [];
    private readonly IPAddress? bindAddress;
    private readonly int port;
    private readonly string? host;
    private readonly string key;
    private readonly int maxConnections;
    /// <summary>
    /// Set only while Poll runs; a callback that finds null drops its event.
    /// </summary>
    private INetTransportEvents? events;
    private NetPeer? serverPeer;

    private UdpTransport(bool server, IPAddress? bindAddress, string? host, int port, string key, int maxConnections)
    {
        IsServer = server;
        this.bindAddress = bindAddress;
        this.host = host;
        this.port = port;
        this.key = key;
        this.maxConnections = maxConnections;
        // The connect window becomes a number of attempts: 10 s at one attempt per 500 ms gives
        // 20. AutoRecycle takes each reader back after its receive callback, which limits how long
        // received bytes stay valid.
        manager = new NetManager(this)
        {
            ChannelsCount = NetChannel.Count,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            BroadcastReceiveEnabled = false,
            NatPunchEnabled = false,
            DisconnectTimeout = 5000,
            ReconnectDelay = ConnectAttemptDelayMs,
            MaxConnectAttempts = (int)(ConnectWindowSeconds * 1000 / ConnectAttemptDelayMs),
        };
        UdpLibraryLog.Install();
    }

    /// <summary>A server on the given address (loopback unless told otherwise) and port (0 picks a free one).</summary>
    public static UdpTransport CreateServer(int port, string connectionKey, int maxConnections = 64, IPAddress? bindAddress = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return new UdpTransport(true, bindAddress ?? IPAddress.Loopback, null, port, connectionKey, maxConnections);
    }

    /// <summary>A client that connects to a host name or address and port.</summary>
    public static UdpTransport CreateClient(string host, int port, string connectionKey)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        // Port 0 is refused here, unlike on a server, because it names no port to connect to.
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return new UdpTransport(false, null, host, port, connectionKey, 1);
    }

    public bool IsServer { get; }

    public bool IsRunning => manager.IsRunning;

    /// <summary>The port the server listens on (the one picked when asked for 0).</summary>
    public int LocalPort => manager.LocalPort;

    public bool Start(out string error)
    {
        error = "";
        try
        {
            if (IsServer)
            {
                // The library takes an IPv4 and an IPv6 address together: listening on all of IPv4
                // also means all of IPv6, and any other address is paired with IPv6 loopback.
                var v6 = bindAddress!.Equals(IPAddress.Any) ? IPAddress.IPv6Any : IPAddress.IPv6Loopback;
                if (!manager.Start(bindAddress, v6, port))
                {
                    error = PortInUse(bindAddress, port) ? $"port {port} is in use" : $"could not listen on {bindAddress}:{port}";
                    return false;
                }

                return true;
            }

            if (!manager.Start())
            {
                error = "could not open a socket";
                return false;
            }

            // Connect returns before the host has answered, so true from Start only means that the
            // attempt is under way. The outcome arrives later, through Poll.
            serverPeer = manager.Connect(host!, port, key);
            if (serverPeer is null)
            {
                error = $"could not connect to {host}:{port}";
                // Closes the socket opened above, so this failed start does not leave the manager
                // running.
                manager.Stop();
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or InvalidOperationException)
        {
            // These exceptions become a false return with their message; other types still reach
            // the caller.
            error = e.Message;
            return false;
        }
    }

    /// <summary>Whether another socket holds the UDP port (the library only says that it could not start).</summary>
    private static bool PortInUse(IPAddress address, int port)
    {
        // With port 0 the system picks a free port, so a clash cannot be the cause.
        if (port == 0)
        {
            return false;
        }

        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            // Tries the same bind on a throwaway socket. If it works, the port is free and the
            // start failed for another reason.
            probe.Bind(new IPEndPoint(address, port));
            return false;
        }
        catch (SocketException e)
        {
            // Access denied counts as in use too, since Windows can answer that when another
            // socket holds the port exclusively.
            return e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied;
        }
    }

    public void Poll(INetTransportEvents handler)
    {
        events = handler;
        try
        {
            manager.PollEvents();
        }
        finally
        {
            // Cleared even when the handler throws, so no later callback can reach a handler
            // outside its own Poll.
            events = null;
        }
    }

    public void Send(int connectionId, int channel, ReadOnlySpan<byte> packet)
    {
        var peer = IsServer ? peers.GetValueOrDefault(connectionId) : serverPeer;
        // A packet for an unknown id, or for a peer still connecting or already closing, is
        // dropped without an error.
        if (peer is null || peer.ConnectionState != ConnectionState.Connected)
        {
            return;
        }

        // Sequenced delivery may lose packets and discards late ones; every channel but the
        // unreliable one gets ordered, resent delivery.
        var method = channel == NetChannel.Unreliable ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
        try
        {
            peer.Send(packet, (byte)channel, method);
        }
        catch (TooBigPacketException)
        {
            // The session keeps packets under MaxPacketSize; a packet over it is dropped.
        }
    }

    public void Flush()
    {
        if (manager.IsRunning)
        {
            // Wakes the library's thread to send what is queued now instead of at its next update.
            manager.TriggerUpdate();
        }
    }

    public void Disconnect(int connectionId, string reason)
    {
        var peer = IsServer ? peers.GetValueOrDefault(connectionId) : serverPeer;
        if (peer is null)
        {
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(reason);
        // Cuts the reason to the byte cap: 300 ASCII characters lose their last 44. A server's
        // table entry stays until the disconnect callback runs.
        manager.DisconnectPeer(peer, bytes.AsSpan(0, Math.Min(bytes.Length, MaxReasonBytes)).ToArray());
    }

    public int MaxPacketSize(int channel) => channel == NetChannel.Unreliable ? UnreliablePacketLimit : ReliablePacketLimit;

    public void Stop()
    {
        if (manager.IsRunning)
        {
            // Passing true tells the connected peers about the disconnect. On a manager that is
            // not running, only the peer records are cleared, so Stop can be repeated, as Dispose
            // may do.
            manager.Stop(true);
        }

        peers.Clear();
        serverPeer = null;
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Library ids start at 0, so a server's connections start at 1, which leaves 0 for a client's
    /// link to its host.
    /// </summary>
    private int IdOf(NetPeer peer) => IsServer ? peer.Id + 1 : 0;

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // A client turns down every incoming request. A server with room for 64 rejects a request
        // that comes while 64 peers are connected, before looking at its key.
        if (!IsServer || manager.ConnectedPeersCount >= maxConnections)
        {
            request.Reject();
            return;
        }

        request.AcceptIfKey(key);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (IsServer)
        {
            // Recorded before the handler is told, so the handler can already send to this id.
            peers[IdOf(peer)] = peer;
        }

        events?.OnTransportConnected(IdOf(peer), $"{peer.Address}:{peer.Port}");
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var id = IdOf(peer);
        if (IsServer)
        {
            // Removed before the handler is told, so a Send to this id from inside the handler
            // finds no peer and does nothing.
            peers.Remove(id);
        }

        var text = "";
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            var bytes = data.GetRemainingBytesSpan();
            // The other side wrote it: keep it printable before it reaches a log.
            text = new string([.. Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, MaxReasonBytes)]).Select(ch => char.IsControl(ch) ? ' ' : ch)]);
        }

        // Library reasons without a counterpart here are reported as network errors.
        var reason = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => NetDisconnectReason.ConnectionFailed,
            DisconnectReason.Timeout => NetDisconnectReason.Timeout,
            DisconnectReason.RemoteConnectionClose => NetDisconnectReason.Remote,
            DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.Local,
            DisconnectReason.ConnectionRejected => NetDisconnectReason.Rejected,
            _ => NetDisconnectReason.NetworkError,
        };
        events?.OnTransportDisconnected(id, new NetDisconnectInfo(reason, text));
    }

    /// <summary>
    /// The error belongs to no known peer, so a server reports -1, which is never a connection id,
    /// and a client reports its only link, 0.
    /// </summary>
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        events?.OnTransportError(IsServer ? -1 : 0, $"socket error {socketError} with {endPoint}");

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // A view into the reader's own buffer, not a copy. The buffer is recycled after this
        // callback, so a handler must copy whatever it keeps.
        var segment = new ArraySegment<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        events?.OnTransportData(IdOf(peer), channelNumber, segment);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
