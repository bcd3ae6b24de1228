namespace TubeDive.Game.Content;

/// <summary>Where the game's data files are: the content folder copied beside the executable.</summary>
public static class ContentPaths
{
    /// <summary>The content folder; a test or tool may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game's icon (the window's and the packages'), relative to the content folder.</summary>
    public const string WindowIcon = "art/icon.svg";

    public static string Levels => Path.Combine(Root, "levels");

    public static string LevelFile(int levelNumber) => Path.Combine(Levels, SceneNames.MapLevel(levelNumber) + ".json");
}
