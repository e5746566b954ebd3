namespace StationKeeper.Game.Core;

/// <summary>
/// Frame times of a whole run of any length in constant memory: logarithmic buckets 1 % wide from a
/// microsecond to ten seconds (times outside fall into the end buckets), plus the exact count, sum and
/// largest time. Percentiles are read to within one bucket (1 %).
/// </summary>
public sealed class FrameTimeHistogram
{
    private const double LOWEST_MS = 0.001;
    private const double HIGHEST_MS = 10_000.0;
    private const double GROWTH = 1.01;

    private static readonly double s_logGrowth = Math.Log(GROWTH);
    private static readonly int s_buckets = (int)Math.Ceiling(Math.Log(HIGHEST_MS / LOWEST_MS) / s_logGrowth) + 1;

    private readonly long[] _counts = new long[s_buckets];
    private double _sum;

    public long Count { get; private set; }
    public double Max { get; private set; }
    public double Min { get; private set; } = double.MaxValue;
    public double Mean => Count == 0 ? 0 : _sum / Count;

    public void Add(double ms)
    {
        if (!(ms >= 0)) ms = 0; // a NaN or negative reading counts as no time at all
        _counts[BucketOf(ms)]++;
        _sum += ms;
        Count++;
        if (ms > Max) Max = ms;
        if (ms < Min) Min = ms;
    }

    /// <summary>The time that <paramref name="q"/> (0..1) of the frames took at most; 0 with no frames.</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        var rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(q, 0, 1) * Count));
        long seen = 0;
        for (var b = 0; b < _counts.Length; b++)
        {
            seen += _counts[b];
            if (seen < rank) continue;
            // The middle of the bucket (on the log scale), kept within what was really seen.
            var mid = LOWEST_MS * Math.Pow(GROWTH, b - 0.5);
            return Math.Clamp(mid, Min, Max);
        }
        return Max;
    }

    private static int BucketOf(double ms)
    {
        if (ms <= LOWEST_MS) return 0;
        var b = (int)Math.Ceiling(Math.Log(ms / LOWEST_MS) / s_logGrowth);
        return Math.Min(b, s_buckets - 1);
    }
}
