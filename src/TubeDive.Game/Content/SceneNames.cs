using System.Globalization;

namespace TubeDive.Game.Content;

/// <summary>The names of the game's scenes, in build order.</summary>
public static class SceneNames
{
    public const string Loading = "Loading";

    /// <summary>The dive scene.</summary>
    public const string EOL2 = "EOL2";

    /// <summary>Build index of the first level scene; the loading and dive scenes come before it.</summary>
    public const int FirstLevelBuildIndex = 2;

    /// <summary>"MapLevel_{n}" for level scene number n.</summary>
    public static string MapLevel(int levelNumber) => string.Format(CultureInfo.InvariantCulture, "MapLevel_{0}", levelNumber);
}
