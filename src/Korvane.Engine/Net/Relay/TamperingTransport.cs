namespace Korvane.Engine;

/// <summary>
/// For tests and benchmarks: a host's transport that spoils some of what it sends to the connections it
/// is told to (a bit flipped, the packet cut short, or random bytes in its place). Everything else passes
/// untouched.
/// </summary>
public sealed class TamperingTransport(INetTransport inner, int seed, double chance) : INetTransport
{
    private readonly Random random = new(seed);

    /// <summary>The connections whose packets may be spoiled.</summary>
    public HashSet<int> Targets { get; } = [];

    public int Spoiled { get; private set; }

    public bool IsServer => inner.IsServer;

    public bool IsRunning => inner.IsRunning;

    public bool Start(out string error) => inner.Start(out error);

    public void Poll(INetTransportEvents events) => inner.Poll(events);

    public void Send(int connectionId, int channel, ReadOnlySpan<byte> packet)
    {
        if (!Targets.Contains(connectionId) || random.NextDouble() >= chance || packet.Length == 0)
        {
            inner.Send(connectionId, channel, packet);
            return;
        }

        Spoiled++;
        var bytes = packet.ToArray();
        switch (random.Next(3))
        {
            case 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes = bytes[..random.Next(bytes.Length)];
                break;
            default:
                random.NextBytes(bytes);
                break;
        }

        inner.Send(connectionId, channel, bytes);
    }

    public void Flush() => inner.Flush();

    public void Disconnect(int connectionId, string reason) => inner.Disconnect(connectionId, reason);

    public int MaxPacketSize(int channel) => inner.MaxPacketSize(channel);

    public void Stop() => inner.Stop();

    public void Dispose() => inner.Dispose();
}
