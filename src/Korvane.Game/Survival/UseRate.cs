namespace Korvane.Game;

/// <summary>
/// A host's count of how often one sender used a command in the current second: a client that eats, drinks or
/// heals faster than anyone can use a consumable is refused.
/// </summary>
public sealed class UseRate(int perSecond)
{
    private double window = double.NegativeInfinity;
    private int count;

    /// <summary>Uses allowed in one second.</summary>
    public int PerSecond { get; } = perSecond;

    /// <summary>
    /// Whether the host takes <paramref name="command"/> with <paramref name="num"/> from <paramref name="from"/>: the
    /// host's own calls pass; a client's amount must be one a consumable gives (at most <paramref name="most"/>) and
    /// come within the second's allowance. A refusal is logged.
    /// </summary>
    public bool Allows(NetConnection? from, byte num, int most, string command, double now)
    {
        if (from is null)
        {
            return true;
        }

        if (num > most)
        {
            HostRefusals.Refuse(from, $"{command} of {num} is more than any consumable gives ({most})");
            return false;
        }

        if (!Take(now))
        {
            HostRefusals.Refuse(from, $"{command} faster than a consumable can be used");
            return false;
        }

        return true;
    }

    /// <summary>Counts one use at <paramref name="now"/> (unscaled seconds); false once the second's allowance is spent.</summary>
    public bool Take(double now)
    {
        if (now - window >= 1.0)
        {
            window = now;
            count = 0;
        }

        if (count >= PerSecond)
        {
            return false;
        }

        count++;
        return true;
    }
}
