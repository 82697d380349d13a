using System.Net;

namespace Korvane.Game;

/// <summary>Makes the transports a game is hosted and joined over: UDP in the game, an in-memory network in tests.</summary>
public interface ISessionTransports
{
    /// <summary>A host transport listening on <paramref name="port"/>.</summary>
    INetTransport CreateHost(int port, string connectionKey, int maxConnections);

    /// <summary>A client transport towards the host at <paramref name="address"/>:<paramref name="port"/>.</summary>
    INetTransport CreateClient(string address, int port, string connectionKey);
}

/// <summary>UDP: a host listens on loopback, or on every interface when <see cref="ListenOnAllInterfaces"/> is set (as the game does).</summary>
public sealed class UdpSessionTransports : ISessionTransports
{
    /// <summary>Let other machines of the local network join (off: only this machine can).</summary>
    public bool ListenOnAllInterfaces { get; init; }

    public INetTransport CreateHost(int port, string connectionKey, int maxConnections) =>
        UdpTransport.CreateServer(port, connectionKey, maxConnections, ListenOnAllInterfaces ? IPAddress.Any : IPAddress.Loopback);

    public INetTransport CreateClient(string address, int port, string connectionKey) =>
        UdpTransport.CreateClient(address, port, connectionKey);
}
