namespace Korvane.Engine;

/// <summary>
/// A pretend network inside one process, for tests: hosts listen on a name, clients connect to it, and
/// packets take <see cref="Latency"/> plus up to <see cref="Jitter"/> seconds, counted on the receiving
/// context's clock, so peers stepped in turn on one thread run the same way every time for one seed.
/// <see cref="Loss"/> drops packets of the unreliable channel; on the reliable channels a lost packet is
/// resent a round trip later instead, and order is kept.
/// </summary>
public sealed class MemoryNetwork
{
    private readonly Random random;
    private readonly Dictionary<string, MemoryTransport> hosts = new(StringComparer.Ordinal);

    public MemoryNetwork(int seed = 1)
    {
        random = new Random(seed);
    }

    /// <summary>One-way delay in seconds.</summary>
    public float Latency { get; set; }

    /// <summary>Largest extra random delay in seconds; packets of the unreliable channel may overtake each other.</summary>
    public float Jitter { get; set; }

    /// <summary>Chance, 0 to 1, that a packet is lost.</summary>
    public float Loss { get; set; }

    /// <summary>Packets that were lost (dropped or resent) so far.</summary>
    public long LostPackets { get; private set; }

    /// <summary>A host transport listening on <paramref name="address"/>, driven by <paramref name="context"/>'s clock.</summary>
    public MemoryTransport CreateServer(EngineContext context, string address, string connectionKey = "", int maxConnections = 64) =>
        new(this, context, server: true, address, connectionKey, maxConnections);

    /// <summary>A client transport that connects to the host listening on <paramref name="address"/>.</summary>
    public MemoryTransport CreateClient(EngineContext context, string address, string connectionKey = "") =>
        new(this, context, server: false, address, connectionKey, 1);

    internal bool Listen(MemoryTransport host)
    {
        if (hosts.ContainsKey(host.Address))
        {
            return false;
        }

        hosts[host.Address] = host;
        return true;
    }

    internal void Unlisten(MemoryTransport host)
    {
        if (hosts.TryGetValue(host.Address, out var h) && h == host)
        {
            hosts.Remove(host.Address);
        }
    }

    internal MemoryTransport? FindHost(string address) => hosts.GetValueOrDefault(address);

    /// <summary>Seconds a packet on the channel takes this time; negative when it is lost.</summary>
    internal double Delay(int channel)
    {
        var delay = Latency + (Jitter > 0 ? random.NextDouble() * Jitter : 0);
        if (Loss <= 0)
        {
            return delay;
        }

        if (channel == NetChannel.Unreliable)
        {
            if (random.NextDouble() < Loss)
            {
                LostPackets++;
                return -1;
            }

            return delay;
        }

        // A reliable packet is resent until it gets through (bounded: the chance of eight losses in a row is tiny).
        for (var tries = 0; tries < 8 && random.NextDouble() < Loss; tries++)
        {
            LostPackets++;
            delay += (2 * Latency) + 0.05;
        }

        return delay;
    }
}
