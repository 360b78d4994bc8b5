namespace Beamstride.Engine.Hosting;

/// <summary>
/// Frame times kept as counts in fixed buckets, so a session of any length can report its median,
/// its slow frames and its worst one without keeping (or allocating for) every frame. Buckets grow
/// by 1 % from a microsecond, so a figure read back is within half a percent of what was measured;
/// the worst frame is kept exactly.
/// </summary>
public sealed class FrameTimeHistogram
{
    private const double SmallestMilliseconds = 0.001;
    private const double Growth = 1.01;
    private const int BucketCount = 1800; // a microsecond to about a minute
    private static readonly double s_logGrowth = Math.Log(Growth);

    private readonly int[] _counts = new int[BucketCount];

    public long Count { get; private set; }

    public double WorstMilliseconds { get; private set; }

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0d)
        {
            return;
        }

        _counts[BucketOf(milliseconds)]++;
        Count++;
        WorstMilliseconds = Math.Max(WorstMilliseconds, milliseconds);
    }

    /// <summary>
    /// The frame time that <paramref name="fraction"/> of the frames took at most (nearest rank:
    /// 0.95 of 100 frames is the 95th fastest), never above the worst frame; 0 before any frame.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0d;
        }

        var rank = Math.Max(1L, (long)Math.Ceiling(Math.Clamp(fraction, 0d, 1d) * Count));
        long seen = 0;
        for (var i = 0; i < BucketCount; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
            {
                return Math.Min(Middle(i), WorstMilliseconds);
            }
        }

        return WorstMilliseconds;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        WorstMilliseconds = 0d;
    }

    private static int BucketOf(double milliseconds)
    {
        if (milliseconds <= SmallestMilliseconds)
        {
            return 0;
        }

        var index = (int)(Math.Log(milliseconds / SmallestMilliseconds) / s_logGrowth);
        return Math.Clamp(index, 0, BucketCount - 1);
    }

    // The geometric middle of a bucket: half a step of 1 % either way.
    private static double Middle(int bucket) => SmallestMilliseconds * Math.Pow(Growth, bucket + 0.5);
}
