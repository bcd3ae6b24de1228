namespace TubeDive.PerfSummary;

/// <summary>One row of the table: the frames of one phase of play (or of the whole run).</summary>
public sealed class PhaseFigures
{
    private PhaseFigures(string name, int frames, double framesPerSecond, IReadOnlyList<ColumnFigures> columns, long maxAllocated, int allocatingFrames, long worstFrame, string worstScene, double worstTotal)
    {
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Columns = columns;
        MaxAllocatedBytes = maxAllocated;
        AllocatingFrames = allocatingFrames;
        WorstFrame = worstFrame;
        WorstScene = worstScene;
        WorstTotalMs = worstTotal;
    }

    public string Name { get; }

    public int Frames { get; }

    /// <summary>Frames over the seconds they took: 1000 over the mean total_ms.</summary>
    public double FramesPerSecond { get; }

    /// <summary>One per <see cref="FrameTimeTable.TimingColumns"/>, in that order.</summary>
    public IReadOnlyList<ColumnFigures> Columns { get; }

    public long MaxAllocatedBytes { get; }

    /// <summary>Frames that allocated anything (steady play should have none; a scene's build does).</summary>
    public int AllocatingFrames { get; }

    /// <summary>The frame with the longest total_ms (the first of equals), its scene and its time.</summary>
    public long WorstFrame { get; }

    public string WorstScene { get; }

    public double WorstTotalMs { get; }

    /// <summary>The figures of a column by its log name.</summary>
    public ColumnFigures Column(string name) => Columns[Array.IndexOf(FrameTimeTable.TimingColumns, name)];

    /// <summary>Gathers a phase's frames, then works out its figures.</summary>
    internal sealed class Builder
    {
        private readonly string _name;
        private readonly List<double>[] _columns;
        private long _maxAllocated = long.MinValue;
        private int _allocating;
        private long _worstFrame;
        private string _worstScene = string.Empty;
        private double _worstTotal = double.NegativeInfinity;

        public Builder(string name)
        {
            _name = name;
            _columns = new List<double>[FrameTimeTable.TimingColumns.Length];
            for (int i = 0; i < _columns.Length; i++)
            {
                _columns[i] = new List<double>();
            }
        }

        public int Count => _columns[0].Count;

        public void Add(long frame, string scene, double[] values, long allocated)
        {
            for (int i = 0; i < values.Length; i++)
            {
                _columns[i].Add(values[i]);
            }

            _maxAllocated = Math.Max(_maxAllocated, allocated);
            if (allocated > 0)
            {
                _allocating++;
            }
            double total = values[^1];
            if (total > _worstTotal)
            {
                _worstTotal = total;
                _worstFrame = frame;
                _worstScene = scene;
            }
        }

        public PhaseFigures Build()
        {
            var columns = new ColumnFigures[_columns.Length];
            for (int i = 0; i < columns.Length; i++)
            {
                columns[i] = ColumnFigures.Of(_columns[i]);
            }

            List<double> totals = _columns[^1];
            double mean = totals.Average();
            double fps = mean > 0 ? 1000.0 / mean : double.PositiveInfinity;
            return new PhaseFigures(_name, Count, fps, columns, _maxAllocated, _allocating, _worstFrame, _worstScene, _worstTotal);
        }
    }
}
