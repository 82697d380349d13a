namespace Korvane.Engine;

/// <summary>What the host keeps about one object for one client while relevance is on.</summary>
internal sealed class NetRelevanceEntry
{
    /// <summary>One update in this many goes out (see <see cref="NetRelevance.RateDivisor"/>).</summary>
    public int Divisor = 1;

    /// <summary>Updates held back since the last one sent.</summary>
    public int Skipped;

    /// <summary>Unreliable calls held back since the last one sent.</summary>
    public int CallsSkipped;

    /// <summary>A change was held back: the next update sent is the full state.</summary>
    public bool Stale;

    /// <summary>When the first change still held back was (unscaled seconds).</summary>
    public double StaleSince;
}

/// <summary>How one update of an object goes to one client.</summary>
internal enum NetRelevanceUpdate
{
    AsIs,
    Full,
    Skip,
}
