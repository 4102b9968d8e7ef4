using System.Collections.Concurrent;

namespace Zelvaro.Services.Records;

/// <summary>
/// Token buckets by key (an address, a player id): each holds up to <c>burst</c> requests and refills
/// at <c>perMinute</c>. Buckets that have filled up again are dropped now and then, so a stream of
/// fresh keys cannot grow the table for ever.
/// </summary>
public sealed class RateLimits
{
    readonly double burst;
    readonly double perSecond;
    readonly Func<DateTime> utcNow;
    readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    DateTime lastSweep;

    sealed class Bucket
    {
        public double Tokens;
        public DateTime At;
    }

    public RateLimits(int perMinute, int burst, Func<DateTime> utcNow)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perMinute, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(burst, 1);
        this.burst = burst;
        perSecond = perMinute / 60.0;
        this.utcNow = utcNow;
        lastSweep = utcNow();
    }

    /// <summary>Takes one request from <paramref name="key"/>'s bucket; false, with the seconds until the next one, when it is empty.</summary>
    public bool TryTake(string key, out int retryAfterSeconds)
    {
        var now = utcNow();
        Sweep(now);
        var bucket = buckets.GetOrAdd(key, _ => new Bucket { Tokens = burst, At = now });
        lock (bucket)
        {
            bucket.Tokens = Math.Min(burst, bucket.Tokens + Math.Max(0, (now - bucket.At).TotalSeconds) * perSecond);
            bucket.At = now;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                retryAfterSeconds = 0;
                return true;
            }
            retryAfterSeconds = (int)Math.Ceiling((1 - bucket.Tokens) / perSecond);
            return false;
        }
    }

    void Sweep(DateTime now)
    {
        if (now - lastSweep < TimeSpan.FromMinutes(1)) return;
        lastSweep = now;
        var full = TimeSpan.FromSeconds(burst / perSecond);
        foreach (var (key, bucket) in buckets)
            if (now - bucket.At > full) buckets.TryRemove(key, out _);
    }
}
