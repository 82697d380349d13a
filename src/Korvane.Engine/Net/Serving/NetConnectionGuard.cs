namespace Korvane.Engine;

/// <summary>What the host's guard keeps about one connection.</summary>
internal sealed class NetConnectionGuard
{
    public double ConnectedAt;
    public bool Joined;
    public double WindowStart = double.NegativeInfinity;
    public int Refusals;
    public int Unlogged;
}
