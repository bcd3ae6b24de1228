namespace TubeDive.Game.Content.Levels;

/// <summary>A level file read back: the layout, or the reason it cannot be played.</summary>
public sealed class LevelLoadResult
{
    private LevelLoadResult(LevelLayout? layout, string? error)
    {
        Layout = layout;
        Error = error;
    }

    public LevelLayout? Layout { get; }

    /// <summary>"file: field: problem" when the file cannot be used.</summary>
    public string? Error { get; }

    public bool Ok => Layout != null;

    public static LevelLoadResult Success(LevelLayout layout) => new(layout, null);

    public static LevelLoadResult Failure(string error) => new(null, error);
}
