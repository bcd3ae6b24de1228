namespace TubeDive.Engine.Storage;

/// <summary>
/// The entries of a preference file that could not be read and were left out: how many, and
/// what was wrong with the first few (enough to show in the log without flooding it).
/// </summary>
internal sealed class SkippedEntries
{
    public const int MaxDescribed = 10;

    private readonly List<string> _described = new();

    /// <summary>How many entries were left out.</summary>
    public int Count { get; private set; }

    /// <summary>What was wrong with the first <see cref="MaxDescribed"/> of them.</summary>
    public IReadOnlyList<string> Described => _described;

    public void Add(string problem)
    {
        Count++;
        if (_described.Count < MaxDescribed)
        {
            _described.Add(problem);
        }
    }
}
