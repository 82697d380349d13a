using System.Threading.RateLimiting;

namespace Korvane.Matchmaker;

/// <summary>
/// The rate limiter of one client address for ASP.NET's rate-limiting middleware. Its allowance is kept by the
/// cluster, so the quick synchronous attempt defers to the asynchronous one, which asks the cluster; once the
/// cluster has refused the address, this instance refuses it on its own until the wait the cluster gave is
/// over, so a flood costs the cluster one call per refill rather than one per request.
/// </summary>
internal sealed class ClusterRequestLimiter(string address, IAddressLimits limits, MatchClock clock) : RateLimiter
{
    private long lastUseTicks = clock.Now.UtcTicks;
    private long refusedUntilTicks;

    public override TimeSpan? IdleDuration => clock.Now - new DateTimeOffset(Interlocked.Read(ref lastUseTicks), TimeSpan.Zero);

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        var now = clock.Now.UtcTicks;
        Interlocked.Exchange(ref lastUseTicks, now);
        var refusedFor = Interlocked.Read(ref refusedUntilTicks) - now;
        return refusedFor > 0 ? new Lease(false, TimeSpan.FromTicks(refusedFor)) : Lease.Deferred;
    }

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        if (await limits.TakeRequestAsync(address).WaitAsync(cancellationToken) is not { } wait)
        {
            return Lease.Granted;
        }

        Interlocked.Exchange(ref refusedUntilTicks, (clock.Now + wait).UtcTicks);
        return new Lease(false, wait);
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);

        /// <summary>Not refused: the synchronous attempt only says "ask the cluster".</summary>
        public static readonly Lease Deferred = new(false, null);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}
