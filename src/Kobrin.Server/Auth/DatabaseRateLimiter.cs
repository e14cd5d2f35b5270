using System.Threading.RateLimiting;
using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Auth;

/// <summary>
/// A rate limiter whose counts live in the database, so that every server instance on it sees the same counts.
/// Each request takes one permit from every one of its buckets or from none. A bucket allows
/// <see cref="Bucket.Limit"/> permits per hour, counted in hour-long windows; the window before the current one
/// counts by the part of it still inside the last hour, so a burst at the turn of a window gains nothing.
/// </summary>
public sealed class DatabaseRateLimiter(Database database, TimeProvider clock, IReadOnlyList<DatabaseRateLimiter.Bucket> buckets) : RateLimiter
{
    private const long WindowMs = 3_600_000;
    private readonly object _gate = new();
    private int _inFlight;
    private long _lastUsedMs;

    public sealed record Bucket(string Key, int Limit);

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_gate)
                return _inFlight > 0 ? null : TimeSpan.FromMilliseconds(Math.Max(0, clock.GetUtcNow().ToUnixTimeMilliseconds() - _lastUsedMs));
        }
    }

    public override RateLimiterStatistics? GetStatistics() => null;

    /// <summary>Counting needs the database, so the synchronous attempt always defers to <see cref="AcquireAsyncCore"/>.</summary>
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Refused;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        lock (_gate)
            _inFlight++;
        try
        {
            return await TakeAsync(permitCount, cancellationToken) ? Lease.Granted : Lease.Refused;
        }
        finally
        {
            lock (_gate)
            {
                _inFlight--;
                _lastUsedMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
            }
        }
    }

    private Task<bool> TakeAsync(int permits, CancellationToken ct) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var window = now - now % WindowMs;
            foreach (var bucket in buckets)
            {
                await database.LockAsync(connection, transaction, "rate:" + bucket.Key);
                var counts = (await connection.QueryAsync<(long WindowStart, long Count)>(
                    "SELECT window_start, count FROM rate_limit_counts WHERE bucket = @Key AND window_start >= @previous",
                    new { bucket.Key, previous = window - WindowMs }, transaction)).ToList();
                var current = counts.Where(c => c.WindowStart == window).Sum(c => c.Count);
                var before = counts.Where(c => c.WindowStart < window).Sum(c => c.Count);
                var estimate = current + before * (WindowMs - (now - window)) / (double)WindowMs;
                if (estimate + permits > bucket.Limit)
                    return false;
            }
            foreach (var bucket in buckets)
            {
                await connection.ExecuteAsync(
                    """
                    INSERT INTO rate_limit_counts (bucket, window_start, count) VALUES (@Key, @window, @permits)
                    ON CONFLICT (bucket, window_start) DO UPDATE SET count = rate_limit_counts.count + @permits
                    """,
                    new { bucket.Key, window, permits }, transaction);
            }
            return true;
        }, ct);

    private sealed class Lease(bool acquired) : RateLimitLease
    {
        public static readonly Lease Granted = new(true);
        public static readonly Lease Refused = new(false);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
