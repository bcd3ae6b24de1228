namespace TubeDive.PerfSummary;

/// <summary>A timing column's median and 99th percentile over a set of frames, in milliseconds.</summary>
public readonly record struct ColumnFigures(double Median, double P99, double Max)
{
    /// <summary>
    /// The median (the mean of the middle two for an even count) and the 99th percentile by
    /// nearest rank: the smallest value that at least 99 % of the frames do not exceed, so with
    /// fewer than 100 frames it is the worst one.
    /// </summary>
    public static ColumnFigures Of(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            throw new ArgumentException("no values", nameof(values));
        }

        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
        int rank = (int)Math.Ceiling(0.99 * n);
        return new ColumnFigures(median, sorted[rank - 1], sorted[^1]);
    }
}
