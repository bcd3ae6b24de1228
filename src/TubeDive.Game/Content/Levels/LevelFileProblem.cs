namespace TubeDive.Game.Content.Levels;

/// <summary>A field of a level file that cannot be used: "road[2].width: must be between 3 and 20, got 0".</summary>
internal sealed class LevelFileProblem : Exception
{
    public LevelFileProblem(string field, string problem)
        : base(field + ": " + problem)
    {
    }
}
