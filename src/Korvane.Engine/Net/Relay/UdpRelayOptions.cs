namespace Korvane.Engine;

/// <summary>
/// How a <see cref="UdpRelay"/> spoils the link: the share of datagrams dropped each way, the delay each
/// way in seconds, and a random extra delay of up to <see cref="Jitter"/> seconds, by which datagrams
/// overtake one another.
/// </summary>
public sealed record UdpRelayOptions
{
    public double LossToHost { get; init; }

    public double LossToClient { get; init; }

    public double DelayToHost { get; init; }

    public double DelayToClient { get; init; }

    public double Jitter { get; init; }

    /// <summary>The same loss and delay both ways.</summary>
    public static UdpRelayOptions Both(double loss, double delay, double jitter = 0) =>
        new() { LossToHost = loss, LossToClient = loss, DelayToHost = delay, DelayToClient = delay, Jitter = jitter };
}
