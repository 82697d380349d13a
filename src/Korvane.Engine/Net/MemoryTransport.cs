/*
 * Carries packets between transports in one process by putting them straight into the receiver's
 * queue. Start makes a host findable or sends a client's connect request; Poll then takes out what
 * has fallen due and turns it into events. A connection is one Link object shared by both ends,
 * each with its own open flag on it. Due times are measured on the receiver's clock, and equal
 * times keep their queuing order. The ends write to each other's queue and Link without locks, so
 * they must run on one thread.
 */
namespace Korvane.Engine;

/// <summary>One end of a <see cref="MemoryNetwork"/>: a host with many connections or a client with one.</summary>
public sealed class MemoryTransport : INetTransport
{
    private readonly MemoryNetwork network;
    private readonly EngineContext context;
    private readonly string key;
    private readonly int maxConnections;
    private readonly PriorityQueue<Delivery, (double Due, long Order)> inbox = new();
    private readonly Dictionary<int, Link> links = [];
    private long order;
    /// <summary>
    /// Ids start at 1 and carry on after a Stop, so a late notice for an old connection cannot hit
    /// a new one. Clients report their single connection as 0.
    /// </summary>
    private int nextId = 1;
    private Link? link;

    internal MemoryTransport(MemoryNetwork network, EngineContext context, bool server, string address, string key, int maxConnections)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        this.network = network;
        this.context = context;
        this.key = key;
        this.maxConnections = maxConnections;
        IsServer = server;
        Address = address;
    }

    private enum Kind
    {
        ConnectRequest,
        Accepted,
        Rejected,
        Data,
        Closed,
    }

    public bool IsServer { get; }

    public bool IsRunning { get; private set; }

    /// <summary>The name a host listens on, or the one a client connects to.</summary>
    public string Address { get; }

    private double Now => context.Time.RealtimeSinceStartup;

    public bool Start(out string error)
    {
        error = "";
        if (IsRunning)
        {
            return true;
        }

        if (IsServer)
        {
            if (!network.Listen(this))
            {
                error = $"the address \"{Address}\" is in use";
                return false;
            }

            IsRunning = true;
            return true;
        }

        // Must be set before the failure notice below is queued, because EnqueueAt discards
        // deliveries to an end that is not running.
        IsRunning = true;
        var host = network.FindHost(Address);
        if (host is null)
        {
            // A missing host is not an error from Start: the client counts as running and hears of
            // the failure through Poll. With a latency of 0.05 the notice falls due 0.11 later.
            Enqueue(this, new Delivery(Kind.Closed, null, 0, null, $"no host at \"{Address}\"", NetDisconnectReason.ConnectionFailed), (2 * network.Latency) + 0.01);
            return true;
        }

        link = new Link(host, this);
        Enqueue(host, new Delivery(Kind.ConnectRequest, link, 0, null, key, default), network.Latency);
        return true;
    }

    public void Poll(INetTransportEvents events)
    {
        // Bounds the loop, since handlers may queue new deliveries that are due at once. With 3
        // waiting, one call handles at most 1027.
        var guard = inbox.Count + 1024;
        // The tolerance lets through a due time that rounding has left a hair past the clock.
        while (guard-- > 0 && inbox.TryPeek(out var d, out var when) && when.Due <= Now + 1e-9)
        {
            inbox.Dequeue();
            Handle(d, events);
        }
    }

    private void Handle(Delivery d, INetTransportEvents events)
    {
        switch (d.Kind)
        {
            case Kind.ConnectRequest:
                Accept(d.Link!, d.Text!, events);
                break;
            case Kind.Accepted:
                // Only news of the current link counts: a client that has since left or
                // reconnected holds null or another Link.
                if (link is not null && link == d.Link && link.ClientOpen)
                {
                    events.OnTransportConnected(0, Address);
                }

                break;
            case Kind.Rejected:
                if (link == d.Link)
                {
                    link = null;
                    events.OnTransportDisconnected(0, new NetDisconnectInfo(NetDisconnectReason.Rejected, d.Text ?? ""));
                }

                break;
            case Kind.Data:
                Receive(d, events);
                break;
            case Kind.Closed:
                Closed(d, events);
                break;
        }
    }

    private void Accept(Link l, string offeredKey, INetTransportEvents events)
    {
        // A client that gives up before being accepted sends no notice, as ServerOpen is still
        // false; its closed flag is what makes the host skip the request.
        if (!l.ClientOpen)
        {
            return;
        }

        // Links closed by Disconnect still count towards the limit until their local notice is
        // polled.
        if (!IsRunning || offeredKey != key || links.Count >= maxConnections)
        {
            var why = offeredKey != key ? "wrong connection key" : "the host is full";
            Enqueue(l.Client, new Delivery(Kind.Rejected, l, 0, null, why, default), network.Latency);
            return;
        }

        l.Id = nextId++;
        l.ServerOpen = true;
        links[l.Id] = l;
        events.OnTransportConnected(l.Id, $"memory:{l.Client.context.Name}");
        Enqueue(l.Client, new Delivery(Kind.Accepted, l, 0, null, null, default), network.Latency);
    }

    private void Receive(Delivery d, INetTransportEvents events)
    {
        var l = d.Link!;
        // Each end tests only its own flag, so data sent before the other side closed is still
        // handed over.
        var open = IsServer ? l.ServerOpen && links.ContainsKey(l.Id) : l.ClientOpen && link == l;
        if (!open)
        {
            return;
        }

        if (d.Channel == NetChannel.Unreliable)
        {
            // Refers to the receiving side's counter, so the assignment below updates the Link
            // itself. Numbers start at 1 against an initial 0; once 6 has arrived, a late 5 or a
            // second 6 is dropped.
            ref var last = ref (IsServer ? ref l.LastSequenceAtServer : ref l.LastSequenceAtClient);
            if (d.Sequence <= last)
            {
                return;
            }

            last = d.Sequence;
        }

        events.OnTransportData(IsServer ? l.Id : 0, d.Channel, new ArraySegment<byte>(d.Data!));
    }

    private void Closed(Delivery d, INetTransportEvents events)
    {
        if (IsServer)
        {
            var l = d.Link!;
            // If both sides close at about the same time, two notices can arrive here; the first
            // removes the link and supplies the reason, the second finds nothing and raises no
            // event.
            if (links.Remove(l.Id))
            {
                l.ServerOpen = false;
                events.OnTransportDisconnected(l.Id, new NetDisconnectInfo(d.Reason, d.Text ?? ""));
            }

            return;
        }

        // A null link marks the notice of a missing host, for which no Link was ever made.
        if (d.Link is null || link == d.Link)
        {
            if (link is not null)
            {
                link.ClientOpen = false;
            }

            link = null;
            events.OnTransportDisconnected(0, new NetDisconnectInfo(d.Reason, d.Text ?? ""));
        }
    }

    /// <summary>
    /// Drops the packet silently unless both ends are open, so a client's packets go nowhere until
    /// the host has polled and accepted its request.
    /// </summary>
    public void Send(int connectionId, int channel, ReadOnlySpan<byte> packet)
    {
        if (!NetChannel.IsValid(channel))
        {
            throw new ArgumentOutOfRangeException(nameof(channel));
        }

        var l = IsServer ? links.GetValueOrDefault(connectionId) : link;
        if (l is null || !l.ServerOpen || !l.ClientOpen)
        {
            return;
        }

        var delay = network.Delay(channel);
        if (delay < 0)
        {
            if (channel == NetChannel.Unreliable)
            {
                // Lost packets still use up a sequence number.
                _ = IsServer ? ++l.SequenceToClient : ++l.SequenceToServer;
            }

            return;
        }

        var to = IsServer ? l.Client : l.Server;
        var sequence = channel == NetChannel.Unreliable ? (IsServer ? ++l.SequenceToClient : ++l.SequenceToServer) : 0;
        var due = to.Now + delay;
        if (channel != NetChannel.Unreliable)
        {
            // Reliable channels keep their order: a packet never arrives before the one sent ahead of it.
            ref var lastDue = ref (IsServer ? ref l.LastDueToClient[channel] : ref l.LastDueToServer[channel]);
            // If the previous packet on this channel is due at 10.20 and this one works out at
            // 10.15, it is moved to 10.20 and its higher order number keeps it second.
            due = Math.Max(due, lastDue);
            lastDue = due;
        }

        // The bytes are copied because a span cannot be kept in the queue after the call returns.
        to.EnqueueAt(new Delivery(Kind.Data, l, channel, packet.ToArray(), null, default) { Sequence = sequence }, due);
    }

    /// <summary>
    /// Has nothing to do, since Send puts each packet in the receiver's queue at once.
    /// </summary>
    public void Flush()
    {
    }

    /// <summary>
    /// Closes this end's flag at once, but raises the local event from Poll, so the caller is not
    /// re-entered here. A client ignores the id; a host ignores one that is unknown or already
    /// closed.
    /// </summary>
    public void Disconnect(int connectionId, string reason)
    {
        if (IsServer)
        {
            if (links.TryGetValue(connectionId, out var l) && l.ServerOpen)
            {
                // The link stays listed, closed, until the local notice below is polled.
                l.ServerOpen = false;
                NotifyClosed(l.Client, l, l.LastDueToClient, reason);
                EnqueueAt(this, new Delivery(Kind.Closed, l, 0, null, reason, NetDisconnectReason.Local), Now);
            }

            return;
        }

        if (link is not null && link.ClientOpen)
        {
            var l = link;
            l.ClientOpen = false;
            if (l.ServerOpen)
            {
                NotifyClosed(l.Server, l, l.LastDueToServer, reason);
            }

            EnqueueAt(this, new Delivery(Kind.Closed, l, 0, null, reason, NetDisconnectReason.Local), Now);
        }
    }

    private void NotifyClosed(MemoryTransport to, Link l, double[] lastDue, string reason)
    {
        // The notice follows the reliable data already on its way.
        var due = Math.Max(to.Now + network.Latency, lastDue.Max());
        to.EnqueueAt(new Delivery(Kind.Closed, l, 0, null, reason, NetDisconnectReason.Remote), due);
    }

    public int MaxPacketSize(int channel) => channel == NetChannel.Unreliable ? 1100 : 256 * 1024;

    /// <summary>
    /// Tells the other ends but raises no event on this one: deliveries still waiting here, local
    /// close notices included, are thrown away.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        if (IsServer)
        {
            foreach (var l in links.Values.ToArray())
            {
                // A link already closed by Disconnect is skipped, because its client has been sent
                // a notice.
                if (l.ServerOpen)
                {
                    l.ServerOpen = false;
                    NotifyClosed(l.Client, l, l.LastDueToClient, "the host stopped");
                }
            }

            links.Clear();
            network.Unlisten(this);
        }
        else if (link is not null)
        {
            link.ClientOpen = false;
            if (link.ServerOpen)
            {
                NotifyClosed(link.Server, link, link.LastDueToServer, "the client left");
            }

            link = null;
        }

        inbox.Clear();
        IsRunning = false;
    }

    public void Dispose() => Stop();

    private void Enqueue(MemoryTransport to, Delivery d, double delay) => to.EnqueueAt(d, to.Now + delay);

    private static void EnqueueAt(MemoryTransport to, Delivery d, double due) => to.EnqueueAt(d, due);

    private void EnqueueAt(Delivery d, double due)
    {
        if (IsRunning)
        {
            // PriorityQueue does not promise first-in, first-out for equal priorities, so the
            // running number settles ties.
            inbox.Enqueue(d, (due, order++));
        }
    }

    /// <summary>
    /// Text holds the key in a connect request and the reason in a rejection or closing; Data is
    /// filled only for packets.
    /// </summary>
    private sealed record Delivery(Kind Kind, Link? Link, int Channel, byte[]? Data, string? Text, NetDisconnectReason Reason)
    {
        public uint Sequence { get; init; }
    }

    /// <summary>
    /// ClientOpen is true from the start, while ServerOpen waits for the host to accept; sending
    /// needs both.
    /// </summary>
    private sealed class Link(MemoryTransport server, MemoryTransport client)
    {
        public int Id;
        public bool ServerOpen;
        public bool ClientOpen = true;
        public uint SequenceToClient;
        public uint SequenceToServer;
        public uint LastSequenceAtClient;
        public uint LastSequenceAtServer;
        /// <summary>
        /// Latest due time per channel. The unreliable entry stays 0, so the maximum taken for a
        /// closing notice reflects reliable traffic only.
        /// </summary>
        public readonly double[] LastDueToClient = new double[NetChannel.Count];
        public readonly double[] LastDueToServer = new double[NetChannel.Count];

        public MemoryTransport Server { get; } = server;

        public MemoryTransport Client { get; } = client;
    }
}
