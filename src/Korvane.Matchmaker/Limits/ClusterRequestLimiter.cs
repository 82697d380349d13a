using System.Threading.RateLimiting;

namespace Korvane.Matchmaker;

/// <summary>
/// The rate limiter of one client address for ASP.NET's rate-limiting middleware. Its allowance is kept by the
/// cluster, so the quick synchronous attempt always defers to the asynchronous one, which asks the cluster.
/// </summary>
internal sealed class ClusterRequestLimiter(string address, IAddressLimits limits, TimeProvider time) : RateLimiter
{
    private long lastUse = time.GetTimestamp();

    public override TimeSpan? IdleDuration => time.GetElapsedTime(Interlocked.Read(ref lastUse));

    public override RateLimiterStatistics? GetStatistics() => null;

    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Deferred;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref lastUse, time.GetTimestamp());
        var wait = await limits.TakeRequestAsync(address).WaitAsync(cancellationToken);
        return wait is { } retryAfter ? new Lease(false, retryAfter) : Lease.Granted;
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
