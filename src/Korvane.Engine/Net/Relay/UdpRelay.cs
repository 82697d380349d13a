using System.Net;
using System.Net.Sockets;

namespace Korvane.Engine;

/// <summary>
/// A relay for tests and benchmarks that stands between UDP clients and a host on loopback and spoils the
/// link: it drops datagrams, holds them back for a delay with jitter, and so reorders them. Clients send to
/// <see cref="Port"/>; each client gets its own socket towards the host, so the host sees one address per
/// client. Only 127.0.0.1 is used. The relay's thread ends when it is disposed, or after
/// <see cref="MaxLifetime"/> at the latest.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private const int MaxDatagram = 65_536;

    private readonly Socket front;
    private readonly IPEndPoint host;
    private readonly Dictionary<EndPoint, Socket> backs = [];
    private readonly Dictionary<Socket, EndPoint> clientOf = [];
    private readonly PriorityQueue<(Socket From, EndPoint To, byte[] Data), double> held = new();
    private readonly Random random;
    private readonly Thread thread;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private volatile bool stopping;

    /// <summary>Starts a relay on a free loopback port towards the host at 127.0.0.1:<paramref name="hostPort"/>.</summary>
    public UdpRelay(int hostPort, UdpRelayOptions options, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        random = new Random(seed);
        host = new IPEndPoint(IPAddress.Loopback, hostPort);
        front = OpenSocket();
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        thread = new Thread(Run) { IsBackground = true, Name = "udp relay" };
        thread.Start();
    }

    /// <summary>The longest a relay runs.</summary>
    public static TimeSpan MaxLifetime { get; } = TimeSpan.FromMinutes(45);

    /// <summary>The port clients send to.</summary>
    public int Port { get; }

    public UdpRelayOptions Options { get; }

    /// <summary>Datagrams passed on, and dropped, so far (both ways).</summary>
    public long Passed => Interlocked.Read(ref passed);

    public long Dropped => Interlocked.Read(ref dropped);

    private long passed;
    private long dropped;

    private double Now => clock.Elapsed.TotalSeconds;

    private void Run()
    {
        var buffer = new byte[MaxDatagram];
        var readable = new List<Socket>();
        try
        {
            while (!stopping && clock.Elapsed < MaxLifetime)
            {
                readable.Clear();
                readable.Add(front);
                readable.AddRange(clientOf.Keys);
                Socket.Select(readable, null, null, 1000);
                foreach (var socket in readable)
                {
                    Receive(socket, buffer);
                }

                var now = Now;
                while (held.TryPeek(out var d, out var due) && due <= now)
                {
                    held.Dequeue();
                    try
                    {
                        d.From.SendTo(d.Data, d.To);
                    }
                    catch (SocketException)
                    {
                        // A port that closed meanwhile: the datagram is lost, as on a real link.
                    }
                }
            }
        }
        catch (ObjectDisposedException)
        {
            // Disposed while waiting: the relay ends.
        }
    }

    private void Receive(Socket socket, byte[] buffer)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int count;
            try
            {
                count = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                return;
            }

            var toHost = socket == front;
            Socket sender;
            EndPoint to;
            if (toHost)
            {
                if (!backs.TryGetValue(from, out var back))
                {
                    back = OpenSocket();
                    backs[from] = back;
                    clientOf[back] = from;
                }

                sender = back;
                to = host;
            }
            else
            {
                sender = front;
                to = clientOf[socket];
            }

            var loss = toHost ? Options.LossToHost : Options.LossToClient;
            if (random.NextDouble() < loss)
            {
                Interlocked.Increment(ref dropped);
                continue;
            }

            var delay = (toHost ? Options.DelayToHost : Options.DelayToClient) + (random.NextDouble() * Options.Jitter);
            held.Enqueue((sender, to, buffer.AsSpan(0, count).ToArray()), Now + delay);
            Interlocked.Increment(ref passed);
        }
    }

    /// <summary>A loopback socket on a free port, with room for a burst of datagrams.</summary>
    private static Socket OpenSocket()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
        {
            ReceiveBufferSize = 1 << 21,
            SendBufferSize = 1 << 21,
        };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    public void Dispose()
    {
        stopping = true;
        front.Dispose();
        thread.Join(TimeSpan.FromSeconds(3));
        foreach (var back in backs.Values)
        {
            back.Dispose();
        }
    }
}
