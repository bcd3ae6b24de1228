/*
 * Collects frame times and works out percentiles from them on request, giving NaN while there are
 * none.
 */
namespace TubeDive.RenderBench;

/// <summary>Frame times of one way of drawing one scene, in milliseconds.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _samples;

    public FrameTimes(int capacity) => _samples = new List<double>(capacity);

    public int Count => _samples.Count;

    public void Add(double milliseconds) => _samples.Add(milliseconds);

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    private double Percentile(double p)
    {
        if (_samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = _samples.ToArray();
        Array.Sort(sorted);
        // Nearest rank: of 10 samples, the median is index 4 (the fifth smallest) and P95 is index
        // 9, the largest.
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
