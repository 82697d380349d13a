/*
 * Sends 500 numbered datagrams over loopback through a UdpRelay, first from client to host and
 * then back, and checks how many arrive, how late the first one is and whether any come out of
 * order. The host knows where to reply only from the sender address of what it received, so the
 * forward pass must come first. Drain does the receiving in both directions and finds reordering
 * from the number in each payload.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class UdpRelayTests
{
    [Theory]
    [InlineData(0.0, 0.0, 0.0)]
    [InlineData(0.2, 0.1, 0.05)]
    public void The_relay_drops_delays_and_reorders_datagrams_both_ways_as_set(double loss, double delay, double jitter)
    {
        using var host = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        host.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var relay = new UdpRelay(((IPEndPoint)host.LocalEndPoint!).Port, UdpRelayOptions.Both(loss, delay, jitter), seed: 4);
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        client.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        client.ReceiveTimeout = host.ReceiveTimeout = 1500;
        client.ReceiveBufferSize = host.ReceiveBufferSize = 1 << 21;
        var relayAt = new IPEndPoint(IPAddress.Loopback, relay.Port);

        const int count = 500;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            client.SendTo(BitConverter.GetBytes(i), relayAt);
            // UDP discards what a full receive buffer cannot hold, so a short pause after each 50
            // sends spreads the burst.
            if (i % 50 == 49)
            {
                Thread.Sleep(1);
            }
        }

        var (atHost, firstAtHost, outOfOrder, hostSaw) = Drain(host, count, clock);
        Assert.NotNull(hostSaw);
        var backClock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            host.SendTo(BitConverter.GetBytes(i), hostSaw!);
            if (i % 50 == 49)
            {
                Thread.Sleep(1);
            }
        }

        var back = Drain(client, count, backClock);
        foreach (var (received, first, reordered) in new[] { (atHost, firstAtHost, outOfOrder), (back.Received, back.First, back.OutOfOrder) })
        {
            // With loss 0.2 about 400 should arrive, so 355 to 445 pass; without loss the range is
            // 455 to 500.
            Assert.InRange(received, (int)(count * (1 - loss)) - 45, Math.Min(count, (int)(count * (1 - loss)) + 45));
            Assert.True(first >= delay - 0.01, $"the first datagram came after {first:0.000} s");
            Assert.Equal(jitter > 0, reordered > 0);
        }
    }

    private static (int Received, double First, int OutOfOrder, EndPoint? From) Drain(Socket socket, int expected, Stopwatch clock)
    {
        var buffer = new byte[64];
        var received = 0;
        var last = -1;
        var outOfOrder = 0;
        // Stays -1 when nothing arrives, which then fails the caller's check against the delay.
        var first = -1.0;
        EndPoint? sender = null;
        try
        {
            while (received < expected)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                socket.ReceiveFrom(buffer, ref from);
                sender = from;
                first = first < 0 ? clock.Elapsed.TotalSeconds : first;
                var n = BitConverter.ToInt32(buffer, 0);
                // Compared with the highest number so far, not the previous one: arrivals 0, 3, 1,
                // 2 count as two out of order.
                outOfOrder += n < last ? 1 : 0;
                last = Math.Max(last, n);
                received++;
            }
        }
        catch (SocketException)
        {
            // Nothing more within the timeout: the rest were dropped.
        }

        return (received, first, outOfOrder, sender);
    }
}
