namespace TubeDive.Game.Content;

/// <summary>Where the game's data files are: the content folder copied beside the executable.</summary>
public static class ContentPaths
{
    /// <summary>The content folder; a test or tool may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string Levels => Path.Combine(Root, "levels");

    public static string LevelFile(int levelNumber) => Path.Combine(Levels, SceneNames.MapLevel(levelNumber) + ".json");
}
