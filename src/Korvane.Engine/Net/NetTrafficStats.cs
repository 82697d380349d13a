namespace Korvane.Engine;

/// <summary>Traffic of one channel of one connection, counted at the session (message framing included).</summary>
public sealed class NetChannelStats
{
    public long BytesIn { get; internal set; }

    public long BytesOut { get; internal set; }

    /// <summary>The bytes of the messages sent, without the session's framing.</summary>
    public long PayloadBytesOut { get; internal set; }

    public long MessagesIn { get; internal set; }

    public long MessagesOut { get; internal set; }

    public long PacketsIn { get; internal set; }

    public long PacketsOut { get; internal set; }

    internal void Clear()
    {
        BytesIn = BytesOut = PayloadBytesOut = MessagesIn = MessagesOut = PacketsIn = PacketsOut = 0;
    }
}

/// <summary>Traffic of one connection: per channel and in total.</summary>
public sealed class NetTrafficStats
{
    private readonly NetChannelStats[] channels = [new(), new(), new()];

    public NetChannelStats Channel(int channel) => channels[channel];

    public long BytesIn => channels.Sum(c => c.BytesIn);

    public long BytesOut => channels.Sum(c => c.BytesOut);

    public long PayloadBytesOut => channels.Sum(c => c.PayloadBytesOut);

    public long MessagesIn => channels.Sum(c => c.MessagesIn);

    public long MessagesOut => channels.Sum(c => c.MessagesOut);

    public long PacketsIn => channels.Sum(c => c.PacketsIn);

    public long PacketsOut => channels.Sum(c => c.PacketsOut);

    public void Clear()
    {
        foreach (var c in channels)
        {
            c.Clear();
        }
    }

    public override string ToString() =>
        $"in {BytesIn} B / {MessagesIn} msgs, out {BytesOut} B / {MessagesOut} msgs";
}
