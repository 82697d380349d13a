namespace Korvane.Engine;

/// <summary>The three channels every connection has.</summary>
public static class NetChannel
{
    /// <summary>Reliable and ordered: control messages, spawns, state of reliable objects, most calls.</summary>
    public const int Reliable = 0;

    /// <summary>Unreliable and sequenced (late packets are dropped): frequent state such as movement.</summary>
    public const int Unreliable = 1;

    /// <summary>A second reliable ordered stream, so bulk traffic does not hold up channel 0.</summary>
    public const int ReliableSecond = 2;

    public const int Count = 3;

    public static bool IsValid(int channel) => channel is >= 0 and < Count;

    public static bool IsReliable(int channel) => channel != Unreliable;
}
