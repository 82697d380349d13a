namespace Korvane.Engine;

/// <summary>Why a connection ended.</summary>
public enum NetDisconnectReason
{
    /// <summary>This side closed it (stop, kick, leave).</summary>
    Local,

    /// <summary>The other side closed it; <see cref="NetDisconnectInfo.Text"/> carries its reason, if any.</summary>
    Remote,

    Timeout,

    /// <summary>No host answered, or the address could not be used.</summary>
    ConnectionFailed,

    /// <summary>The host refused the connection (wrong key, full).</summary>
    Rejected,

    /// <summary>The other side sent a message that could not be read.</summary>
    ProtocolError,

    NetworkError,
}

/// <summary>How and why a connection ended.</summary>
public readonly record struct NetDisconnectInfo(NetDisconnectReason Reason, string Text)
{
    public override string ToString() => Text.Length == 0 ? Reason.ToString() : $"{Reason}: {Text}";
}

/// <summary>
/// Moves packets between a host and its clients on the three channels of <see cref="NetChannel"/>. A server
/// transport has many connections; a client transport has one, number 0, the host. Events are only handed
/// out inside <see cref="Poll"/>, which the session calls on the main thread.
/// </summary>
public interface INetTransport : IDisposable
{
    bool IsServer { get; }

    bool IsRunning { get; }

    /// <summary>A server listens; a client starts connecting. False (with the error logged by the caller) if it cannot.</summary>
    bool Start(out string error);

    /// <summary>Hands out the connection events and packets that have arrived.</summary>
    void Poll(INetTransportEvents events);

    /// <summary>Queues a packet; sent at once or by <see cref="Flush"/>.</summary>
    void Send(int connectionId, int channel, ReadOnlySpan<byte> packet);

    /// <summary>Sends what is queued.</summary>
    void Flush();

    /// <summary>Closes one connection; the other side hears the reason.</summary>
    void Disconnect(int connectionId, string reason);

    /// <summary>The largest packet the channel carries in one piece.</summary>
    int MaxPacketSize(int channel);

    /// <summary>Closes every connection and the socket.</summary>
    void Stop();
}

/// <summary>What a transport reports to its session.</summary>
public interface INetTransportEvents
{
    void OnTransportConnected(int connectionId, string address);

    /// <summary>A packet; the bytes are valid only during the call.</summary>
    void OnTransportData(int connectionId, int channel, ArraySegment<byte> packet);

    void OnTransportDisconnected(int connectionId, NetDisconnectInfo info);

    void OnTransportError(int connectionId, string error);
}
